using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The main thread's synchronization context: work posted from any thread runs on the main thread when the
/// frame loop pumps it, once per frame, followed by the background work handed over in that frame. An
/// await on the main thread therefore resumes there, in that step of the frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private BackgroundWork? _background;
    private int _mainThreadId;

    public MainThreadContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    public int Pending => _queue.Count;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Installs this context on the calling thread, which becomes the main thread.</summary>
    public void Install()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (_background != null && _background.TryHold(d, state)) return;
        _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        // Straight into the queue, never held with background work: the sender is waiting for it.
        _queue.Enqueue((_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null));
        done.Wait();
        if (failure != null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work posted before this call, then hands over the background work that is due and finished.
    /// Work either of them posts in turn waits for the next pump. Answers how many callbacks ran.
    /// </summary>
    public int Pump()
    {
        using var context = new ContextSwitch(this);
        int count = _queue.Count;
        int ran = 0;
        while (ran < count && _queue.TryDequeue(out var item))
        {
            ran++;
            RunLogged(item.Callback, item.State);
        }
        if (_background != null) ran += _background.HandOver();
        return ran;
    }

    internal void Attach(BackgroundWork background) => _background = background;

    internal static void RunLogged(SendOrPostCallback callback, object? state)
    {
        try { callback(state); }
        catch (Exception e) { Log.Error($"Work posted to the main thread threw {e.GetType().Name}: {e.Message}", e); }
    }
}
