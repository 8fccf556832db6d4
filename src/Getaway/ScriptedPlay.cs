using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Getaway;

/// <summary>
/// What the command line does with input scripts: reads and checks one before the run, lets a recording's
/// start line choose what the command line left open, and starts a replay from the recorded preferences.
/// </summary>
public static class ScriptedPlay
{
    /// <summary>The largest script --input reads: hours of recording, far below what the machine can hold.</summary>
    public const long MaxScriptBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Reads and checks the script, a line at a time; on failure writes one "getaway: FILE line N: …" line and
    /// answers null. Only a regular file of at most <see cref="MaxScriptBytes"/> is read: a device, a FIFO or
    /// a larger file is refused before anything is read from it. A last line cut off before its line break
    /// (a recording whose run was killed) is left out with one such line, and the lines before it are played.
    /// </summary>
    public static InputScript? Load(string path, TextWriter stderr) => Load(path, stderr, MaxScriptBytes);

    internal static InputScript? Load(string path, TextWriter stderr, long maxBytes)
    {
        var file = new ScriptFile(path, maxBytes);
        var script = InputScript.Parse(file.Lines(), out var error);
        if (file.Problem != null)
        {
            stderr.WriteLine($"getaway: --input cannot read {path}: {file.Problem}");
            return null;
        }
        if (script == null)
        {
            // The parse stopped at the bad line; a pass to the end tells whether it is a last line cut off.
            foreach (var _ in file.Lines()) { }
        }
        if (script == null && file.Problem == null && file.LastLineCutOff && InputScript.Parse(file.Lines(file.LineCount - 1), out _) is InputScript whole && file.Problem == null)
        {
            stderr.WriteLine($"getaway: {path} line {file.LineCount}: cut off before its end; playing the {file.LineCount - 1} lines before it");
            return whole;
        }
        if (script == null) stderr.WriteLine($"getaway: {path} {error}");
        return script;
    }

    /// <summary>An input script's file, read a line at a time from a regular file of bounded size.</summary>
    private sealed class ScriptFile(string path, long maxBytes)
    {
        /// <summary>Why the file could not be read; null while it reads.</summary>
        public string? Problem { get; private set; }

        /// <summary>Lines read by the last full pass.</summary>
        public int LineCount { get; private set; }

        /// <summary>The last full pass ended in a line with no line break that is not JSON.</summary>
        public bool LastLineCutOff { get; private set; }

        /// <summary>The file's lines (the first <paramref name="most"/> of them), as File.ReadAllLines splits them.</summary>
        public IEnumerable<string> Lines(int most = int.MaxValue)
        {
            FileStream? stream;
            try
            {
                stream = DataFile.OpenRegularForReading(path, maxBytes, out var problem);
                if (stream == null) Problem = problem;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                stream = null;
                Problem = e.Message;
            }
            if (stream == null) yield break;
            using (stream)
            {
                using var reader = new StreamReader(stream);
                int count = 0;
                string? last = null;
                while (count < most)
                {
                    string? line;
                    try
                    {
                        line = reader.ReadLine();
                    }
                    catch (IOException e)
                    {
                        Problem = e.Message;
                        yield break;
                    }
                    if (line == null) break;
                    // A file that grows while it is read is held to the same size.
                    if (stream.Position > maxBytes)
                    {
                        Problem = $"it grew larger than {maxBytes} bytes while it was read";
                        yield break;
                    }
                    count++;
                    last = line;
                    yield return line;
                }
                if (most != int.MaxValue) yield break;
                LineCount = count;
                LastLineCutOff = last != null && !EndsWithLineBreak(stream) && !IsJson(last);
            }
        }

        private static bool EndsWithLineBreak(FileStream stream)
        {
            if (stream.Length == 0) return true;
            stream.Seek(-1, SeekOrigin.End);
            return stream.ReadByte() is '\n' or '\r';
        }

        private static bool IsJson(string line)
        {
            try
            {
                using var _ = JsonDocument.Parse(line);
                return true;
            }
            catch (JsonException)
            {
                return false;
            }
        }
    }

    /// <summary>The options with the recording's seed, scene, screen and touch screen where the command line gave none.</summary>
    public static LaunchOptions WithStart(LaunchOptions options, InputScript? script)
    {
        if (script?.Start is not InputScriptStart start) return options;
        return options with
        {
            Seed = !options.SeedGiven && start.Seed is int seed ? seed : options.Seed,
            Scene = options.Scene ?? start.Scene,
            WindowSize = options.WindowSize ?? (start.ScreenSize is Vector2 s ? ((int)s.X, (int)s.Y) : null),
            Touch = options.Touch || start.TouchScreen == true,
        };
    }

    /// <summary>
    /// A replay of a recording that carries preferences keeps them in memory unless a data folder is named,
    /// so replaying a game never overwrites the player's own saved progress.
    /// </summary>
    public static bool KeepsPreferencesInMemory(LaunchOptions options, InputScript? script) =>
        script?.Start?.Preferences != null && options.DataDir == null;

    /// <summary>The screen of the scripted input: --window, else the recording's, else the scripted default.</summary>
    public static ScriptedInput MakeInput(LaunchOptions options, InputScript? script)
    {
        Vector2? size = options.WindowSize is var (w, h) ? new Vector2(w, h) : script?.Start?.ScreenSize;
        return new ScriptedInput(size, options.Touch || script?.Start?.TouchScreen == true);
    }

    /// <summary>Replaces the stored preferences by those the recording started with.</summary>
    public static void ApplyPreferences(Runtime runtime, InputScript? script)
    {
        if (script?.Start?.Preferences is not string json) return;
        var prefs = runtime.Preferences;
        prefs.DeleteAll();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        foreach (var (group, set) in new (string, Action<JsonProperty>)[]
        {
            ("ints", p => prefs.SetInt(p.Name, p.Value.GetInt32())),
            ("floats", p => prefs.SetFloat(p.Name, p.Value.GetSingle())),
            ("strings", p => prefs.SetString(p.Name, p.Value.GetString() ?? "")),
        })
        {
            if (!root.TryGetProperty(group, out var values) || values.ValueKind != JsonValueKind.Object) continue;
            foreach (var p in values.EnumerateObject()) set(p);
        }
    }

    /// <summary>The start line of a recording: what the run starts from besides its input and frame times.</summary>
    /// <param name="startPreferences">The preferences as they were when the first scene was about to be built.</param>
    public static InputScriptStart RecordingStart(LaunchOptions options, Runtime runtime, string? startPreferences) => new()
    {
        Seed = options.Seed,
        Scene = Launcher.FirstScene(options),
        StartUtc = runtime.Clock.GetUtcNow(),
        TimeZone = runtime.Clock.LocalTimeZone.Id,
        Preferences = startPreferences,
    };

    /// <summary>
    /// The room the clock keeps beyond a run's own length for what the game plans ahead of its now (a
    /// notification for tomorrow, a save retried in a minute).
    /// </summary>
    public static readonly TimeSpan PlannedAhead = TimeSpan.FromDays(366);

    /// <summary>
    /// The headless clock of a run: at the recording's start time and in its time zone when it has them, so
    /// local dates come out as they did. An unknown time zone, or a start that leaves the calendar less room
    /// than the run needs (<paramref name="runSeconds"/> and <see cref="PlannedAhead"/>), is one "getaway: …"
    /// line and null.
    /// </summary>
    public static SteppedClock? MakeClock(InputScript? script, string scriptPath, TextWriter stderr, double runSeconds = 0)
    {
        var start = script?.Start;
        TimeZoneInfo? zone = null;
        if (start?.TimeZone is string id && !TimeZoneInfo.TryFindSystemTimeZoneById(id, out zone))
        {
            stderr.WriteLine($"getaway: {scriptPath} line 1: unknown time zone '{LogText.Shown(id)}'");
            return null;
        }
        var at = start?.StartUtc ?? SteppedClock.DefaultStart;
        var room = DateTimeOffset.MaxValue - at;
        if (room.TotalSeconds < runSeconds + PlannedAhead.TotalSeconds)
        {
            stderr.WriteLine($"getaway: {scriptPath} line 1: \"startUtc\" {at.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'} leaves {room.TotalSeconds:0.###} s before the calendar ends, " +
                $"less than this run's {runSeconds:0.###} s and a year for what the game plans ahead");
            return null;
        }
        // Local dates a day before the calendar's first one do not exist.
        if (at - DateTimeOffset.MinValue < TimeSpan.FromDays(2))
        {
            stderr.WriteLine($"getaway: {scriptPath} line 1: \"startUtc\" {at.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'} is too close to the calendar's first day");
            return null;
        }
        return new SteppedClock(at, zone);
    }

    /// <summary>
    /// The most simulated time a headless run can take: --seconds (and the longest frame a script may give,
    /// which can carry it past them), else its frames at their recorded times (a sixtieth where a frame has
    /// none).
    /// </summary>
    public static double RunSeconds(LaunchOptions options, InputScript? script)
    {
        if (options.Seconds is double seconds) return seconds + (script == null ? 0 : InputScript.LongestFrameSeconds);
        long frames = options.Frames ?? Math.Max(Launcher.DefaultHeadlessFrames, script?.LastFrame ?? 0);
        double recorded = 0;
        long timed = 0;
        foreach (long frame in script?.Events.Where(e => e.Kind == InputEventKind.Time && e.Frame <= frames).Select(e => e.Frame).Distinct() ?? [])
        {
            recorded += script!.FrameTime(frame) ?? 0;
            timed++;
        }
        return recorded + (frames - timed) * Engine.Hosting.HeadlessHost.FrameSeconds;
    }

    /// <summary>Opens a file the run writes (--record, --trace); on failure writes one "getaway: …" line and answers null.</summary>
    public static StreamWriter? OpenOutput(string option, string path, TextWriter stderr)
    {
        try
        {
            return new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"getaway: {option} cannot write {path}: {e.Message}");
            return null;
        }
    }
}
