using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Interface;

public sealed class TargetArrowTests : IDisposable
{
    private readonly GameRun _run = new(seed: 3);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    public static TheoryData<int, int, float> Targets()
    {
        var data = new TheoryData<int, int, float>();
        var screens = new[] { (1080, 1920), (540, 960), (1920, 1080), (900, 500), (3840, 2160) };
        // Ahead, beside, behind and in between, turned from the car's heading (positive to the right).
        var turns = new[] { 0f, 45f, 90f, 135f, 180f, -135f, -90f, -45f };
        foreach (var (w, h) in screens)
        {
            foreach (var turn in turns) data.Add(w, h, turn);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_arrow_stays_on_the_screen_clear_of_the_car_and_points_the_target_s_way(int width, int height, float turn)
    {
        T.Input.ScreenSize = new Vector2(width, height);
        var controller = _run.StartLevel(1);
        T.Host.RunSeconds(0.5);
        var car = controller.playerObject!.Transform;
        var holder = controller.playerObject.arrowHolder!;
        var overlay = T.Runtime.Find<TargetArrowUI>()!;
        var target = T.Create("Target").Transform;
        holder.target = target;
        var screen = new Vector2(width, height);
        float margin = TargetArrowUI.Margin * T.Runtime.Find<Engine.Interface.Canvas>(c => c.SceneObject.Name == GameplayCanvas.Name)!.ScaleFactor;
        for (int frame = 0; frame < 40; frame++)
        {
            target.Position = car.Position + Vector3.Transform(car.Forward * 30f, Angles.AngleAxis(turn, Vector3.UnitY));
            T.Frame();
            Assert.True(overlay.Shown, "a target 30 units away has its arrow");
            var centre = overlay.ScreenCentre;
            float r = overlay.ArrowScreenRadius;
            Assert.InRange(centre.X, r + margin - 0.01f, width - r - margin + 0.01f);
            Assert.InRange(centre.Y, r + margin - 0.01f, height - r - margin + 0.01f);
            Assert.True(Vector2.Distance(centre, overlay.CarOnScreen) >= overlay.CarScreenRadius + r - 0.5f, "the arrow covers the car");
            // Seen from the test's side too: the car's body, two units round its middle, is clear of the arrow.
            var camera = Engine.Rendering.Camera.Main(T.Runtime)!;
            var middle = car.Position + CameraSight.FocusHeight;
            Assert.True(Engine.Rendering.ScreenProjection.ToScreen(camera, screen, middle, out var carPixel));
            float body = 2f * Engine.Rendering.ScreenProjection.PixelsPerUnitAt(camera, screen, Engine.Rendering.ScreenProjection.DepthOf(camera, middle));
            Assert.True(Vector2.Distance(centre, carPixel) >= body + r * 0.9f, $"the arrow at {centre} lies over the car at {carPixel}");
            // The car's own picture is on the screen, and the arrow's turn is the way to the target on it.
            Assert.InRange(overlay.CarOnScreen.X, 0f, width);
            Assert.InRange(overlay.CarOnScreen.Y, 0f, height);
        }
        var p = overlay.Pointing;
        var side = MathF.Sin(turn * MathF.PI / 180f);
        var ahead = MathF.Cos(turn * MathF.PI / 180f);
        if (MathF.Abs(side) > 0.5f) Assert.True(MathF.Sign(p.X) == MathF.Sign(side), $"pointing {p} for a target at {turn}°");
        if (MathF.Abs(ahead) > 0.5f) Assert.True(MathF.Sign(-p.Y) == MathF.Sign(ahead), $"pointing {p} for a target at {turn}°");
        var marker = overlay.arrow!;
        Assert.True(marker.SceneObject.ActiveInHierarchy);
        // The picture points up; turned counter-clockwise in the canvas (y up), its tip goes (−sin, cos), which is (−sin, −cos) on the screen.
        float turned = Engine.Interface.RectTransform.Of(marker.Transform.Children[0].SceneObject).LocalRotationDegrees * MathF.PI / 180f;
        var tip = new Vector2(-MathF.Sin(turned), -MathF.Cos(turned));
        Assert.True(Vector2.Dot(tip, p) > 0.999f, $"the picture's tip goes {tip}, the target's way is {p}");
        Assert.Equal(holder.distanceCount!.Text, overlay.distanceLabel!.Value);
        Assert.False(string.IsNullOrEmpty(overlay.distanceLabel.Value));
    }

    [Fact]
    public void The_arrow_is_drawn_by_the_display_only_and_goes_when_the_holder_hides_it()
    {
        var controller = _run.StartLevel(1);
        T.Host.RunSeconds(0.5);
        var holder = controller.playerObject!.arrowHolder!;
        var overlay = T.Runtime.Find<TargetArrowUI>()!;
        Assert.True(overlay.Shown);
        // The holder's own arrow and label are never drawn in the world, where blocks could hide them.
        Assert.False(holder.arrow!.SceneObject.ActiveInHierarchy);
        Assert.False(holder.distanceCount!.SceneObject.ActiveInHierarchy);

        holder.DeactivateArrow();
        T.Frame();
        Assert.False(overlay.Shown);
        Assert.False(overlay.arrow!.SceneObject.ActiveSelf);
        holder.ActivateArrow();
        T.Frame();
        Assert.True(overlay.Shown);
    }

    [Theory]
    [InlineData(500f, 800f, 0f, -1f, 100f, 60f)]
    [InlineData(500f, 800f, 0f, 1f, 100f, 60f)]
    [InlineData(500f, 930f, 0f, 1f, 100f, 60f)]
    [InlineData(20f, 500f, -1f, 0f, 100f, 60f)]
    [InlineData(980f, 40f, 0.7071f, -0.7071f, 150f, 80f)]
    [InlineData(500f, 500f, 1f, 0f, 600f, 300f)]
    public void Placement_keeps_the_arrow_s_sweep_inside_the_screen_and_off_the_car(float carX, float carY, float px, float py, float carRadius, float arrowRadius)
    {
        var screen = new Vector2(1000f, 960f);
        const float margin = 20f;
        var car = new Vector2(carX, carY);
        var spot = ArrowPlacement.Place(car, Vector2.Normalize(new Vector2(px, py)), carRadius, arrowRadius, screen, margin);
        Assert.InRange(spot.X, arrowRadius + margin, screen.X - arrowRadius - margin);
        Assert.InRange(spot.Y, arrowRadius + margin, screen.Y - arrowRadius - margin);
        bool room = carRadius * 2f + arrowRadius * 2f < MathF.Min(screen.X, screen.Y);
        if (room) Assert.True(Vector2.Distance(spot, car) >= carRadius + arrowRadius - 0.5f, $"the arrow at {spot} covers the car at {car}");
    }
}
