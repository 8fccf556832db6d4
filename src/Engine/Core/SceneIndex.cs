namespace Engine.Core;

/// <summary>
/// The runtime's lookups by type and by tag, so that finding a component or a tagged object does not walk
/// the scenes. Components are filed by their concrete type when added and leave when destroyed; objects are
/// filed by tag when tagged and leave when retagged or destroyed. Being active is checked when asked, and so
/// is the hierarchy order (<see cref="HierarchyOrder"/>), so activating, reparenting, reordering siblings and
/// loading scenes need no update here.
/// </summary>
internal sealed class SceneIndex
{
    private readonly Dictionary<Type, List<Component>> _byConcreteType = new();
    // For each type asked for: the lists of the concrete types that are assignable to it.
    private readonly Dictionary<Type, List<List<Component>>> _byQueryType = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Added(Component component)
    {
        var type = component.GetType();
        if (!_byConcreteType.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            _byConcreteType[type] = list;
            foreach (var (queryType, lists) in _byQueryType)
            {
                if (queryType.IsAssignableFrom(type)) lists.Add(list);
            }
        }
        list.Add(component);
    }

    public void Removed(Component component)
    {
        if (_byConcreteType.TryGetValue(component.GetType(), out var list)) list.Remove(component);
    }

    /// <summary>The lists that hold every component of type <paramref name="type"/> (a class or an interface).</summary>
    public List<List<Component>> Of(Type type)
    {
        if (_byQueryType.TryGetValue(type, out var lists)) return lists;
        lists = new List<List<Component>>();
        foreach (var (concrete, list) in _byConcreteType)
        {
            if (type.IsAssignableFrom(concrete)) lists.Add(list);
        }
        _byQueryType[type] = lists;
        return lists;
    }

    public void Retagged(SceneObject obj, string oldTag, string newTag)
    {
        if (obj.IsDestroyed) return;
        Untag(obj, oldTag);
        if (newTag == SceneObject.Untagged) return;
        if (!_byTag.TryGetValue(newTag, out var list)) _byTag[newTag] = list = new List<SceneObject>();
        list.Add(obj);
    }

    public void Destroyed(SceneObject obj) => Untag(obj, obj.Tag);

    /// <summary>The objects carrying a tag other than <see cref="SceneObject.Untagged"/>, active or not.</summary>
    public IReadOnlyList<SceneObject> Tagged(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? list : Array.Empty<SceneObject>();

    private void Untag(SceneObject obj, string tag)
    {
        if (tag != SceneObject.Untagged && _byTag.TryGetValue(tag, out var list)) list.Remove(obj);
    }
}

/// <summary>
/// The order of the loaded scenes as searched: the active scene before the objects kept across loads; within
/// a scene roots in order, each object before its children, children in sibling order; objects outside
/// every scene last (they are never active, so never found). Computed from the hierarchy as it is now, allocating nothing.
/// </summary>
internal static class HierarchyOrder
{
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var scenes = a.Runtime.Scenes;
        int bySceneRank = SceneRank(scenes, a.Scene).CompareTo(SceneRank(scenes, b.Scene));
        if (bySceneRank != 0) return bySceneRank;

        var ta = a.Transform;
        var tb = b.Transform;
        int da = Depth(ta);
        int db = Depth(tb);
        for (; da > db; da--)
        {
            ta = ta.Parent!;
            if (ta == tb) return 1;
        }
        for (; db > da; db--)
        {
            tb = tb.Parent!;
            if (tb == ta) return -1;
        }
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
    }

    /// <summary>Components by their objects' order, then by their place on the object.</summary>
    public static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a.SceneObject == b.SceneObject)
        {
            var components = a.SceneObject.Components;
            return IndexOf(components, a).CompareTo(IndexOf(components, b));
        }
        return Compare(a.SceneObject, b.SceneObject);
    }

    private static int SceneRank(SceneManager scenes, Scene? scene) =>
        scene == scenes.ActiveScene ? 0 : scene == scenes.PersistentScene ? 1 : 2;

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component c)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], c)) return i;
        }
        return -1;
    }
}
