using Engine.Core;

namespace Engine.Sequences;

/// <summary>
/// What a timed sequence yields to pause. Yielding null waits one frame; yielding another routine runs it
/// as a nested sequence and waits for it; yielding a <see cref="Sequence"/> waits for it to finish.
/// A wait only describes the pause: the sequence that yields it keeps when it began, so one wait object may
/// be cached and yielded by any number of sequences, at any times.
/// </summary>
public abstract class Wait
{
    /// <summary>One frame.</summary>
    public static Wait Frame { get; } = new WaitFrame();

    /// <summary>Game seconds (scaled time): none pass while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>
    /// Game seconds of a length set again before each yield (<see cref="SecondsWait.Lasting"/>): a routine that
    /// waits a drawn time keeps one instead of making a wait at every run. Only its own routine may yield it.
    /// </summary>
    public static SecondsWait Settable() => new(0f, real: false);

    /// <summary>Real seconds (unscaled time).</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Until <paramref name="condition"/> holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>While <paramref name="condition"/> holds, checked once per frame.</summary>
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());

    /// <summary>Whether a wait that began at <paramref name="began"/> is over.</summary>
    internal abstract bool IsDone(GameTime time, WaitStart began);
}

/// <summary>The clocks' readings when a sequence yielded its wait; kept by the sequence, never by the wait.</summary>
internal readonly record struct WaitStart(double GameSeconds, double RealSeconds)
{
    public static WaitStart Now(GameTime time) => new(time.TimeSinceStart, time.RealTimeSinceStart);
}

internal sealed class WaitFrame : Wait
{
    internal override bool IsDone(GameTime time, WaitStart began) => true;
}

/// <summary>A wait of some seconds; one made by <see cref="Wait.Settable"/> may be given a new length before each yield.</summary>
public sealed class SecondsWait : Wait
{
    private const double Tolerance = 1e-6;
    private float _seconds;
    private readonly bool _real;

    internal SecondsWait(float seconds, bool real)
    {
        _real = real;
        Lasting(seconds);
    }

    /// <summary>Sets the length the next yield of this wait lasts, and answers the wait to yield.</summary>
    public SecondsWait Lasting(float seconds)
    {
        _seconds = float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    internal override bool IsDone(GameTime time, WaitStart began)
    {
        double elapsed = _real ? time.RealTimeSinceStart - began.RealSeconds : time.TimeSinceStart - began.GameSeconds;
        return elapsed + Tolerance >= _seconds;
    }
}

internal sealed class WaitUntil : Wait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    internal override bool IsDone(GameTime time, WaitStart began) => _condition();
}
