/*
 * Checks in which frame, and at which step of it, the result of background work returns to the
 * main thread. Requester takes a function from the test, calls it once in its next Update, awaits
 * the task and keeps the result or exception with the FrameMoment that FramePhases gives. Headless
 * runs are held to a frame worked out from the simulated clock, however long the work takes on the
 * wall, while RealTimeFrames never waits for it. Work that must stay unfinished is held at a gate
 * that the test opens, so no check rests on how fast the machine is.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

public sealed class BackgroundWorkTests
{
    /// <summary>Starts one piece of background work from its per-frame call and notes where its result lands.</summary>
    private sealed class Requester : Component
    {
        /// <summary>
        /// A request from the test, taken by the next Update, so the work starts one frame after
        /// this is set.
        /// </summary>
        public Func<BackgroundWork, Task<long>>? Begin;
        public long StartedIn;
        /// <summary>
        /// Stays null until the await ends, by result or by exception, so null means that nothing
        /// has been handed over yet.
        /// </summary>
        public FrameMoment? Landed;
        public long Result;
        public Exception? Failure;

        protected override void Update()
        {
            if (Begin == null) return;
            var begin = Begin;
            // Cleared before the call, so later frames do not start the work again.
            Begin = null;
            StartedIn = Time.FrameCount;
            Await(begin(Runtime.Background));
        }

        /// <summary>
        /// Being async void, it has no task to carry an exception, so a failure is caught and kept
        /// for the test to look at.
        /// </summary>
        private async void Await(Task<long> work)
        {
            try
            {
                Result = await work;
            }
            catch (Exception e)
            {
                Failure = e;
            }
            // Set after the try block, so failed work gets a moment as well.
            Landed = GetComponent<FramePhases>()!.Now();
        }
    }

    /// <summary>
    /// FramePhases must sit on the same object, because Requester looks it up there when the work
    /// lands.
    /// </summary>
    private static Requester MakeRequester(TestRuntime t)
    {
        var obj = t.Create("requester");
        obj.AddComponent<FramePhases>();
        return obj.AddComponent<Requester>();
    }

    /// <summary>Real work that takes a while on the wall (many headless frames' worth), with a checkable result.</summary>
    private static long Crunch(int rounds)
    {
        // The state must not be zero, since shifts and exclusive-ors of zero stay zero and every
        // round count would give the same result.
        ulong x = 88172645463325252UL;
        for (int i = 0; i < rounds; i++)
        {
            x ^= x << 13;
            x ^= x >> 7;
            x ^= x << 17;
        }
        // The remainder is below 1,000,000, so the cast cannot turn negative.
        return (long)(x % 1_000_000UL);
    }

    /// <summary>
    /// Without a delay the hand-over is due one frame after the start. 500 ms at 1/60 s a frame is
    /// 30 frames. The rounds cost wall time only, so they must not change the last column.
    /// </summary>
    public static TheoryData<int, int, bool, long> HandOvers => new()
    {
        // rounds of work, hand-over delay in ms on the runtime clock, work awaits on its way, frames from the
        // start to the hand-over
        { 0, 0, false, 1 },
        { 30_000_000, 0, false, 1 },
        { 30_000_000, 0, true, 1 },
        { 0, 500, false, 30 },
        { 30_000_000, 500, true, 30 },
    };

    /// <summary>
    /// Runs the same case twice in fresh runtimes and compares start frame, landing moment and
    /// result. After 10 frames the work starts in frame 11, so a row with 30 frames must land in
    /// frame 41.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandOvers))]
    public void Headless_work_lands_in_the_same_frame_and_step_on_every_run_however_long_it_takes(
        int rounds, int delayMs, bool awaits, long frames)
    {
        var delay = TimeSpan.FromMilliseconds(delayMs);
        (long Started, FrameMoment? Landed, long Result) RunOnce()
        {
            using var t = new TestRuntime();
            var requester = MakeRequester(t);
            t.Frame(10);
            requester.Begin = work => awaits
                ? work.Run("crunch", async () =>
                {
                    await Task.Yield();
                    return Crunch(rounds);
                }, delay)
                : work.Run("crunch", () => Crunch(rounds), delay);
            // One frame starts the work, the given number leads to its hand-over, and four are
            // left over, so a late landing shows up as a wrong frame rather than as none.
            t.Frame((int)frames + 5);
            Assert.Equal(0, t.Runtime.Background.InFlight);
            return (requester.StartedIn, requester.Landed, requester.Result);
        }

        var first = RunOnce();
        var second = RunOnce();

        Assert.Equal(first, second);
        Assert.Equal(FramePhases.MainThreadStep(first.Started + frames), first.Landed);
        Assert.Equal(Crunch(rounds), first.Result);
    }

    /// <summary>
    /// Makes the second piece finish first on the wall and still expects the events of the first
    /// piece before it, all in the main-thread step of frame 2. A piece's posts must also come
    /// before the code that awaits it goes on.
    /// </summary>
    [Fact]
    public void What_work_posts_to_the_main_thread_arrives_with_it_in_the_order_the_work_was_started()
    {
        using var t = new TestRuntime();
        var phases = t.Create("phases").AddComponent<FramePhases>();
        t.Frame();
        // Needs no lock: the reports run through the main thread's scheduler and the awaits resume
        // there too.
        var events = new List<(string Name, FrameMoment At)>();
        // A fake SDK reports on its own threads; its adapter hands reports over through a scheduler
        // captured on the main thread.
        t.Runtime.MainThread.Install();
        // Throws when the thread has no current context, so Install must come first.
        var mainScheduler = TaskScheduler.FromCurrentSynchronizationContext();
        void Report(string name) => Task.Factory.StartNew(() => events.Add((name, phases.Now())), CancellationToken.None, TaskCreationOptions.None, mainScheduler);
        using var secondReported = new ManualResetEventSlim();

        var work = t.Runtime.Background;
        var first = work.Run("first", () =>
        {
            // Reports after the second piece of work has, on the wall.
            secondReported.Wait(TimeSpan.FromSeconds(5));
            Report("first");
        });
        var second = work.Run("second", () =>
        {
            Report("second");
            // Set only after the report is posted, which fixes the wall order as second, then
            // first.
            secondReported.Set();
        });
        async void NoteWhenDone(Task task, string name)
        {
            await task;
            events.Add((name, phases.Now()));
        }
        // Awaited in the reverse of the start order, so the expected order cannot come from the
        // order of these calls.
        NoteWhenDone(second, "second done");
        NoteWhenDone(first, "first done");
        t.Frame();

        var step = FramePhases.MainThreadStep(2);
        Assert.Equal(new[] { ("first", step), ("first done", step), ("second", step), ("second done", step) }, events);
    }

    /// <summary>
    /// The work starts in frame 2, is due in frame 3 and is held past frame 4. Only one error may
    /// come of that, and the result must still land in the first frame after the gate opens, frame
    /// 5.
    /// </summary>
    [Fact]
    public void Work_that_outlasts_the_wait_limit_is_one_error_line_and_is_handed_over_once_it_finishes()
    {
        using var t = new TestRuntime();
        // With no time to wait, a frame that finds due work unfinished reports it and goes on,
        // where it would otherwise block on the closed gate.
        t.Host.BackgroundWaitLimit = TimeSpan.Zero;
        var requester = MakeRequester(t);
        t.Frame();
        using var gate = new ManualResetEventSlim();
        requester.Begin = work => work.Run("stuck request", () =>
        {
            gate.Wait();
            return 7L;
        });
        t.Frame(3);

        var errors = t.Logger.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        var line = Assert.Single(errors).Message;
        Assert.Contains("'stuck request' (started in frame 2)", line);
        Assert.Contains("due in frame 3", line);
        Assert.Equal(4, t.Runtime.Time.FrameCount);
        Assert.Null(requester.Landed);

        var job = Assert.Single(t.Runtime.Background.UnfinishedDueBy(5));
        gate.Set();
        // The next frame will not wait either, so the job has to be finished before that frame
        // runs.
        Assert.True(SpinWait.SpinUntil(() => job.Finished.IsCompleted, TimeSpan.FromSeconds(10)));
        t.Frame();

        Assert.Equal(FramePhases.MainThreadStep(5), requester.Landed);
        Assert.Equal(7L, requester.Result);
        Assert.Single(t.Logger.Captured, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Frame 1 runs before the request, the work starts in frame 2 and stays held through frame 11,
    /// and frame 12 is the first one after it finished.
    /// </summary>
    [Fact]
    public void In_the_window_nothing_waits_and_work_lands_at_the_first_main_thread_step_after_it_finished()
    {
        using var t = new TestRuntime();
        var window = new RealTimeFrames(t.Runtime);
        var requester = MakeRequester(t);
        window.RunFrame(0.02);
        using var gate = new ManualResetEventSlim();
        requester.Begin = work => work.Run("slow request", () =>
        {
            gate.Wait();
            return 7L;
        });
        for (int i = 0; i < 10; i++) window.RunFrame(0.02);
        Assert.Null(requester.Landed);

        var job = Assert.Single(t.Runtime.Background.UnfinishedDueBy(t.Runtime.Time.FrameCount + 1));
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => job.Finished.IsCompleted, TimeSpan.FromSeconds(10)));
        window.RunFrame(0.02);

        Assert.Equal(FramePhases.MainThreadStep(12), requester.Landed);
        Assert.Equal(7L, requester.Result);
    }

    /// <summary>
    /// Declared to return long so that it fits the Task&lt;long&gt; that Begin hands back, though
    /// it only throws.
    /// </summary>
    private static long ReadBadCatalogue() => throw new InvalidDataException("bad catalogue");

    [Fact]
    public void A_failure_in_the_work_reaches_the_awaiting_code_at_the_hand_over()
    {
        using var t = new TestRuntime();
        var requester = MakeRequester(t);
        t.Frame();
        requester.Begin = work => work.Run("failing request", ReadBadCatalogue);
        // Frame 2 starts the work and frame 3 hands the exception over.
        t.Frame(2);

        Assert.Equal(FramePhases.MainThreadStep(3), requester.Landed);
        Assert.IsType<InvalidDataException>(requester.Failure);
    }

    [Fact]
    public void Work_is_started_only_on_the_main_thread()
    {
        using var t = new TestRuntime();
        Exception? refused = null;
        // The exception is recorded inside the thread, because one that escapes a thread ends the
        // whole test process.
        var other = new Thread(() => refused = Record.Exception(() =>
        {
            t.Runtime.Background.Run("elsewhere", () => { });
        }));
        other.Start();
        other.Join();

        Assert.IsType<InvalidOperationException>(refused);
        Assert.Equal(0, t.Runtime.Background.InFlight);
    }
}
