using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Writes a run's input as an input script while it is played: a start line (what the run started from,
/// with the screen and touch screen of the first frame), then for every frame its unscaled frame time and
/// whatever the game could read that changed since the frame before — keys, the "Horizontal" axis, the
/// pointer, the screen size — and the focus and pause changes the host reported. Disposing it ends the
/// script with a quit after the last frame. Replayed with <see cref="InputScriptPlayer"/>, the game reads
/// the same input in the same frames with the same frame times.
/// </summary>
public sealed class InputRecorder : IInputSession, IDisposable
{
    private const int FlushEveryFrames = 60;

    // Names and paths are written as they are ("+00:00", not "\u002B00:00"); the file is never embedded in HTML.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly TextWriter _writer;
    private readonly Runtime _runtime;
    private readonly InputScriptStart _start;
    private readonly HashSet<Key> _held = new();
    private readonly bool[] _buttons = new bool[DeviceInput.ButtonCount];
    private readonly List<InputEventKind> _hostEvents = new();
    private readonly MemoryStream _line = new();
    private double _frameSeconds;
    private long _lastFrame;
    private float _axis;
    private Vector2 _pointer;
    private Vector2 _screen;
    private bool _disposed;
    private bool _failed;

    /// <param name="start">What the run starts from; its screen and touch screen are taken from the first frame.</param>
    public InputRecorder(TextWriter writer, Runtime runtime, InputScriptStart start)
    {
        _writer = writer;
        _runtime = runtime;
        _start = start;
    }

    public long FramesRecorded => _lastFrame;

    public double BeginFrame(long frame, double measuredSeconds)
    {
        _frameSeconds = measuredSeconds;
        return measuredSeconds;
    }

    public void FocusChanged(bool focused) => _hostEvents.Add(focused ? InputEventKind.FocusGained : InputEventKind.FocusLost);

    public void PauseChanged(bool paused) => _hostEvents.Add(paused ? InputEventKind.Pause : InputEventKind.Resume);

    public void EndFrame(long frame) => Guard(() => Record(frame));

    private void Record(long frame)
    {
        var input = _runtime.Input;
        if (_lastFrame == 0) WriteStart(input);
        _lastFrame = frame;
        foreach (var kind in _hostEvents) Write(frame, kind, _ => { });
        _hostEvents.Clear();
        Write(frame, InputEventKind.Time, w => w.WriteNumber("seconds", _frameSeconds));
        if (input.ScreenSize != _screen)
        {
            _screen = input.ScreenSize;
            Write(frame, InputEventKind.Screen, w => WriteSize(w, _screen));
        }
        foreach (var key in AllKeys)
        {
            bool down = input.GetKey(key);
            bool held = _held.Contains(key);
            // Held across the frame and yet pressed: released and pressed again within it.
            if (down && held && input.GetKeyDown(key)) Write(frame, InputEventKind.KeyTap, w => w.WriteString("key", key.ToString()));
            if (down == held) continue;
            if (down) _held.Add(key);
            else _held.Remove(key);
            Write(frame, down ? InputEventKind.KeyDown : InputEventKind.KeyUp, w => w.WriteString("key", key.ToString()));
        }
        float axis = input.GetAxis(IInputSource.HorizontalAxis);
        if (axis != _axis)
        {
            _axis = axis;
            Write(frame, InputEventKind.Axis, w =>
            {
                w.WriteString("axis", IInputSource.HorizontalAxis);
                w.WriteNumber("value", axis);
            });
        }
        if (input.PointerPosition != _pointer)
        {
            _pointer = input.PointerPosition;
            Write(frame, InputEventKind.PointerMove, w =>
            {
                w.WriteNumber("x", _pointer.X);
                w.WriteNumber("y", _pointer.Y);
            });
        }
        float wheel = input.ScrollWheel;
        if (wheel != 0f) Write(frame, InputEventKind.Wheel, w => w.WriteNumber("notches", wheel));
        for (int button = 0; button < _buttons.Length; button++)
        {
            bool down = input.GetPointerButton(button);
            int b = button;
            if (down && _buttons[button] && input.GetPointerButtonDown(button)) Write(frame, InputEventKind.PointerTap, w => w.WriteNumber("button", b));
            if (down == _buttons[button]) continue;
            _buttons[button] = down;
            Write(frame, down ? InputEventKind.PointerDown : InputEventKind.PointerUp, w => w.WriteNumber("button", b));
        }
        if (frame % FlushEveryFrames == 0) _writer.Flush();
    }

    /// <summary>Ends the script with a quit after the last recorded frame and flushes it; the writer stays open.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Guard(() =>
        {
            if (_lastFrame > 0) Write(_lastFrame, InputEventKind.Quit, _ => { });
            _writer.Flush();
        });
    }

    /// <summary>A file that cannot be written (a full disk) ends the recording with one error; the game goes on.</summary>
    private void Guard(Action write)
    {
        if (_failed) return;
        try
        {
            write();
        }
        catch (IOException e)
        {
            _failed = true;
            _runtime.Logger.Error($"Input recording stopped at frame {_runtime.Time.FrameCount}: {e.Message}");
        }
    }

    private void WriteStart(IInputSource input)
    {
        _screen = input.ScreenSize;
        WriteLine(w =>
        {
            w.WriteString("kind", InputScript.StartKind);
            if (_start.Seed is int seed) w.WriteNumber("seed", seed);
            if (_start.Scene != null) w.WriteString("scene", _start.Scene);
            WriteSize(w, _screen);
            w.WriteBoolean("touch", input.IsTouchScreen);
            if (_start.StartUtc is DateTimeOffset utc) w.WriteString("startUtc", utc.ToUniversalTime().ToString("O"));
            if (_start.TimeZone != null) w.WriteString("timeZone", _start.TimeZone);
            if (_start.Preferences != null)
            {
                w.WritePropertyName("preferences");
                w.WriteRawValue(_start.Preferences);
            }
        });
    }

    private static void WriteSize(Utf8JsonWriter w, Vector2 size)
    {
        w.WriteNumber("width", size.X);
        w.WriteNumber("height", size.Y);
    }

    private void Write(long frame, InputEventKind kind, Action<Utf8JsonWriter> fields) => WriteLine(w =>
    {
        w.WriteNumber("frame", frame);
        w.WriteString("kind", InputScript.KindNames[kind]);
        fields(w);
    });

    private void WriteLine(Action<Utf8JsonWriter> body)
    {
        _line.SetLength(0);
        using (var w = new Utf8JsonWriter(_line, WriterOptions))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        _writer.WriteLine(System.Text.Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length));
    }
}
