using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window at a fixed step of 1/60 s, as fast as the machine goes. The wall
/// clock (when it is a stepped clock) moves with the simulated time, so runs are reproducible.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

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

    /// <summary>Called after every frame (screenshots, audio capture, scripted input).</summary>
    public event Action<long>? FrameFinished;

    public void RunFrame() => RunFrame(FrameSeconds);

    /// <summary>Runs one frame of <paramref name="seconds"/>, unless the session gives it another time.</summary>
    public void RunFrame(double seconds)
    {
        long frame = Frames + 1;
        if (Session != null) seconds = Session.BeginFrame(frame, seconds);
        if (Runtime.Clock is SteppedClock clock) clock.Advance(TimeSpan.FromTicks((long)(seconds * TimeSpan.TicksPerSecond)));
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
}
