using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>A button a player could press now: its object path, its label (the first text inside it) and its centre on screen.</summary>
public sealed record ButtonOnScreen(string Path, string Label, Vector2 Centre);

/// <summary>A shown root canvas: its name and path, its active top-level panels and its pressable buttons on screen.</summary>
public sealed record CanvasOnScreen(string Name, string Path, IReadOnlyList<string> Panels, IReadOnlyList<ButtonOnScreen> Buttons);

/// <summary>
/// What the interface shows, read without changing anything: for reports and for scripts that want to know
/// what they can press.
/// </summary>
public static class InterfaceQuery
{
    /// <summary>The shown root canvases in drawing order; none when the runtime has no interface.</summary>
    public static List<CanvasOnScreen> ShownCanvases(Runtime runtime)
    {
        var result = new List<CanvasOnScreen>();
        var system = runtime.FindService<InterfaceSystem>();
        if (system == null) return result;
        foreach (var canvas in system.VisibleRootCanvases())
        {
            var panels = canvas.Transform.Children
                .Select(t => t.SceneObject)
                .Where(o => o.ActiveInHierarchy)
                .Select(o => o.Name)
                .ToList();
            var screen = new Rect(Vector2.Zero, canvas.ScreenSize);
            var buttons = canvas.SceneObject.GetComponentsInChildren<Button>()
                .Where(b => b.IsActiveAndEnabled && b.Interactable && IsShown(b, canvas))
                .Select(b => (Button: b, Visible: VisiblePart(b, screen)))
                .Where(p => p.Visible.Width > 0f && p.Visible.Height > 0f)
                .Select(p => new ButtonOnScreen(ElementPath.Of(p.Button.SceneObject), Label(p.Button), p.Visible.Center))
                .ToList();
            result.Add(new CanvasOnScreen(canvas.SceneObject.Name, ElementPath.Of(canvas.SceneObject), panels, buttons));
        }
        return result;
    }

    /// <summary>No disabled canvas between the button and its root canvas hides it.</summary>
    private static bool IsShown(Button button, Canvas root)
    {
        for (var t = button.Transform; t != null && t != root.Transform; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is Canvas nested && !nested.Enabled) return false;
        }
        return true;
    }

    /// <summary>The button's rectangle on screen, cut by the screen and by every clipping panel above it.</summary>
    private static Rect VisiblePart(Button button, Rect screen)
    {
        var rect = RectTransform.Of(button.SceneObject);
        var visible = Rect.Bounding(rect.ScreenCorners()).Intersect(screen);
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is RectMask mask && mask.Enabled && t.SceneObject.GetComponent<RectTransform>() is RectTransform clip)
                visible = visible.Intersect(Rect.Bounding(clip.ScreenCorners()));
        }
        return visible;
    }

    private static string Label(Button button) =>
        button.SceneObject.GetComponentInChildren<Text>() is Text text ? text.Value : "";
}
