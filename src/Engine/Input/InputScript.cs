/*
 * Turns lines of JSON into typed input events, stopping at the first line that breaks a rule.
 * Parse wraps each line's object in a LineReader, whose constructor reads the kind; the kind then
 * picks ReadStart or ReadEvent. RejectUnread has to run after those, because it compares the
 * object's members with the names the earlier reads asked for. Broken rules travel as
 * ScriptLineException and become the error text in Parse. The private constructor is reached only
 * once every line has passed, and it indexes the frame times so that a player can look one up by
 * number while it walks Events in order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Input;

/// <summary>
/// A parsed input script: JSON lines, each one object with a <c>frame</c> (from 1, never lower than the line
/// before) and a <c>kind</c>; the first line may instead be a <c>start</c> line (<see cref="InputScriptStart"/>).
/// Everything that can be checked without running is checked here; an element path can only be checked
/// when its frame comes.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Kept out of KindNames, so a start line is recognised only by Parse's own comparison and
    /// can't become an event.
    /// </summary>
    public const string StartKind = "start";

    /// <summary>The name of each kind in the script.</summary>
    public static readonly IReadOnlyDictionary<InputEventKind, string> KindNames = new Dictionary<InputEventKind, string>
    {
        [InputEventKind.Time] = "time",
        [InputEventKind.KeyDown] = "keyDown",
        [InputEventKind.KeyUp] = "keyUp",
        [InputEventKind.KeyTap] = "keyTap",
        [InputEventKind.Axis] = "axis",
        [InputEventKind.PointerMove] = "pointerMove",
        [InputEventKind.PointerDown] = "pointerDown",
        [InputEventKind.PointerUp] = "pointerUp",
        [InputEventKind.PointerTap] = "pointerTap",
        [InputEventKind.Screen] = "screen",
        [InputEventKind.FocusLost] = "focusLost",
        [InputEventKind.FocusGained] = "focusGained",
        [InputEventKind.Pause] = "pause",
        [InputEventKind.Resume] = "resume",
        [InputEventKind.Quit] = "quit",
        [InputEventKind.Wheel] = "wheel",
    };

    /// <summary>
    /// The reverse of KindNames, which must stay declared above it because static fields are
    /// initialised in textual order. Two kinds sharing a name would make ToDictionary throw and the
    /// type unusable. Matching is case-sensitive: "keydown" is an unknown kind.
    /// </summary>
    private static readonly Dictionary<string, InputEventKind> KindsByName =
        KindNames.ToDictionary(p => p.Value, p => p.Key, StringComparer.Ordinal);

    /// <summary>
    /// Holds an entry only for frames with a time line; for the others FrameTime answers null and
    /// the player falls back to the measured time.
    /// </summary>
    private readonly Dictionary<long, double> _frameTimes;

    private InputScript(InputScriptStart? start, List<InputEvent> events)
    {
        Start = start;
        Events = events;
        _frameTimes = new Dictionary<long, double>();
        foreach (var e in events)
        {
            // The indexer overwrites where Add would throw, so the last time line of a frame wins:
            // 0.016 and then 0.02 on frame 5 leaves 0.02.
            if (e.Kind == InputEventKind.Time) _frameTimes[e.Frame] = e.Seconds;
        }
        // The last event carries the highest frame only because Parse refuses a frame lower than
        // the one before.
        LastFrame = events.Count == 0 ? 0 : events[^1].Frame;
    }

    /// <summary>
    /// Null when the script has no start line, which differs from a start line that leaves its
    /// fields out.
    /// </summary>
    public InputScriptStart? Start { get; }

    /// <summary>Every line after the start line, in file order (and so in frame order).</summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>The highest frame any line names; 0 for an empty script.</summary>
    public long LastFrame { get; }

    /// <summary>The recorded frame time of a frame, if the script has one.</summary>
    public double? FrameTime(long frame) => _frameTimes.TryGetValue(frame, out var s) ? s : null;

    /// <summary>Parses the lines of a script; on the first bad line answers null and "line N: reason".</summary>
    public static InputScript? Parse(IEnumerable<string> lines, out string error)
    {
        error = "";
        InputScriptStart? start = null;
        var events = new List<InputEvent>();
        int number = 0;
        int lastLine = 0;
        // Starting at 1 makes a first event on frame 0 or below fail the order check; lastLine
        // still being 0 then selects the message about the first frame.
        long lastFrame = 1;
        foreach (var text in lines)
        {
            // Counted before blank lines are skipped, so the number in an error matches the line's
            // place in the file.
            number++;
            if (string.IsNullOrWhiteSpace(text)) continue;
            try
            {
                // The document is disposed at the end of each pass, so whatever outlives the line
                // must be taken out as strings, numbers or raw text, never as a JsonElement.
                using var doc = JsonDocument.Parse(text);
                var line = new LineReader(doc.RootElement);
                if (line.Kind == StartKind)
                {
                    // Blank lines may come before the start line, since only earlier events or an
                    // earlier start line count against it.
                    if (events.Count > 0 || start != null) throw new ScriptLineException("a start line must be the first line of the script");
                    start = line.ReadStart();
                }
                else
                {
                    var e = line.ReadEvent(number);
                    // Equal frames pass, so one frame can hold many events: lines at frames 3, 3
                    // and 5 are accepted, and a fourth at frame 4 is refused as being in the past.
                    if (e.Frame < lastFrame)
                    {
                        throw new ScriptLineException(lastLine == 0
                            ? $"frame {e.Frame} is before the first frame (1)"
                            : $"frame {e.Frame} is in the past: line {lastLine} is already at frame {lastFrame}");
                    }
                    lastFrame = e.Frame;
                    lastLine = number;
                    events.Add(e);
                }
                // An event already added to the list does no harm if this throws, because the
                // catch returns null and the list is dropped.
                line.RejectUnread();
            }
            catch (JsonException e)
            {
                // Reached for malformed JSON only; a well-formed line such as [1] is refused by
                // the LineReader constructor instead.
                error = $"line {number}: not a JSON object ({Shown(FirstSentence(e.Message))})";
                return null;
            }
            catch (InvalidOperationException e)
            {
                // An escape such as \ud800 that names half a character: well-formed JSON, but no text.
                error = $"line {number}: a string that is not text ({Shown(FirstSentence(e.Message))})";
                return null;
            }
            catch (ScriptLineException e)
            {
                error = $"line {number}: {Shown(e.Message)}";
                return null;
            }
        }
        return new InputScript(start, events);
    }

    /// <summary>The longest frame time a line may give: longer than any pause of a running game, short enough that a replay's clock stays in range.</summary>
    public const double LongestFrameSeconds = 1e6;

    /// <summary>
    /// Unlike kinds, key names match in any letter case. Key.None is left out, so "None" is
    /// reported as an unknown key. Enum members that share a value or differ only in case would
    /// make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<string, Key> KeysByName =
        Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    // Names and values in a message are the file's own text: one line, and not too long.
    private static string Shown(string message) => Engine.Platform.LogText.Shown(message, 300);

    /// <summary>
    /// Drops the position details that the JSON parser appends, whose line number would be relative
    /// to the single line parsed. "Bad value. LineNumber: 0" becomes "Bad value"; with no ". "
    /// inside, only the trailing full stops go.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message.TrimEnd('.') : message[..cut];
    }

    private sealed class ScriptLineException(string message) : Exception(message);

    /// <summary>Reads the members of one line, remembering which were read so that a misspelt one is an error.</summary>
    private sealed class LineReader
    {
        private readonly JsonElement _root;
        /// <summary>
        /// Ordinal like the JSON lookup itself, so "Frame" doesn't satisfy "frame" and is reported
        /// as missing or unknown.
        /// </summary>
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public LineReader(JsonElement root)
        {
            // Must come before the first lookup: TryGetProperty throws InvalidOperationException
            // on a non-object, which Parse would report as a string that is not text.
            if (root.ValueKind != JsonValueKind.Object) throw new ScriptLineException("a line must be one JSON object");
            _root = root;
            // Reading the kind through String also marks it as read, so RejectUnread accepts it on
            // every line.
            Kind = String("kind") ?? throw new ScriptLineException("the line has no \"kind\"");
        }

        public string Kind { get; }

        /// <summary>
        /// Every field is optional, and null in the result means the script didn't give it.
        /// </summary>
        public InputScriptStart ReadStart()
        {
            float? width = Number("width", 1, 16384);
            float? height = Number("height", 1, 16384);
            if ((width == null) != (height == null)) throw new ScriptLineException("\"width\" and \"height\" go together");
            string? startUtc = String("startUtc");
            DateTimeOffset? startTime = null;
            if (startUtc != null)
            {
                // A time without an offset is taken as UTC; one with an offset is converted below,
                // so 12:00+02:00 becomes 10:00 UTC.
                if (!DateTimeOffset.TryParse(startUtc, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
                    throw new ScriptLineException($"\"startUtc\" '{startUtc}' is not a date and time");
                startTime = parsed.ToUniversalTime();
            }
            string? preferences = null;
            if (Member("preferences") is JsonElement prefs)
            {
                CheckPreferences(prefs);
                // Kept as JSON text, a string of its own that outlives the parsed document and has
                // the form InputRecorder writes back as a raw value.
                preferences = prefs.GetRawText();
            }
            return new InputScriptStart
            {
                Seed = Integer("seed", int.MinValue, int.MaxValue) is long seed ? (int)seed : null,
                Scene = String("scene"),
                ScreenSize = width is float w && height is float h ? new Vector2(w, h) : null,
                TouchScreen = Bool("touch"),
                StartUtc = startTime,
                TimeZone = String("timeZone"),
                Preferences = preferences,
            };
        }

        /// <summary>
        /// Reads only the fields that belong to the kind, so a "button" on a keyDown line stays
        /// unread and RejectUnread refuses it. The line number is stored in the event for the
        /// player's error messages.
        /// </summary>
        public InputEvent ReadEvent(int number)
        {
            if (!KindsByName.TryGetValue(Kind, out var kind))
                throw new ScriptLineException($"unknown event kind '{Kind}'; known kinds: {string.Join(", ", KindNames.Values)}");
            // Any long is accepted here because Parse checks the order afterwards and can name the
            // earlier line.
            long frame = Integer("frame", long.MinValue, long.MaxValue) ?? throw new ScriptLineException("the line has no \"frame\"");
            var e = new InputEvent(number, frame, kind);
            // Kinds without fields of their own, such as pause and quit, take the last arm
            // unchanged. A pointer button line without "button" means button 0.
            return kind switch
            {
                InputEventKind.Time => e with { Seconds = Double("seconds", 0, LongestFrameSeconds) ?? throw Missing("seconds") },
                InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyTap => e with { Key = ReadKey() },
                InputEventKind.Axis => e with
                {
                    Axis = String("axis") ?? throw Missing("axis"),
                    Value = Number("value", -1, 1) ?? throw Missing("value"),
                },
                InputEventKind.PointerMove => ReadPlace(e, required: true),
                InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerTap =>
                    ReadPlace(e, required: false) with { Button = (int)(Integer("button", 0, DeviceInput.ButtonCount - 1) ?? 0) },
                InputEventKind.Wheel => e with { Value = Number("notches", -1000, 1000) ?? throw Missing("notches") },
                InputEventKind.Screen => e with
                {
                    Size = new Vector2(Number("width", 1, 16384) ?? throw Missing("width"), Number("height", 1, 16384) ?? throw Missing("height")),
                },
                _ => e,
            };
        }

        /// <summary>The shape the preferences are stored in: {"ints":{…},"floats":{…},"strings":{…}}.</summary>
        private static void CheckPreferences(JsonElement prefs)
        {
            if (prefs.ValueKind != JsonValueKind.Object) throw new ScriptLineException("\"preferences\" must be an object");
            foreach (var group in prefs.EnumerateObject())
            {
                // An unknown group throws while the check is being chosen, so it is refused even
                // when empty. As for values, 1.5 and 3000000000 both fail as ints, and a float too
                // large for single precision fails the finite test.
                Func<JsonElement, bool> valid = group.Name switch
                {
                    "ints" => v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
                    "floats" => v => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f),
                    "strings" => v => v.ValueKind == JsonValueKind.String && v.GetString() != null,
                    _ => throw new ScriptLineException($"unknown preferences group \"{group.Name}\" (ints, floats, strings)"),
                };
                if (group.Value.ValueKind != JsonValueKind.Object) throw new ScriptLineException($"preferences \"{group.Name}\" must be an object");
                foreach (var value in group.Value.EnumerateObject())
                {
                    // Reading the name (and a string's value) here refuses one that is no text before the run starts.
                    string name = value.Name;
                    if (!valid(value.Value)) throw new ScriptLineException($"preference \"{name}\" is not one of the {group.Name}");
                }
            }
        }

        public void RejectUnread()
        {
            foreach (var member in _root.EnumerateObject())
            {
                if (!_read.Contains(member.Name)) throw new ScriptLineException($"unknown field \"{member.Name}\" for kind '{Kind}'");
            }
        }

        /// <summary>
        /// A place is either an element path or an x and y pair. With neither, which only
        /// pointerMove refuses, both stay null and the player leaves the pointer where it is.
        /// </summary>
        private InputEvent ReadPlace(InputEvent e, bool required)
        {
            string? path = String("path");
            // The full float range is allowed, so negative and off-screen positions pass.
            float? x = Number("x", float.MinValue, float.MaxValue);
            float? y = Number("y", float.MinValue, float.MaxValue);
            if ((x == null) != (y == null)) throw new ScriptLineException("\"x\" and \"y\" go together");
            if (path != null && x != null) throw new ScriptLineException("give either \"path\" or \"x\" and \"y\", not both");
            if (path != null && path.Length == 0) throw new ScriptLineException("\"path\" is empty");
            if (required && path == null && x == null) throw new ScriptLineException("the pointer needs \"x\" and \"y\" or a \"path\"");
            return e with { Path = path, Position = x is float px && y is float py ? new Vector2(px, py) : null };
        }

        private Key ReadKey()
        {
            string name = String("key") ?? throw Missing("key");
            // Only a key's own name: Enum.TryParse would also take numbers, "A, B" and padded names.
            return KeysByName.TryGetValue(name, out var key) ? key : throw new ScriptLineException($"unknown key '{name}'");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write it after "?? throw"
        /// inside an expression.
        /// </summary>
        private static ScriptLineException Missing(string name) => new($"the line has no \"{name}\"");

        /// <summary>
        /// The typed readers below come through here, so asking for a field is what makes it known
        /// to RejectUnread, present or not. A JSON null counts as absent: "path": null is the same
        /// as no path.
        /// </summary>
        private JsonElement? Member(string name)
        {
            _read.Add(name);
            return _root.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;
        }

        /// <summary>
        /// Absent gives null, while a present value of another type is an error; the other typed
        /// readers keep the same split.
        /// </summary>
        private string? String(string name)
        {
            if (Member(name) is not JsonElement v) return null;
            if (v.ValueKind != JsonValueKind.String) throw new ScriptLineException($"\"{name}\" must be a string");
            return v.GetString();
        }

        private bool? Bool(string name)
        {
            if (Member(name) is not JsonElement v) return null;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ScriptLineException($"\"{name}\" must be true or false");
            return v.GetBoolean();
        }

        private long? Integer(string name, long min, long max)
        {
            if (Member(name) is not JsonElement v) return null;
            // TryGetInt64 fails for fractions and for numbers beyond long, so 1.5 is refused
            // rather than rounded.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long value)) throw new ScriptLineException($"\"{name}\" must be a whole number");
            if (value < min || value > max) throw new ScriptLineException($"\"{name}\" {value} is out of range ({min} to {max})");
            return value;
        }

        // Floats are read as floats: a recorded value parsed through a double could round differently.
        private float? Number(string name, double min, double max)
        {
            // Double does the presence, type and range checks and marks the field as read, so the
            // GetProperty below can't miss.
            if (Double(name, min, max) == null) return null;
            return _root.GetProperty(name).TryGetSingle(out float value) && float.IsFinite(value) ? value : throw new ScriptLineException($"\"{name}\" must be a number");
        }

        private double? Double(string name, double min, double max)
        {
            if (Member(name) is not JsonElement v) return null;
            // The finite test catches numbers such as 1e999, which is valid JSON but overflows a
            // double.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double value) || !double.IsFinite(value))
                throw new ScriptLineException($"\"{name}\" must be a number");
            if (value < min || value > max) throw new ScriptLineException($"\"{name}\" {value.ToString(CultureInfo.InvariantCulture)} is out of range ({Show(min)} to {Show(max)})");
            return value;
        }

        /// <summary>
        /// Bounds at the float limits stand for no real limit and are shown as words: an x of 1e39
        /// is reported as out of range (-inf to inf).
        /// </summary>
        private static string Show(double v) => Math.Abs(v) >= float.MaxValue ? (v < 0 ? "-inf" : "inf") : v.ToString(CultureInfo.InvariantCulture);
    }
}
