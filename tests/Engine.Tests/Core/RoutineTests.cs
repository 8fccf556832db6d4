/*
 * Checks that a pooled Routine behaves in the sequence runner as an iterator with the same steps
 * would, starts without allocating, and returns to its pool when its run is over. The usual path
 * is to take a Pause from a Host's pool, fill it using With, hand it to StartSequence and advance
 * time through _t.Frame. Pause and Host.PauseSequence perform the same steps, one as a
 * hand-written state machine and the other as an iterator, and both write to the lists of a Host,
 * which the assertions read. xUnit makes a new instance of the class for each test case and
 * disposes it afterwards, so no runtime, pool or mark carries over.
 */
using System.Collections;
using Engine.Core;
using Engine.Sequences;
using Testing;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly Host _host;

    public RoutineTests()
    {
        _host = _t.Create("host").AddComponent<Host>();
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private sealed class Host : Component
    {
        public readonly List<(string Mark, long Frame)> Marks = new();
        public readonly List<string> Events = new();
        public readonly RoutinePool<Pause> Pauses;

        /// <summary>
        /// Made in the constructor because a field initializer cannot refer to this, which the
        /// factory needs to tie new routines to their host.
        /// </summary>
        public Host() => Pauses = new RoutinePool<Pause>(() => new Pause(this));

        /// <summary>
        /// The frame number lets two runs be compared by timing as well as by order.
        /// </summary>
        public void Mark(string mark) => Marks.Add((mark, Time.FrameCount));

        // Without a string made at each mark, for the allocation counts.
        public void Note(string what) => Events.Add(what);

        /// <summary>What <see cref="Pause"/> does, as an iterator.</summary>
        public IEnumerator PauseSequence(string name, object? wait, int times)
        {
            Mark(name + " begins");
            // The same wait object is yielded on each turn, so two turns of a 0.25 second wait
            // last half a second.
            for (int i = 0; i < times; i++) yield return wait;
            Mark(name + " ends");
        }

    }

    /// <summary>Marks its start, yields one wait a number of times, marks its end.</summary>
    private sealed class Pause : Routine
    {
        private readonly Host _host;
        private string _name = "";
        private object? _wait;
        private int _times, _done;
        private bool _begun, _quiet;

        public Pause(Host host) : base(host) => _host = host;

        /// <summary>
        /// Sets all four values, so nothing of an earlier run's setup survives in a reused routine,
        /// and returns the routine so that the call fits inside StartSequence.
        /// </summary>
        public Pause With(string name, object? wait, int times, bool quiet = false)
        {
            (_name, _wait, _times, _quiet) = (name, wait, times, quiet);
            return this;
        }

        /// <summary>
        /// Resets progress only and leaves what With stored, so a reused routine marks its
        /// beginning again and counts its waits from zero.
        /// </summary>
        public override void Begin() => (_begun, _done) = (false, 0);

        public override bool MoveNext()
        {
            // With times at 2, the first call marks the beginning and yields, the second yields,
            // and the third marks the end and returns false. With times at 0, the first call does
            // both marks and yields nothing.
            if (!_begun)
            {
                _begun = true;
                if (_quiet) _host.Note(_name);
                else _host.Mark(_name + " begins");
            }
            if (_done < _times)
            {
                _done++;
                Current = _wait;
                return true;
            }
            if (_quiet) _host.Note(_name);
            else _host.Mark(_name + " ends");
            return false;
        }
    }

    public static TheoryData<string, int> Waits => new()
    {
        // wait, times
        { "frame", 3 },
        { "seconds", 2 },
        { "none", 0 },
        { "sequence", 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_runs_frame_by_frame_as_the_iterator_with_its_steps_and_again_as_its_first_run(string kind, int times)
    {
        var gates = _t.Create("gates").AddComponent<Host>();
        var iteratorHost = _t.Create("iterator").AddComponent<Host>();
        _t.Frame();
        // The gate runs on a host of its own, which keeps its marks out of the two lists being
        // compared.
        var gate = kind == "sequence" ? gates.StartSequence(gates.PauseSequence("gate", null, 5)) : null;
        object? wait = kind switch { "seconds" => Wait.Seconds(0.25f), "sequence" => gate, _ => null };

        long start = _t.Runtime.Time.FrameCount;
        _host.StartSequence(_host.Pauses.Take().With("routine", wait, times));
        iteratorHost.StartSequence(iteratorHost.PauseSequence("routine", wait, times));
        _t.Frame(40);
        // Frames are taken relative to the start, since the second run begins 40 frames later and
        // must still give equal numbers.
        var first = _host.Marks.Select(m => (m.Mark, m.Frame - start)).ToList();
        Assert.Equal(iteratorHost.Marks.Select(m => (m.Mark, m.Frame - start)), first);
        Assert.Equal(2, first.Count);

        _host.Marks.Clear();
        // The first gate has ended by now, so the second run needs a fresh one to wait for; the
        // seconds wait is used again as it is.
        gate = kind == "sequence" ? gates.StartSequence(gates.PauseSequence("gate", null, 5)) : null;
        wait = kind == "sequence" ? gate : wait;
        start = _t.Runtime.Time.FrameCount;
        _host.StartSequence(_host.Pauses.Take().With("routine", wait, times));
        _t.Frame(40);
        Assert.Equal(first, _host.Marks.Select(m => (m.Mark, m.Frame - start)));
        Assert.Equal(1, _host.Pauses.Made);
    }

    [Fact]
    public void Neither_the_first_run_of_a_routine_nor_the_next_allocates_and_both_answer_the_same_handle()
    {
        var wait = Wait.Seconds(0.1f);
        // Room reserved up front keeps a growing list from being counted as an allocation of the
        // start.
        _host.Events.Capacity = 64;
        // The runner's list grows to the most sequences that ran at once; another component's iterator warms it.
        var other = _t.Create("other").AddComponent<Host>();
        other.StartSequence(other.PauseSequence("warm", null, 1));
        _t.Frame(2);
        var handles = new Sequence[2];
        long startBytes = 0;
        for (int run = 0; run < 2; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            handles[run] = _host.StartSequence(_host.Pauses.Take().With("run", wait, 2, quiet: true));
            startBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(handles[run].IsRunning);
            _t.Frame(20);
            Assert.False(handles[run].IsRunning);
        }

        Assert.Equal(0, startBytes);
        Assert.Same(handles[0], handles[1]);
        Assert.Equal(new[] { "run", "run", "run", "run" }, _host.Events);
        Assert.Equal(1, _host.Pauses.Made);
    }

    [Fact]
    public void Runs_at_the_same_time_each_get_their_own_routine_and_give_it_back_when_over()
    {
        var a = _host.Pauses.Take().With("a", null, 3);
        var b = _host.Pauses.Take().With("b", null, 6);
        Assert.NotSame(a, b);
        // Read after both takes, so the rise below comes from starting b and not from taking it.
        long grown = _t.Runtime.Sequences.RoutinesGrown;
        _host.StartSequence(a);
        Assert.Equal(grown, _t.Runtime.Sequences.RoutinesGrown);
        _host.StartSequence(b);
        // The pool had one ready; the second run at once made a routine, and the runner tells of it once.
        Assert.Equal(grown + 1, _t.Runtime.Sequences.RoutinesGrown);
        _t.Frame(4);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);

        // The ended one is free again; the running one is not handed out.
        Assert.Same(a, _host.Pauses.Take().With("c", null, 1));
        // The routine taken for "c" was never started, yet it is not handed out twice: Take itself
        // reserves it, hence a third one is made.
        Assert.NotSame(b, _host.Pauses.Take());
        Assert.Equal(3, _host.Pauses.Made);
    }

    [Fact]
    public void Disabling_the_owner_ends_the_run_and_frees_the_routine_for_the_next()
    {
        var a = _host.Pauses.Take().With("a", Wait.Seconds(1f), 1);
        _host.StartSequence(a);
        _host.Enabled = false;
        _host.Enabled = true;
        // Outlasts the one second wait, so a run that had survived the disabling would have marked
        // its end.
        _t.Frame(90);

        Assert.False(a.IsRunning);
        Assert.DoesNotContain(_host.Marks, m => m.Mark == "a ends");
        Assert.Same(a, _host.Pauses.Take());
    }

    [Fact]
    public void A_routine_that_ended_in_this_frames_pass_is_not_handed_out_until_the_pass_is_over()
    {
        // b ends in the pass and starts another run at once: a is still in the pass's list, so the new run
        // needs a new routine, and it runs after every sequence started before it.
        var later = _t.Create("later").AddComponent<Host>();
        _t.Frame();
        var first = _host.Pauses.Take().With("first", null, 1);
        _host.StartSequence(first);
        later.StartSequence(later.PauseSequence("later", null, 3));
        _host.StartSequence(Restarter(first));
        _t.Frame();
        Assert.False(first.IsRunning);
        // Also shows that Restarter got past its yield, as only its Take can have made the second
        // routine.
        Assert.Equal(2, _host.Pauses.Made);
        _t.Frame(3);
        Assert.Equal(new[] { "first begins", "first ends", "again begins", "again ends" }, _host.Marks.Select(m => m.Mark));
        Assert.Same(first, _host.Pauses.Take());
    }

    private IEnumerator Restarter(Pause watched)
    {
        // Puts the rest into the next pass, where this sequence comes after "first" because it was
        // started later.
        yield return null;
        // Resumed after "first" ended in the same pass.
        var again = _host.Pauses.Take().With("again", null, 1);
        Assert.NotSame(watched, again);
        _host.StartSequence(again);
    }

    [Fact]
    public void Starting_a_routine_again_while_it_runs_is_refused()
    {
        var a = _host.Pauses.Take().With("a", null, 5);
        _host.StartSequence(a);
        Assert.Throws<InvalidOperationException>(() => _host.StartSequence(a));
        _t.Frame(2);
        Assert.True(a.IsRunning);
    }

    [Fact]
    public void A_routine_started_on_another_component_stops_with_that_one()
    {
        var other = _t.Create("other").AddComponent<Host>();
        _t.Frame();
        var a = _host.Pauses.Take().With("a", null, 5);
        other.StartSequence(a);
        other.Enabled = false;
        Assert.False(a.IsRunning);
        _t.Frame();
        var b = _host.Pauses.Take().With("b", null, 5);
        Assert.Same(a, b);
        other.Enabled = true;
        _host.StartSequence(b);
        other.Enabled = false;
        // The routine now belongs to the run on _host; its earlier run on the other component must
        // leave no tie that stops it.
        Assert.True(b.IsRunning);
    }
}
