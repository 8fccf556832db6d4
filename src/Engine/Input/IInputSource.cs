using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the game reads of the player's input, sampled once at the start of each frame. The pointer is the
/// primary touch or the mouse; its position is in screen pixels with the origin at the top left.
/// </summary>
public interface IInputSource
{
    /// <summary>The axis name the game steers with.</summary>
    public const string HorizontalAxis = "Horizontal";

    /// <summary>Takes the state of this frame; "pressed this frame" answers refer to it.</summary>
    void BeginFrame(float unscaledDeltaTime);

    bool GetKey(Key key);

    bool GetKeyDown(Key key);

    bool GetKeyUp(Key key);

    /// <summary>A named axis in [-1, 1] with the platform's smoothing; 0 for unknown names.</summary>
    float GetAxis(string name);

    Vector2 PointerPosition { get; }

    /// <summary>Button 0 is the primary touch or the left mouse button.</summary>
    bool GetPointerButton(int button);

    bool GetPointerButtonDown(int button);

    bool GetPointerButtonUp(int button);

    Vector2 ScreenSize { get; }

    /// <summary>How far the mouse wheel turned this frame, in notches: positive away from the user (scroll up).</summary>
    float ScrollWheel => 0f;

    /// <summary>True where the pointer is a touch screen (the phone's steering rule applies).</summary>
    bool IsTouchScreen { get; }
}
