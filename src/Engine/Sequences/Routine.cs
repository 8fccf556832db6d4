using System.Collections;
using Engine.Core;

namespace Engine.Sequences;

/// <summary>
/// A timed sequence kept in an object that is started again and again. An iterator method makes a new object
/// at every call, so a sequence started from a call in the middle of play (a hit, a landing, a heart lost)
/// leaves garbage each time; a routine is made once, and its run reuses the <see cref="Sequence"/> of its
/// last one. Its steps are written out by hand: <see cref="MoveNext"/> goes on from where the last wait left
/// it, sets <see cref="Current"/> to what it waits for next (null for one frame) and answers true, or answers
/// false when it is done; <see cref="Begin"/> puts it back at its first step. A routine runs once at a time:
/// take each run from a <see cref="RoutinePool{T}"/>, which makes another only while all it made still run.
/// The handle its start answers is the same object at every run, so it tells about the latest one.
/// </summary>
public abstract class Routine : IEnumerator
{
    /// <summary>Made with the sequence it runs as, so that even its first run makes nothing.</summary>
    protected Routine(Component home) => Run = Sequence.Idle(home, this);

    // The sequence it runs as, at every run.
    internal readonly Sequence Run;

    /// <summary>Handed out by a pool and its run not yet over (a routine taken and never started stays taken).</summary>
    internal bool Taken;

    /// <summary>Made by its pool in play, as every routine it had was running; told to the runner at its start.</summary>
    internal bool Grown;

    public object? Current { get; protected set; }

    /// <summary>Whether a run of it has started and not yet ended.</summary>
    public bool IsRunning => Run.IsRunning;

    public abstract bool MoveNext();

    /// <summary>Back to the first step, ready for a run; a pool's routine is begun again when taken.</summary>
    public abstract void Begin();

    void IEnumerator.Reset() => Begin();
}

/// <summary>The runs of one kind of routine for one component: a routine whose last run is over, or a new one.</summary>
public sealed class RoutinePool<T> where T : Routine
{
    private readonly List<T> _made = new();
    private readonly Func<T> _make;

    /// <summary>With one routine made at once, so that its first run in the middle of play makes nothing.</summary>
    public RoutinePool(Func<T> make)
    {
        _make = make;
        _made.Add(make());
    }

    /// <summary>How many routines it has made: the one made with it, or the most that ran at once.</summary>
    public int Made => _made.Count;

    /// <summary>A routine at its first step, to be set up and started.</summary>
    public T Take()
    {
        T? routine = null;
        foreach (var made in _made)
        {
            if (made.Taken) continue;
            routine = made;
            break;
        }
        if (routine == null)
        {
            routine = _make();
            routine.Grown = true;
            _made.Add(routine);
        }
        routine.Taken = true;
        routine.Begin();
        return routine;
    }
}
