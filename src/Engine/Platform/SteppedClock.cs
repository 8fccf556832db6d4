namespace Engine.Platform;

/// <summary>
/// A wall clock that moves only when told to. The headless host advances it by the fixed frame step, and
/// tests advance it by hand, so a six-second time-out is tested without waiting six seconds.
/// Timer callbacks run inside <see cref="Advance"/>, on the thread that advances it, but outside that
/// thread's synchronization context, as they would on a timer thread: an await that captured the main
/// thread's context is posted there and resumes in the frame's main-thread step, never inside the clock.
/// Its local time zone is UTC unless one is given, so local dates are the same on every machine.
/// </summary>
public sealed class SteppedClock : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<SteppedTimer> _timers = new();
    private readonly TimeZoneInfo _timeZone;
    private DateTimeOffset _now;
    private long _ticks;

    public SteppedClock(DateTimeOffset start, TimeZoneInfo? timeZone = null)
    {
        _now = start;
        _timeZone = timeZone ?? TimeZoneInfo.Utc;
    }

    /// <summary>The arbitrary fixed moment a clock starts at when no start is given.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A clock starting at <see cref="DefaultStart"/> (2026-01-01 00:00 UTC).</summary>
    public SteppedClock()
        : this(DefaultStart)
    {
    }

    public override TimeZoneInfo LocalTimeZone => _timeZone;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate) return _now;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (_gate) return _ticks;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new SteppedTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by));
        using var noContext = new ContextSwitch(null);
        DateTimeOffset target;
        lock (_gate) target = Later(_now, by);
        while (true)
        {
            SteppedTimer? due = null;
            lock (_gate)
            {
                foreach (var t in _timers)
                {
                    if (t.Due <= target && (due == null || t.Due < due.Due)) due = t;
                }
                if (due == null)
                {
                    _ticks += (target - _now).Ticks;
                    _now = target;
                    return;
                }
                _ticks += (due.Due - _now).Ticks;
                _now = due.Due;
                due.Fired();
            }
            due.Invoke();
        }
    }

    /// <summary>
    /// <paramref name="from"/> + <paramref name="by"/>, held at the last moment the calendar has: a clock
    /// started near the year 9999 stops there rather than failing the frame that would pass it.
    /// </summary>
    internal static DateTimeOffset Later(DateTimeOffset from, TimeSpan by) =>
        by > DateTimeOffset.MaxValue - from ? DateTimeOffset.MaxValue : from + by;

    internal void Schedule(SteppedTimer timer, bool active)
    {
        lock (_gate)
        {
            _timers.Remove(timer);
            if (active) _timers.Add(timer);
        }
    }

    internal DateTimeOffset NowUnlocked => _now;

    internal object Gate => _gate;

    internal sealed class SteppedTimer : ITimer
    {
        private readonly SteppedClock _clock;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private TimeSpan _period;

        public SteppedTimer(SteppedClock clock, TimerCallback callback, object? state)
        {
            _clock = clock;
            _callback = callback;
            _state = state;
        }

        public DateTimeOffset Due { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_clock.Gate)
            {
                _period = period;
                bool active = dueTime != Timeout.InfiniteTimeSpan;
                if (active) Due = Later(_clock.NowUnlocked, dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
                _clock.Schedule(this, active);
            }
            return true;
        }

        /// <summary>Called under the clock's lock when the timer comes due: re-arms a periodic timer.</summary>
        public void Fired()
        {
            // At the calendar's end a period cannot move it on: it has fired for the last time.
            bool periodic = _period > TimeSpan.Zero && _period != Timeout.InfiniteTimeSpan && Due != DateTimeOffset.MaxValue;
            if (periodic) Due = Later(Due, _period);
            _clock.Schedule(this, periodic);
        }

        public void Invoke() => _callback(_state);

        public void Dispose() => _clock.Schedule(this, false);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
