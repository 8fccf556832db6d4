using System.Numerics;
using Engine.Interface;

namespace Engine.Tests.Interface;

public class RectTransformTests
{
    private const float Tolerance = 1e-3f;

    // Parent of a given size at the centre of a 1000 x 800 canvas (scale 1); the child's anchors, offset and
    // size delta; the child's rectangle expected in the parent's space as (x min, y min, width, height).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector4> Cases => new()
    {
        // Stretched over the whole parent: the rectangle is the parent's, whatever its size.
        { new(400, 300), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new(-200, -150, 400, 300) },
        { new(640, 200), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new(-320, -100, 640, 200) },
        // Stretched, 20 smaller on each side.
        { new(400, 300), Vector2.Zero, Vector2.One, Vector2.Zero, new(-40, -40), new(-180, -130, 360, 260) },
        // Stretched across the top band (anchors y 0.75 … 1).
        { new(400, 300), new(0, 0.75f), Vector2.One, Vector2.Zero, Vector2.Zero, new(-200, 75, 400, 75) },
        { new(800, 600), new(0, 0.75f), Vector2.One, Vector2.Zero, Vector2.Zero, new(-400, 150, 800, 150) },
        // Point anchor at the centre: the size is the size delta, the position the offset.
        { new(400, 300), new(0.5f), new(0.5f), new(10, 20), new(100, 50), new(-40, -5, 100, 50) },
        // Point anchor at the top right corner, 10 in from both edges: follows the corner as the parent grows.
        { new(400, 300), Vector2.One, Vector2.One, new(-60, -35), new(100, 50), new(90, 90, 100, 50) },
        { new(800, 600), Vector2.One, Vector2.One, new(-60, -35), new(100, 50), new(290, 240, 100, 50) },
        // Point anchor at the bottom left corner.
        { new(400, 300), Vector2.Zero, Vector2.Zero, new(60, 35), new(100, 50), new(-190, -140, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchored_rectangles_follow_the_parent(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector4 expected)
    {
        using var f = new InterfaceFixture();
        var parent = InterfaceFixture.Element(f.Canvas, "Parent", new(0.5f), new(0.5f), Vector2.Zero, parentSize);
        var child = InterfaceFixture.Element(parent, "Child", anchorMin, anchorMax, anchoredPosition, sizeDelta);

        var rect = child.Rect;
        var min = child.LocalPosition + rect.Min;
        Assert.Equal(expected.X, min.X, Tolerance);
        Assert.Equal(expected.Y, min.Y, Tolerance);
        Assert.Equal(expected.Z, rect.Width, Tolerance);
        Assert.Equal(expected.W, rect.Height, Tolerance);
    }

    [Fact]
    public void Screen_corners_turn_y_down_and_put_the_canvas_over_the_whole_screen()
    {
        using var f = new InterfaceFixture(1000, 800);
        var canvasCorners = f.Canvas.RectTransform.ScreenCorners();
        AssertNear(new Vector2(0, 800), canvasCorners[0]);
        AssertNear(new Vector2(1000, 0), canvasCorners[2]);

        // 100 x 50 at the top left corner, 10 in: on screen from (10, 10) to (110, 60).
        var corner = InterfaceFixture.Element(f.Canvas, "TopLeft", new(0, 1), new(0, 1), new(60, -35), new(100, 50));
        var corners = corner.ScreenCorners();
        AssertNear(new Vector2(10, 60), corners[0]);
        AssertNear(new Vector2(110, 10), corners[2]);
    }

    public static TheoryData<Vector2, Vector2, Vector2> OffsetCases => new()
    {
        // pivot, offset min, offset max
        { new(0.5f), new(10, 20), new(-30, -40) },
        { new(0, 1), new(-5, 0), new(15, 25) },
        { new(1, 0), new(0, 0), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(OffsetCases))]
    public void Offsets_and_size_delta_describe_the_same_rectangle(Vector2 pivot, Vector2 offsetMin, Vector2 offsetMax)
    {
        using var f = new InterfaceFixture();
        var parent = InterfaceFixture.Element(f.Canvas, "Parent", new(0.5f), new(0.5f), Vector2.Zero, new(400, 300));
        var child = InterfaceFixture.Element(parent, "Child", Vector2.Zero, Vector2.One, new(7, 9), new(33, 11), pivot);

        child.OffsetMin = offsetMin;
        child.OffsetMax = offsetMax;

        AssertNear(offsetMin, child.OffsetMin);
        AssertNear(offsetMax, child.OffsetMax);
        AssertNear(offsetMax - offsetMin, child.SizeDelta);
        // Stretched anchors: the corners are the parent's corners moved by the offsets.
        var min = child.LocalPosition + child.Rect.Min;
        var max = child.LocalPosition + child.Rect.Max;
        AssertNear(new Vector2(-200, -150) + offsetMin, min);
        AssertNear(new Vector2(200, 150) + offsetMax, max);
    }

    [Fact]
    public void Zero_offsets_cover_the_anchor_area_whatever_the_size_delta_was()
    {
        using var f = new InterfaceFixture();
        var parent = InterfaceFixture.Element(f.Canvas, "Parent", new(0.5f), new(0.5f), Vector2.Zero, new(400, 300));
        var popup = InterfaceFixture.Element(parent, "Popup", Vector2.Zero, Vector2.One, new(120, -80), new(500, 700));

        popup.OffsetMin = Vector2.Zero;
        popup.OffsetMax = Vector2.Zero;

        AssertNear(Vector2.Zero, popup.SizeDelta);
        AssertNear(Vector2.Zero, popup.AnchoredPosition);
        AssertNear(new Vector2(400, 300), popup.Size);
    }

    [Fact]
    public void Local_scale_and_rotation_turn_the_rectangle_about_its_pivot()
    {
        using var f = new InterfaceFixture(1000, 800);
        var box = InterfaceFixture.Element(f.Canvas, "Box", new(0.5f), new(0.5f), Vector2.Zero, new(200, 100));

        box.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var half = Rect.Bounding(box.ScreenCorners());
        AssertNear(new Vector2(450, 375), half.Min);
        AssertNear(new Vector2(100, 50), half.Size);

        box.LocalScale = Vector3.One;
        box.LocalRotationDegrees = 90f;
        var turned = Rect.Bounding(box.ScreenCorners());
        AssertNear(new Vector2(100, 200), turned.Size);
        AssertNear(new Vector2(500, 400), turned.Center);
        // Counter-clockwise on screen: the right edge's middle moves to the top (smaller screen y).
        var m = box.LocalToScreenMatrix;
        AssertNear(new Vector2(500, 300), Vector2.Transform(new Vector2(100, 0), m));
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position()
    {
        using var f = new InterfaceFixture();
        var parent = InterfaceFixture.Element(f.Canvas, "Parent", new(0.5f), new(0.5f), Vector2.Zero, new(400, 300));
        var child = InterfaceFixture.Element(parent, "Child", new(1, 1), new(1, 1), Vector2.Zero, new(10, 10));

        child.LocalPosition = new Vector2(1440, 0);

        AssertNear(new Vector2(1240, -150), child.AnchoredPosition);
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
    }
}
