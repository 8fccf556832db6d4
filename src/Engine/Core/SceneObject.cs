using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, one transform and its components.
/// Objects built outside every scene (template prototypes) are never active and never called.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private Scene? _scene;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    private SceneObject(Runtime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        runtime.Lifecycle.ObjectMade();
        Transform = new Transform(this);
        if (scene != null) AttachAsRoot(scene);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            Runtime.Index.Retagged(this, old, value);
        }
    }

    /// <summary>0 to 31; the physics layer masks test it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Warning($"'{Name}': layer {value} is outside 0..31; using 0");
                value = 0;
            }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    internal bool DestroyPending { get; set; }

    /// <summary>The pool a destroy gives this object back to (the root of a copy taken from a pool), if any.</summary>
    [KeptAcrossLives]
    private ObjectPool? _pool;

    [KeptAcrossLives]
    private AuthoredState? _authored;

    [KeptAcrossLives]
    private int _life;

    internal ObjectPool? Pool { get => _pool; set => _pool = value; }

    /// <summary>The state its recipe left it in, kept on the root of a pooled copy.</summary>
    internal AuthoredState? Authored { get => _authored; set => _authored = value; }

    /// <summary>How many times this object came back from a pool: a delayed destroy asked in one life does not reach the next.</summary>
    internal int Life { get => _life; set => _life = value; }

    /// <summary>The template this object was made from, if any.</summary>
    public ObjectTemplate? Template { get; internal set; }

    /// <summary>The scene this object's hierarchy belongs to; null for objects outside every scene.</summary>
    public Scene? Scene => Transform.Parent == null ? _scene : Transform.Root.SceneObject._scene;

    public IReadOnlyList<Component> Components => _components;

    internal int RootIndex => _scene?.RootIndexOf(this) ?? -1;

    /// <summary>A new object at the top of the runtime's active scene.</summary>
    public static SceneObject Create(string name, Transform? parent = null) =>
        Create(Runtime.Current ?? throw new InvalidOperationException("No runtime is current"), name, parent);

    public static SceneObject Create(Runtime runtime, string name, Transform? parent = null)
    {
        var obj = new SceneObject(runtime, name, parent == null ? runtime.Scenes.ActiveScene : null);
        if (parent != null) obj.Transform.SetParent(parent, false);
        else obj.OnHierarchyChanged();
        return obj;
    }

    /// <summary>An object outside every scene: never active, its components never called.</summary>
    internal static SceneObject CreateDetached(Runtime runtime, string name) => new(runtime, name, null);

    /// <summary>A new child object, local pose at the identity.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Runtime, name, null);
        child.Transform.SetParent(Transform, false);
        return child;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        OnHierarchyChanged();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Components come from assemblies the published build keeps whole")]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponent(component);
        return component;
    }

    private void AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
        Runtime.Index.Added(component);
        Runtime.Lifecycle.Added(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) result.Add(t);
        }
        return result;
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the children's read-only list boxes an enumerator at every level walked.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!includeInactive && !obj._activeSelf) continue;
            var found = obj.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds this object and its descendants to <paramref name="into"/>, parents before children.</summary>
    internal void CollectHierarchy(List<SceneObject> into)
    {
        into.Add(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectHierarchy(into);
    }

    /// <summary>Keeps this object's whole hierarchy alive across scene loads.</summary>
    public void KeepAcrossLoads() => Runtime.Scenes.KeepAcrossLoads(this);

    /// <summary>Destroys this object and its children at the end of the frame (or after a delay in game seconds).</summary>
    public void Destroy(float delaySeconds = 0f) => Runtime.Lifecycle.Destroy(this, delaySeconds);

    public void DestroyImmediate() => Runtime.Lifecycle.DestroyNow(this);

    internal void DetachFromRoots()
    {
        _scene?.RemoveRoot(this);
        _scene = null;
    }

    internal void AttachAsRoot(Scene? scene)
    {
        _scene = scene;
        scene?.AddRoot(this);
    }

    internal void SetRootIndex(int index) => _scene?.SetRootIndex(this, index);

    /// <summary>Moves a root object (with its hierarchy) into another scene.</summary>
    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects move between scenes");
        DetachFromRoots();
        AttachAsRoot(scene);
        OnHierarchyChanged();
    }

    /// <summary>Recomputes the active state of this object and its descendants and runs the calls it causes.</summary>
    internal void OnHierarchyChanged()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? (Scene?.IsLoaded ?? false);
        bool nowActive = _activeSelf && parentActive && !IsDestroyed;
        if (nowActive != ActiveInHierarchy)
        {
            ActiveInHierarchy = nowActive;
            var lifecycle = Runtime.Lifecycle;
            var components = lifecycle.ComponentCopies.Rent();
            components.AddRange(_components);
            foreach (var c in components)
            {
                if (nowActive) lifecycle.Activated(c);
                else lifecycle.Deactivated(c);
            }
            lifecycle.ComponentCopies.Return(components);
        }
        var children = Runtime.Lifecycle.ChildCopies.Rent();
        children.AddRange(Transform.Children);
        foreach (var child in children) child.SceneObject.OnHierarchyChanged();
        Runtime.Lifecycle.ChildCopies.Return(children);
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
