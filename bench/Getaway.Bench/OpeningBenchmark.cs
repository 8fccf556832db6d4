using System.Diagnostics;
using System.Runtime;
using Engine.Core;
using Engine.Hosting;

namespace Getaway.Bench;

/// <summary>
/// The first 20 s of the hardest level, each frame simulated headless and then prepared for drawing as the
/// window would, in a fresh process and then again in the same process (its code compiled): the longest
/// frame against the median, and for the longest frames what happened in them, counted, so a reader sees why
/// each was long: collections, code compiled, pages first touched, the core taken away, cars, objects,
/// sequences, clips, pictures and text made, and the draw lists' growth.
/// </summary>
internal sealed class OpeningBenchmark : IBenchmark
{
    private const double Frame = 1.0 / 60.0;
    private const int Frames = 20 * 60;
    private const int LongestShown = 4;

    public string Name => "opening";

    public void Run(TextWriter output)
    {
        FirstSeconds(output, "fresh process");
        FirstSeconds(output, "again, code compiled");
    }

    internal static void FirstSeconds(TextWriter output, string label)
    {
        var probes = new FrameProbes();
        var preparation = new Engine.Desktop.DrawPreparation();
        // The level's build and its first frame (all its Start calls), as the headless run has them.
        var build = probes.Take();
        using var runtime = StressBenchmark.Start(out var host, firstFrame: false);
        var built = probes.Take();
        host.RunFrame(Frame);
        var firstFrame = probes.Take();
        probes.Attach(runtime, preparation);
        GameController.instance.playerObject!.health = 1_000_000;
        output.WriteLine($"first 20 s ({label}): the level's build {built.WallMilliseconds - build.WallMilliseconds:F1} ms ({Describe(probes, built, build)}); "
            + $"its first frame, every Start call, {firstFrame.WallMilliseconds - built.WallMilliseconds:F1} ms ({Describe(probes, firstFrame, built)})");
        var simulation = new List<Part>(Frames);
        var prepared = new List<Part>(Frames);
        for (int i = 0; i < Frames; i++)
        {
            // The work the headless host will wait for before it runs the frame, so that runs repeat: a bench
            // running many times faster than real time gives work started one frame before little time.
            string waitedFor = string.Join(", ", runtime.Background.UnfinishedDueBy(runtime.Time.FrameCount + 1).Select(j => $"'{j.Name}'"));
            var start = probes.Take();
            host.RunFrame(Frame);
            var simulated = probes.Take();
            preparation.Prepare(runtime);
            var done = probes.Take();
            simulation.Add(new Part(start, simulated, waitedFor));
            prepared.Add(new Part(simulated, done, ""));
        }
        int firstCar = simulation.FindIndex(f => probes.Delta(f.Before.Counts, f.After.Counts, FrameProbes.CarsCame) > 0);
        foreach (var (part, frames) in new[] { ("headless frame", simulation), ("draw preparation", prepared) })
        {
            var sorted = frames.Select(f => f.Milliseconds).OrderBy(v => v).ToList();
            double median = sorted[sorted.Count / 2];
            var carFrames = Enumerable.Range(0, frames.Count).Where(i => probes.Delta(simulation[i].Before.Counts, simulation[i].After.Counts, FrameProbes.CarsCame) > 0).ToList();
            double carLongest = carFrames.Count == 0 ? 0 : carFrames.Max(i => frames[i].Milliseconds);
            output.WriteLine($"first 20 s ({label}), {part}: median {median * 1000:F0} µs, p99 {sorted[(int)(sorted.Count * 0.99)]:F2} ms, longest {sorted[^1]:F2} ms "
                + $"({sorted[^1] / median:F1}× the median; goal ≤ 3×); the first car came at frame {firstCar + 1}, which took {(firstCar < 0 ? 0 : frames[firstCar].Milliseconds):F2} ms; "
                + $"the {carFrames.Count} frames a car came in took at most {carLongest:F2} ms ({carLongest / median:F1}× the median)");
            foreach (int i in Enumerable.Range(0, frames.Count).OrderByDescending(i => frames[i].Milliseconds).Take(LongestShown))
            {
                var f = frames[i];
                string waited = f.WaitedFor.Length == 0 ? "" : $"; the host waited for background work {f.WaitedFor}";
                // The monotonic clock's reading, to find the frame in a profile recorded with `perf record -k mono`.
                output.WriteLine($"    frame {i + 1,4}: {f.Milliseconds,6:F2} ms: {probes.Describe(f.Before.Counts, f.After.Counts)}{waited} "
                    + $"[{f.Before.WallMilliseconds / 1000:F6}–{f.After.WallMilliseconds / 1000:F6} s]");
            }
        }
    }

    /// <summary>One part of a frame: the counters before and after it, and the background work it waited for.</summary>
    private readonly record struct Part(FrameProbes.Reading Before, FrameProbes.Reading After, string WaitedFor)
    {
        public double Milliseconds => After.WallMilliseconds - Before.WallMilliseconds;
    }

    private static string Describe(FrameProbes probes, FrameProbes.Reading after, FrameProbes.Reading before) => probes.Describe(before.Counts, after.Counts);
}

/// <summary>Counters read before and after each part of a frame; what changed is what happened in it.</summary>
internal sealed class FrameProbes
{
    public const string CarsCame = "cars came";

    private readonly List<(string Name, Func<ThreadUsage, long> Read)> _probes = new();

    public FrameProbes()
    {
        Add("µs on the processor", t => (long)(t.CpuMilliseconds * 1000));
        Add("collections", () => GC.CollectionCount(0));
        Add("of them gen 1", () => GC.CollectionCount(1));
        Add("gen 2", () => GC.CollectionCount(2));
        Add("µs paused for collection", () => (long)GC.GetTotalPauseDuration().TotalMicroseconds);
        Add("bytes allocated", () => GC.GetAllocatedBytesForCurrentThread());
        Add("methods compiled on this thread", () => JitInfo.GetCompiledMethodCount(currentThread: true));
        Add("µs compiling", () => (long)JitInfo.GetCompilationTime(currentThread: true).TotalMicroseconds);
        Add("methods compiled on other threads", () => JitInfo.GetCompiledMethodCount(currentThread: false) - JitInfo.GetCompiledMethodCount(currentThread: true));
        Add("pages first touched", t => t.MinorFaults);
        Add("pages read from disk", t => t.MajorFaults);
        Add("waits", t => t.Waits);
        Add("clips synthesised", () => ClipBuilder.BuiltOnThisThread);
        Add("pictures drawn", () => Pictures.DrawnOnThisThread);
        Add("texts laid out", () => Engine.Interface.TextLayout.LaidOutOnThisThread);
        Add("times the core was taken away", t => t.Preemptions);
    }

    /// <summary>The level's own counters, once it is built.</summary>
    public void Attach(Runtime runtime, Engine.Desktop.DrawPreparation preparation)
    {
        Add("entries of draw-list room made", () => preparation.Scene.Room);
        var spawner = SpawnAroundCops.instance;
        var grid = ChunkLogic.instance;
        Add(CarsCame, () => spawner.CopsSpawned + spawner.SuvsSent);
        Add("ground moves", () => grid.MoveCount);
        Add("components made", () => runtime.ComponentsAdded);
        Add("objects destroyed", () => runtime.ObjectsDestroyed);
        Add("sequences started", () => runtime.Sequences.StartedCount);
    }

    private void Add(string name, Func<long> read) => _probes.Add((name, _ => read()));

    private void Add(string name, Func<ThreadUsage, long> read) => _probes.Add((name, read));

    public readonly record struct Reading(long[] Counts, double WallMilliseconds);

    public Reading Take()
    {
        var usage = ThreadUsage.Now();
        var counts = new long[_probes.Count];
        for (int i = 0; i < counts.Length; i++) counts[i] = _probes[i].Read(usage);
        return new Reading(counts, Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency);
    }

    public long Delta(long[] before, long[] after, string name)
    {
        int i = _probes.FindIndex(p => p.Name == name);
        return i < 0 || i >= before.Length || i >= after.Length ? 0 : after[i] - before[i];
    }

    /// <summary>Every counter that moved, with how much.</summary>
    public string Describe(long[] before, long[] after)
    {
        var moved = new List<string>();
        for (int i = 0; i < Math.Min(before.Length, after.Length); i++)
        {
            long change = after[i] - before[i];
            if (change != 0) moved.Add($"{change:N0} {_probes[i].Name}");
        }
        return moved.Count == 0 ? "nothing counted" : string.Join(", ", moved);
    }
}
