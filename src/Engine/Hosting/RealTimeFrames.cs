using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs a runtime's frames from measured real frame times, the way the window does. Nothing is waited
/// for: the real clock fires its timers on their own threads, their continuations wait in the main-thread
/// context for the frame's main-thread step, and background work is handed over at the first such step
/// after it has finished and is due.
/// </summary>
public sealed class RealTimeFrames
{
    /// <summary>The first frame has no measured time behind it; it counts as one frame at 60 a second.</summary>
    public const double FirstFrameSeconds = 1.0 / 60.0;

    private readonly Runtime _runtime;

    public RealTimeFrames(Runtime runtime)
    {
        _runtime = runtime;
        runtime.MainThread.Install();
    }

    public long Frames { get; private set; }

    /// <summary>Scripted or recorded play: it may set each frame's time (a replay's) and sees every frame begin and end.</summary>
    public IInputSession? Session { get; init; }

    /// <summary>Real seconds handed to the runtime so far.</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Runs one frame; <paramref name="measuredSeconds"/> is how long the previous one took.</summary>
    public void RunFrame(double measuredSeconds)
    {
        double dt = Frames == 0 ? FirstFrameSeconds : measuredSeconds;
        RealSeconds += dt;
        long frame = Frames + 1;
        _runtime.RunFrame(Session?.BeginFrame(frame, dt) ?? dt);
        Frames = frame;
        Session?.EndFrame(frame);
    }
}
