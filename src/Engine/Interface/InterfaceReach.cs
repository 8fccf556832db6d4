using System.Numerics;

namespace Engine.Interface;

/// <summary>
/// Which buttons a tap would reach now: active, enabled and interactable, partly on screen (inside every
/// clipping panel above it), and the top-most thing under the middle of that visible part, so that a tap
/// there clicks it. A button under a popup's veil or an overlay is not reachable, however visible it looks.
/// The report lists these, and keyboard focus moves only among them.
/// </summary>
public static class InterfaceReach
{
    /// <summary>Whether a tap reaches the button, given the frame's draw list; <paramref name="at"/> is where such a tap goes.</summary>
    public static bool TapReaches(Button button, IReadOnlyList<DrawItem> drawn, Vector2 screenSize, out Vector2 at)
    {
        at = default;
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        var visible = VisiblePart(button, new Rect(Vector2.Zero, screenSize));
        if (visible.Width <= 0f || visible.Height <= 0f) return false;
        at = visible.Center;
        return ReferenceEquals(ClickTargetAt(drawn, at), button);
    }

    /// <summary>The click handler a tap at a screen point would reach: the nearest one above the top-most raycast target there.</summary>
    public static IPointerClickHandler? ClickTargetAt(IReadOnlyList<DrawItem> drawn, Vector2 screenPoint) =>
        PointerDispatcher.Nearest<IPointerClickHandler>(TopMostAt(drawn, screenPoint)?.SceneObject);

    /// <summary>The top-most raycast-target graphic at a screen point in a draw list, or none.</summary>
    public static Graphic? TopMostAt(IReadOnlyList<DrawItem> drawn, Vector2 screenPoint)
    {
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            var item = drawn[i];
            if (item.Graphic.RaycastTarget && item.Contains(screenPoint)) return item.Graphic;
        }
        return null;
    }

    /// <summary>The button's rectangle on screen, cut by the screen and by every clipping panel above it.</summary>
    public static Rect VisiblePart(Button button, Rect screen)
    {
        var visible = RectTransform.Of(button.SceneObject).ScreenBounds().Intersect(screen);
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is RectMask mask && mask.Enabled && t.SceneObject.GetComponent<RectTransform>() is RectTransform clip)
                visible = visible.Intersect(clip.ScreenBounds());
        }
        return visible;
    }
}
