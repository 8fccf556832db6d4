/*
 * Answers the engine's input questions by translating its Key values into raylib's and asking
 * raylib at the moment of the call. Key presses also draw on a store that Poll fills from raylib's
 * queue, so Poll has to run after raylib's event poll and before WasKeyPressed is asked. A Key in
 * the gamepad table is answered from gamepad 0 alone; others go to the keyboard table, and a Key
 * in neither reads as up.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The keyboard, mouse (or first touch) and first gamepad as raylib reports them after its last event poll.
/// Raylib's own "pressed" answer compares the key's state at two polls, so a key pressed and released between
/// them is lost; its queue of pressed keys keeps every press, so the frame's presses are read from there.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private static readonly Dictionary<Key, KeyboardKey> KeyMap = BuildKeyMap();
    private static readonly Dictionary<Key, GamepadButton> PadMap = BuildPadMap();

    /// <summary>
    /// Pairs each Key with its raylib code as an int, the form in which Poll hands over the queue's
    /// codes.
    /// </summary>
    private readonly PressedKeys _pressed = new(KeyMap.Select(p => (p.Key, (int)p.Value)));

    public float GamepadLeftX => Raylib.IsGamepadAvailable(0) ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;

    /// <summary>
    /// A touch wins over the mouse for as long as one is down.
    /// </summary>
    public Vector2 PointerPosition => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public float WheelMove => Raylib.GetMouseWheelMove();

    /// <summary>
    /// Passes the call itself, not one result: each call takes one key off the queue and gives 0
    /// once it is empty.
    /// </summary>
    public void Poll() => _pressed.Drain(() => (int)Raylib.GetKeyPressed());

    public bool IsKeyDown(Key key)
    {
        if (PadMap.TryGetValue(key, out var b)) return Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, b);
        return KeyMap.TryGetValue(key, out var k) && Raylib.IsKeyDown(k);
    }

    public bool WasKeyPressed(Key key)
    {
        if (PadMap.TryGetValue(key, out var b)) return Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, b);
        // Either source is enough; the queue adds the presses that the comparison of two polls
        // misses.
        return _pressed.Contains(key) || (KeyMap.TryGetValue(key, out var k) && Raylib.IsKeyPressed(k));
    }

    /// <summary>
    /// The number is cast unchecked, in raylib's order: 0 left, 1 right, 2 middle.
    /// </summary>
    public bool IsPointerButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public bool WasPointerButtonPressed(int button) => Raylib.IsMouseButtonPressed((MouseButton)button);

    private static Dictionary<Key, KeyboardKey> BuildKeyMap()
    {
        var map = new Dictionary<Key, KeyboardKey>();
        // Needs the letters in unbroken order in both enums: Key.C is 2 past Key.A, so it gets
        // KeyboardKey.A + 2, which is C.
        for (var k = Key.A; k <= Key.Z; k++) map[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[k] = KeyboardKey.F1 + (k - Key.F1);
        map[Key.Left] = KeyboardKey.Left;
        map[Key.Right] = KeyboardKey.Right;
        map[Key.Up] = KeyboardKey.Up;
        map[Key.Down] = KeyboardKey.Down;
        map[Key.Space] = KeyboardKey.Space;
        map[Key.Enter] = KeyboardKey.Enter;
        map[Key.Escape] = KeyboardKey.Escape;
        map[Key.Tab] = KeyboardKey.Tab;
        map[Key.Backspace] = KeyboardKey.Backspace;
        map[Key.LeftShift] = KeyboardKey.LeftShift;
        map[Key.RightShift] = KeyboardKey.RightShift;
        map[Key.LeftControl] = KeyboardKey.LeftControl;
        map[Key.RightControl] = KeyboardKey.RightControl;
        return map;
    }

    /// <summary>
    /// Raylib names pad buttons by position, so A is the lowest of the right-hand four.
    /// </summary>
    private static Dictionary<Key, GamepadButton> BuildPadMap() => new()
    {
        [Key.GamepadA] = GamepadButton.RightFaceDown,
        [Key.GamepadB] = GamepadButton.RightFaceRight,
        [Key.GamepadX] = GamepadButton.RightFaceLeft,
        [Key.GamepadY] = GamepadButton.RightFaceUp,
        [Key.GamepadStart] = GamepadButton.MiddleRight,
        [Key.GamepadBack] = GamepadButton.MiddleLeft,
        [Key.GamepadUp] = GamepadButton.LeftFaceUp,
        [Key.GamepadDown] = GamepadButton.LeftFaceDown,
        [Key.GamepadLeft] = GamepadButton.LeftFaceLeft,
        [Key.GamepadRight] = GamepadButton.LeftFaceRight,
    };
}
