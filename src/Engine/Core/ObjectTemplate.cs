using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A named recipe that builds an object hierarchy with its authored values. Its prototype is one instance
/// built once outside every scene, for reading authored values without creating anything.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;
    private readonly Runtime _runtime;
    private SceneObject? _prototype;

    internal ObjectTemplate(Runtime runtime, string path, Action<SceneObject> build)
    {
        _runtime = runtime;
        Path = path;
        _build = build;
    }

    /// <summary>Where the template is found, for example "Cars/Car_0".</summary>
    public string Path { get; }

    /// <summary>The last part of the path: the name its copies get.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The inactive instance outside every scene; built on first use.</summary>
    public SceneObject Prototype => _prototype ??= Build();

    /// <summary>
    /// The prototype, built if need be without giving its components creation orders: a pool reads it to tell
    /// what its copies share, and the copies built after it get the orders they would have got without it.
    /// </summary>
    internal SceneObject PrototypeAside
    {
        get
        {
            if (_prototype != null) return _prototype;
            var lifecycle = _runtime.Lifecycle;
            long orders = lifecycle.AddedCount;
            _prototype = Build();
            lifecycle.RewindOrders(orders);
            return _prototype;
        }
    }

    /// <summary>
    /// A copy at a world pose in the active scene, from that scene's pool of this template: a copy given back
    /// (destroyed) earlier comes back as new, else a new one is built. Destroying it gives it back.
    /// </summary>
    public SceneObject Take(Vector3 position, Quaternion rotation) =>
        _runtime.Scenes.ActiveScene.PoolOf(this).Take(position, rotation);

    /// <summary>Builds copies ahead into the active scene's pool until it has built <paramref name="count"/>.</summary>
    public void Prepare(int count) => _runtime.Scenes.ActiveScene.PoolOf(this).Prepare(count);

    /// <summary>Builds a copy in the active scene with the pose the recipe gives it.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var obj = Build();
        return Place(obj, parent);
    }

    /// <summary>Builds a copy in the active scene at a world pose.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = Build();
        obj.Transform.SetLocalPositionAndRotation(position, rotation);
        if (parent != null)
        {
            // The pose given is a world pose: convert it once the object hangs under its parent.
            obj.Transform.SetParent(parent, worldPositionStays: true);
            return obj;
        }
        obj.MoveToScene(_runtime.Scenes.ActiveScene);
        return obj;
    }

    private SceneObject Place(SceneObject obj, Transform? parent)
    {
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        else obj.MoveToScene(_runtime.Scenes.ActiveScene);
        return obj;
    }

    internal SceneObject BuildDetached() => Build();

    /// <summary>What the recipe builds, field by field, for the pools of every scene; read with the first pooled copy.</summary>
    internal AuthoredPattern? Pattern { get; set; }

    private SceneObject Build()
    {
        var root = SceneObject.CreateDetached(_runtime, Name);
        root.Template = this;
        _build(root);
        return root;
    }

    public override string ToString() => $"Template '{Path}'";
}

/// <summary>Object templates by path (the app's resources of templates).</summary>
public sealed class TemplateRegistry
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(Runtime runtime) => _runtime = runtime;

    public IEnumerable<ObjectTemplate> All => _templates.Values;

    public ObjectTemplate Register(string path, Action<SceneObject> build)
    {
        var template = new ObjectTemplate(_runtime, path, build);
        _templates[path] = template;
        return template;
    }

    /// <summary>The template at <paramref name="path"/>, or null (no error: callers decide what a miss means).</summary>
    public ObjectTemplate? Find(string path) => _templates.GetValueOrDefault(path);

    public ObjectTemplate Get(string path) =>
        Find(path) ?? throw new KeyNotFoundException($"No object template at '{path}'");
}
