using System.CommandLine;

namespace Getaway;

/// <summary>The command line of the executable, parsed and checked.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public long? Frames { get; init; }

    public double? Seconds { get; init; }

    /// <summary>The random generator's seed; until <see cref="LaunchSeed.Choose"/> has chosen the run's, the headless default.</summary>
    public int Seed { get; init; } = LaunchSeed.HeadlessDefault;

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

    /// <summary>4× multisampling asked on or off; null leaves it to the window (off where the GPU is emulated).</summary>
    public bool? Antialiasing { get; init; }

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

    /// <summary>The autopilot drives with a new player's limits (`--autoplay beginner`).</summary>
    public bool Beginner { get; init; }

    /// <summary>Play on, level after level (a loss restarts the level), until this many are won.</summary>
    public int? Levels { get; init; }

    /// <summary>The web host of the more-games catalogue; null serves the game's own from inside the process.</summary>
    public string? CatalogueHost { get; init; }

    /// <summary>The game sees no network, whatever the machine has.</summary>
    public bool Offline { get; init; }

    /// <summary>The development keys act in every scene (without it only in the development scenes).</summary>
    public bool Dev { get; init; }

    /// <summary>The help: every option with its value and what it does.</summary>
    public static string Usage => LaunchCommandLine.HelpText;

    /// <summary>Parses <paramref name="args"/>; on a bad option or value answers null with the reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var line = new LaunchCommandLine();
        return Read(line, line.Parse(args), out error);
    }

    /// <summary>The options of a parse of <paramref name="line"/>, checked each on its own and together.</summary>
    public static LaunchOptions? Read(LaunchCommandLine line, ParseResult parsed, out string error)
    {
        var o = line.Read(parsed, out error);
        if (o == null) return null;
        error = Conflict(o) ?? "";
        return error.Length == 0 ? o : null;
    }

    /// <summary>Why options that are each fine cannot be used together; null when they can.</summary>
    internal static string? Conflict(LaunchOptions o)
    {
        if (o.RecordPath != null && o.Headless) return "--record needs the window; it cannot be used with --headless";
        if (o.RecordPath != null && o.InputPath != null) return "--record and --input cannot be used together: a replay is already a script";
        if (o.Autoplay && o.InputPath != null) return "--autoplay and --input cannot be used together: both would steer";
        if (SamePath(o.RecordPath, o.TracePath) || SamePath(o.InputPath, o.TracePath)) return "--trace needs a file of its own";
        if (o.ScreenshotFrame != null && o.ScreenshotPath == null) return "--at-frame needs --screenshot";
        if (o.ScreenshotPath != null && o.Headless) return "--screenshot needs the window; it cannot be used with --headless";
        if (o.ScreenshotPath != null && o.Frames is long last && (o.ScreenshotFrame ?? 1) > last)
            return $"--at-frame {o.ScreenshotFrame} comes after the last frame ({last}): no picture would be saved";
        return null;
    }

    private static bool SamePath(string? a, string? b) =>
        a != null && b != null && string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    /// <summary>The longest run --seconds asks for: a day of simulated time.</summary>
    public const double MaxSeconds = 86400;
}
