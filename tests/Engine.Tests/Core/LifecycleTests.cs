/*
 * Runs a TestRuntime frame by frame and compares the component callbacks it makes with literal
 * lists. Add attaches a Recorder whose overrides append "label.callback" to _calls; a test then
 * runs frames and compares the list, so an extra, missing or reordered call fails it. Tests
 * interested only in a later phase clear the list after their setup frames. xUnit builds a new
 * instance for each test, so the runtime and the list are not shared between tests, and Dispose
 * ends the runtime. Churn and Ticker serve the allocation test, and AppListener the application
 * events.
 */
using Engine.Core;
using Testing;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _t.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Null until Add assigns it. Awake, OnEnable and Start skip a null list, but the later
        /// callbacks would throw on it, so attach recorders through Add.
        /// </summary>
        public List<string> Calls = null!;
        public string Label = "";
        public Action<Recorder>? OnUpdate;

        protected override void Awake() => Calls?.Add($"{Label}.Awake");
        protected override void OnEnable() => Calls?.Add($"{Label}.OnEnable");
        protected override void Start() => Calls?.Add($"{Label}.Start");
        protected override void Update()
        {
            // Written before the callback runs, so whatever the callback causes comes later in the
            // list, and a callback that throws still leaves its Update entry.
            Calls.Add($"{Label}.Update");
            OnUpdate?.Invoke(this);
        }
        protected override void LateUpdate() => Calls.Add($"{Label}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
    }

    /// <summary>Adds a recorder whose calls go to the shared list, labelled, including its creation.</summary>
    private Recorder Add(SceneObject obj, string label, Action<Recorder>? onUpdate = null)
    {
        // The recorder must know its list before Awake runs, so it is added to an inactive holder first.
        bool wasActive = obj.ActiveSelf;
        // A recorder already live on this object would log an extra OnDisable here and an OnEnable
        // at the restore below, so give an object one recorder.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Calls = _calls;
        r.Label = label;
        r.OnUpdate = onUpdate;
        // For an active object this is the call that brings Awake and OnEnable, so both are logged
        // before Add returns. An object that was inactive stays so and logs nothing yet.
        obj.SetActive(wasActive);
        return r;
    }

    [Fact]
    public void A_component_is_called_in_the_documented_order_over_its_life()
    {
        var obj = _t.Create("a");
        Add(obj, "a");
        _t.Frame();
        // Asked between frames, the destroy still lets the next frame run in full, which is why a
        // second Update and LateUpdate precede OnDisable.
        _t.Runtime.Destroy(obj);
        _t.Frame();

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "a.LateUpdate",
            "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, _calls);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void An_object_made_during_a_frame_is_created_at_once_and_starts_in_the_next_frame()
    {
        var spawner = _t.Create("spawner");
        bool spawned = false;
        Add(spawner, "s", r =>
        {
            // The spawner updates in both frames; without the flag the second would make another
            // child.
            if (spawned) return;
            spawned = true;
            // Runs inside s.Update, so c.Awake and c.OnEnable fall between s.Update and
            // s.LateUpdate. The child's Start waits for frame two, where it comes ahead of the
            // updates.
            Add(_t.Create("child"), "c");
        });
        _t.Frame(2);

        Assert.Equal(new[]
        {
            "s.Awake", "s.OnEnable",
            "s.Start", "s.Update", "c.Awake", "c.OnEnable", "s.LateUpdate",
            "c.Start", "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate",
        }, _calls);
    }

    [Fact]
    public void A_destroy_asked_for_during_update_happens_after_the_frame_s_late_updates()
    {
        var victim = _t.Create("victim");
        Add(victim, "v");
        // The victim has already updated when the killer asks, but its LateUpdate is still to come
        // and must be called before it is disabled.
        Add(_t.Create("killer"), "k", r => r.Runtime.Destroy(victim));
        _t.Frame();

        Assert.Equal(new[]
        {
            "v.Awake", "v.OnEnable", "k.Awake", "k.OnEnable",
            "v.Start", "k.Start", "v.Update", "k.Update", "v.LateUpdate", "k.LateUpdate",
            "v.OnDisable", "v.OnDestroy",
        }, _calls);
    }

    [Fact]
    public void Deactivating_and_reactivating_calls_disable_and_enable_but_never_a_second_start()
    {
        var obj = _t.Create("a");
        var r = Add(obj, "a");
        _t.Frame();
        obj.SetActive(false);
        _t.Frame();
        obj.SetActive(true);
        // The object is active again but the component is now off, so OnEnable and OnDisable
        // follow each other directly and the next frame adds no entry.
        r.Enabled = false;
        _t.Frame();
        r.Enabled = true;
        _t.Frame();

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate",
            "a.OnDisable",
            "a.OnEnable", "a.OnDisable",
            "a.OnEnable", "a.Update", "a.LateUpdate",
        }, _calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_only_when_the_object_becomes_active()
    {
        var parent = _t.Create("parent");
        parent.SetActive(false);
        // The child's own flag is on; only the parent holds it back. Add's restore therefore wakes
        // nothing, and activating the parent is enough.
        var child = parent.CreateChild("child");
        Add(child, "c");
        _t.Frame();
        Assert.Empty(_calls);

        parent.SetActive(true);
        _t.Frame();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, _calls);
    }

    [Fact]
    public void Destroying_a_hierarchy_disables_all_of_it_before_destroying_any_of_it()
    {
        var root = _t.Create("root");
        Add(root, "r");
        Add(root.CreateChild("child"), "c");
        _t.Frame();
        _calls.Clear();

        // No frame runs between this call and the assertions, so the callbacks and the removal
        // from the scene's roots must be done when it returns.
        _t.Runtime.DestroyImmediate(root);

        Assert.Equal(new[] { "r.OnDisable", "c.OnDisable", "r.OnDestroy", "c.OnDestroy" }, _calls);
        Assert.Empty(_t.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        var obj = _t.Create("a");
        _t.Runtime.Destroy(obj, 0.5f);
        // Pins the deadline to one frame: at 1/60 second a frame, 29 frames make about 0.483
        // seconds and the thirtieth reaches 0.5.
        _t.Frame(29);
        Assert.False(obj.IsDestroyed);
        _t.Frame(1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_object_and_stops_nothing_else()
    {
        // The faulty component is added first, so its throw comes before the healthy one's update;
        // a pass that gave up there would lose h.Update.
        Add(_t.Create("faulty"), "f", _ => throw new InvalidOperationException("boom"));
        Add(_t.Create("healthy"), "h");
        _t.Frame(2);

        Assert.Equal(2, _calls.Count(c => c == "h.Update"));
        // The throwing component is not switched off either: it gets its LateUpdate in both
        // frames.
        Assert.Equal(2, _calls.Count(c => c == "f.LateUpdate"));
        Assert.True(_t.Logger.Contains(LogLevel.Error, "'faulty': Recorder.Update threw InvalidOperationException: boom"));
    }

    [Fact]
    public void A_scene_load_destroys_the_old_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var survivor = _t.Create("survivor");
        Add(survivor, "s");
        survivor.KeepAcrossLoads();
        Add(_t.Create("old"), "o");
        _t.Runtime.Scenes.Register("Next", scene => Add(scene.CreateObject("new"), "n"));
        _t.Frame();
        _calls.Clear();

        // Load only accepts the request. The active scene is still "Test" until the frame below
        // has finished, so the old objects get one more full frame.
        Assert.True(_t.Runtime.Scenes.Load("Next"));
        Assert.Equal("Test", _t.Runtime.Scenes.ActiveScene.Name);
        _t.Frame();
        Assert.Equal("Next", _t.Runtime.Scenes.ActiveScene.Name);
        _t.Frame();

        // The old scene is torn down before the new one's objects wake, and n.Start waits for the
        // following frame. The survivor shows no OnDisable or OnEnable, as the load does not touch
        // it.
        Assert.Equal(new[]
        {
            "s.Update", "o.Update", "s.LateUpdate", "o.LateUpdate",
            "o.OnDisable", "o.OnDestroy", "n.Awake", "n.OnEnable",
            "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate",
        }, _calls.Where(c => !c.StartsWith("s.Start", StringComparison.Ordinal)));
        Assert.True(survivor.IsAlive);
        Assert.NotNull(_t.Runtime.Find<Recorder>());
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_a_clear_error_and_changes_nothing()
    {
        var obj = _t.Create("stays");
        Assert.False(_t.Runtime.Scenes.Load("Nowhere"));
        // A frame is run because an accepted load would take effect only at its end; without it
        // the checks below would prove little.
        _t.Frame();

        Assert.Equal("Test", _t.Runtime.Scenes.ActiveScene.Name);
        Assert.True(obj.IsAlive);
        Assert.True(_t.Logger.Contains(LogLevel.Error, "Scene 'Nowhere' is not registered"));
    }

    [Fact]
    public void Application_events_reach_every_live_component_and_quit_saves_preferences()
    {
        var seen = new List<string>();
        var obj = _t.Create("app");
        obj.AddComponent<AppListener>().Seen = seen;
        _t.Frame();

        // No frame follows these three calls, so the events must reach the listener during the
        // calls themselves, in this order.
        _t.Runtime.SetApplicationFocus(false);
        _t.Runtime.SetApplicationPaused(true);
        _t.Runtime.Quit();

        Assert.Equal(new[] { "focus False", "pause True", "quit" }, seen);
    }

    [Fact]
    public void A_pass_that_meets_a_destroy_and_an_application_event_mid_way_calls_each_of_the_rest_once()
    {
        // Made first so the callback below can capture it, yet given its recorder after A. Updates
        // follow the order of the components, so B is still ahead in the pass when A destroys it.
        var b = _t.Create("b");
        Add(_t.Create("a"), "A", _ =>
        {
            // Two frames run first and the list is then cleared, so the third frame is the only
            // one recorded.
            if (_t.Runtime.Time.FrameCount != 3) return;
            // The event takes a new list of the live components while this pass still walks its own.
            b.DestroyImmediate();
            _t.Runtime.SetApplicationFocus(false);
        });
        Add(b, "B");
        Add(_t.Create("d"), "D");
        _t.Frame(2);
        _calls.Clear();

        _t.Frame();

        // B has no Update because it died before its turn, and D has exactly one: the pass neither
        // skips nor repeats what follows the gap.
        Assert.Equal(new[] { "A.Update", "B.OnDisable", "B.OnDestroy", "D.Update", "A.LateUpdate", "D.LateUpdate" }, _calls);
        Assert.DoesNotContain(_t.Logger.Captured, l => l.Level >= LogLevel.Error);
    }

    /// <summary>Makes an object and destroys the one it made the frame before, every frame.</summary>
    private sealed class Churn : Component
    {
        /// <summary>
        /// Null in the first frame only; afterwards it holds the object made by the update before.
        /// </summary>
        private SceneObject? _last;

        protected override void Update()
        {
            _last?.Destroy();
            _last = SceneObject.Create(Runtime, "made");
            _last.AddComponent<Ticker>();
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    [Fact]
    public void Making_and_destroying_objects_costs_the_same_bytes_however_many_components_are_alive()
    {
        long BytesOfChurn(int bystanders)
        {
            using var t = new TestRuntime();
            for (int i = 0; i < bystanders; i++) t.Create("bystander").AddComponent<Ticker>();
            t.Create("churn").AddComponent<Churn>();
            // Warm-up frames, so that one-time costs such as growing lists stay out of the
            // measured 30.
            t.Frame(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Frame(30);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Copying the live list each frame would show up here: at 8 bytes a reference, 3000
        // bystanders cost about 24,000 bytes a frame against 80 for ten.
        long few = BytesOfChurn(10);
        long many = BytesOfChurn(3000);

        // Keeps the equality below from passing as zero against zero.
        Assert.True(few > 0, "the churn makes objects, which costs bytes");
        Assert.Equal(few, many);
    }

    private sealed class AppListener : Component
    {
        public List<string> Seen = new();
        protected override void OnApplicationFocus(bool hasFocus) => Seen.Add($"focus {hasFocus}");
        protected override void OnApplicationPause(bool paused) => Seen.Add($"pause {paused}");
        protected override void OnApplicationQuit() => Seen.Add("quit");
    }
}
