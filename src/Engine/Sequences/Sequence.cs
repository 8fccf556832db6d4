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

    private readonly Routine? _reusable;

    internal Routine? Reusable => _reusable;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _root = routine;
        _reusable = routine as Routine;
    }

    /// <summary>The sequence a routine runs as, the same at every run, started again from the beginning.</summary>
    internal static Sequence For(Component owner, Routine routine)
    {
        var sequence = routine.Run;
        if (sequence.IsRunning || sequence.Listed)
        {
            throw new InvalidOperationException($"'{owner.Name}': {routine.GetType().Name} was started again while it still runs; take each run from a {nameof(RoutinePool<Routine>)}");
        }
        sequence.Owner = owner;
        sequence._root = routine;
        sequence._wait = null;
        sequence._waitingFor = null;
        sequence._waitStart = default;
        sequence._waitFrame = 0;
        sequence.IsRunning = true;
        return sequence;
    }

    /// <summary>The sequence a routine will run as, made with it and not yet started.</summary>
    internal static Sequence Idle(Component home, Routine routine) => new(home, routine) { IsRunning = false };

    public Component Owner { get; private set; }

    // Its place among its owner's running sequences.
    internal Sequence? PreviousOfOwner, NextOfOwner;
    internal bool Chained;

    public bool IsRunning { get; private set; } = true;

    /// <summary>In the runner's list: a sequence that ended in the middle of a pass stays there until the pass is over.</summary>
    internal bool Listed { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _root = null;
        _nested?.Clear();
        Owner.ForgetSequence(this);
        ReleaseRoutine();
    }

    internal void Enlist() => Listed = true;

    internal void Delist()
    {
        Listed = false;
        ReleaseRoutine();
    }

    // A routine is taken again only once its run is over and the runner no longer holds it.
    private void ReleaseRoutine()
    {
        if (_reusable != null && !IsRunning && !Listed) _reusable.Taken = false;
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

    /// <summary>
    /// Routines a pool made in play because all it had were running: the most runs of one kind at once grew
    /// (a one-off, like a list's growth), and the new routine and its sequence were made.
    /// </summary>
    public long RoutinesGrown { get; private set; }

    internal void Start(Sequence sequence)
    {
        StartedCount++;
        if (sequence.Reusable is { Grown: true } grown)
        {
            grown.Grown = false;
            RoutinesGrown++;
        }
        if (!sequence.Advance(_time, firstRun: true)) return;
        sequence.Enlist();
        _running.Add(sequence);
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
        // The ended ones leave in one sweep, keeping the others' start order.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning) _running[kept++] = s;
            else s.Delist();
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
