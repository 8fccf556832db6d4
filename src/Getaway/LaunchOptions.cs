using System.Globalization;

namespace Getaway;

/// <summary>The command line of the executable, parsed and checked.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public long? Frames { get; init; }

    public double? Seconds { get; init; }

    public int Seed { get; init; } = 1;

    public string? DataDir { get; init; }

    /// <summary>A WAV file that receives every sample the mixer makes.</summary>
    public string? AudioOut { get; init; }

    public string? Scene { get; init; }

    public int? Level { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>The window's size from --window WxH; null keeps the default portrait window.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The frame whose picture --screenshot saves (default 1).</summary>
    public long? ScreenshotFrame { get; init; }

    /// <summary>The mouse acts as the touch screen.</summary>
    public bool Touch { get; init; }

    /// <summary>--seed was given, so it wins over the seed a replayed recording started with.</summary>
    public bool SeedGiven { get; init; }

    /// <summary>An input script to play (and its recorded frame times).</summary>
    public string? InputPath { get; init; }

    /// <summary>Where the window writes its input and frame times as a script.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Where a JSON line of the game's state goes every simulated second.</summary>
    public string? TracePath { get; init; }

    /// <summary>The autopilot steers, through the input as a script would.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Play on, level after level (a loss restarts the level), until this many are won.</summary>
    public int? Levels { get; init; }

    /// <summary>The web host of the more-games catalogue; null serves the game's own from inside the process.</summary>
    public string? CatalogueHost { get; init; }

    /// <summary>The game sees no network, whatever the machine has.</summary>
    public bool Offline { get; init; }

    public const string Usage = """
        Usage: Getaway [options]
          --headless           run without a window at a fixed 1/60 s step, as fast as the machine goes
          --frames N           stop after N frames
          --seconds S          stop after S simulated seconds (1/60 to 86400)
          --seed N             seed of the game's random generator (default 1)
          --audio-out FILE     write every sample of the sound mix to FILE as a 16-bit mono WAV
          --data-dir DIR       folder for preferences.json and the log (default $XDG_DATA_HOME/getaway)
          --scene NAME         start in this scene instead of the first one
          --level N            store N as the number of completed levels before the start
          --window WxH         size of the window in pixels (default 540x960)
          --screenshot FILE    save a frame of the window as PNG, then go on
          --at-frame N         the frame --screenshot saves (default 1)
          --touch              the mouse acts as the touch screen (the phone's steering); headless, the scripted pointer is a touch
          --input FILE         play the input script FILE (JSON lines; a recording also gives the frame times)
          --record FILE        write the window's input and frame times to FILE as an input script
          --trace FILE         write a JSON line of the game's state to FILE every simulated second and at the end
          --autoplay           the autopilot steers the car (with the steering a player has) and plays every level
          --levels N           play on: after a win the next level, after a loss the same again, until N are won
          --catalogue-host URL the more-games catalogue's web host (http or https; default: the game's own, served on 127.0.0.1)
          --offline            the game sees no network (adverts cannot load)
          --help               this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a bad option or value answers null with the reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                case "--frames":
                    if (!TryLong(Value(), 1, out var frames)) { error = "--frames needs a whole number of frames >= 1"; return null; }
                    o = o with { Frames = frames };
                    break;
                case "--seconds":
                    if (!TrySeconds(Value(), out var seconds)) { error = $"--seconds needs a number of seconds from one frame (1/60) to {MaxSeconds}"; return null; }
                    o = o with { Seconds = seconds };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o = o with { Seed = seed, SeedGiven = true };
                    break;
                case "--audio-out":
                    var wav = Value();
                    if (string.IsNullOrWhiteSpace(wav)) { error = "--audio-out needs a file name"; return null; }
                    o = o with { AudioOut = wav };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = dir };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name"; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--level":
                    if (!TryLong(Value(), 0, out var level) || level > int.MaxValue) { error = "--level needs a whole number >= 0"; return null; }
                    o = o with { Level = (int)level };
                    break;
                case "--window":
                    if (!TryWindowSize(Value(), out var size)) { error = "--window needs a size WxH, each from 64 to 16384 pixels"; return null; }
                    o = o with { WindowSize = size };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--at-frame":
                    if (!TryLong(Value(), 1, out var atFrame)) { error = "--at-frame needs a whole number of frames >= 1"; return null; }
                    o = o with { ScreenshotFrame = atFrame };
                    break;
                case "--touch": o = o with { Touch = true }; break;
                case "--offline": o = o with { Offline = true }; break;
                default:
                    if (ParseScriptOption(arg, Value, ref o, out error)) break;
                    if (error.Length == 0) error = $"unknown option '{arg}'";
                    return null;
            }
        }
        if (!CheckScriptOptions(o, out error)) return null;
        if (o.ScreenshotFrame != null && o.ScreenshotPath == null) { error = "--at-frame needs --screenshot"; return null; }
        if (o.ScreenshotPath != null && o.Headless) { error = "--screenshot needs the window; it cannot be used with --headless"; return null; }
        if (o.ScreenshotPath != null && o.Frames is long last && (o.ScreenshotFrame ?? 1) > last)
        {
            error = $"--at-frame {o.ScreenshotFrame} comes after the last frame ({last}): no picture would be saved";
            return null;
        }
        return o;
    }

    /// <summary>The options of scripted play, recording and tracing; false with no error when the option is not one of them.</summary>
    private static bool ParseScriptOption(string arg, Func<string?> value, ref LaunchOptions o, out string error)
    {
        error = "";
        switch (arg)
        {
            case "--input":
                var input = value();
                if (string.IsNullOrWhiteSpace(input)) { error = "--input needs a script file"; return false; }
                o = o with { InputPath = input };
                return true;
            case "--record":
                var record = value();
                if (string.IsNullOrWhiteSpace(record)) { error = "--record needs a file name"; return false; }
                o = o with { RecordPath = record };
                return true;
            case "--trace":
                var trace = value();
                if (string.IsNullOrWhiteSpace(trace)) { error = "--trace needs a file name"; return false; }
                o = o with { TracePath = trace };
                return true;
            case "--autoplay":
                o = o with { Autoplay = true };
                return true;
            case "--catalogue-host":
                var host = value();
                if (!IsWebHost(host)) { error = "--catalogue-host needs an http or https address such as http://127.0.0.1:8080"; return false; }
                o = o with { CatalogueHost = host };
                return true;
            case "--levels":
                if (!TryLong(value(), 1, out var levels) || levels > int.MaxValue) { error = "--levels needs a whole number of levels >= 1"; return false; }
                o = o with { Levels = (int)levels };
                return true;
            default:
                return false;
        }
    }

    private static bool CheckScriptOptions(LaunchOptions o, out string error)
    {
        error = "";
        if (o.RecordPath != null && o.Headless) error = "--record needs the window; it cannot be used with --headless";
        else if (o.RecordPath != null && o.InputPath != null) error = "--record and --input cannot be used together: a replay is already a script";
        else if (o.Autoplay && o.InputPath != null) error = "--autoplay and --input cannot be used together: both would steer";
        else if (SamePath(o.RecordPath, o.TracePath) || SamePath(o.InputPath, o.TracePath)) error = "--trace needs a file of its own";
        return error.Length == 0;
    }

    private static bool IsWebHost(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    private static bool SamePath(string? a, string? b) =>
        a != null && b != null && string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    private static bool TryWindowSize(string? text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w is < 64 or > 16384 || h is < 64 or > 16384) return false;
        size = (w, h);
        return true;
    }

    private static bool TryLong(string? text, long min, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;

    /// <summary>The longest run --seconds asks for: a day of simulated time.</summary>
    public const double MaxSeconds = 86400;

    // Less than one frame would run no frame at all, as --frames 0 would.
    private static bool TrySeconds(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) &&
        value >= 1.0 / 60 - 1e-9 && value <= MaxSeconds;
}
