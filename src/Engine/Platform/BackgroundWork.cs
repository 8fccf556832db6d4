using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The one way engine and game code start work on other threads, so the host knows what is in flight.
/// A piece of work runs on the thread pool; its result (and everything it posted to the main thread while
/// it ran) is handed over in the main-thread step of the frame, in the order the work was started, at the
/// first pump at which it is both due and finished. It is due in the frame after the one it started in,
/// and not before <c>handOverAfter</c> has passed on the runtime's clock when one is given. A host that
/// promises repeatable runs (the headless one) waits for due work before it runs the frame, so "finished"
/// never depends on how fast the machine is; the window hands over whatever has finished.
/// Work must never wait for the main thread or the runtime's clock: neither moves while a host waits for it.
/// </summary>
public sealed class BackgroundWork
{
    // The work a thread is doing for this engine, carried along into whatever that work starts or awaits.
    private static readonly AsyncLocal<BackgroundJob?> CurrentJob = new();

    private readonly object _gate = new();
    private readonly List<BackgroundJob> _inFlight = new();
    private readonly List<BackgroundJob> _handing = new();
    private readonly MainThreadContext _mainThread;
    private readonly GameTime _time;
    private readonly TimeProvider _clock;

    internal BackgroundWork(MainThreadContext mainThread, GameTime time, TimeProvider clock)
    {
        _mainThread = mainThread;
        _time = time;
        _clock = clock;
        mainThread.Attach(this);
    }

    /// <summary>Work started and not yet handed over.</summary>
    public int InFlight
    {
        get
        {
            lock (_gate) return _inFlight.Count;
        }
    }

    public Task Run(string name, Action work, TimeSpan handOverAfter = default) =>
        Run<bool>(name, () =>
        {
            work();
            return true;
        }, handOverAfter);

    public Task<T> Run<T>(string name, Func<T> work, TimeSpan handOverAfter = default) =>
        Run<T>(name, () => Task.FromResult(work()), handOverAfter);

    public Task Run(string name, Func<Task> work, TimeSpan handOverAfter = default) =>
        Run<bool>(name, async () =>
        {
            await work().ConfigureAwait(false);
            return true;
        }, handOverAfter);

    public Task<T> Run<T>(string name, Func<Task<T>> work, TimeSpan handOverAfter = default)
    {
        // Only the main thread knows which frame it is in; a start from elsewhere could land anywhere.
        if (!_mainThread.IsMainThread) throw new InvalidOperationException($"Background work '{name}' must be started on the main thread");
        var result = new TaskCompletionSource<T>();
        var job = new BackgroundJob(this, name, _time.FrameCount, _clock.GetTimestamp(), handOverAfter);
        // The one place engine and game code reach the thread pool: everything else starts its work here.
#pragma warning disable RS0030
        var running = Task.Run(() =>
        {
            CurrentJob.Value = job;
            return work();
        });
#pragma warning restore RS0030
        job.Launched(running, () => result.TrySetFromTask(running));
        lock (_gate) _inFlight.Add(job);
        return result.Task;
    }

    /// <summary>
    /// The work due by <paramref name="frame"/> (with the clock where it is now) that has not finished, in
    /// start order: what a repeatable host waits for before it runs that frame.
    /// </summary>
    public IReadOnlyList<BackgroundJob> UnfinishedDueBy(long frame)
    {
        var unfinished = new List<BackgroundJob>();
        lock (_gate)
        {
            foreach (var job in _inFlight)
            {
                if (!job.Work.IsCompleted && IsDue(job, frame)) unfinished.Add(job);
            }
        }
        return unfinished;
    }

    /// <summary>
    /// Holds a post made by a thread doing this engine's work until that work is handed over, so the post
    /// reaches the main thread in the same frame and order on every run. Answers false for other posts.
    /// </summary>
    internal bool TryHold(SendOrPostCallback callback, object? state)
    {
        var job = CurrentJob.Value;
        if (job == null || job.Owner != this) return false;
        lock (_gate)
        {
            if (job.HandedOver) return false;
            job.Held.Enqueue((callback, state));
        }
        return true;
    }

    /// <summary>In the main-thread step: hands over the work that is due and finished, in start order.</summary>
    internal int HandOver()
    {
        long frame = _time.FrameCount;
        lock (_gate)
        {
            for (int i = 0; i < _inFlight.Count; i++)
            {
                var job = _inFlight[i];
                if (!job.Work.IsCompleted || !IsDue(job, frame)) continue;
                job.HandedOver = true;
                _handing.Add(job);
            }
            if (_handing.Count == 0) return 0;
            _inFlight.RemoveAll(j => j.HandedOver);
        }
        int ran = 0;
        foreach (var job in _handing)
        {
            foreach (var (callback, state) in job.Held)
            {
                ran++;
                MainThreadContext.RunLogged(callback, state);
            }
            job.Held.Clear();
            ran++;
            job.Complete();
        }
        _handing.Clear();
        return ran;
    }

    private bool IsDue(BackgroundJob job, long frame) =>
        frame > job.StartFrame && (job.HandOverAfter <= TimeSpan.Zero || _clock.GetElapsedTime(job.StartTimestamp) >= job.HandOverAfter);
}

/// <summary>One piece of background work, as the host sees it.</summary>
public sealed class BackgroundJob
{
    private Action? _complete;
    private Task? _work;

    internal BackgroundJob(BackgroundWork owner, string name, long startFrame, long startTimestamp, TimeSpan handOverAfter)
    {
        Owner = owner;
        Name = name;
        StartFrame = startFrame;
        StartTimestamp = startTimestamp;
        HandOverAfter = handOverAfter;
    }

    public string Name { get; }

    /// <summary>The frame it was started in; it is handed over in a later one.</summary>
    public long StartFrame { get; }

    public TimeSpan HandOverAfter { get; }

    /// <summary>Completes, successfully, when the work has ended in any way.</summary>
    public Task Finished { get; private set; } = Task.CompletedTask;

    internal BackgroundWork Owner { get; }

    internal long StartTimestamp { get; }

    internal Task Work => _work ?? Task.CompletedTask;

    internal bool HandedOver { get; set; }

    internal Queue<(SendOrPostCallback Callback, object? State)> Held { get; } = new();

    internal void Launched(Task work, Action complete)
    {
        _complete = complete;
        Finished = work.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        _work = work;
    }

    internal void Complete() => _complete?.Invoke();
}
