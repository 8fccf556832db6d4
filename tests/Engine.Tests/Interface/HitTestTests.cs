/*
 * Checks which graphic the pointer finds when several overlap or are hidden, masked or
 * transformed. Each test places boxes on the fixture's canvases and calls HitTest directly,
 * comparing by identity, with null for no hit. No frame runs in between, so a change to order,
 * state or transform has to count at the very next call.
 */
using System.Numerics;
using Engine.Interface;

namespace Engine.Tests.Interface;

public class HitTestTests
{
    // The fixture's canvas is 1000 x 800 at scale 1: canvas (0, 0) relative to the centre is screen (500, 400).
    private static readonly Vector2 Centre = new(500, 400);

    [Fact]
    public void The_later_sibling_and_the_child_are_on_top()
    {
        using var f = new InterfaceFixture();
        // In screen x, back covers 350 to 650, front 450 to 750 and the child 375 to 425. The
        // probes at 500, 360 and 400 therefore meet front over back, back alone, and the child
        // over its parent.
        var back = InterfaceFixture.Box(f.Canvas, "Back", Vector2.Zero, new(300, 300));
        var front = InterfaceFixture.Box(f.Canvas, "Front", new(100, 0), new(300, 300));
        var child = InterfaceFixture.Box(back, "BackChild", new(-100, 0), new(50, 50));

        Assert.Same(front, f.System.Pointer.HitTest(Centre));
        Assert.Same(back, f.System.Pointer.HitTest(Centre + new Vector2(-140, 0)));
        Assert.Same(child, f.System.Pointer.HitTest(Centre + new Vector2(-100, 0)));
        Assert.Null(f.System.Pointer.HitTest(new Vector2(10, 10)));

        // Only the sibling order changes here, and the overlap at the centre goes to the other
        // box.
        back.Transform.SetAsLastSibling();
        Assert.Same(back, f.System.Pointer.HitTest(Centre));
    }

    [Fact]
    public void Canvases_stack_by_sort_order()
    {
        using var f = new InterfaceFixture();
        // The canvases are created in a different order from their sort orders, and the fixture's
        // own has 0, so creation order cannot explain the result.
        var high = f.AddCanvas("High", sortOrder: 5);
        var low = f.AddCanvas("Low", sortOrder: -1);
        var onHigh = InterfaceFixture.Box(high, "OnHigh", Vector2.Zero, new(100, 100));
        InterfaceFixture.Box(low, "OnLow", Vector2.Zero, new(100, 100));
        InterfaceFixture.Box(f.Canvas, "OnDefault", Vector2.Zero, new(100, 100));

        Assert.Same(onHigh, f.System.Pointer.HitTest(Centre));
        // The list runs from the bottom canvas to the top one, so the hit comes from its last
        // entry.
        Assert.Equal(new[] { "Low", "Canvas", "High" }, f.System.VisibleRootCanvases().Select(c => c.Name));
    }

    [Fact]
    public void Disabled_canvases_and_inactive_objects_are_skipped_down_to_what_lies_beneath()
    {
        using var f = new InterfaceFixture();
        var bottom = InterfaceFixture.Box(f.Canvas, "Bottom", Vector2.Zero, new(400, 400));
        var popupCanvas = f.AddCanvas("Popup", sortOrder: 1);
        var popup = InterfaceFixture.Box(popupCanvas, "PopupPanel", Vector2.Zero, new(400, 400));
        // Created after the popup but on the lower canvas, the overlay still lies beneath it. The
        // checks then remove one layer at a time.
        var overlay = InterfaceFixture.Box(f.Canvas, "Overlay", Vector2.Zero, new(400, 400));

        Assert.Same(popup, f.System.Pointer.HitTest(Centre));
        popupCanvas.Enabled = false;
        Assert.Same(overlay, f.System.Pointer.HitTest(Centre));
        overlay.SceneObject.SetActive(false);
        Assert.Same(bottom, f.System.Pointer.HitTest(Centre));
        // Hidden graphics must leave the draw list too, so that what is drawn and what can be hit
        // agree.
        Assert.DoesNotContain(f.System.DrawList(), item => item.Graphic == popup || item.Graphic == overlay);
    }

    [Fact]
    public void A_disabled_nested_canvas_hides_only_its_own_subtree()
    {
        using var f = new InterfaceFixture();
        // Anchors from 0 to 1 with a zero size delta stretch the panel over the whole canvas. It
        // carries no graphic, so it takes no hits itself.
        var panelRect = InterfaceFixture.Element(f.Canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var panelCanvas = panelRect.SceneObject.AddComponent<Canvas>();
        var inPanel = InterfaceFixture.Box(panelRect, "InPanel", Vector2.Zero, new(100, 100));
        var beside = InterfaceFixture.Box(f.Canvas, "Beside", new(300, 0), new(100, 100));

        Assert.Same(inPanel, f.System.Pointer.HitTest(Centre));
        panelCanvas.Enabled = false;
        Assert.Null(f.System.Pointer.HitTest(Centre));
        // This box covers x 750 to 850, inside the panel's area but not among its children, so the
        // disabled canvas leaves it alone.
        Assert.Same(beside, f.System.Pointer.HitTest(Centre + new Vector2(300, 0)));
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_let_the_pointer_through()
    {
        using var f = new InterfaceFixture();
        var button = InterfaceFixture.Box(f.Canvas, "Button", Vector2.Zero, new(200, 100));
        var fade = InterfaceFixture.Box(f.Canvas, "Fade", Vector2.Zero, new(1000, 800));
        // The fade covers the whole screen as the last sibling at this point and would otherwise
        // take the hit.
        fade.RaycastTarget = false;
        var label = InterfaceFixture.Element(button, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();

        // The test never sets this, so text is expected to let the pointer through by default.
        Assert.False(label.RaycastTarget);
        Assert.Same(button, f.System.Pointer.HitTest(Centre));
    }

    [Fact]
    public void Scale_and_rotation_change_what_is_hit_and_scale_zero_hits_nothing()
    {
        using var f = new InterfaceFixture();
        var bar = InterfaceFixture.Box(f.Canvas, "Bar", Vector2.Zero, new(400, 20));
        // This point is at y 250. The flat bar covers y 390 to 410 and misses it; turned by 90
        // degrees it covers y 200 to 600 and x 490 to 510, and contains it.
        var above = Centre + new Vector2(0, -150);

        Assert.Null(f.System.Pointer.HitTest(above));
        bar.RectTransform.LocalRotationDegrees = 90f;
        Assert.Same(bar, f.System.Pointer.HitTest(above));

        // A zero scale cannot be inverted, so even the bar's own centre has to give a plain miss.
        bar.RectTransform.LocalScale = Vector3.Zero;
        Assert.Null(f.System.Pointer.HitTest(Centre));
    }

    [Fact]
    public void A_mask_clips_the_hits_of_its_children()
    {
        using var f = new InterfaceFixture();
        var window = InterfaceFixture.Box(f.Canvas, "Window", Vector2.Zero, new(200, 200));
        // The mask has to clip even though the window itself takes no hits.
        window.RaycastTarget = false;
        window.SceneObject.AddComponent<RectMask>();
        var strip = InterfaceFixture.Box(window, "Strip", Vector2.Zero, new(1000, 50));

        // The strip spans x 0 to 1000 and the window 400 to 600, so 590 hits while 800 lies on the
        // strip but is clipped.
        Assert.Same(strip, f.System.Pointer.HitTest(Centre + new Vector2(90, 0)));
        Assert.Null(f.System.Pointer.HitTest(Centre + new Vector2(300, 0)));
    }
}
