/*
 * Exercises the three singleton base classes against a test runtime: the plain one, the one that
 * outlives scene loads and the one that builds itself from a template. Small private subclasses
 * stand in for game components, and the tests reach them through the static instance accessor. The
 * accessor is expected to find a placed component, to create an object when there is none, and to
 * look again once its old instance is destroyed. Log lines are checked too, since they tell a
 * found instance from a created one.
 */
using Engine.Core;
using Testing;
using Utilites;

namespace Game.Tests.Utilites;

// Each singleton class below is used by one test only: a singleton's instance is per class, for the whole process.
public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the test class anew for each test, so scenes, templates and captured log
    /// lines start fresh. The static instances of the singleton classes do not.
    /// </summary>
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class ControllerLike : Singleton<ControllerLike>
    {
        // Replaces the creation step and does not run it, so nothing registers the instance.
        protected override void Awake()
        {
        }
    }

    private sealed class Missing : Singleton<Missing>
    {
    }

    private sealed class Manager : Singleton<Manager>
    {
    }

    private sealed class Persistent : SingletonPersistent<Persistent>
    {
        /// <summary>
        /// Tells the first scene's copy (1) from the next scene's copy (2) once only one is left.
        /// </summary>
        public int Generation;
    }

    private sealed class FromTemplate : SingletonSelfCreator<FromTemplate>
    {
        /// <summary>
        /// Stays empty on a plainly created instance; only the registered template sets it, so its
        /// value shows which path made the object.
        /// </summary>
        public string Origin = "";
        protected override string templatePath => "Singletons/FromTemplate";
    }

    private sealed class NoTemplate : SingletonSelfCreator<NoTemplate>
    {
        protected override string templatePath => "Singletons/Nowhere";
    }

    [Fact]
    public void The_accessor_finds_an_instance_whose_creation_step_did_not_register_it()
    {
        var placed = _t.Create("GameController").AddComponent<ControllerLike>();
        Assert.Same(placed, ControllerLike.instance);
        Assert.DoesNotContain(_t.Logger.Captured, e => e.Message.Contains("Creating new", StringComparison.Ordinal));
    }

    [Fact]
    public void A_class_absent_from_the_scene_gets_a_new_object_and_one_log_line()
    {
        var made = Missing.instance;
        Assert.Same(made, Missing.instance);

        Assert.Equal("[Singleton] Missing", made.SceneObject.Name);
        Assert.Null(made.Transform.Parent);
        // The accessor was read twice, so a single log line also shows that the second read reused
        // the first object.
        Assert.Single(_t.Logger.Captured, e => e.Message == "[Singleton] Can't find Missing in scene! Creating new...");
    }

    [Fact]
    public void A_duplicate_destroys_itself_at_once_and_the_first_stays_in_use()
    {
        var first = _t.Create("first").AddComponent<Manager>();
        var second = _t.Create("second").AddComponent<Manager>();

        // No frame runs between adding the second component and this check, so the destruction
        // cannot be a deferred one.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Manager.instance);
        Assert.Contains(_t.Logger.Captured, e => e.Message == "[Singleton] Destroing duplicate of type: " + typeof(Manager).FullName);
    }

    [Fact]
    public void A_persistent_instance_survives_scene_loads_and_the_next_scene_s_copy_destroys_itself()
    {
        var first = _t.Create("sound").AddComponent<Persistent>();
        first.Generation = 1;
        _t.Runtime.Scenes.Register("Next", scene => scene.CreateObject("sound").AddComponent<Persistent>().Generation = 2);
        _t.Runtime.Scenes.Load("Next");
        _t.Frame();

        Assert.True(first.IsAlive);
        Assert.Same(first, Persistent.instance);
        Assert.Single(_t.Runtime.FindAll<Persistent>());
        Assert.Equal(1, Persistent.instance.Generation);
    }

    [Fact]
    public void After_a_scene_change_the_accessor_finds_the_new_scene_s_instance()
    {
        var old = _t.Create("manager").AddComponent<Manager>();
        Assert.Same(old, Manager.instance);
        _t.Runtime.Scenes.Register("Next", scene => scene.CreateObject("manager").AddComponent<Manager>());
        _t.Runtime.Scenes.Load("Next");
        _t.Frame();

        Assert.True(old.IsDestroyed);
        // The accessor returned the old instance before the load, so a stale cached reference
        // would fail here.
        Assert.NotSame(old, Manager.instance);
        Assert.True(Manager.instance.IsAlive);
    }

    [Fact]
    public void A_self_creator_is_made_from_its_template_under_the_singleton_parent()
    {
        // The component sits on a child of the template root. That gives the chain checked below:
        // holder, then the copy named after the class, then the shared parent.
        _t.Runtime.Templates.Register("Singletons/FromTemplate", root =>
            root.CreateChild("holder").AddComponent<FromTemplate>().Origin = "template");

        var made = FromTemplate.instance;

        Assert.Equal("template", made.Origin);
        var copy = made.Transform.Parent!.SceneObject;
        Assert.Equal("FromTemplate", copy.Name);
        Assert.Equal(Singleton<FromTemplate>.PARENT_NAME, copy.Transform.Parent!.SceneObject.Name);
        // No plainly created object may be left beside the templated copy.
        Assert.Null(_t.Runtime.FindObject("[Singleton] FromTemplate"));
    }

    [Fact]
    public void A_self_creator_without_its_template_logs_an_error_and_keeps_the_plain_instance()
    {
        var made = NoTemplate.instance;

        Assert.Equal("[Singleton] NoTemplate", made.SceneObject.Name);
        Assert.Contains(_t.Logger.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("Singletons/Nowhere", StringComparison.Ordinal));
    }
}
