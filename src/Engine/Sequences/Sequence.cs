using System.Collections;
using Engine.Core;

namespace Engine.Sequences;

/// <summary>A running timed sequence and the handle to stop it.</summary>
public sealed class Sequence
{
    // The routine started, and the nested ones it yielded above it: most never nest, so their stack is made
    // at the first nested one instead of with every sequence.
    private IEnumerator? _root;
    private Stack<IEnumerator>? _nested;
    private Wait? _wait;
    private WaitStart _waitStart;
    private Sequence? _waitingFor;
    private long _waitFrame;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _root = routine;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _root = null;
        _nested?.Clear();
        Owner.ForgetSequence(this);
    }

    /// <summary>Advances to the next wait. Answers false once the sequence has finished or stopped.</summary>
    internal bool Advance(GameTime time, bool firstRun)
    {
        if (!IsRunning) return false;
        if (!firstRun)
        {
            // Nothing resumes in the frame in which its wait began.
            if (time.FrameCount <= _waitFrame) return true;
            if (_waitingFor != null)
            {
                if (_waitingFor.IsRunning) return true;
                _waitingFor = null;
            }
            else if (_wait != null && !_wait.IsDone(time, _waitStart))
            {
                return true;
            }
        }
        _wait = null;

        while (IsRunning && _root != null)
        {
            var top = _nested is { Count: > 0 } above ? above.Peek() : _root;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Lifecycle.LogFailure(Owner, "sequence", e);
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved)
            {
                if (_nested is { Count: > 0 } nested) nested.Pop();
                else _root = null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _wait = Wait.Frame;
                    break;
                case Wait w:
                    _wait = w;
                    break;
                case Sequence other:
                    _waitingFor = other;
                    break;
                case IEnumerator nested:
                    (_nested ??= new Stack<IEnumerator>()).Push(nested);
                    continue;
                default:
                    Log.Warning($"'{Owner.Name}': a sequence yielded {top.Current.GetType().Name}; waiting one frame");
                    _wait = Wait.Frame;
                    break;
            }
            _waitStart = WaitStart.Now(time);
            _waitFrame = time.FrameCount;
            return true;
        }
        Stop();
        return false;
    }
}

/// <summary>Resumes the running sequences once per frame, after the per-frame calls, in start order.</summary>
public sealed class SequenceRunner
{
    private readonly GameTime _time;
    private readonly List<Sequence> _running = new();

    internal SequenceRunner(GameTime time) => _time = time;

    public int Count => _running.Count;

    /// <summary>Sequences started since the runtime began, those that ended at once included.</summary>
    public long StartedCount { get; private set; }

    internal void Start(Sequence sequence)
    {
        StartedCount++;
        if (sequence.Advance(_time, firstRun: true)) _running.Add(sequence);
    }

    internal void ResumeAll()
    {
        // Sequences started during this pass ran to their first wait already; they resume next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsRunning) s.Advance(_time, firstRun: false);
        }
        _running.RemoveAll(s => !s.IsRunning);
    }
}
