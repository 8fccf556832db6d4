using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;

namespace Getaway.Bench;

/// <summary>
/// The difficulty curve as a player meets it: the autopilot (as a beginner, or at full skill) plays each level of
/// the table once per seed, from a fresh start of that level, and the first outcome counts (a win, a loss, or
/// neither within <see cref="TimeLimit"/>). Each play runs in a child process of its own, a few at a time, since
/// the game's event bus is one per process. Prints a row per level and a line per band, as Markdown.
/// </summary>
internal static class DifficultyTable
{
    public const string Command = "difficulty";

    /// <summary>The argument that makes this process one play of the table.</summary>
    public const string PlayCommand = "difficulty-play";

    /// <summary>The levels (as completed levels before them, as --level takes) of each band of the table.</summary>
    public static readonly (string Band, int[] Levels)[] Bands =
    [
        ("1-5", [1, 2, 3, 4, 5]),
        ("11-15", [11, 12, 13, 14, 15]),
        ("21-25", [21, 22, 23, 24, 25]),
    ];

    public const int Seeds = 10;

    public const double TimeLimit = 600;

    /// <summary>A car this far under the ground has fallen through it (a bonus level's platform stands 15 above).</summary>
    public const float FallenBelow = -30f;

    /// <summary>Usage: difficulty [beginner|autopilot] [seeds] [parallel plays] [bands, e.g. "first,1-5"; all of them without].</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string driver = args.Length > 0 ? args[0] : CommandLineDriver.Beginner;
        if (driver is not (CommandLineDriver.Beginner or CommandLineDriver.Autopilot))
        {
            error.WriteLine($"The driver must be {CommandLineDriver.Beginner} or {CommandLineDriver.Autopilot}, not '{driver}'");
            return 2;
        }
        int seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Seeds;
        int parallel = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : Math.Max(1, Environment.ProcessorCount / 3);
        var wanted = args.Length > 3 ? args[3].Split(',') : null;
        var plays = new List<(string Band, int Level, int Seed)>();
        // The very first level a player meets (no level completed) leads the table.
        foreach (var (band, levels) in Bands.Prepend(("first", [0])))
        {
            if (wanted != null && !wanted.Contains(band)) continue;
            foreach (var level in levels)
                foreach (var i in Enumerable.Range(1, seeds)) plays.Add((band, level, SeedOf(level, i)));
        }

        var wall = Stopwatch.StartNew();
        var results = new PlayResult[plays.Count];
        Parallel.For(0, plays.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            results[i] = PlayInChild(driver, plays[i].Level, plays[i].Seed);
        });

        output.WriteLine($"{driver}, {seeds} seeds a level (100 x level + 1 ...), first outcome within {TimeLimit} s of a fresh start ({wall.Elapsed.TotalSeconds:F0} s)");
        output.WriteLine();
        output.WriteLine("| level (`--level`) | kind | won | lost | neither | fell through | mean seconds to the outcome |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var group in plays.Select((p, i) => (p, r: results[i])).GroupBy(x => x.p.Level))
        {
            var rs = group.Select(x => x.r).ToList();
            output.WriteLine($"| {group.Key} | {rs[0].Kind} | {rs.Count(r => r.Outcome == "won")} | {rs.Count(r => r.Outcome == "lost")} | {rs.Count(r => r.Outcome == "neither")} | {rs.Count(r => r.Outcome == "fell")} | {rs.Average(r => r.Seconds):F0} |");
        }
        output.WriteLine();
        output.WriteLine("| band | won |");
        output.WriteLine("|---|---|");
        foreach (var band in plays.Select((p, i) => (p, r: results[i])).GroupBy(x => x.p.Band))
        {
            int won = band.Count(x => x.r.Outcome == "won");
            output.WriteLine($"| {band.Key} | {won} of {band.Count()} ({100.0 * won / band.Count():F0} %) |");
        }
        output.WriteLine();
        output.WriteLine("plays: " + string.Join(" ", plays.Select((p, i) => $"{p.Level}/{p.Seed}:{results[i].Outcome[0]}{results[i].File}")));
        return 0;
    }

    /// <summary>
    /// The <paramref name="i"/>th seed of a level: 100 × level + i. Levels of one band and kind draw their file from
    /// the same nine with the seed's first draw, so one seed for all would play levels 11 and 13 alike.
    /// </summary>
    public static int SeedOf(int level, int i) => 100 * level + i;

    private readonly record struct PlayResult(string Outcome, string Kind, double Seconds, string File);

    private static PlayResult PlayInChild(string driver, int level, int seed)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this process");
        var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (self.EndsWith("dotnet", StringComparison.Ordinal) || self.EndsWith("dotnet.exe", StringComparison.Ordinal))
            start.ArgumentList.Add(typeof(DifficultyTable).Assembly.Location);
        foreach (var a in new[] { PlayCommand, driver, level.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
#pragma warning disable RS0030 // the table's plays are child processes of the bench itself
        using var process = Process.Start(start)!;
#pragma warning restore RS0030
        var stdout = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var parts = stdout.GetAwaiter().GetResult().Trim().Split(' ');
        if (parts.Length < 4) return new PlayResult("neither", "?", TimeLimit, "?");
        return new PlayResult(parts[0], parts[1], double.Parse(parts[2], CultureInfo.InvariantCulture), parts[3]);
    }

    /// <summary>One play in this process: prints "won|lost|neither|fell KIND SECONDS FILE".</summary>
    public static int Play(string[] args, TextWriter output)
    {
        bool beginner = args[0] == CommandLineDriver.Beginner;
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        int seed = int.Parse(args[2], CultureInfo.InvariantCulture);
        var logger = new Logger { WriteToConsole = false };
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Input = new ScriptedInput(),
            Logger = logger,
            Clock = new SteppedClock(),
            Network = new SettableReachability(true),
        });
        GameContent.Register(runtime);
        Services.Ads.Sdk.IronSourceSdk.Of(runtime).ClosesItself = true;
        // A new player has no stored level at all; later levels are stored as --level stores them.
        if (level > 0) runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, level);
        var tally = LevelTally.Of(runtime);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        Autopilot.Attach(runtime, beginner);
        var host = new HeadlessHost(runtime);
        var controller = runtime.Find<GameController>();
        bool fell = false;
        while (tally.Outcomes.Count == 0 && host.SimulatedSeconds < TimeLimit && !fell)
        {
            host.RunFrame();
            // A car that has dropped through the ground falls for ever and the level never ends: stop and say so.
            fell = controller?.playerTransform is { } car && car.Position.Y < FallenBelow;
        }
        string kind = controller?.curretLevelType.ToString() ?? "?";
        string file = controller?.LevelFile is { Length: > 0 } f ? f.Replace("Levels/", "", StringComparison.Ordinal) : "-";
        string outcome = tally.Outcomes.Count > 0 ? (tally.Outcomes[0].Won ? "won" : "lost") : fell ? "fell" : "neither";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{outcome} {kind} {host.SimulatedSeconds:F1} {file}"));
        return 0;
    }

    private static class CommandLineDriver
    {
        public const string Beginner = "beginner";
        public const string Autopilot = "autopilot";
    }
}
