using Engine.Input;
using Engine.Interface;

/// <summary>
/// The mouse's steering on the desktop: holding the button on the right half of the window steers right, on
/// the left half left (the exact middle steers left, as on a phone). A press that lands on the interface (a
/// button, a panel of the display) belongs to it and steers nothing for as long as it is held.
/// </summary>
public sealed class PointerSteering
{
    private bool _steers;

    /// <summary>Read once a frame, whether or not the car can steer now, so that no press is missed.</summary>
    public void Update(IInputSource input, InterfaceSystem ui)
    {
        if (input.GetPointerButtonDown(0)) _steers = ui.Pointer.HitTest(input.PointerPosition) == null;
        if (!input.GetPointerButton(0)) _steers = false;
    }

    /// <summary>−1 or 1 while the pointer steers, else 0.</summary>
    public float Value(IInputSource input)
    {
        if (!_steers || !input.GetPointerButton(0)) return 0f;
        return HalfOf(input);
    }

    /// <summary>The half of the screen the pointer is on: 1 right, −1 left (and the exact middle).</summary>
    public static float HalfOf(IInputSource input) => input.PointerPosition.X > input.ScreenSize.X / 2f ? 1f : -1f;
}
