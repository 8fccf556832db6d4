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
    private const int LevelsCompleted = 23;
    private const int Seed = 5;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3600;
    private const double Frame = 1.0 / 60.0;

    public string Name => "chase";

    public void Run(TextWriter output)
    {
        foreach (bool chasers in new[] { true, false })
        {
            var (frames, file, cops) = Measure(chasers);
            output.WriteLine($"{(chasers ? "chase" : "no chasers")} ({file}, {cops}): mean {frames.MeanMilliseconds * 1000:F0} µs, "
                + $"p50 {frames.Percentile(0.5) * 1000:F0} µs, p99 {frames.Percentile(0.99) * 1000:F0} µs a frame; "
                + $"{1.0 / 60.0 / (frames.MeanMilliseconds / 1000.0):F0}× real time; {frames.BytesPerRun:F0} managed bytes a frame");
        }
    }

    private static (Measurement Frames, string File, string Cops) Measure(bool chasers)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = Seed, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        GameContent.Register(runtime);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, LevelsCompleted);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        var host = new HeadlessHost(runtime);
        host.RunFrames(1);
        var controller = GameController.instance;
        controller.playerObject!.health = 1_000_000;
        if (!chasers)
        {
            SpawnAroundCops.instance.maxCopCountForLevel = 0;
            SpawnAroundCops.instance.maxSUVCount = 0;
        }
        host.RunFrames(WarmUpFrames);
        var frames = new Measurement();
        int peak = 0, allocating = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames.Begin();
            runtime.RunFrame(Frame);
            frames.End();
            if (GC.GetAllocatedBytesForCurrentThread() > before) allocating++;
            peak = Math.Max(peak, SpawnAroundCops.instance.allCops.Count);
        }
        var spawner = SpawnAroundCops.instance;
        return (frames, controller.LevelFile, $"{spawner.CopsSpawned} cops and {spawner.SuvsSent} SUVs came, at most {peak} cars at once, "
            + $"{allocating} of {MeasuredFrames} frames allocated");
    }
}
