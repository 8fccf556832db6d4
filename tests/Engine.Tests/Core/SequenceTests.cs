/*
 * Exercises sequences, which are iterator routines that a component starts and that pause on
 * whatever they yield: null for a frame, a timed wait, a condition, another routine or another
 * sequence's handle. The Host component supplies routines that mark their progress, storing the
 * frame number with each mark. Tests start a routine, advance the runtime by a known number of
 * frames, and check which marks exist and when they were made.
 */
using System.Collections;
using Engine.Core;
using Engine.Sequences;
using Testing;

namespace Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly Host _host;

    public SequenceTests()
    {
        _host = _t.Create("host").AddComponent<Host>();
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private sealed class Host : Component
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Marks and Frames run in parallel, so a mark's index finds its frame. A repeated mark
        /// gives its first frame, and a missing one throws, because IndexOf returns -1.
        /// </summary>
        public long FrameAt(string mark) => Frames[Marks.IndexOf(mark)];
        public readonly List<long> Frames = new();

        public void Mark(string m)
        {
            Marks.Add(m);
            Frames.Add(Time.FrameCount);
        }

        public IEnumerator Waits(Func<object?> wait)
        {
            Mark("before");
            // The wait is built only when the routine gets here, so calling Waits does nothing by
            // itself until the sequence is started.
            yield return wait();
            Mark("after");
        }

        public IEnumerator Outer()
        {
            Mark("outer start");
            yield return Waits(() => Wait.Seconds(0.5f));
            Mark("outer end");
        }
    }

    [Fact]
    public void A_sequence_runs_at_once_to_its_first_wait()
    {
        _host.StartSequence(_host.Waits(() => null));
        Assert.Equal(new[] { "before" }, _host.Marks);
    }

    public static TheoryData<string, float, long> FrameCounts => new()
    {
        // wait, seconds, frames until it resumes (time scale 1, 1/60 s frames)
        { "frame", 0f, 1 },
        { "game", 1f, 60 },
        { "game", 0.5f, 30 },
        { "real", 1f, 60 },
        { "game", 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(FrameCounts))]
    public void A_wait_resumes_in_the_first_frame_where_its_time_has_passed(string kind, float seconds, long frames)
    {
        object? Make() => kind switch
        {
            "frame" => null,
            "game" => Wait.Seconds(seconds),
            _ => Wait.RealSeconds(seconds),
        };
        _host.StartSequence(_host.Waits(Make));
        long start = _t.Runtime.Time.FrameCount;
        // Stops one frame short to prove the wait is still held, then runs the last one. For a
        // one-frame case this runs zero frames.
        _t.Frame((int)frames - 1);
        Assert.DoesNotContain("after", _host.Marks);
        _t.Frame();
        Assert.Equal(start + frames, _host.FrameAt("after"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_cached_wait_shared_by_two_sequences_times_each_from_its_own_start(bool real)
    {
        // Both sequences yield the same object, so a start time kept in the wait itself would be
        // overwritten by the second sequence 30 frames later.
        var shared = real ? Wait.RealSeconds(1f) : Wait.Seconds(1f);
        var second = _t.Create("second").AddComponent<Host>();
        _t.Frame();
        long firstStart = _t.Runtime.Time.FrameCount;
        _host.StartSequence(_host.Waits(() => shared));
        _t.Frame(30);
        long secondStart = _t.Runtime.Time.FrameCount;
        second.StartSequence(second.Waits(() => shared));
        // With the 30 frames before it this makes 100, past the second sequence's end at frame 90
        // counted from the first start.
        _t.Frame(70);

        Assert.Equal(firstStart + 60, _host.FrameAt("after"));
        Assert.Equal(secondStart + 60, second.FrameAt("after"));
    }

    [Fact]
    public void With_the_time_scale_at_zero_game_waits_hold_and_real_waits_pass()
    {
        _t.Runtime.Time.TimeScale = 0f;
        _host.StartSequence(_host.Waits(() => Wait.Seconds(0.1f)));
        var other = _t.Create("other").AddComponent<Host>();
        other.StartSequence(other.Waits(() => Wait.RealSeconds(0.1f)));
        _t.Frame(60);

        Assert.DoesNotContain("after", _host.Marks);
        Assert.Contains("after", other.Marks);
        _t.Runtime.Time.TimeScale = 1f;
        // The sixty frames at scale zero added no game time, so the full 0.1 s is still owed;
        // seven frames give about 0.117 s.
        _t.Frame(7);
        Assert.Contains("after", _host.Marks);
    }

    [Fact]
    public void Disabling_the_component_or_stopping_the_handle_ends_the_sequence()
    {
        var s1 = _host.StartSequence(_host.Waits(() => null));
        _host.Enabled = false;
        // Enabling again does not revive a sequence that was ended by disabling, so its second
        // mark is never made.
        _host.Enabled = true;
        var other = _t.Create("other").AddComponent<Host>();
        _t.Frame();
        var s2 = other.StartSequence(other.Waits(() => Wait.Seconds(1)));
        s2.Stop();
        _t.Frame(90);

        Assert.False(s1.IsRunning);
        Assert.False(s2.IsRunning);
        Assert.DoesNotContain("after", _host.Marks);
        Assert.DoesNotContain("after", other.Marks);
    }

    [Fact]
    public void A_nested_routine_runs_inside_and_its_parent_waits_for_it()
    {
        _host.StartSequence(_host.Outer());
        Assert.Equal(new[] { "outer start", "before" }, _host.Marks);
        _t.Frame(30);
        Assert.Equal(new[] { "outer start", "before", "after", "outer end" }, _host.Marks);
    }

    [Fact]
    public void Waiting_until_a_condition_and_for_another_sequence()
    {
        bool open = false;
        var gate = _host.StartSequence(_host.Waits(() => Wait.Until(() => open)));
        var follower = _t.Create("follower").AddComponent<Host>();
        _t.Frame();
        follower.StartSequence(follower.Waits(() => gate));
        _t.Frame(10);
        Assert.DoesNotContain("after", _host.Marks);

        open = true;
        _t.Frame();
        Assert.Contains("after", _host.Marks);
        // The follower waits on the gate's handle and may notice its end only in the next frame,
        // so it is given one more.
        _t.Frame();
        Assert.Contains("after", follower.Marks);
    }
}
