/*
 * Samples the device once per frame in BeginFrame, and the queries answer from that stored sample
 * until the next call. Comparing this frame's held keys and buttons with the previous frame's
 * gives the down and up edges, while separate pressed records keep presses that such a comparison
 * would miss. BeginFrame must run once per frame: a second call makes the current state the
 * previous one, which loses edges.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input of a real device: key and button edges per frame, and the smoothed "Horizontal" axis from
/// A/D, the arrow keys and the gamepad's left stick (whichever is pushed further).
/// </summary>
public sealed class DeviceInput : IInputSource
{
    public const int ButtonCount = 3;

    /// <summary>Stick values closer to the middle than this count as centred.</summary>
    public const float StickDeadZone = 0.19f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly IInputDevice _device;
    private readonly HashSet<Key> _previous = new();
    private readonly HashSet<Key> _current = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly bool[] _buttonPrevious = new bool[ButtonCount];
    private readonly bool[] _buttonCurrent = new bool[ButtonCount];
    private readonly bool[] _buttonPressed = new bool[ButtonCount];
    private readonly AxisSmoother _keyboardHorizontal = new();
    private float _horizontal;

    public DeviceInput(IInputDevice device, bool touchScreen = false)
    {
        _device = device;
        IsTouchScreen = touchScreen;
    }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    public bool IsTouchScreen { get; }

    public float ScrollWheel { get; private set; }

    public void BeginFrame(float unscaledDeltaTime)
    {
        _device.Poll();
        _previous.Clear();
        // Copied before _current is cleared, or no key could ever be seen as released.
        _previous.UnionWith(_current);
        _current.Clear();
        _pressed.Clear();
        foreach (var key in AllKeys)
        {
            bool pressed = _device.WasKeyPressed(key);
            if (pressed) _pressed.Add(key);
            // A tap shorter than a frame still counts as held for this one frame, and as pressed once.
            if (pressed || _device.IsKeyDown(key)) _current.Add(key);
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            _buttonPrevious[i] = _buttonCurrent[i];
            _buttonPressed[i] = _device.WasPointerButtonPressed(i);
            _buttonCurrent[i] = _buttonPressed[i] || _device.IsPointerButtonDown(i);
        }
        PointerPosition = _device.PointerPosition;
        ScreenSize = _device.ScreenSize;
        float wheel = _device.WheelMove;
        ScrollWheel = float.IsFinite(wheel) ? wheel : 0f;

        // Reads the key state gathered above, so it must follow the loop. Opposite directions
        // cancel: D with Left gives 1 - 1 = 0, while D with Right still gives 1.
        float keys = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
        float keyboard = _keyboardHorizontal.Update(keys, unscaledDeltaTime);
        float stick = _device.GamepadLeftX;
        // Values past the dead zone are not rescaled: 0.18 becomes 0, 0.19 stays 0.19 and 1.2
        // becomes 1. NaN or infinity counts as centred.
        stick = float.IsFinite(stick) && MathF.Abs(stick) >= StickDeadZone ? Math.Clamp(stick, -1f, 1f) : 0f;
        // The sign survives: stick -0.6 against keyboard 0.4 gives -0.6. A tie goes to the
        // keyboard.
        _horizontal = MathF.Abs(stick) > MathF.Abs(keyboard) ? stick : keyboard;
    }

    public bool GetKey(Key key) => _current.Contains(key);

    /// <summary>
    /// The pressed set catches a key released and pressed again between two frames, which is held
    /// in both.
    /// </summary>
    public bool GetKeyDown(Key key) => _pressed.Contains(key) || (_current.Contains(key) && !_previous.Contains(key));

    /// <summary>
    /// A tap within frame 5 reports up in frame 6.
    /// </summary>
    public bool GetKeyUp(Key key) => !_current.Contains(key) && _previous.Contains(key);

    public float GetAxis(string name) => name == IInputSource.HorizontalAxis ? _horizontal : 0f;

    public bool GetPointerButton(int button) => Valid(button) && _buttonCurrent[button];

    public bool GetPointerButtonDown(int button) => Valid(button) && (_buttonPressed[button] || (_buttonCurrent[button] && !_buttonPrevious[button]));

    public bool GetPointerButtonUp(int button) => Valid(button) && !_buttonCurrent[button] && _buttonPrevious[button];

    private static bool Valid(int button) => button is >= 0 and < ButtonCount;
}
