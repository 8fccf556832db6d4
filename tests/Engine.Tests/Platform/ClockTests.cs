using Engine.Core;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

public sealed class ClockTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Waiter : Component
    {
        public int? ResumedThread;
        public double? ResumedAt;

        public async void Begin(TimeSpan delay)
        {
            await Task.Delay(delay, Runtime.Clock);
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedAt = Time.RealTimeSinceStart;
        }
    }

    [Fact]
    public void A_wall_clock_delay_resumes_on_the_main_thread_after_that_much_simulated_time()
    {
        var waiter = _t.Create("w").AddComponent<Waiter>();
        _t.Frame();
        // Awaits resume through the main thread's context; begin inside it as a frame would.
        SynchronizationContext.SetSynchronizationContext(_t.Runtime.MainThread);
        waiter.Begin(TimeSpan.FromMilliseconds(6000));

        _t.Frame(359);
        Assert.Null(waiter.ResumedAt);
        _t.Frame(2);
        Assert.NotNull(waiter.ResumedAt);
        Assert.Equal(Environment.CurrentManagedThreadId, waiter.ResumedThread);
        Assert.InRange(waiter.ResumedAt!.Value, 6.0, 6.05);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        int? ranOn = null;
        var poster = new Thread(() => _t.Runtime.MainThread.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        poster.Start();
        poster.Join();
        Assert.Null(ranOn);
        _t.Frame();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void A_periodic_timer_fires_once_per_period_as_the_clock_moves()
    {
        var clock = new SteppedClock();
        int fired = 0;
        using var timer = clock.CreateTimer(_ => fired++, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        clock.Advance(TimeSpan.FromSeconds(3.5));
        Assert.Equal(3, fired);
        timer.Dispose();
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(3, fired);
    }
}
