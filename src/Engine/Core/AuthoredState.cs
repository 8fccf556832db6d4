using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Core;

/// <summary>Marks a field that a pooled object keeps from one life to the next: the engine clears it itself.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptAcrossLivesAttribute : Attribute
{
}

/// <summary>
/// Every field of a pooled copy's hierarchy as its template's recipe left it, put back before the copy's next
/// life. What a copy's recipe gives is the same for every copy (an <see cref="AuthoredPattern"/> of the
/// template, read once from its first copy); each copy keeps only where its own objects are, so that building
/// one more copy costs a few lists, not a copy of every value.
/// </summary>
internal sealed class AuthoredState
{
    private readonly AuthoredPattern _pattern;
    private readonly object[] _members;
    private readonly object?[] _targets;

    private AuthoredState(AuthoredPattern pattern, List<SceneObject> objects, object[] members, object?[] targets)
    {
        _pattern = pattern;
        Objects = objects;
        _members = members;
        _targets = targets;
    }

    /// <summary>The hierarchy's objects, parents before children, as the recipe built them.</summary>
    public List<SceneObject> Objects { get; }

    /// <summary>The state of <paramref name="copy"/>, a fresh build of the recipe <paramref name="pattern"/> was read from; null when it was built otherwise.</summary>
    public static AuthoredState? Of(SceneObject copy, AuthoredPattern pattern)
    {
        var objects = new List<SceneObject>();
        copy.CollectHierarchy(objects);
        var members = AuthoredPattern.MembersOf(objects);
        if (members.Length != pattern.MemberCount) return null;
        var targets = pattern.Locate(members);
        return targets == null ? null : new AuthoredState(pattern, objects, members, targets);
    }

    /// <summary>Puts every field back as the recipe left it.</summary>
    public void Restore() => _pattern.Restore(_members, _targets);
}

/// <summary>
/// What a template's recipe builds, field by field, read from one fresh copy against the template's
/// prototype (another build), which tells what a copy owns from what every copy shares:
/// <list type="bullet">
/// <item>values, strings, and objects the prototype holds too (a shared clip, picture or mesh): the value itself;</item>
/// <item>the hierarchy's own objects, transforms and components: which of them;</item>
/// <item>arrays and lists made with the copy: the same instance, its elements put back;</item>
/// <item>other objects made with the copy (a material, a cycle, a record of recent hits): the same instance,
/// its fields put back the same way; those of the runtime library's own types (a random generator, a
/// delegate) only by reference, as their insides are the library's.</item>
/// </list>
/// </summary>
internal sealed class AuthoredPattern
{
    private readonly List<Node> _nodes = new();

    private AuthoredPattern(int memberCount) => MemberCount = memberCount;

    /// <summary>The objects, transforms and components a copy has when built.</summary>
    public int MemberCount { get; }

    private enum Kind
    {
        Fields,
        Array,
        List,
        Reference,
    }

    /// <summary>Where a node's object is found in a copy: a member, a field of another node, or an element of one.</summary>
    private readonly record struct Origin(int Member, int Node, int Index);

    /// <summary>What one field or element is given back: a value, a member of the copy, or a node's object.</summary>
    private readonly record struct Slot(object? Value, int Member, int Node)
    {
        public static Slot Of(object? value) => new(value, -1, -1);
    }

    private sealed class Node(Kind kind, Type type, Origin origin)
    {
        public Kind Kind { get; } = kind;

        public Type Type { get; } = type;

        public Origin Origin { get; } = origin;

        public FieldInfo[] Fields { get; set; } = Array.Empty<FieldInfo>();

        public bool[] Settable { get; set; } = Array.Empty<bool>();

        public Slot[] Slots { get; set; } = Array.Empty<Slot>();
    }

    public static object[] MembersOf(List<SceneObject> objects)
    {
        int count = 0;
        foreach (var o in objects) count += 2 + o.Components.Count;
        var members = new object[count];
        int i = 0;
        foreach (var o in objects)
        {
            members[i++] = o;
            members[i++] = o.Transform;
            var components = o.Components;
            for (int k = 0; k < components.Count; k++) members[i++] = components[k];
        }
        return members;
    }

    /// <summary>Reads the pattern from <paramref name="copy"/>, a fresh build, and <paramref name="prototype"/>, another.</summary>
    public static AuthoredPattern Read(SceneObject copy, SceneObject prototype)
    {
        var objects = new List<SceneObject>();
        copy.CollectHierarchy(objects);
        var prototypeObjects = new List<SceneObject>();
        prototype.CollectHierarchy(prototypeObjects);
        var members = MembersOf(objects);
        var prototypeMembers = MembersOf(prototypeObjects);
        if (members.Length != prototypeMembers.Length)
            throw new InvalidOperationException($"'{copy.Name}': its recipe built {members.Length} objects and components, then {prototypeMembers.Length}");
        var pattern = new AuthoredPattern(members.Length);
        new Reader(pattern, members).ReadAll(prototypeMembers);
        return pattern;
    }

    /// <summary>The objects of a copy's nodes, found from its members; null when the copy is not built as the pattern says.</summary>
    public object?[]? Locate(object[] members)
    {
        var targets = new object?[_nodes.Count];
        for (int n = 0; n < _nodes.Count; n++)
        {
            var node = _nodes[n];
            var origin = node.Origin;
            object? target;
            if (origin.Member >= 0) target = members[origin.Member];
            else if (_nodes[origin.Node].Kind == Kind.Fields) target = _nodes[origin.Node].Fields[origin.Index].GetValue(targets[origin.Node]);
            else target = ((IList)targets[origin.Node]!)[origin.Index];
            if (target == null || target.GetType() != node.Type) return null;
            targets[n] = target;
        }
        return targets;
    }

    public void Restore(object[] members, object?[] targets)
    {
        for (int n = 0; n < _nodes.Count; n++)
        {
            var node = _nodes[n];
            var slots = node.Slots;
            switch (node.Kind)
            {
                case Kind.Fields:
                    var fields = node.Fields;
                    var settable = node.Settable;
                    for (int i = 0; i < fields.Length; i++)
                    {
                        // A read-only field still holds what the constructor gave it; its object's insides are a node of their own.
                        if (settable[i]) fields[i].SetValue(targets[n], Resolve(slots[i], members, targets));
                    }
                    break;
                case Kind.Array:
                    var array = (Array)targets[n]!;
                    for (int i = 0; i < slots.Length; i++) array.SetValue(Resolve(slots[i], members, targets), i);
                    break;
                case Kind.List:
                    var list = (IList)targets[n]!;
                    list.Clear();
                    for (int i = 0; i < slots.Length; i++) list.Add(Resolve(slots[i], members, targets));
                    break;
            }
        }
    }

    private static object? Resolve(in Slot slot, object[] members, object?[] targets) =>
        slot.Member >= 0 ? members[slot.Member] : slot.Node >= 0 ? targets[slot.Node] : slot.Value;

    private sealed class Reader(AuthoredPattern pattern, object[] members)
    {
        private readonly Dictionary<object, int> _memberIndex = Index(members);
        private readonly Dictionary<object, int> _nodeOf = new(ReferenceEqualityComparer.Instance);

        private static Dictionary<object, int> Index(object[] members)
        {
            var index = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < members.Length; i++) index[members[i]] = i;
            return index;
        }

        public void ReadAll(object[] prototypeMembers)
        {
            for (int m = 0; m < members.Length; m++)
            {
                if (members[m].GetType() != prototypeMembers[m].GetType())
                    throw new InvalidOperationException($"'{members[m]}': its recipe built a {members[m].GetType().Name}, then a {prototypeMembers[m].GetType().Name}");
                ReadFields(members[m], prototypeMembers[m], new Origin(m, -1, -1));
            }
        }

        private int ReadFields(object target, object prototype, Origin origin)
        {
            var node = Add(Kind.Fields, target, origin, out int n);
            var fields = AuthoredPattern.FieldsOf(target.GetType());
            var slots = new Slot[fields.Length];
            node.Fields = fields;
            node.Settable = Array.ConvertAll(fields, f => !f.IsInitOnly);
            for (int i = 0; i < fields.Length; i++)
            {
                var value = fields[i].GetValue(target);
                var other = fields[i].FieldType.IsValueType ? null : fields[i].GetValue(prototype);
                slots[i] = SlotOf(value, other, new Origin(-1, n, i));
            }
            node.Slots = slots;
            return n;
        }

        private Slot SlotOf(object? value, object? prototypeValue, Origin origin)
        {
            if (value == null || value.GetType().IsValueType || value is string or Type) return Slot.Of(value);
            if (_memberIndex.TryGetValue(value, out int member)) return new Slot(null, member, -1);
            if (_nodeOf.TryGetValue(value, out int known)) return new Slot(null, -1, known);
            if (ReferenceEquals(value, prototypeValue)) return Slot.Of(value);
            if (value is SceneObject or Transform or Component) return Slot.Of(value);
            bool sameKind = prototypeValue != null && prototypeValue.GetType() == value.GetType();
            switch (value)
            {
                case Array array when sameKind && array.Rank == 1:
                    return new Slot(null, -1, ReadElements(Kind.Array, array, (Array)prototypeValue!, origin));
                case IList list when sameKind && IsList(value.GetType()):
                    return new Slot(null, -1, ReadElements(Kind.List, list, (IList)prototypeValue!, origin));
                case Delegate or Array or IList:
                    break;
                default:
                    if (sameKind && value.GetType().Assembly != typeof(object).Assembly)
                        return new Slot(null, -1, ReadFields(value, prototypeValue!, origin));
                    break;
            }
            // The copy's own object, kept by reference: a delegate on the copy, one of the library's objects.
            Add(Kind.Reference, value, origin, out int n);
            return new Slot(null, -1, n);
        }

        private int ReadElements(Kind kind, IList items, IList prototypeItems, Origin origin)
        {
            var node = Add(kind, items, origin, out int n);
            var slots = new Slot[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                var other = i < prototypeItems.Count ? prototypeItems[i] : null;
                slots[i] = SlotOf(items[i], other, new Origin(-1, n, i));
            }
            node.Slots = slots;
            return n;
        }

        private Node Add(Kind kind, object target, Origin origin, out int n)
        {
            n = pattern._nodes.Count;
            var node = new Node(kind, target.GetType(), origin);
            pattern._nodes.Add(node);
            _nodeOf[target] = n;
            return node;
        }

        private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Every instance field of the type and its bases, the ones kept across lives left out.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components come from assemblies the published build keeps whole")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Components come from assemblies the published build keeps whole")]
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(KeptAcrossLivesAttribute), false)) continue;
                    fields.Add(f);
                }
            }
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
