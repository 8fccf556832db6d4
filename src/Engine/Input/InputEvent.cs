using System.Numerics;

namespace Engine.Input;

/// <summary>What a line of an input script does; the names in the script are <see cref="InputScript.KindNames"/>.</summary>
public enum InputEventKind
{
    /// <summary>The unscaled frame time to run the frame with.</summary>
    Time,
    KeyDown,
    KeyUp,
    /// <summary>Down in its frame, and up in the next unless it is held; a held key goes down again.</summary>
    KeyTap,
    Axis,
    PointerMove,
    PointerDown,
    PointerUp,
    /// <summary>Down in its frame, and up in the next unless it is held; a held button goes down again.</summary>
    PointerTap,
    /// <summary>The screen was resized.</summary>
    Screen,
    FocusLost,
    FocusGained,
    Pause,
    Resume,
    /// <summary>The run ends after this frame.</summary>
    Quit,
    /// <summary>The mouse wheel turns in this frame only, by <see cref="InputEvent.Value"/> notches.</summary>
    Wheel,
}

/// <summary>
/// One event of an input script, taking effect in frame <see cref="Frame"/> (counted from 1): it is applied
/// before the frame runs, so the frame samples it. <see cref="Line"/> is where it stands in its file.
/// </summary>
public sealed record InputEvent(int Line, long Frame, InputEventKind Kind)
{
    public Key Key { get; init; }

    public string Axis { get; init; } = "";

    public float Value { get; init; }

    /// <summary>A pointer position in screen pixels (top left origin); null keeps the pointer where it is.</summary>
    public Vector2? Position { get; init; }

    /// <summary>An interface element by its object path, whose centre the pointer goes to when the frame comes.</summary>
    public string? Path { get; init; }

    public int Button { get; init; }

    /// <summary>The frame time of a <see cref="InputEventKind.Time"/> line.</summary>
    public double Seconds { get; init; }

    /// <summary>The screen size of a <see cref="InputEventKind.Screen"/> line.</summary>
    public Vector2 Size { get; init; }
}

/// <summary>
/// The first line of a recording: what else a run depends on besides its input and frame times, so that a
/// replay can start from the same place. Every value is optional in a hand-written script.
/// </summary>
public sealed record InputScriptStart
{
    public int? Seed { get; init; }

    public string? Scene { get; init; }

    public Vector2? ScreenSize { get; init; }

    public bool? TouchScreen { get; init; }

    /// <summary>The wall clock at the start of the recorded run.</summary>
    public DateTimeOffset? StartUtc { get; init; }

    /// <summary>The recorded run's local time zone (an id of the system's time zone database).</summary>
    public string? TimeZone { get; init; }

    /// <summary>The stored preferences at the start, as <c>Preferences.ToJson</c> writes them.</summary>
    public string? Preferences { get; init; }
}
