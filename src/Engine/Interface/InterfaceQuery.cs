using System.Numerics;
using Engine.Core;

namespace Engine.Interface;

/// <summary>A button a tap would reach now (see <see cref="InterfaceReach"/>): its object path, its label (the first text inside it) and the centre of its visible part on screen.</summary>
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
        var drawn = system.DrawList();
        foreach (var canvas in system.VisibleRootCanvases())
        {
            var panels = canvas.Transform.Children
                .Select(t => t.SceneObject)
                .Where(o => o.ActiveInHierarchy)
                .Select(o => o.Name)
                .ToList();
            var buttons = new List<ButtonOnScreen>();
            foreach (var button in canvas.SceneObject.GetComponentsInChildren<Button>())
            {
                if (InterfaceReach.TapReaches(button, drawn, canvas.ScreenSize, out var at))
                    buttons.Add(new ButtonOnScreen(ElementPath.Of(button.SceneObject), Label(button), at));
            }
            result.Add(new CanvasOnScreen(canvas.SceneObject.Name, ElementPath.Of(canvas.SceneObject), panels, buttons));
        }
        return result;
    }

    private static string Label(Button button) =>
        button.SceneObject.GetComponentInChildren<Text>() is Text text ? text.Value : "";
}
