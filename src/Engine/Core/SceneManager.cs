namespace Engine.Core;

/// <summary>
/// The scene registry and loading by name. A load requested during a frame happens at the end of that
/// frame: the objects of the active scene are destroyed, except those kept across loads, and the named
/// scene's builder makes the new one.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeptAcrossLoads";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingLoad;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene(runtime, "Untitled") { IsLoaded = true };
        PersistentScene = new Scene(runtime, PersistentSceneName) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene PersistentScene { get; }

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public int LoadCount { get; private set; }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Asks for <paramref name="name"/> to be loaded at the end of the frame. An unknown name is logged and changes nothing.</summary>
    public bool Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; known scenes: {string.Join(", ", _builders.Keys.Order())}");
            return false;
        }
        _pendingLoad = name;
        return true;
    }

    /// <summary>Loads a scene at once (the hosts use it for the first scene).</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        ApplyPendingLoad();
        return true;
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == PersistentScene || root.Scene == null) return;
        root.MoveToScene(PersistentScene);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        _pendingLoad = null;

        var old = ActiveScene;
        old.ClosePools();
        foreach (var root in old.Roots.ToArray()) _runtime.Lifecycle.DestroyNow(root);
        old.MarkUnloaded();

        var scene = new Scene(_runtime, name);
        ActiveScene = scene;
        try
        {
            _builders[name](scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed: {e.GetType().Name}: {e.Message}", e);
        }
        scene.IsLoaded = true;
        foreach (var root in scene.Roots.ToArray()) root.OnHierarchyChanged();
        LoadCount++;
        Log.Info($"Scene '{name}' loaded");
    }

    /// <summary>The loaded scenes in search order: the active scene, then the objects kept across loads.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }
}
