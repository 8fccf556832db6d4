using Engine.Core;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Core;

/// <summary>What the update pass walks: only components with an Update, and of those none that rest.</summary>
public sealed class UpdatePassTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _t.Dispose();

    private sealed class Still : Component
    {
    }

    private sealed class LateOnly : Component
    {
        public int Calls;
        protected override void LateUpdate() => Calls++;
    }

    /// <summary>Records its updates; may rest, and may resume another in its update.</summary>
    private sealed class Sleeper : Component
    {
        public List<string> Calls = null!;
        public string Label = "";
        public Sleeper? WakesInUpdate;
        public Sleeper? RestsInUpdate;

        protected override void Update()
        {
            Calls.Add(Label);
            WakesInUpdate?.Resume();
            RestsInUpdate?.Rest();
        }

        public void Rest() => RestFromUpdates();

        public void Resume() => ResumeUpdates();
    }

    private Sleeper Add(string label)
    {
        var s = _t.Create(label).AddComponent<Sleeper>();
        s.Calls = _calls;
        s.Label = label;
        return s;
    }

    private int Walked => _t.Runtime.Lifecycle.UpdatePassCount;

    /// <summary>A one-shot system letting out 5 particles at the start of its cycle, as a coin's burst does.</summary>
    private ParticleSystem Burst(bool playOnAwake, float lifetime)
    {
        var obj = _t.Create("burst");
        obj.SetActive(false);
        var p = obj.AddComponent<ParticleSystem>();
        p.PlayOnAwake = playOnAwake;
        p.Looping = false;
        p.Duration = 0.1f;
        p.StartLifetime = lifetime;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 5));
        obj.SetActive(true);
        return p;
    }

    [Fact]
    public void Components_without_an_update_and_idle_particle_systems_are_not_walked_by_the_update_pass()
    {
        Add("a");
        _t.Frame();
        int before = Walked;

        var late = new List<LateOnly>();
        for (int i = 0; i < 200; i++)
        {
            _t.Create("still").AddComponent<Still>();
            late.Add(_t.Create("late").AddComponent<LateOnly>());
        }
        var bursts = new List<ParticleSystem>();
        for (int i = 0; i < 200; i++) bursts.Add(Burst(playOnAwake: false, lifetime: 0.3f));
        // Their first frame runs the systems' Start and first update, after which they rest.
        _t.Frame(2);

        Assert.Equal(before, Walked);
        Assert.All(late, l => Assert.Equal(2, l.Calls));

        bursts[17].Play();
        Assert.Equal(before + 1, Walked);
        _t.Frame();
        Assert.Equal(5, bursts[17].ParticleCount);
        Assert.All(bursts.Where((_, i) => i != 17), p => Assert.Equal(0, p.ParticleCount));

        // Its burst dies within the second; then it rests again.
        _t.Frame(60);
        Assert.Equal(0, bursts[17].ParticleCount);
        Assert.Equal(before, Walked);
    }

    /// <summary>
    /// Three sleepers in the order they woke, a, b and c; b rests before the frame. Who resumes b during the
    /// frame, and the calls of that frame and the next.
    /// </summary>
    public static TheoryData<string, string, string> Resumes => new()
    {
        // Resumed before its turn: called in the same pass, in its place.
        { "a resumes b", "a b c", "a b c" },
        // Resumed after its turn: the pass has passed its place; the next one calls it.
        { "c resumes b", "a c", "a b c" },
        // Resumed and rested again before its turn: its turn is skipped.
        { "a resumes b, which a2 rests", "a a2 c", "a a2 c" },
        // Rested by one before its turn, while in the pass: skipped, and not walked again.
        { "a rests c", "a", "a" },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_resting_component_resumed_during_a_pass_is_called_where_it_stands_unless_the_pass_is_past_it(string setUp, string first, string second)
    {
        var a = Add("a");
        var a2 = setUp.Contains("a2") ? Add("a2") : null;
        var b = Add("b");
        var c = Add("c");
        _t.Frame();
        b.Rest();
        _t.Frame();
        _calls.Clear();

        switch (setUp)
        {
            case "a resumes b": a.WakesInUpdate = b; break;
            case "c resumes b": c.WakesInUpdate = b; break;
            case "a resumes b, which a2 rests": a.WakesInUpdate = b; a2!.RestsInUpdate = b; break;
            case "a rests c": a.RestsInUpdate = c; break;
        }
        _t.Frame();
        Assert.Equal(first, string.Join(" ", _calls));
        _calls.Clear();
        a.WakesInUpdate = null;
        c.WakesInUpdate = null;
        if (a2 != null) a2.RestsInUpdate = null;
        a.RestsInUpdate = null;
        _t.Frame();
        Assert.Equal(second, string.Join(" ", _calls));
    }

    [Fact]
    public void A_resting_component_that_is_destroyed_is_not_called_when_resumed()
    {
        var a = Add("a");
        var b = Add("b");
        _t.Frame();
        b.Rest();
        _t.Frame();
        _t.Runtime.Destroy(b.SceneObject);
        _t.Frame();
        b.Resume();
        _calls.Clear();
        _t.Frame();

        Assert.Equal("a", string.Join(" ", _calls));
        Assert.Equal(1, Walked);
    }

    /// <summary>Calls its action in its update, once.</summary>
    private sealed class Once : Component
    {
        public Action? Act;

        protected override void Update()
        {
            Act?.Invoke();
            Act = null;
        }
    }

    /// <summary>
    /// What sets a resting system going again, done by a component that woke before it: the particles the
    /// system has after that frame (a burst of 5 at its start, particles living a second), and a little over a second later.
    /// </summary>
    public static TheoryData<string, int, int> Restarts => new()
    {
        { "played", 5, 0 },
        { "made to emit 3", 3, 0 },
        // Paused with its burst out, it rests; stopped, the burst flies on and dies.
        { "paused, then stopped", 5, 0 },
        { "paused, then played", 5, 0 },
        { "paused only", 5, 5 },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_resting_particle_system_set_going_again_simulates_from_that_frame(string how, int afterFrame, int afterSecond)
    {
        var driver = _t.Create("driver").AddComponent<Once>();
        var p = Burst(playOnAwake: how.StartsWith("paused"), lifetime: 1f);
        _t.Frame(2);
        if (how.StartsWith("paused")) p.Pause();
        _t.Frame(3);
        Assert.Equal(how.StartsWith("paused") ? 5 : 0, p.ParticleCount);
        int walked = Walked;

        driver.Act = how switch
        {
            "played" => () => p.Play(),
            "made to emit 3" => () => p.Emit(3),
            "paused, then stopped" => () => p.Stop(),
            "paused, then played" => () => p.Play(),
            _ => null,
        };
        _t.Frame();
        Assert.Equal(afterFrame, p.ParticleCount);
        Assert.Equal(how == "paused only" ? walked : walked + 1, Walked);
        _t.Frame(70);
        Assert.Equal(afterSecond, p.ParticleCount);
    }

    /// <summary>Resumes every sleeper of its list in its update, once asked.</summary>
    private sealed class Waker : Component
    {
        public List<Sleeper> Sleepers = new();
        public bool Go;

        protected override void Update()
        {
            if (!Go) return;
            Go = false;
            foreach (var s in Sleepers) s.Resume();
        }
    }

    [Fact]
    public void Resting_components_coming_back_all_at_once_allocate_nothing()
    {
        var waker = _t.Create("waker").AddComponent<Waker>();
        // Made one a frame, each resting after its first update, as a level's bursts do: the pass never held them all.
        for (int i = 0; i < 300; i++)
        {
            var s = Add($"s{i}");
            s.RestsInUpdate = s;
            waker.Sleepers.Add(s);
            _t.Frame();
        }
        foreach (var s in waker.Sleepers) s.RestsInUpdate = null;
        _t.Frame(3);
        _calls.Clear();
        _calls.Capacity = 1000;

        waker.Go = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frame(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(600, _calls.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pooled_copy_taken_again_before_a_pass_dropped_it_is_walked_once_in_its_new_place()
    {
        var template = _t.Runtime.Templates.Register("Things/Sleeper", root =>
        {
            var s = root.AddComponent<Sleeper>();
            s.Calls = _calls;
            s.Label = "copy";
        });
        Add("older");
        var copy = template.Take(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        _t.Frame();
        int walked = Walked;

        // Given back and taken again at once: no pass has dropped it from the lists in between.
        copy.DestroyImmediate();
        Add("newer");
        var again = template.Take(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        _calls.Clear();
        _t.Frame(2);

        Assert.Same(copy, again);
        Assert.Equal("older newer copy older newer copy", string.Join(" ", _calls));
        Assert.Equal(walked + 1, Walked);
    }
}
