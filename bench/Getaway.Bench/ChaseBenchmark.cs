using Engine.Core;
using Engine.Hosting;

namespace Getaway.Bench;

/// <summary>
/// The busiest level file played headless: game logic and physics per 1/60 s frame while cops chase, SUVs
/// come and pickups wait round the player, against the same level with the spawners sending nobody. The
/// player's car is given hearts enough to outlast the run, so the chase goes on for all of it (a car that
/// loses pauses the level and the cops stand).
/// </summary>
internal sealed class ChaseBenchmark : IBenchmark
{
    /// <summary>A level start and a seed: which level after how many completed ones, and the draw of its file.</summary>
    public sealed record Level(int LevelsCompleted, int Seed);

    /// <summary>Level 23 with seed 5 draws the busiest file, "Levels/Default/Level_29" (8 cops, 4 SUVs).</summary>
    public static readonly Level HardLevel = new(23, 5);

    private const int WarmUpRuns = 2;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3600;
    private const double Frame = 1.0 / 60.0;

    public string Name => "chase";

    public void Run(TextWriter output)
    {
        // Two runs unreported: the runtime compiles the frame's code at its final tier only after a while, and on
        // a busy machine its background compiler takes longer than one run (the second run came out up to half
        // as dear again as the third).
        for (int i = 0; i < WarmUpRuns; i++) Measure(chasers: true);
        foreach (var (chasers, autopilot) in new[] { (true, false), (true, true), (false, false) })
        {
            var (frames, file, cops) = Measure(chasers, autopilot);
            output.WriteLine($"{(chasers ? autopilot ? "chase, autopiloted" : "chase" : "no chasers")} ({file}, {cops}): mean {frames.MeanMilliseconds * 1000:F0} µs, "
                + $"p50 {frames.Percentile(0.5) * 1000:F0} µs, p99 {frames.Percentile(0.99) * 1000:F0} µs a frame; "
                + $"{1.0 / 60.0 / (frames.MeanMilliseconds / 1000.0):F0}× real time; {frames.BytesPerRun:F0} managed bytes a frame");
        }
    }

    /// <summary>Starts the level and gives the player's car hearts enough to outlast any run of the bench.</summary>
    public static void KeepTheChaseGoing(HeadlessHost host)
    {
        host.RunFrames(1);
        GameController.instance.playerObject!.health = 1_000_000;
    }

    private static (Measurement Frames, string File, string Cops) Measure(bool chasers, bool autopilot = false)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = HardLevel.Seed,
            Logger = new Logger { ConsoleLevel = LogLevel.Error },
            // The autopilot steers through scripted input, as with --autoplay.
            Input = autopilot ? new Engine.Input.ScriptedInput(null, false) : null,
        });
        GameContent.Register(runtime);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, HardLevel.LevelsCompleted);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        if (autopilot) Autopilot.Attach(runtime);
        var host = new HeadlessHost(runtime);
        KeepTheChaseGoing(host);
        var controller = GameController.instance;
        if (!chasers)
        {
            SpawnAroundCops.instance.maxCopCountForLevel = 0;
            SpawnAroundCops.instance.maxSUVCount = 0;
        }
        host.RunFrames(WarmUpFrames);
        var scene = runtime.Scenes.ActiveScene;
        var before = scene.Pools.ToDictionary(p => p.Template, p => (p.Built, p.Reused));
        var frames = new Measurement();
        int peak = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            frames.Begin();
            runtime.RunFrame(Frame);
            frames.End();
            peak = Math.Max(peak, SpawnAroundCops.instance.allCops.Count);
        }
        var spawner = SpawnAroundCops.instance;
        var pools = runtime.Scenes.ActiveScene.Pools.ToList();
        return (frames, controller.LevelFile, $"{spawner.CopsSpawned} cops and {spawner.SuvsSent} SUVs came, at most {peak} cars at once, "
            + $"{frames.RunsThatAllocated} of {MeasuredFrames} frames allocated; copies built / taken again while measured: "
            + string.Join(", ", pools.Select(p => $"{p.Template.Name} {p.Built - before.GetValueOrDefault(p.Template).Built} / {p.Reused - before.GetValueOrDefault(p.Template).Reused}")));
    }
}
