namespace Engine.Core;

/// <summary>
/// Frame time of the runtime. Game time follows the time scale; real time does not. Both frame times are
/// capped at <see cref="MaxFrameSeconds"/> so that a stall (a debugger, a slow load) does not fling the game.
/// </summary>
public sealed class GameTime
{
    public const float MaxFrameSeconds = 1f / 3f;
    public const float DefaultFixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the start (scaled).</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the start (unscaled).</summary>
    public double RealTimeSinceStart { get; private set; }

    public float FixedDeltaTime { get; } = DefaultFixedStep;

    /// <summary>Frames begun since the start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics steps and their calls run.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} is not a finite value >= 0; keeping {_timeScale}");
                return;
            }
            _timeScale = value;
        }
    }

    internal void BeginFrame(double realSeconds)
    {
        float unscaled = (float)Math.Clamp(double.IsFinite(realSeconds) ? realSeconds : 0d, 0d, MaxFrameSeconds);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        RealTimeSinceStart += unscaled;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}

/// <summary>
/// Turns scaled frame time into whole fixed steps. At most <see cref="MaxStepsPerFrame"/> run in one frame;
/// debt beyond that is dropped, so a slow frame cannot start a spiral of ever longer frames.
/// </summary>
public sealed class FixedStepAccumulator
{
    private double _accumulated;

    public FixedStepAccumulator(float step = GameTime.DefaultFixedStep, int maxStepsPerFrame = 8)
    {
        if (step <= 0f) throw new ArgumentOutOfRangeException(nameof(step));
        if (maxStepsPerFrame < 1) throw new ArgumentOutOfRangeException(nameof(maxStepsPerFrame));
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public float Step { get; }

    public int MaxStepsPerFrame { get; }

    /// <summary>Time not yet turned into a step, in [0, Step).</summary>
    public double Pending => _accumulated;

    /// <summary>Seconds thrown away so far because a frame asked for more steps than allowed.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Adds a frame's scaled time and answers how many steps to run now.</summary>
    public int Advance(float scaledDeltaTime)
    {
        if (!(scaledDeltaTime > 0f)) return 0;
        _accumulated += scaledDeltaTime;
        // A hair of tolerance: 0.02 is not exact in binary, and 50 frames of 0.02 must give 50 steps.
        int steps = (int)Math.Floor((_accumulated + 1e-9) / Step);
        if (steps > MaxStepsPerFrame)
        {
            DroppedSeconds += _accumulated - MaxStepsPerFrame * (double)Step;
            _accumulated = 0;
            return MaxStepsPerFrame;
        }
        _accumulated = Math.Max(0, _accumulated - steps * (double)Step);
        return steps;
    }
}
