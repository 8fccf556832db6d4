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

    internal static int SceneRankOf(SceneObject obj) => SceneRank(obj.Runtime.Scenes, obj.Scene);

    internal static int IndexOf(IReadOnlyList<Component> components, Component c)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], c)) return i;
        }
        return -1;
    }
}

/// <summary>
/// Sorts components into <see cref="HierarchyOrder"/> with each one's place worked out once: its scene's rank,
/// the sibling indices from its root down to its object, an end mark, and its index on the object. A walk of
/// the hierarchy meets things in the lexicographic order of these places (an object's place is a prefix of
/// its children's, and its end mark comes before any child's index), and no two components share one, so the
/// order is exactly the comparison's, for n walks up the hierarchy instead of two for each of n log n
/// comparisons. Its room is kept, so a sort of as many as before allocates nothing.
/// </summary>
internal sealed class HierarchySort
{
    // Below every sibling index (a root outside every scene has -1).
    private const int EndOfPath = -2;

    private readonly List<int> _places = new();
    private readonly List<int> _path = new();
    private readonly List<Component> _copy = new();
    private readonly Comparison<int> _byPlace;
    private int[] _start = Array.Empty<int>();
    private int[] _order = Array.Empty<int>();

    public HierarchySort() => _byPlace = ByPlace;

    public void Sort<T>(List<T> items) where T : class
    {
        int n = items.Count;
        if (n < 2) return;
        if (_start.Length < n + 1)
        {
            _start = new int[Math.Max(n + 1, _start.Length * 2)];
            _order = new int[_start.Length];
        }
        _places.Clear();
        _copy.Clear();
        for (int i = 0; i < n; i++)
        {
            var component = (Component)(object)items[i];
            _copy.Add(component);
            _start[i] = _places.Count;
            AddPlace(component);
            _order[i] = i;
        }
        _start[n] = _places.Count;
        new Span<int>(_order, 0, n).Sort(_byPlace);
        for (int i = 0; i < n; i++) items[i] = (T)(object)_copy[_order[i]];
        _copy.Clear();
    }

    private void AddPlace(Component component)
    {
        var obj = component.SceneObject;
        _places.Add(HierarchyOrder.SceneRankOf(obj));
        _path.Clear();
        for (var t = obj.Transform; t != null; t = t.Parent) _path.Add(t.GetSiblingIndex());
        for (int i = _path.Count - 1; i >= 0; i--) _places.Add(_path[i]);
        _places.Add(EndOfPath);
        _places.Add(HierarchyOrder.IndexOf(obj.Components, component));
    }

    private int ByPlace(int a, int b)
    {
        int i = _start[a], endA = _start[a + 1];
        int j = _start[b], endB = _start[b + 1];
        for (; i < endA && j < endB; i++, j++)
        {
            int order = _places[i].CompareTo(_places[j]);
            if (order != 0) return order;
        }
        return (endA - i).CompareTo(endB - j);
    }
}
