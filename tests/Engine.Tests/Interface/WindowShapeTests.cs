using System.Numerics;
using Engine.Interface;

namespace Engine.Tests.Interface;

/// <summary>
/// The window shapes the game allows: a tall phone, a tablet and a landscape desktop window. A portrait
/// column confined to the reference aspect fills the phone, and stands centred and whole on the others.
/// </summary>
public class WindowShapeTests
{
    // width, height, match factor (by width below an aspect of 0.74, by height from it), column's screen left and width.
    [Theory]
    [InlineData(540f, 960f, 0f, 0f, 540f)]
    [InlineData(768f, 1024f, 1f, 96f, 576f)]
    [InlineData(1280f, 720f, 1f, 437.5f, 405f)]
    public void A_confined_portrait_column_fills_the_height_and_stands_centred(float width, float height, float match, float left, float columnWidth)
    {
        using var f = new InterfaceFixture(width, height);
        f.Canvas.SceneObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        var column = RectTransform.Of(f.Canvas.SceneObject).CreateChild("Portrait");
        column.SceneObject.AddComponent<PortraitColumn>();
        // A badge in the column's top right corner and a bar along its bottom.
        var badge = InterfaceFixture.Element(column, "Badge", Vector2.One, Vector2.One, new Vector2(-60f, -60f), new Vector2(120f, 120f));
        var bar = InterfaceFixture.Element(column, "Bar", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 100f), new Vector2(-40f, 80f));
        f.Test.Frame();

        var corners = column.ScreenCorners();
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X);
        Assert.Equal(left, minX, 1);
        Assert.Equal(columnWidth, maxX - minX, 1);
        Assert.Equal(0f, corners.Min(c => c.Y), 1);
        Assert.Equal(height, corners.Max(c => c.Y), 1);
        Assert.Equal(1920f, column.Height, 1);
        Assert.Equal(1080f, column.Width, 1);

        // Children keep their authored layout inside the column, whatever the window.
        Assert.All(badge.ScreenCorners(), c => Assert.InRange(c.X, minX, maxX));
        Assert.Equal(1040f, bar.Width, 1);
        Assert.All(bar.ScreenCorners(), c => Assert.InRange(c.X, minX, maxX));
    }

    [Fact]
    public void A_window_narrower_than_the_aspect_leaves_the_column_the_full_width()
    {
        using var f = new InterfaceFixture(500f, 1000f);
        f.Canvas.SceneObject.AddComponent<CanvasScaler>();
        var column = RectTransform.Of(f.Canvas.SceneObject).CreateChild("Portrait");
        column.SceneObject.AddComponent<PortraitColumn>();
        f.Test.Frame();
        Assert.Equal(f.Canvas.Size, column.Size);
    }
}
