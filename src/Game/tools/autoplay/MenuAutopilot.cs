using Engine.Core;
using Engine.Input;

/// <summary>
/// The autopilot's way through the menu: whenever the menu shows its main panel it presses PLAY, as a
/// player would, so a self-driving run that starts in (or comes back to) the menu goes on into a level.
/// </summary>
public sealed class MenuAutopilot : Component
{
    public const string ObjectName = "MenuAutopilot";
    public const string PlayButtonName = "PlayButton";

    private MenuUI? _pressedIn;

    /// <summary>How often it pressed PLAY.</summary>
    public int PlayPresses { get; private set; }

    /// <summary>A kept object that presses PLAY in every menu of the run.</summary>
    public static MenuAutopilot Attach(Runtime runtime)
    {
        var holder = SceneObject.Create(runtime, ObjectName);
        holder.KeepAcrossLoads();
        return holder.AddComponent<MenuAutopilot>();
    }

    protected override void LateUpdate()
    {
        if (Input is not ScriptedInput input) return;
        var menu = Runtime.Find<MenuUI>();
        // Once per menu: the press takes effect a frame or two later, when the level is loaded.
        if (menu == null || menu == _pressedIn || menu.currentCanvas != menu.mainCanvas) return;
        if (!InterfacePress.TapWhenReady(Runtime, input, PlayButtonName)) return;
        _pressedIn = menu;
        PlayPresses++;
    }
}
