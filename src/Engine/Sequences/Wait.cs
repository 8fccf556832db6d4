using Engine.Core;

namespace Engine.Sequences;

/// <summary>
/// What a timed sequence yields to pause. Yielding null waits one frame; yielding another routine runs it
/// as a nested sequence and waits for it; yielding a <see cref="Sequence"/> waits for it to finish.
/// </summary>
public abstract class Wait
{
    /// <summary>One frame.</summary>
    public static Wait Frame { get; } = new WaitFrame();

    /// <summary>Game seconds (scaled time): none pass while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, real: false);

    /// <summary>Real seconds (unscaled time).</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);

    /// <summary>Until <paramref name="condition"/> holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>While <paramref name="condition"/> holds, checked once per frame.</summary>
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());

    internal abstract void Begin(GameTime time);

    internal abstract bool IsDone(GameTime time);
}

internal sealed class WaitFrame : Wait
{
    internal override void Begin(GameTime time)
    {
    }

    internal override bool IsDone(GameTime time) => true;
}

internal sealed class WaitSeconds : Wait
{
    private const double Tolerance = 1e-6;
    private readonly float _seconds;
    private readonly bool _real;
    private double _start;

    public WaitSeconds(float seconds, bool real)
    {
        _seconds = float.IsFinite(seconds) ? seconds : 0f;
        _real = real;
    }

    internal override void Begin(GameTime time) => _start = Now(time);

    internal override bool IsDone(GameTime time) => Now(time) - _start + Tolerance >= _seconds;

    private double Now(GameTime time) => _real ? time.RealTimeSinceStart : time.TimeSinceStart;
}

internal sealed class WaitUntil : Wait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    internal override void Begin(GameTime time)
    {
    }

    internal override bool IsDone(GameTime time) => _condition();
}
