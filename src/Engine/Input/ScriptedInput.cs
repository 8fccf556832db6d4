using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input driven by code: tests and the headless host set keys, axes and the pointer, and the values take
/// effect at the next frame's start, exactly as a device's would.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _previous = new();
    private readonly HashSet<Key> _current = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonPrevious = new bool[3];
    private readonly bool[] _buttonCurrent = new bool[3];
    private readonly bool[] _buttonTapped = new bool[3];
    private readonly bool[] _buttonPressed = new bool[3];

    public ScriptedInput(Vector2? screenSize = null, bool touchScreen = false)
    {
        ScreenSize = screenSize ?? new Vector2(1080, 1920);
        IsTouchScreen = touchScreen;
    }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScreenSize { get; set; }

    public bool IsTouchScreen { get; set; }

    private Vector2 _pendingPointer;
    private float _pendingWheel;

    public float ScrollWheel { get; private set; }

    /// <summary>The wheel turns this many notches in the next frame (positive scrolls up), and rests after it.</summary>
    public void TurnWheel(float notches) => _pendingWheel += notches;

    public void Press(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>
    /// Goes down in the next frame, held for that frame only unless it is pressed; like a device's key, a
    /// tap of a key already held counts as pressed again.
    /// </summary>
    public void Tap(Key key) => _tapped.Add(key);

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    public void SetPointer(Vector2 position) => _pendingPointer = position;

    public void SetPointerButton(int button, bool down) => _buttonHeld[button] = down;

    /// <summary>The button goes down in the next frame (again, if it is held), and up in the one after unless it is held.</summary>
    public void TapPointerButton(int button) => _buttonTapped[button] = true;

    public void BeginFrame(float unscaledDeltaTime)
    {
        _previous.Clear();
        _previous.UnionWith(_current);
        _current.Clear();
        _current.UnionWith(_held);
        _current.UnionWith(_tapped);
        _pressed.Clear();
        _pressed.UnionWith(_tapped);
        _tapped.Clear();
        for (int i = 0; i < _buttonHeld.Length; i++)
        {
            _buttonPrevious[i] = _buttonCurrent[i];
            _buttonPressed[i] = _buttonTapped[i];
            _buttonCurrent[i] = _buttonHeld[i] || _buttonTapped[i];
            _buttonTapped[i] = false;
        }
        PointerPosition = _pendingPointer;
        ScrollWheel = _pendingWheel;
        _pendingWheel = 0f;
    }

    public bool GetKey(Key key) => _current.Contains(key);

    public bool GetKeyDown(Key key) => _pressed.Contains(key) || (_current.Contains(key) && !_previous.Contains(key));

    public bool GetKeyUp(Key key) => !_current.Contains(key) && _previous.Contains(key);

    public float GetAxis(string name) => _axes.GetValueOrDefault(name);

    public bool GetPointerButton(int button) => Valid(button) && _buttonCurrent[button];

    public bool GetPointerButtonDown(int button) => Valid(button) && (_buttonPressed[button] || (_buttonCurrent[button] && !_buttonPrevious[button]));

    public bool GetPointerButtonUp(int button) => Valid(button) && !_buttonCurrent[button] && _buttonPrevious[button];

    private bool Valid(int button) => button >= 0 && button < _buttonHeld.Length;
}
