using System.Numerics;
using Engine.Input;

namespace Testing;

/// <summary>A keyboard, pointer and gamepad whose state a test sets by hand.</summary>
public sealed class FakeInputDevice : IInputDevice
{
    public HashSet<Key> Down { get; } = new();

    /// <summary>Keys that went down since the last frame (and may already be up again).</summary>
    public HashSet<Key> Pressed { get; } = new();

    public float GamepadLeftX { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button (0) is held.</summary>
    public bool Button { get; set; }

    /// <summary>The primary button went down since the last frame.</summary>
    public bool ButtonPressed { get; set; }

    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public float WheelMove { get; set; }

    public bool IsKeyDown(Key key) => Down.Contains(key);

    public bool WasKeyPressed(Key key) => Pressed.Contains(key);

    public bool IsPointerButtonDown(int button) => button == 0 && Button;

    public bool WasPointerButtonPressed(int button) => button == 0 && ButtonPressed;
}
