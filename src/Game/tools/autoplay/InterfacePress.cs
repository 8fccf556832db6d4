using Engine.Core;
using Engine.Input;
using Engine.Interface;

/// <summary>
/// Presses interface buttons as a player (or an input script) would: it finds a button among those shown
/// and pressable by its name, waits for its pop-in to have finished, and taps the pointer on the centre of
/// the element at that path through the scripted input, so the press reaches the game in the next frame.
/// </summary>
public static class InterfacePress
{
    /// <summary>The element path of the shown, pressable button called <paramref name="name"/> once it has fully popped in; null while there is none.</summary>
    public static string? ReadyButton(Runtime runtime, string name)
    {
        string suffix = ElementPath.Separator + name;
        foreach (var canvas in InterfaceQuery.ShownCanvases(runtime))
        {
            foreach (var button in canvas.Buttons)
            {
                if (!button.Path.EndsWith(suffix, StringComparison.Ordinal)) continue;
                var appear = ElementPath.Find(runtime, button.Path)?.GetComponentInParent<AppearScaleUI>();
                if (appear == null || (appear.appeared && appear.CanHide)) return button.Path;
            }
        }
        return null;
    }

    /// <summary>Taps the element at <paramref name="path"/>: down in the next frame, up in the one after. False if no active element is there.</summary>
    public static bool Tap(Runtime runtime, ScriptedInput input, string path)
    {
        var element = ElementPath.Find(runtime, path);
        if (element == null) return false;
        input.SetPointer(ElementPath.ScreenCentre(RectTransform.Of(element)));
        input.TapPointerButton(0);
        return true;
    }

    /// <summary>
    /// Taps the button called <paramref name="name"/> if it is ready and the pointer is up (a tap in each
    /// frame would hold the button down and never click); true when it was tapped.
    /// </summary>
    public static bool TapWhenReady(Runtime runtime, ScriptedInput input, string name) =>
        !input.GetPointerButton(0) && ReadyButton(runtime, name) is { } path && Tap(runtime, input, path);
}
