/*
 * Checks how a canvas scale follows from the screen size, a 1080 x 1920 reference and a match
 * factor that blends between width and height. The tests either attach a scaler to the fixture's
 * canvas or call the static formula directly. No frame is run, so a changed setting has to show in
 * the next read.
 */
using System.Numerics;
using Engine.Interface;

namespace Engine.Tests.Interface;

public class CanvasScalerTests
{
    public static TheoryData<float, float> Screens => new()
    {
        // width, height: aspects 0.5, 0.55, 0.6, 0.74 and 1.78
        { 960, 1920 },
        { 1100, 2000 },
        { 720, 1200 },
        { 1480, 2000 },
        { 1780, 1000 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Match_zero_follows_the_width_and_match_one_the_height(float width, float height)
    {
        using var f = new InterfaceFixture(width, height);
        var scaler = f.Canvas.SceneObject.AddComponent<CanvasScaler>();

        // For the 960 x 1920 row the scale is 960 / 1080 = 0.889, and dividing the width by it
        // gives back 1080 canvas units.
        scaler.MatchWidthOrHeight = 0f;
        Assert.Equal(width / 1080f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(1080f, f.Canvas.Size.X, 2);

        scaler.MatchWidthOrHeight = 1f;
        Assert.Equal(height / 1920f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(1920f, f.Canvas.Size.Y, 2);
    }

    [Fact]
    public void Halfway_blends_on_a_logarithmic_scale()
    {
        // Twice as wide and half as tall as the reference: the two pulls cancel out.
        Assert.Equal(1f, CanvasScaler.ScaleFactor(new Vector2(2160, 960), new Vector2(1080, 1920), 0.5f), 4);
        // The geometric mean of the two factors, not their average.
        float widthFactor = 540f / 1080f;
        float heightFactor = 1920f / 1920f;
        // sqrt(0.5 * 1) = 0.7071, whereas a plain average would give 0.75.
        Assert.Equal(MathF.Sqrt(widthFactor * heightFactor), CanvasScaler.ScaleFactor(new Vector2(540, 1920), new Vector2(1080, 1920), 0.5f), 4);
    }

    [Fact]
    public void An_anchored_element_keeps_its_canvas_units_while_the_screen_scales_it()
    {
        using var f = new InterfaceFixture(540, 960);
        f.Canvas.SceneObject.AddComponent<CanvasScaler>();
        // The centre pivot lies 100 units in from the top left corner and the size is 200, so the
        // badge touches that corner. Both factors are 0.5, so the match setting does not matter
        // here.
        var badge = InterfaceFixture.Element(f.Canvas, "Badge", new(0, 1), new(0, 1), new(100, -100), new(200, 200));

        var onScreen = Rect.Bounding(badge.ScreenCorners());

        // Half the reference resolution: everything is drawn at half size.
        RectTransformTests.AssertNear(new Vector2(0, 0), onScreen.Min);
        RectTransformTests.AssertNear(new Vector2(100, 100), onScreen.Size);
    }

    [Fact]
    public void The_match_factor_is_clamped()
    {
        using var f = new InterfaceFixture();
        var scaler = f.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 3f;
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        // An ordinary clamp lets NaN through, so it needs handling of its own; here the value has
        // to stay 1.
        scaler.MatchWidthOrHeight = float.NaN;
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }
}
