namespace Engine.Core;

/// <summary>A loaded scene: an ordered list of root objects. Later roots draw and update after earlier ones.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly CancellationTokenSource _unloaded = new();
    private readonly Dictionary<ObjectTemplate, ObjectPool> _pools = new();

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>False while its builder is still making objects: nothing in it is called until it is loaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Cancelled when the scene is unloaded: work the scene asked for (a web request) stops with it.</summary>
    public CancellationToken Unloaded => _unloaded.Token;

    /// <summary>The pools of this scene's copies of templates, in the order they were first used.</summary>
    public IEnumerable<ObjectPool> Pools => _pools.Values;

    /// <summary>Set once the scene starts to unload: what is destroyed from then on is not parked.</summary>
    internal bool PoolsClosed { get; private set; }

    /// <summary>This scene's pool of <paramref name="template"/>, made on first use.</summary>
    public ObjectPool PoolOf(ObjectTemplate template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new ObjectPool(this, template);
        return pool;
    }

    /// <summary>Lets the parked copies go with the scene.</summary>
    internal void ClosePools()
    {
        PoolsClosed = true;
        foreach (var pool in _pools.Values) pool.Drop();
    }

    internal void MarkUnloaded()
    {
        IsLoaded = false;
        _unloaded.Cancel();
    }

    /// <summary>A new root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = SceneObject.Create(Runtime, name);
        if (obj.Scene != this) obj.MoveToScene(this);
        return obj;
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>
    /// Every object of the scene, parents before children, in hierarchy order, as it stands when called (a
    /// snapshot, so the caller may change the scene while going through it).
    /// </summary>
    public IReadOnlyList<SceneObject> AllObjects()
    {
        var all = new List<SceneObject>();
        foreach (var root in _roots) root.CollectHierarchy(all);
        return all;
    }

    public override string ToString() => $"Scene '{Name}'";
}
