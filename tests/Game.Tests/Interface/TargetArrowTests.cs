/*
 * Checks where the overlay arrow that leads to a target stands on the screen, which way it points
 * and when it is shown. The scene tests start a level, let it run for half a second, change the
 * arrow holder or its target, and step a frame before they read the overlay, which follows the
 * holder frame by frame. The placement theory needs no scene and calls ArrowPlacement directly
 * with made-up car rectangles. Screen positions are in pixels with y growing downwards, so a way
 * up the screen has a negative Y.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Interface;

public sealed class TargetArrowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees another's level, and
    /// the fixed seed gives each the same start.
    /// </summary>
    private readonly GameRun _run = new(seed: 3);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Crosses five screen sizes with eight turns, 40 cases in all, so each turn is tried in
    /// portrait and in landscape.
    /// </summary>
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
        // Margin is in canvas units while the arrow's centre is in pixels, so the canvas's scale
        // converts it. It is read after the half second of running, when the canvas has been laid
        // out for this screen size.
        float margin = TargetArrowUI.Margin * T.Runtime.Find<Engine.Interface.Canvas>(c => c.SceneObject.Name == GameplayCanvas.Name)!.ScaleFactor;
        for (int frame = 0; frame < 40; frame++)
        {
            // Set anew in every frame from the car's own place and heading, so the target keeps
            // its 30 units and its turn even while the car moves.
            target.Position = car.Position + Vector3.Transform(car.Forward * 30f, Angles.AngleAxis(turn, Vector3.UnitY));
            T.Frame();
            Assert.True(overlay.Shown, "a target 30 units away has its arrow");
            var centre = overlay.ScreenCentre;
            // The marker stands where the placement put it.
            var drawn = Engine.Interface.ElementPath.ScreenCentre(overlay.arrow!);
            Assert.True(Vector2.Distance(drawn, centre) < 0.5f, $"the arrow is drawn at {drawn}, placed at {centre}");
            float r = overlay.ArrowScreenRadius;
            // The whole arrow and its margin must fit between the centre and the edge: with r +
            // margin = 60 on a 540-pixel screen, X may go from 60 to 480. The 0.01 allows for
            // float rounding.
            Assert.InRange(centre.X, r + margin - 0.01f, width - r - margin + 0.01f);
            Assert.InRange(centre.Y, r + margin - 0.01f, height - r - margin + 0.01f);
            Assert.True(ArrowPlacement.Clearance(overlay.CarScreenMin, overlay.CarScreenMax, centre) >= r - 0.01f, "the arrow covers the car");
            // Seen from the test's side too: the corners of the car's hull, as the camera draws them, are clear of the arrow.
            var camera = Engine.Rendering.Camera.Main(T.Runtime)!;
            var hull = car.SceneObject.GetComponent<Engine.Physics.BoxCollider>()!;
            foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var y in new[] { -0.5f, 0.5f })
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                // Offsets of ±0.5 times the size reach the eight corners of the box: for a hull 2
                // units wide, x = -0.5 is one unit to the side of its centre. The corner is then
                // turned with the car and moved to its place.
                var corner = car.Position + Vector3.Transform(hull.Center + new Vector3(x, y, z) * hull.Size, car.Rotation);
                Assert.True(Engine.Rendering.ScreenProjection.ToScreen(camera, screen, corner, out var pixel));
                Assert.True(Vector2.Distance(centre, pixel) >= r, $"the arrow at {centre} lies over the car's corner at {pixel}");
                // Keeps the distance check meaningful, because a corner off the screen would be
                // clear of an arrow that is held inside it.
                Assert.InRange(pixel.X, 0f, width);
                Assert.InRange(pixel.Y, 0f, height);
            }
        }
        var p = overlay.Pointing;
        var side = MathF.Sin(turn * MathF.PI / 180f);
        var ahead = MathF.Cos(turn * MathF.PI / 180f);
        // A sign is compared only where that part of the way is clearly not zero. At 45° both
        // parts are about 0.71 and both checks run; at 90° the part ahead is about 0, where
        // rounding would decide its sign, so only the side is checked.
        if (MathF.Abs(side) > 0.5f) Assert.True(MathF.Sign(p.X) == MathF.Sign(side), $"pointing {p} for a target at {turn}°");
        // Y is negated because a target ahead lies up the screen, where Y gets smaller.
        if (MathF.Abs(ahead) > 0.5f) Assert.True(MathF.Sign(-p.Y) == MathF.Sign(ahead), $"pointing {p} for a target at {turn}°");
        var marker = overlay.arrow!;
        Assert.Equal(1f, marker.LocalScale.X);
        // The picture points up; turned counter-clockwise in the canvas (y up), its tip goes (−sin, cos), which is (−sin, −cos) on the screen.
        float turned = Engine.Interface.RectTransform.Of(marker.Transform.Children[0].SceneObject).LocalRotationDegrees * MathF.PI / 180f;
        // Unturned, the tip is (0, −1), straight up; turned by 90° it is (−1, 0), to the left.
        // Both vectors have length one, so a dot product above 0.999 leaves about 2.5° between
        // them.
        var tip = new Vector2(-MathF.Sin(turned), -MathF.Cos(turned));
        Assert.True(Vector2.Dot(tip, p) > 0.999f, $"the picture's tip goes {tip}, the target's way is {p}");
        Assert.Equal(holder.distanceCount!.Text, overlay.distanceLabel!.Value);
        // Without this, two empty labels would pass the comparison above.
        Assert.False(string.IsNullOrEmpty(overlay.distanceLabel.Value));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(-35f)]
    public void At_a_target_the_camera_sees_the_arrow_points_at_its_picture(float turn)
    {
        var controller = _run.StartLevel(1);
        T.Host.RunSeconds(0.5);
        var car = controller.playerObject!.Transform;
        var overlay = T.Runtime.Find<TargetArrowUI>()!;
        var target = T.Create("Target").Transform;
        controller.playerObject.arrowHolder!.target = target;
        // Up in the air, where a step along the ground towards it would point elsewhere on the screen.
        target.Position = car.Position + Vector3.Transform(car.Forward * 25f, Angles.AngleAxis(turn, Vector3.UnitY)) + new Vector3(0f, 8f, 0f);
        T.Frame();
        var camera = Engine.Rendering.Camera.Main(T.Runtime)!;
        var screen = T.Input.ScreenSize;
        Assert.True(Engine.Rendering.ScreenProjection.ToScreen(camera, screen, target.Position, out var seen));
        Assert.True(Engine.Rendering.ScreenProjection.ToScreen(camera, screen, car.Position + CameraSight.FocusHeight, out var middle));
        // The expected way is the pixel step from the car's focus point to the target's picture,
        // brought to length one so that the dot product is the cosine of the angle between the
        // two.
        Assert.True(Vector2.Dot(overlay.Pointing, Vector2.Normalize(seen - middle)) > 0.999f, $"pointing {overlay.Pointing}, the target is seen {seen - middle} from the car");
    }

    [Fact]
    public void The_arrow_is_drawn_by_the_display_only_and_goes_when_the_holder_hides_it()
    {
        var controller = _run.StartLevel(1);
        T.Host.RunSeconds(0.5);
        var holder = controller.playerObject!.arrowHolder!;
        var overlay = T.Runtime.Find<TargetArrowUI>()!;
        // The test sets no target of its own; the arrow is already up from the level's start,
        // which gives the later hiding something to change.
        Assert.True(overlay.Shown);
        // The holder's own arrow and label are never drawn in the world, where blocks could hide them.
        Assert.False(holder.arrow!.SceneObject.ActiveInHierarchy);
        Assert.False(holder.distanceCount!.SceneObject.ActiveInHierarchy);

        holder.DeactivateArrow();
        T.Frame();
        Assert.False(overlay.Shown);
        // A hidden arrow is scaled to zero, where a shown one has a scale of 1.
        Assert.Equal(0f, overlay.arrow!.LocalScale.X);
        holder.ActivateArrow();
        T.Frame();
        Assert.True(overlay.Shown);
    }

    /// <summary>
    /// Each row gives the car's rectangle, the way to the target and the arrow's radius. In the
    /// third row the way leads down, but the centre may go no lower than 960 − 60 − 20 = 880 and
    /// the car reaches to 950, so the arrow has to find another side.
    /// </summary>
    [Theory]
    [InlineData(450f, 700f, 550f, 860f, 0f, -1f, 60f)]
    [InlineData(450f, 700f, 550f, 860f, 0f, 1f, 60f)]
    [InlineData(450f, 800f, 550f, 950f, 0f, 1f, 60f)]
    [InlineData(0f, 400f, 90f, 600f, -1f, 0f, 60f)]
    [InlineData(900f, 10f, 1000f, 120f, 0.7071f, -0.7071f, 80f)]
    [InlineData(300f, 380f, 700f, 600f, 1f, 0f, 150f)]
    [InlineData(450f, 430f, 550f, 530f, 0.6f, 0.8f, 60f)]
    public void Placement_keeps_the_arrow_s_sweep_inside_the_screen_and_off_the_car(float minX, float minY, float maxX, float maxY, float px, float py, float arrowRadius)
    {
        var screen = new Vector2(1000f, 960f);
        const float margin = 20f;
        var carMin = new Vector2(minX, minY);
        var carMax = new Vector2(maxX, maxY);
        var way = Vector2.Normalize(new Vector2(px, py));
        var spot = ArrowPlacement.Place(carMin, carMax, way, arrowRadius, screen, margin);
        Assert.InRange(spot.X, arrowRadius + margin, screen.X - arrowRadius - margin);
        Assert.InRange(spot.Y, arrowRadius + margin, screen.Y - arrowRadius - margin);
        Assert.True(ArrowPlacement.Clearance(carMin, carMax, spot) >= arrowRadius, $"the arrow at {spot} covers the car");
        // Where the way has room, the arrow stands that way, close by: not pushed off to some far corner.
        var middle = (carMin + carMax) / 2f;
        var room = ArrowPlacement.Inside(middle + way * 2000f, arrowRadius, screen, margin);
        // The closeness checks apply only if the spot far along the way, once brought inside the
        // screen, still has more than two radii of clearance and still lies within about 8° of the
        // way. Otherwise the arrow may rightly stand elsewhere.
        if (ArrowPlacement.Clearance(carMin, carMax, room) > arrowRadius * 2f && Vector2.Dot(Vector2.Normalize(room - middle), way) > 0.99f)
        {
            Assert.True(Vector2.Dot(Vector2.Normalize(spot - middle), way) > 0.99f, $"the arrow at {spot} is not the target's way {way}");
            // Clearance is measured from the arrow's centre, so this allows Gap times the radius
            // between its edge and the car, plus 3 pixels.
            Assert.True(ArrowPlacement.Clearance(carMin, carMax, spot) < arrowRadius * (1f + ArrowPlacement.Gap) + 3f, "it stands next to the car");
        }
    }
}
