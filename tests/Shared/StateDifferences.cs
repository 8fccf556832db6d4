/*
 * Walks two object hierarchies by reflection and returns a list of text differences, empty when
 * none were found. Between first has Pair match the two trees by position into a map, then runs
 * CompareFields on each matched pair. CompareFields and Compare call each other to follow field
 * values down through structs, collections and owned objects. The map, the set of pairs already
 * visited and the list of differences are shared by the whole walk.
 */
using System.Collections;
using System.Reflection;
using Engine.Core;

namespace Testing;

/// <summary>
/// Every field of every object, transform and component of two hierarchies, compared one with the other,
/// followed into the objects they own: what differs, by path. A reference into the hierarchy must point at
/// the same place in the other; a reference outside it at the same object. Only identities are left out
/// (creation and wake orders, the pool a copy belongs to, its count of lives), and a list nobody made yet
/// counts as an empty one.
/// </summary>
public static class StateDifferences
{
    /// <summary>
    /// Matched against the raw field name on whatever type declares it, so an auto-property appears
    /// under its backing field's name. Renaming one of these members brings it back into the
    /// comparison.
    /// </summary>
    private static readonly HashSet<string> Identities = new(StringComparer.Ordinal)
    {
        "<Order>k__BackingField", "<WakeOrder>k__BackingField", "_pool", "_authored", "_life",
    };

    public static List<string> Between(SceneObject expected, SceneObject actual)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var differences = new List<string>();
        // The whole map must exist before any field is compared, because a field may refer to an
        // object further along the tree.
        Pair(expected, actual, expected.Name, map, differences);
        var seen = new HashSet<(object, object)>(new PairComparer());
        // Calls CompareFields directly: Compare would find e in the map and check only where the
        // reference points, never its fields.
        foreach (var (e, a) in map.ToList()) CompareFields(e, a, PathOf(e), map, seen, differences);
        return differences;
    }

    /// <summary>
    /// Pairs by index, not by name. With 3 children against 2, the count is reported, the first two
    /// are paired and the third stays out of the map.
    /// </summary>
    private static void Pair(SceneObject e, SceneObject a, string path, Dictionary<object, object> map, List<string> differences)
    {
        map[e] = a;
        map[e.Transform] = a.Transform;
        if (e.Components.Count != a.Components.Count) differences.Add($"{path}: {e.Components.Count} components against {a.Components.Count}");
        for (int i = 0; i < Math.Min(e.Components.Count, a.Components.Count); i++) map[e.Components[i]] = a.Components[i];
        if (e.Transform.ChildCount != a.Transform.ChildCount) differences.Add($"{path}: {e.Transform.ChildCount} children against {a.Transform.ChildCount}");
        for (int i = 0; i < Math.Min(e.Transform.ChildCount, a.Transform.ChildCount); i++)
        {
            var child = e.Transform.GetChild(i).SceneObject;
            Pair(child, a.Transform.GetChild(i).SceneObject, $"{path}/{child.Name}", map, differences);
        }
    }

    /// <summary>
    /// The number after # is the index among all the object's components, so a component second in
    /// its list ends in #1 whatever its type.
    /// </summary>
    private static string PathOf(object member) => member switch
    {
        SceneObject o => NameOf(o),
        Transform t => NameOf(t.SceneObject) + ".Transform",
        Component c => $"{NameOf(c.SceneObject)}.{c.GetType().Name}#{IndexOf(c)}",
        _ => member.GetType().Name,
    };

    private static int IndexOf(Component c)
    {
        for (int i = 0; i < c.SceneObject.Components.Count; i++)
        {
            if (ReferenceEquals(c.SceneObject.Components[i], c)) return i;
        }
        return -1;
    }

    private static string NameOf(SceneObject o) => o.Transform.Parent == null ? o.Name : NameOf(o.Transform.Parent.SceneObject) + "/" + o.Name;

    private static void Compare(object? e, object? a, string path, Dictionary<object, object> map, HashSet<(object, object)> seen, List<string> differences)
    {
        if (e == null || a == null)
        {
            if (e == null && a == null) return;
            // Null matches an empty list or array, but not an empty dictionary or set, which do
            // not implement IList.
            if (IsEmptyList((e ?? a)!)) return;
            differences.Add($"{path}: {Show(e)} against {Show(a)}");
            return;
        }
        var type = e.GetType();
        if (type != a.GetType())
        {
            differences.Add($"{path}: a {type.Name} against a {a.GetType().Name}");
            return;
        }
        if (type.IsPrimitive || type.IsEnum || e is string or Type or decimal)
        {
            if (!e.Equals(a)) differences.Add($"{path}: {Show(e)} against {Show(a)}");
            return;
        }
        // Structs skip the identity checks: reflection boxes them anew at each read, so their
        // references mean nothing.
        if (!type.IsValueType)
        {
            if (map.TryGetValue(e, out var counterpart))
            {
                // A member of the hierarchy is compared on its own; here only where the reference points.
                if (!ReferenceEquals(counterpart, a)) differences.Add($"{path}: points at {Describe(a, map)}, not at the counterpart of {PathOf(e)}");
                return;
            }
            if (ReferenceEquals(e, a)) return;
            // A scene member outside the map is reported without descending, which keeps the walk
            // from spreading into other hierarchies.
            if (e is SceneObject or Transform or Component)
            {
                differences.Add($"{path}: {Show(e)} against {Show(a)}");
                return;
            }
            // Recorded before descending, so objects that refer back to each other end the
            // recursion. A shared pair is reported only under the first path that reaches it.
            if (!seen.Add((e, a))) return;
        }
        switch (e)
        {
            // The target goes back through Compare, so a handler bound to a paired component must
            // be bound to its counterpart.
            case Delegate de:
                var da = (Delegate)a;
                if (de.Method != da.Method) differences.Add($"{path}: calls {de.Method.Name} against {da.Method.Name}");
                else Compare(de.Target, da.Target, path + ".Target", map, seen, differences);
                return;
            case Array ea:
                var aa = (Array)a;
                if (ea.Length != aa.Length) { differences.Add($"{path}: {ea.Length} elements against {aa.Length}"); return; }
                for (int i = 0; i < ea.Length; i++) Compare(ea.GetValue(i), aa.GetValue(i), $"{path}[{i}]", map, seen, differences);
                return;
            // Compares contents in enumeration order instead of private fields, so two lists with
            // equal items but different capacities match. Dictionary entries arrive as key-value
            // structs and are compared field by field.
            case IEnumerable ee when type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true:
                var el = ee.Cast<object?>().ToList();
                var al = ((IEnumerable)a).Cast<object?>().ToList();
                if (el.Count != al.Count) { differences.Add($"{path}: {el.Count} items against {al.Count}"); return; }
                for (int i = 0; i < el.Count; i++) Compare(el[i], al[i], $"{path}[{i}]", map, seen, differences);
                return;
        }
        CompareFields(e, a, path, map, seen, differences);
    }

    /// <summary>
    /// Fields come from e's type, so a must have that type too, or GetValue throws.
    /// </summary>
    private static void CompareFields(object e, object a, string path, Dictionary<object, object> map, HashSet<(object, object)> seen, List<string> differences)
    {
        foreach (var field in FieldsOf(e.GetType()))
        {
            if (Identities.Contains(field.Name)) continue;
            Compare(field.GetValue(e), field.GetValue(a), $"{path}.{field.Name}", map, seen, differences);
        }
    }

    private static string Describe(object a, Dictionary<object, object> map) =>
        map.Values.Contains(a, ReferenceEqualityComparer.Instance) ? PathOf(a) : Show(a);

    private static bool IsEmptyList(object o) => o is IList { Count: 0 };

    private static string Show(object? o) => o switch
    {
        null => "null",
        float f => f.ToString("R"),
        _ => o.ToString() ?? o.GetType().Name,
    };

    /// <summary>
    /// Climbs the base types one by one because reflection omits a base class's private fields when
    /// asked about the derived type. DeclaredOnly keeps inherited fields from being returned twice.
    /// </summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)) yield return f;
        }
    }

    /// <summary>
    /// Compares by reference because default tuple equality would call the objects' own Equals,
    /// merging distinct objects that hold equal values.
    /// </summary>
    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        public int GetHashCode((object, object) obj) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj.Item1), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj.Item2));
    }
}
