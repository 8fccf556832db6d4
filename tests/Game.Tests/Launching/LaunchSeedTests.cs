/*
 * Follows a run's seed from the command line to the places where it shows. The table drives
 * LaunchSeed.Choose and settles the precedence: --seed beats a recording's seed, that beats the
 * headless default of 1, and a drawn seed is used when none of these applies. The other tests
 * check the range of Fresh, then carry a chosen seed into a recording's start line and into the
 * report and log of a headless run.
 */
using Engine.Core;
using Engine.Input;
using Getaway;
using Testing;

namespace Game.Tests.Launching;

/// <summary>Which seed a run plays: fresh for a player's start, fixed by --seed, a replay's own, 1 headless.</summary>
public sealed class LaunchSeedTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// In the $$ raw string single braces are literal JSON and {{seed}} is the inserted number.
    /// </summary>
    private static InputScript Recorded(int seed) =>
        InputScript.Parse(new[] { $$"""{"kind":"start","seed":{{seed}}}""", """{"frame":2,"kind":"quit"}""" }, out _)!;

    public static TheoryData<string, bool, int, string> Starts => new()
    {
        // command line, a recording with seed 44 is replayed, the seed, the words of the log line
        { "", false, 777, "drawn from the operating system" },
        { "--autoplay --level 3", false, 777, "drawn from the operating system" },
        { "--seed 5", false, 5, "given with --seed" },
        { "--seed 5", true, 5, "given with --seed" },
        { "", true, 44, "from the input script's start line" },
        { "--headless", false, 1, "the headless default" },
        { "--headless --autoplay", false, 1, "the headless default" },
        { "--headless --seed -3", false, -3, "given with --seed" },
        { "--headless", true, 44, "from the input script's start line" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_run_plays_this_seed(string line, bool replay, int seed, string source)
    {
        var script = replay ? Recorded(44) : null;
        // The recording's start line is merged into the options before the seed is chosen, the
        // order Choose is tested with here. An empty command line splits into no arguments,
        // because the one empty entry is dropped.
        var options = ScriptedPlay.WithStart(LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out _)!, script);

        // A constant draw makes the rows that expect 777 exact, and shows in the others that the
        // drawn number was not used.
        var chosen = LaunchSeed.Choose(options, script, out string said, draw: () => 777);

        Assert.Equal(seed, chosen.Seed);
        Assert.StartsWith(source, said);
        // Comparing with a copy that differs in Seed alone shows that Choose leaves the other
        // options as they were.
        Assert.Equal(options with { Seed = seed }, chosen);
    }

    [Fact]
    public void A_fresh_seed_comes_from_the_operating_system_and_differs_from_start_to_start()
    {
        var seeds = Enumerable.Range(0, 8).Select(_ => LaunchSeed.Fresh()).ToList();
        // Both ends are inclusive, so 0, negative numbers and int.MaxValue are outside the range.
        Assert.All(seeds, s => Assert.InRange(s, 1, int.MaxValue - 1));
        // Eight draws of 31 bits each alike would mean no randomness at all.
        Assert.True(seeds.Distinct().Count() > 1, string.Join(", ", seeds));
    }

    [Fact]
    public void A_drawn_seed_is_the_one_a_recording_starts_with()
    {
        var options = LaunchSeed.Choose(new LaunchOptions(), null, out _, draw: () => 31337);
        using var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Logger = new Logger { WriteToConsole = false } });
        Assert.Equal(31337, ScriptedPlay.RecordingStart(options, runtime, null).Seed);
    }

    [Fact]
    public void A_headless_run_logs_its_seed_and_reports_it()
    {
        var stdout = new StringWriter();
        int code = Launcher.Run(new[] { "--headless", "--frames", "2", "--seed", "8", "--data-dir", _dir.Path }, stdout, TextWriter.Null);

        Assert.Equal(Launcher.ExitOk, code);
        // The whole output is parsed as one JSON value, so a second line on standard output would
        // fail here.
        Assert.Equal(8, (int)System.Text.Json.Nodes.JsonNode.Parse(stdout.ToString())!["seed"]!);
        Assert.Contains("Seed 8, given with --seed", File.ReadAllText(Path.Combine(_dir.Path, Logger.FileName)));
    }
}
