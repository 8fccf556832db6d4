/*
 * Holds pooled copies to the behaviour of fresh builds. Register supplies a recipe; Instantiate
 * builds a new copy from it, while Take hands out a parked copy if one is ready and otherwise
 * builds. A copy from Take that is destroyed is parked for a later Take, once the physics has
 * released its colliders, which is why tests run frames between the two. Assert.Same first proves
 * that the instance really was reused, and then its calls, order or state are compared. The Calls
 * components write to the shared _calls, which tests clear between phases.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Testing;

namespace Engine.Tests.Core;

/// <summary>Copies of a small template (a body with a trigger and a child) taken from a pool, given back and taken again.</summary>
public sealed class ObjectPoolTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Writes its calls to the test's log, with its object's name and its own mark.</summary>
    private sealed class Calls : Component, ITriggerHandler
    {
        public List<string> Log = null!;
        /// <summary>
        /// Part of every entry, so a mark surviving into the next life would show in the calls as
        /// well as in the state.
        /// </summary>
        public string Mark = "";
        /// <summary>
        /// The component never changes Hits or Seen itself. The undo test does, to cover both a
        /// plain number and the contents of a list.
        /// </summary>
        public int Hits;
        public List<int> Seen = new();

        protected override void Awake() => Log.Add($"{Name}{Mark}.Awake");

        protected override void OnEnable() => Log.Add($"{Name}{Mark}.OnEnable");

        protected override void Start() => Log.Add($"{Name}{Mark}.Start");

        protected override void Update() => Log.Add($"{Name}{Mark}.Update");

        protected override void OnDisable() => Log.Add($"{Name}{Mark}.OnDisable");

        protected override void OnDestroy() => Log.Add($"{Name}{Mark}.OnDestroy");

        public void OnTriggerEnter(Collider other) => Log.Add($"{Name}{Mark}.Enter {other.Name}");

        public void OnTriggerExit(Collider other) => Log.Add($"{Name}{Mark}.Exit {other.Name}");
    }

    /// <summary>
    /// Gives four components on two objects: three Calls and one trigger. Other tests rely on these
    /// counts. The child's Calls is added between the root's two, yet the expected updates run
    /// through both of the root's first.
    /// </summary>
    private ObjectTemplate Register() => _t.Runtime.Templates.Register("Things/Thing", root =>
    {
        var calls = root.AddComponent<Calls>();
        calls.Log = _calls;
        var child = root.CreateChild("part");
        child.AddComponent<Calls>().Log = _calls;
        AddTrigger(root);
        root.AddComponent<Calls>().Log = _calls;
    });

    private static void AddTrigger(SceneObject obj)
    {
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
    }

    private SceneObject Ball(Vector3 at)
    {
        var ball = _t.Create("ball");
        ball.Transform.Position = at;
        // Without gravity the ball stays where it was put, so an overlap lasts for as many frames
        // as a test runs.
        ball.AddComponent<Rigidbody>().UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        return ball;
    }

    /// <summary>A copy taken, lived one frame and given back; the physics has let it go.</summary>
    private SceneObject LivedAndGivenBack(ObjectTemplate template)
    {
        // Far from the origin, where other tests' balls and sensors stand, so this life brings no
        // trigger calls.
        var copy = template.Take(new Vector3(50f, 0f, 0f), Quaternion.Identity);
        _t.Frame();
        copy.Destroy();
        // The physics keeps the collider until a later step, and a copy still held by it is not
        // handed out again.
        _t.Frame(2);
        return copy;
    }

    [Fact]
    public void A_copy_taken_again_gets_the_calls_of_a_fresh_build_in_the_same_order_and_updates_after_older_objects()
    {
        var template = Register();
        var copy = LivedAndGivenBack(template);
        _t.Create("older").AddComponent<Calls>().Log = _calls;

        _calls.Clear();
        // The yardstick, built by Instantiate. It stays alive, so its updates appear again in the
        // second recording.
        template.Instantiate(new Vector3(-50f, 0f, 0f), Quaternion.Identity);
        _t.Frame();
        var fresh = _calls.Where(c => !c.StartsWith("older")).ToList();
        _calls.Clear();
        // An object made after the fresh one: a copy taken again updates after it, as a new build would.
        _t.Create("newer").AddComponent<Calls>().Log = _calls;
        var again = template.Take(new Vector3(0f, 0f, 50f), Quaternion.Identity);
        _t.Frame();

        Assert.Same(copy, again);
        // Updates are left out because the fresh copy is still updating beside the reused one; its
        // Awake, OnEnable and Start were recorded earlier and cleared.
        Assert.Equal(fresh.Where(c => !c.EndsWith(".Update")), _calls.Where(c => !c.StartsWith("newer") && !c.StartsWith("older") && !c.EndsWith(".Update")));
        var updates = _calls.Where(c => c.EndsWith(".Update")).ToList();
        // The first three Thing and part entries are the fresh copy's, the last three the reused
        // one's. It was built before all the others, so keeping its old place would put it first.
        Assert.Equal(["older.Update", "Thing.Update", "Thing.Update", "part.Update", "newer.Update", "Thing.Update", "Thing.Update", "part.Update"], updates);
    }

    [Fact]
    public void A_copy_taken_again_comes_after_older_colliders_in_the_trigger_calls_as_a_fresh_build_would()
    {
        var solid = _t.Runtime.Templates.Register("Things/Solid", root => root.AddComponent<SphereCollider>().Radius = 0.5f);
        var copy = solid.Take(new Vector3(50f, 0f, 0f), Quaternion.Identity);
        _t.Frame();
        copy.Destroy();
        _t.Frame(2);

        // Built after the copy but before the copy's second life. The two small spheres, at 0.2
        // either side of the origin, both lie inside the sensor's radius of 1, so only their order
        // can differ.
        solid.Instantiate(new Vector3(0.2f, 0f, 0f), Quaternion.Identity).Name = "older";
        var again = solid.Take(new Vector3(-0.2f, 0f, 0f), Quaternion.Identity);
        again.Name = "again";
        var sensor = _t.Create("sensor");
        sensor.AddComponent<Rigidbody>().UseGravity = false;
        AddTrigger(sensor);
        sensor.AddComponent<Calls>().Log = _calls;
        _t.Frame(2);

        Assert.Same(copy, again);
        Assert.Equal(["sensor.Enter older", "sensor.Enter again"], _calls.Where(c => c.Contains(".Enter")));
    }

    [Fact]
    public void What_a_copy_gained_or_lost_in_its_last_life_is_undone_and_its_values_are_the_recipe_s()
    {
        var template = Register();
        var copy = template.Take(Vector3.Zero, Quaternion.Identity);
        _t.Frame();
        var calls = copy.GetComponent<Calls>()!;
        // From here the copy is changed in every way the test covers: fields, a component and a
        // child gained, a child lost, and collider, tag and scale altered.
        calls.Hits = 7;
        calls.Seen.Add(3);
        calls.Mark = "!";
        copy.AddComponent<Rigidbody>();
        copy.CreateChild("gained");
        copy.Transform.Find("part")!.SceneObject.Destroy();
        copy.GetComponent<SphereCollider>()!.Radius = 4f;
        copy.Tag = "Changed";
        copy.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // Carries out the part's destroy while the copy lives on, so the copy is already
        // incomplete when it is given back.
        _t.Frame();
        copy.Destroy();
        _t.Frame(2);

        var again = template.Take(Vector3.Zero, Quaternion.Identity);
        var fresh = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy, again);
        // Compared with a new build instead of literal values, so the test still holds if the
        // recipe changes.
        Assert.Empty(StateDifferences.Between(fresh, again));
        Assert.Equal(["part"], again.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.True(again.Transform.GetChild(0).SceneObject.IsAlive);
        Assert.Empty(_t.Runtime.FindObjectsWithTag("Changed"));
    }

    /// <summary>The calls a copy standing on a ball gets from its destroy and the frames after it.</summary>
    private List<string> EndOnABall(Func<SceneObject> make)
    {
        var ball = Ball(Vector3.Zero);
        var copy = make();
        _t.Frame(2);
        // Without a begun overlap there would be no exit to record, and two empty endings would
        // compare as equal.
        Assert.Contains("Thing.Enter ball", _calls);
        _calls.Clear();
        copy.Destroy();
        _t.Frame(3);
        // A snapshot is needed because the next run clears and refills the shared list.
        var ended = _calls.ToList();
        // Removes the ball so the second run starts from the same empty space as the first.
        ball.DestroyImmediate();
        _t.Frame();
        return ended;
    }

    [Fact]
    public void A_parked_copy_leaves_its_overlaps_as_a_destroy_does_and_meets_nothing_until_taken()
    {
        var template = Register();
        var destroyed = EndOnABall(() => template.Instantiate(Vector3.Zero, Quaternion.Identity));
        var parked = EndOnABall(() => template.Take(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(destroyed, parked);
        Assert.Contains("Thing.OnDestroy", parked);
        // Parked copies are hidden from lookups by name and by component type, as destroyed ones
        // are.
        Assert.Null(_t.Runtime.FindObject("Thing"));
        Assert.Null(_t.Runtime.Find<Calls>());

        // A new ball on the very spot where the copy was parked: a collider left in the physics
        // world would report an Enter.
        Ball(Vector3.Zero);
        _calls.Clear();
        _t.Frame(2);
        Assert.DoesNotContain(_calls, c => c.StartsWith("Thing"));
        template.Take(Vector3.Zero, Quaternion.Identity);
        _t.Frame(2);
        Assert.Contains("Thing.Enter ball", _calls);
    }

    [Fact]
    public void A_delayed_destroy_asked_in_one_life_does_not_reach_the_next()
    {
        var template = Register();
        var copy = template.Take(new Vector3(50f, 0f, 0f), Quaternion.Identity);
        _t.Frame();
        // The delayed request is still pending when the next line ends this life. The same
        // instance comes back, so a request remembered by object alone would strike it a second
        // into its new life.
        copy.Destroy(1f);
        copy.Destroy();
        _t.Frame(2);
        var again = template.Take(new Vector3(50f, 0f, 0f), Quaternion.Identity);
        Assert.Same(copy, again);
        _t.Host.RunSeconds(2);
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void A_copy_still_held_by_the_physics_is_not_taken_and_one_whose_part_lives_on_elsewhere_is_not_parked()
    {
        var template = Register();
        var copy = template.Take(new Vector3(50f, 0f, 0f), Quaternion.Identity);
        _t.Frame();
        copy.Destroy();
        // A frame of zero length carries out the destroy without a physics step.
        _t.Runtime.RunFrame(0);
        // Its trigger leaves the world at the next step: until then a take builds another.
        Assert.NotSame(copy, template.Take(new Vector3(0f, 0f, 50f), Quaternion.Identity));

        var other = template.Take(new Vector3(-50f, 0f, 0f), Quaternion.Identity);
        _t.Frame();
        var part = other.Transform.Find("part")!;
        // Detached, the part becomes a root of its own and survives the destroy of the copy, which
        // is then no longer whole and cannot be parked.
        part.SetParent(null);
        other.Destroy();
        _t.Frame(2);
        var pool = _t.Runtime.Scenes.ActiveScene.PoolOf(template);
        Assert.DoesNotContain(other, pool.Parked);
        Assert.True(part.SceneObject.IsAlive);
    }

    [Fact]
    public void Copies_built_ahead_are_met_by_nothing_and_take_no_creation_orders_until_taken()
    {
        var template = Register();
        long added = _t.Runtime.ComponentsAdded;
        var pool = _t.Runtime.Scenes.ActiveScene.PoolOf(template);
        template.Prepare(3);
        _t.Frame();

        Assert.Equal(3, pool.ParkedCount);
        Assert.Equal(added, _t.Runtime.ComponentsAdded);
        Assert.Empty(_calls);
        Assert.Null(_t.Runtime.Find<Calls>());
        var prepared = pool.Parked.ToList();
        var taken = template.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Contains(taken, prepared);
        // The count moves only when a copy is taken: three Calls and the collider make four.
        Assert.Equal(added + 4, _t.Runtime.ComponentsAdded);
        // Only the taken copy's three are found; the two copies still parked stay hidden.
        Assert.Equal(3, _t.Runtime.FindAll<Calls>().Count);
        template.Prepare(3);
        // Prepare counts copies built, not copies parked: with one out and two parked it builds
        // nothing, where topping up the parked ones would make this 4.
        Assert.Equal(3, pool.Built);
    }

    [Fact]
    public void A_copy_given_back_before_its_first_frame_and_taken_again_starts_where_a_fresh_build_would()
    {
        var plain = _t.Runtime.Templates.Register("Things/Plain", root => root.AddComponent<Calls>().Log = _calls);
        var copy = plain.Take(Vector3.Zero, Quaternion.Identity);
        // This recipe has no collider for the physics to hold, so the copy can be taken again
        // without a frame in between.
        copy.DestroyImmediate();
        _t.Create("other").AddComponent<Calls>().Log = _calls;
        var again = plain.Take(Vector3.Zero, Quaternion.Identity);
        _calls.Clear();
        _t.Frame();

        Assert.Same(copy, again);
        // "other" was made between the copy's two lives. Had the copy kept its first place among
        // those waiting to start, Plain.Start would come first.
        Assert.Equal(["other.Start", "Plain.Start"], _calls.Where(c => c.EndsWith(".Start")));
    }

    [Fact]
    public void Parked_copies_go_with_their_scene()
    {
        var template = Register();
        var copy = LivedAndGivenBack(template);
        Assert.Equal(1, _t.Runtime.Scenes.ActiveScene.PoolOf(template).ParkedCount);
        // The pool belongs to the scene, so loading a scene of the same name still begins with an
        // empty one.
        _t.Runtime.Scenes.LoadNow("Test");
        var next = template.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, next);
        _t.Frame();
        // What the old scene still held when it went is destroyed, and parked neither in its pool nor in the next.
        var oldPool = _t.Runtime.Scenes.ActiveScene.PoolOf(template);
        // The active scene changes with this call, so the old pool had to be fetched before it.
        // This time the copy is alive at the load, not parked.
        _t.Runtime.Scenes.LoadNow("Test");
        Assert.True(next.IsDestroyed);
        Assert.Equal(0, oldPool.ParkedCount);
        Assert.Equal(0, _t.Runtime.Scenes.ActiveScene.PoolOf(template).ParkedCount);
    }

    [Fact]
    public void Building_ahead_in_scene_after_scene_keeps_no_more_particle_room_than_one_scene_needs()
    {
        var template = _t.Runtime.Templates.Register("Things/Sparkle", root =>
        {
            var sparks = root.AddComponent<Engine.Rendering.ParticleSystem>();
            sparks.Bursts.Add(new Engine.Rendering.ParticleBurst(0f, 20));
        });
        // Obtained from the runtime and not from a scene, so the free room outlives each load and
        // could pile up.
        var buffers = Engine.Rendering.ParticleBuffers.Of(_t.Runtime);
        var kept = new List<int>();
        for (int load = 0; load < 4; load++)
        {
            _t.Runtime.Scenes.LoadNow("Test");
            template.Prepare(5);
            // Read before the Take below, which uses some of the room.
            kept.Add(buffers.FreeCount);
            // A copy taken and lived: its room comes from what was kept, and goes back with it.
            template.Take(Vector3.Zero, Quaternion.Identity);
            _t.Frame();
        }

        // Room left behind by each old scene and not used again would make this climb, for example
        // 5, 10, 15, 20.
        Assert.Equal([5, 5, 5, 5], kept);
    }
}
