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
    /// <summary>
    /// Reads and checks the script; on failure writes one "getaway: FILE line N: …" line and answers null. A
    /// last line cut off before its line break (a recording whose run was killed) is left out with one such
    /// line, and the lines before it are played.
    /// </summary>
    public static InputScript? Load(string path, TextWriter stderr)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"getaway: --input cannot read {path}: {e.Message}");
            return null;
        }
        var lines = Lines(text);
        var script = InputScript.Parse(lines, out var error);
        if (script == null && IsCutOff(text, lines) && InputScript.Parse(lines[..^1], out _) is InputScript whole)
        {
            stderr.WriteLine($"getaway: {path} line {lines.Length}: cut off before its end; playing the {lines.Length - 1} lines before it");
            return whole;
        }
        if (script == null) stderr.WriteLine($"getaway: {path} {error}");
        return script;
    }

    // As File.ReadAllLines splits them.
    private static string[] Lines(string text)
    {
        var lines = new List<string>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is string line) lines.Add(line);
        return lines.ToArray();
    }

    private static bool IsCutOff(string text, string[] lines)
    {
        if (lines.Length == 0 || text.EndsWith('\n') || text.EndsWith('\r')) return false;
        try
        {
            using var _ = JsonDocument.Parse(lines[^1]);
            return false;
        }
        catch (JsonException)
        {
            return true;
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
    /// The headless clock of a run: at the recording's start time and in its time zone when it has them, so
    /// local dates come out as they did. An unknown time zone is one "getaway: …" line and null.
    /// </summary>
    public static SteppedClock? MakeClock(InputScript? script, string scriptPath, TextWriter stderr)
    {
        var start = script?.Start;
        TimeZoneInfo? zone = null;
        if (start?.TimeZone is string id && !TimeZoneInfo.TryFindSystemTimeZoneById(id, out zone))
        {
            stderr.WriteLine($"getaway: {scriptPath} line 1: unknown time zone '{LogText.Shown(id)}'");
            return null;
        }
        return new SteppedClock(start?.StartUtc ?? SteppedClock.DefaultStart, zone);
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
