using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Getaway.Bench;

/// <summary>
/// The hardest level played headless for 30 simulated minutes with the player kept alive: whatever a level
/// leaves lying about (coins dropped by wrecked cops, spent effects) must not make later frames dearer. The
/// frame cost over the minute round the 4th is compared with the 30th, with the counts that explain it (the
/// physics world's colliders and the shapes it re-inserted into its tree). Then the cost of a cop: the same
/// level with the cop budget held at 8, 20, 40 and 80 cars, against none.
/// </summary>
internal sealed class StressBenchmark : IBenchmark
{
    private const double Frame = 1.0 / 60.0;
    private const int FramesAMinute = 3600;
    private const int Minutes = 30;
    private const int EarlyMinute = 4;
    private static readonly int[] CopCounts = { 8, 20, 40, 80 };
    private const int CopWarmUpFrames = 600;
    private const int CopMeasuredFrames = 1800;

    public string Name => "stress";

    /// <summary>Only the level's opening (the "opening" benchmark).</summary>
    public static void Opening(TextWriter output) => new OpeningBenchmark().Run(output);

    public void Run(TextWriter output)
    {
        // First, while the process is fresh: the level's opening, when the first cop, SUV and pickups appear.
        Opening(output);
        // One short run unreported, so that the long one starts on code compiled at its final tier.
        Cops(8, TextWriter.Null);
        Long(output);
        double baseline = Cops(0, output);
        foreach (int cops in CopCounts) Cops(cops, output, baseline);
    }

    internal static Runtime Start(out HeadlessHost host, bool firstFrame = true)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = ChaseBenchmark.HardLevel.Seed, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        GameContent.Register(runtime);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, ChaseBenchmark.HardLevel.LevelsCompleted);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        host = new HeadlessHost(runtime);
        if (firstFrame) ChaseBenchmark.KeepTheChaseGoing(host);
        return runtime;
    }

    private static void Long(TextWriter output)
    {
        using var runtime = Start(out _);
        var world = PhysicsWorld.Of(runtime);
        // Each minute's frames from half a minute before to half a minute after it.
        var early = new Measurement();
        var late = new Measurement();
        long earlyReinserted = 0, lateReinserted = 0, earlySearches = 0, lateSearches = 0, earlyHandedOver = 0, lateHandedOver = 0;
        int earlyColliders = 0, lateColliders = 0;
        long earlyVisits = 0, lateVisits = 0, earlyWalked = 0, lateWalked = 0, earlyLive = 0, lateLive = 0, earlyTurned = 0, lateTurned = 0, earlySpinners = 0, lateSpinners = 0;
        int total = Minutes * FramesAMinute;
        for (int i = 1; i <= total; i++)
        {
            var window = InWindow(i, EarlyMinute) ? early : i > total - FramesAMinute ? late : null;
            long reinserted = world.ShapesReinserted;
            long searches = world.TriggerSearches;
            long handedOver = world.CollidersHandedOver;
            long visits = world.TriggerPassVisits;
            window?.Begin();
            runtime.RunFrame(Frame);
            window?.End();
            if (window == early) { earlyVisits += world.TriggerPassVisits - visits; earlyWalked += runtime.Lifecycle.UpdatePassCount; earlyLive += runtime.Lifecycle.LiveCount; earlyTurned += SpinSchedule.Of(runtime).TurnedLastFrame; earlySpinners += SpinSchedule.Of(runtime).Count; }
            if (window == late) { lateVisits += world.TriggerPassVisits - visits; lateWalked += runtime.Lifecycle.UpdatePassCount; lateLive += runtime.Lifecycle.LiveCount; lateTurned += SpinSchedule.Of(runtime).TurnedLastFrame; lateSpinners += SpinSchedule.Of(runtime).Count; }
            if (window == early) earlyHandedOver += world.CollidersHandedOver - handedOver;
            if (window == late) lateHandedOver += world.CollidersHandedOver - handedOver;
            if (window == early) earlySearches += world.TriggerSearches - searches;
            if (window == late) lateSearches += world.TriggerSearches - searches;
            if (window == early) { earlyReinserted += world.ShapesReinserted - reinserted; earlyColliders = Math.Max(earlyColliders, world.Colliders.Count); }
            if (window == late) { lateReinserted += world.ShapesReinserted - reinserted; lateColliders = Math.Max(lateColliders, world.Colliders.Count); }
            if (i % (5 * FramesAMinute) == 0)
            {
                output.WriteLine($"  minute {i / FramesAMinute,2}: {world.Colliders.Count} colliders, {runtime.Find<SpawnAroundCops>()?.CopsSpawned} cops came so far, "
                    + $"level complete {GameController.instance.levelComplete}");
            }
        }
        output.WriteLine($"minute {EarlyMinute} (±½): mean {early.MeanMilliseconds * 1000:F0} µs, p50 {early.Percentile(0.5) * 1000:F0} µs, p99 {early.Percentile(0.99) * 1000:F0} µs a frame; "
            + $"at most {earlyColliders} colliders; {(double)earlyReinserted / early.Count:F2} shapes re-inserted, {(double)earlySearches / early.Count:F1} trigger searches, {(double)earlyHandedOver / early.Count:F1} collider poses handed over a frame; "
            + $"the trigger pass looked at {(double)earlyVisits / early.Count:F1} colliders, the update pass walks {(double)earlyWalked / early.Count:F0} of {(double)earlyLive / early.Count:F0} live components, {(double)earlyTurned / early.Count:F0} of {(double)earlySpinners / early.Count:F0} spinners in sight turned a frame");
        output.WriteLine($"minute {Minutes} (last):  mean {late.MeanMilliseconds * 1000:F0} µs, p50 {late.Percentile(0.5) * 1000:F0} µs, p99 {late.Percentile(0.99) * 1000:F0} µs a frame; "
            + $"at most {lateColliders} colliders; {(double)lateReinserted / late.Count:F2} shapes re-inserted, {(double)lateSearches / late.Count:F1} trigger searches, {(double)lateHandedOver / late.Count:F1} collider poses handed over a frame; "
            + $"the trigger pass looked at {(double)lateVisits / late.Count:F1} colliders, the update pass walks {(double)lateWalked / late.Count:F0} of {(double)lateLive / late.Count:F0} live components, {(double)lateTurned / late.Count:F0} of {(double)lateSpinners / late.Count:F0} spinners in sight turned a frame");
        output.WriteLine($"minute {Minutes} ÷ minute {EarlyMinute}: mean {late.MeanMilliseconds / early.MeanMilliseconds:F2}×, p50 {late.Percentile(0.5) / early.Percentile(0.5):F2}× (goal ≤ 1.3×)");
    }

    private static bool InWindow(int frame, int minute) => Math.Abs(frame - minute * FramesAMinute) < FramesAMinute / 2;

    /// <summary>The level with its cop budget held at <paramref name="cops"/> (no SUVs), cops sent as fast as they can come.</summary>
    private static double Cops(int cops, TextWriter output, double baseline = double.NaN)
    {
        using var runtime = Start(out var host);
        var spawner = SpawnAroundCops.instance;
        spawner.maxSUVCount = 0;
        spawner.minWaitTimeForCopSpawn = 0.05f;
        spawner.maxWaitTimeForCopSpawn = 0.1f;
        spawner.maxCopCountForLevel = cops;
        host.RunFrames(CopWarmUpFrames);
        for (int i = 0; i < 60 * 60 && spawner.allCops.Count < cops; i++) host.RunFrames(1);
        var frames = new Measurement();
        long alive = 0;
        for (int i = 0; i < CopMeasuredFrames; i++)
        {
            frames.Begin();
            runtime.RunFrame(Frame);
            frames.End();
            alive += spawner.allCops.Count;
        }
        double mean = frames.MeanMilliseconds * 1000;
        double average = (double)alive / CopMeasuredFrames;
        string perCop = double.IsNaN(baseline) || average == 0 ? "" : $"; {(mean - baseline) / average:F1} µs a cop";
        output.WriteLine($"cops {cops,2}: {average:F1} alive on average, mean {mean:F0} µs, p50 {frames.Percentile(0.5) * 1000:F0} µs a frame{perCop}");
        return mean;
    }
}
