using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window at a fixed step of 1/60 s, as fast as the machine goes. The wall
/// clock (when it is a stepped clock) moves with the simulated time, and background work due in a frame
/// has finished before that frame runs, so runs are reproducible whatever the machine's speed.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>How long a frame waits, in real time, for due background work before it gives up on it.</summary>
    public static readonly TimeSpan DefaultBackgroundWaitLimit = TimeSpan.FromSeconds(5);

    private readonly HashSet<BackgroundJob> _givenUp = new();
    private readonly List<BackgroundJob> _waitingFor = new();

    public HeadlessHost(Runtime runtime)
    {
        Runtime = runtime;
        runtime.MainThread.Install();
    }

    public Runtime Runtime { get; }

    public long Frames { get; private set; }

    /// <summary>The unscaled frame times run so far, summed.</summary>
    public double SimulatedSeconds { get; private set; }

    /// <summary>Scripted or recorded play: it may set each frame's time and sees every frame begin and end.</summary>
    public IInputSession? Session { get; set; }

    public TimeSpan BackgroundWaitLimit { get; set; } = DefaultBackgroundWaitLimit;

    /// <summary>Called after every frame (screenshots, audio capture, scripted input).</summary>
    public event Action<long>? FrameFinished;

    public void RunFrame() => RunFrame(FrameSeconds);

    /// <summary>Runs one frame of <paramref name="seconds"/>, unless the session gives it another time.</summary>
    public void RunFrame(double seconds)
    {
        long frame = Frames + 1;
        if (Session != null) seconds = Session.BeginFrame(frame, seconds);
        if (Runtime.Clock is SteppedClock clock) clock.Advance(ClockTime(SimulatedSeconds + seconds) - ClockTime(SimulatedSeconds));
        WaitForDueWork(Runtime.Time.FrameCount + 1);
        Runtime.RunFrame(seconds);
        Frames = frame;
        SimulatedSeconds += seconds;
        Session?.EndFrame(frame);
        FrameFinished?.Invoke(Frames);
    }

    public void RunFrames(long count)
    {
        for (long i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of simulated time have passed.</summary>
    public void RunSeconds(double seconds) => RunFrames(FramesFor(seconds));

    /// <summary>Runs until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; answers whether it held.</summary>
    public bool RunUntil(Func<bool> condition, long maxFrames)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public static long FramesFor(double seconds) => (long)Math.Ceiling(seconds / FrameSeconds - 1e-9);

    // Rounded from the simulated time each time, so the clock never drifts from it.
    private static TimeSpan ClockTime(double seconds) => TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    /// <summary>
    /// Blocks until the background work due in <paramref name="frame"/> has finished, so it is handed over in
    /// that frame however long it took on this machine. Past the limit the frame runs anyway: one error line,
    /// and that work is handed over whenever it finishes (the run may then not repeat).
    /// </summary>
    private void WaitForDueWork(long frame)
    {
        if (Runtime.Background.InFlight == 0) return;
        if (_givenUp.Count > 0) _givenUp.RemoveWhere(j => j.HandedOver);
        _waitingFor.Clear();
        foreach (var job in Runtime.Background.UnfinishedDueBy(frame))
        {
            if (!_givenUp.Contains(job)) _waitingFor.Add(job);
        }
        if (_waitingFor.Count == 0) return;

        var all = Task.WhenAll(_waitingFor.Select(j => j.Finished));
        // The one wait on real time in engine code: it decides nothing the game sees, only how long the
        // host lets the machine take before it gives up the promise of a repeatable run.
#pragma warning disable RS0030
        bool finished = all.Wait(BackgroundWaitLimit);
#pragma warning restore RS0030
        if (finished) return;

        var late = _waitingFor.Where(j => !j.Finished.IsCompleted).ToList();
        _givenUp.UnionWith(late);
        string names = string.Join(", ", late.Select(j => $"'{j.Name}' (started in frame {j.StartFrame})"));
        Runtime.Logger.Error($"Background work {names} was due in frame {frame} and has not finished after {BackgroundWaitLimit.TotalSeconds:0.###} s of real time; the run goes on without it, so it may not repeat");
    }
}
