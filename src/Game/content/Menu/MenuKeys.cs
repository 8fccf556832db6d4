using Engine.Core;
using Engine.Input;
using Engine.Interface;

/// <summary>
/// The garage on a keyboard: the left and right arrow keys (and the d-pad) browse the cars, and so do not move
/// the focus there. Everywhere else in the menu the keys reach the buttons through the panels' focus.
/// </summary>
public class MenuKeys : Component
{
    public MenuUI? menu;

    protected override void Update()
    {
        if (menu == null || menu.currentCanvas != menu.skinsCanvas || menu.skinsUI?.SceneObject.GetComponent<SkinsUI>() is not SkinsUI garage) return;
        var focus = InterfaceSystem.For(Runtime).Focus;
        if (Browse(focus, Key.Right) | Browse(focus, Key.GamepadRight)) garage.RightButton();
        if (Browse(focus, Key.Left) | Browse(focus, Key.GamepadLeft)) garage.LeftButton();
    }

    private bool Browse(KeyboardFocus focus, Key key)
    {
        if (!Input.GetKeyDown(key)) return false;
        focus.Claim(key);
        return true;
    }
}
