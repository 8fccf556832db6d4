using System.Numerics;

namespace Engine.Input;

/// <summary>The raw state of a keyboard, a pointer and a gamepad, read once a frame by <see cref="DeviceInput"/>.</summary>
public interface IInputDevice
{
    /// <summary>Called once at the start of each frame, before anything else is read: a device gathers its queued events here.</summary>
    void Poll()
    {
    }

    bool IsKeyDown(Key key);

    /// <summary>Went down since the last frame, even if it was already released again (a quick tap).</summary>
    bool WasKeyPressed(Key key);

    /// <summary>The gamepad's left stick across, −1 … 1; 0 with no gamepad.</summary>
    float GamepadLeftX { get; }

    Vector2 PointerPosition { get; }

    bool IsPointerButtonDown(int button);

    bool WasPointerButtonPressed(int button);

    Vector2 ScreenSize { get; }

    /// <summary>Wheel notches turned since the last frame, positive away from the user.</summary>
    float WheelMove => 0f;
}
