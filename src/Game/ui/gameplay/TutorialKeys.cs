using Engine.Core;
using Engine.Input;
using Engine.Interface;

/// <summary>
/// The steering keys on the tutorial's practice buttons: while the tutorial is open, A and the left arrow (or
/// the d-pad's left) press the left button and D and the right arrow the right one, as the keys drawn under
/// them say; those arrows then do not move the focus.
/// </summary>
public class TutorialKeys : Component
{
    private static readonly Key[] LeftKeys = { Key.A, Key.Left, Key.GamepadLeft };
    private static readonly Key[] RightKeys = { Key.D, Key.Right, Key.GamepadRight };

    public Button? left;
    public Button? right;

    protected override void Update()
    {
        if (GetComponentInParent<TutorialUI>() is not { IsOpen: true }) return;
        if (Pressed(LeftKeys)) left?.Press();
        if (Pressed(RightKeys)) right?.Press();
    }

    private bool Pressed(Key[] keys)
    {
        bool pressed = false;
        foreach (var key in keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            pressed = true;
            InterfaceSystem.For(Runtime).Focus.Claim(key);
        }
        return pressed;
    }
}
