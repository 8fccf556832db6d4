/*
 * Checks that awaited and posted work returns to the main thread at a fixed point of a frame, and
 * that SteppedClock handles timers, zones and the end of the calendar. In the tests of delays a
 * component starts the wait from Update, the test runs frames, and FramePhases tells in which
 * frame and phase the continuation ran. The later tests mostly move a SteppedClock by hand with
 * Advance, so no real time has to pass.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

public sealed class ClockTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so frame counts and clock times
    /// start afresh in each.
    /// </summary>
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Awaits a delay on the runtime's clock from its per-frame call, when asked to.</summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Set by the test; the next Update takes it and clears it, so one request starts one wait.
        /// </summary>
        public TimeSpan? Delay;
        public FrameMoment? Resumed;
        public int? ResumedThread;

        protected override void Update()
        {
            if (Delay is not TimeSpan delay) return;
            Delay = null;
            Wait(delay);
        }

        /// <summary>
        /// The part before the await runs inside Update, so the delay counts from the clock's time
        /// in that frame. The rest resumes through the synchronization context current at the
        /// await, which the two recorded values make visible. The object needs a FramePhases beside
        /// this component.
        /// </summary>
        private async void Wait(TimeSpan delay)
        {
            await Task.Delay(delay, Runtime.Clock);
            Resumed = GetComponent<FramePhases>()!.Now();
            ResumedThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>The two hosts' ways of moving the clock and running a frame.</summary>
    public enum HostKind
    {
        Headless,

        // The window's frame loop; its clock fires on a thread of its own, as the real clock's timers do.
        Window,
    }

    [Theory]
    [InlineData(HostKind.Headless, 6, true)] // 1/60 s frames
    [InlineData(HostKind.Headless, 6, false)]
    [InlineData(HostKind.Window, 5, true)] // 1/50 s frames
    public void A_delay_on_the_runtime_clock_resumes_in_the_main_thread_step_of_the_frame_it_falls_due(
        HostKind kind, int framesOf100ms, bool mainContextBetweenFrames)
    {
        var obj = _t.Create("waiter");
        obj.AddComponent<FramePhases>();
        var waiter = obj.AddComponent<Waiter>();
        var window = kind == HostKind.Window ? new RealTimeFrames(_t.Runtime) : null;
        // A real run keeps the main thread's context between frames too; the test framework swapped in its
        // own when the test began, which the frame must not let its awaits capture.
        if (mainContextBetweenFrames) _t.Runtime.MainThread.Install();
        else SynchronizationContext.SetSynchronizationContext(new SynchronizationContext());
        // The headless frame moves the clock itself. For the window the clock is moved first, by
        // 20 ms to match the 0.02 s frame, on another thread; Join ensures that its timers have
        // fired before the frame runs, so the result does not hang on thread timing.
        void Frame()
        {
            if (window == null)
            {
                _t.Frame();
                return;
            }
            var timerThread = new Thread(() => ((SteppedClock)_t.Runtime.Clock).Advance(TimeSpan.FromMilliseconds(20)));
            timerThread.Start();
            timerThread.Join();
            window.RunFrame(0.02);
        }

        Frame();
        waiter.Delay = TimeSpan.FromMilliseconds(100);
        Frame();
        // The delay began in the Update of the frame just run, so frames are counted from here.
        // Headless, 6 frames of 1/60 s make 100 ms: nothing may have resumed after five, and the
        // sixth must resume it.
        long start = _t.Runtime.Time.FrameCount;
        for (int i = 1; i < framesOf100ms; i++) Frame();
        Assert.Null(waiter.Resumed);
        Frame();

        Assert.Equal(FramePhases.MainThreadStep(start + framesOf100ms), waiter.Resumed);
        // A plain SynchronizationContext posts to the thread pool, so an await that had captured
        // the one set above would show another thread here.
        Assert.Equal(Environment.CurrentManagedThreadId, waiter.ResumedThread);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        var phases = _t.Create("phases").AddComponent<FramePhases>();
        _t.Frame();
        FrameMoment? ran = null;
        int? ranOn = null;
        // Post only queues the work: it has not run even after the posting thread has ended, and
        // the second frame picks it up.
        var poster = new Thread(() => _t.Runtime.MainThread.Post(_ =>
        {
            ran = phases.Now();
            ranOn = Environment.CurrentManagedThreadId;
        }, null));
        poster.Start();
        poster.Join();
        Assert.Null(ran);
        _t.Frame();
        Assert.Equal(FramePhases.MainThreadStep(2), ran);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    private sealed class FailsAfterDelay : Component
    {
        /// <summary>
        /// Keeps the failure to one, as Update runs every frame.
        /// </summary>
        public bool Begun;

        protected override void Update()
        {
            if (Begun) return;
            Begun = true;
            Fail();
        }

        /// <summary>
        /// An async void method has no task to hold its exception, which is instead raised on the
        /// synchronization context captured when the method started.
        /// </summary>
        private async void Fail()
        {
            await Task.Delay(TimeSpan.FromMilliseconds(50), Runtime.Clock);
            throw new InvalidOperationException("catalogue went away");
        }
    }

    [Fact]
    public void A_failure_after_an_await_is_one_error_line_and_the_frames_go_on()
    {
        _t.Create("failing").AddComponent<FailsAfterDelay>();
        // Ten frames of 1/60 s are about 167 ms, well past the 50 ms delay, so frames still follow
        // the failure.
        _t.Frame(10);

        var error = Assert.Single(_t.Logger.Captured, e => e.Level == LogLevel.Error);
        Assert.Contains("catalogue went away", error.Message);
        Assert.Equal(10, _t.Runtime.Time.FrameCount);
    }

    [Fact]
    public void A_periodic_timer_fires_once_per_period_as_the_clock_moves()
    {
        var clock = new SteppedClock();
        int fired = 0;
        using var timer = clock.CreateTimer(_ => fired++, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        // One advance over several periods must fire for each: at 1, 2 and 3 seconds, with the
        // half second left over.
        clock.Advance(TimeSpan.FromSeconds(3.5));
        Assert.Equal(3, fired);
        timer.Dispose();
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(3, fired);
    }

    [Fact]
    public void The_headless_clock_keeps_to_the_simulated_time_without_drifting()
    {
        var start = _t.Runtime.Clock.GetUtcNow();
        _t.Frame(6000);
        // The equality is exact on purpose. A frame of 1/60 s is not a whole number of ticks;
        // rounding each to 166,667 would put the clock 2,000 ticks ahead after 6,000 frames.
        Assert.Equal(TimeSpan.FromSeconds(100), _t.Runtime.Clock.GetUtcNow() - start);
    }

    [Fact]
    public void The_stepped_clock_tells_local_time_in_utc_unless_given_a_zone()
    {
        var late = new DateTimeOffset(2026, 3, 31, 22, 30, 0, TimeSpan.Zero);
        var plusFive = TimeZoneInfo.CreateCustomTimeZone("Test+05", TimeSpan.FromHours(5), "Test+05", "Test+05");

        var utc = new SteppedClock(late);
        var zoned = new SteppedClock(late, plusFive);

        using (var runtime = new Runtime()) Assert.Same(TimeZoneInfo.Utc, runtime.Clock.LocalTimeZone);
        // Puts the test's own runtime back as the current one after the short-lived one.
        _t.Runtime.MakeCurrent();
        Assert.Same(TimeZoneInfo.Utc, utc.LocalTimeZone);
        Assert.Equal(new DateTime(2026, 3, 31, 22, 30, 0), utc.GetLocalNow().DateTime);
        // Five hours on from 22:30 crosses into the next day and month, so the date must follow
        // the zone as well as the hour.
        Assert.Equal(new DateTime(2026, 4, 1, 3, 30, 0), zoned.GetLocalNow().DateTime);
        Assert.Equal(TimeSpan.FromHours(5), zoned.GetLocalNow().Offset);
    }

    [Fact]
    public void A_clock_at_the_end_of_the_calendar_stops_there_and_its_timers_with_it()
    {
        var end = DateTimeOffset.MaxValue - TimeSpan.FromSeconds(1);
        var clock = new SteppedClock(end);
        int fired = 0;
        using var soon = clock.CreateTimer(_ => fired++, null, TimeSpan.FromMilliseconds(500), TimeSpan.FromDays(1));
        // Adds 100 where the other timer adds 1, so one total tells the two apart.
        using var never = clock.CreateTimer(_ => fired += 100, null, TimeSpan.FromDays(3650), Timeout.InfiniteTimeSpan);
        clock.Advance(TimeSpan.FromSeconds(0.75));
        Assert.Equal(1, fired);
        clock.Advance(TimeSpan.FromDays(2));
        // From the calendar's end, adding any time would overflow a DateTimeOffset; the clock must
        // stay where it is instead of throwing.
        clock.Advance(TimeSpan.MaxValue);
        Assert.Equal(DateTimeOffset.MaxValue, clock.GetUtcNow());
        // Both timers are due at the calendar's end: the day-long period and the ten years cannot go past it.
        Assert.InRange(fired, 102, 103);
    }
}
