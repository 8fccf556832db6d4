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
/// Every field of a hierarchy as its template's recipe left it, taken once when a pooled copy is built, and
/// put back before the copy's next life. What a field holds decides what is kept:
/// <list type="bullet">
/// <item>values, strings, delegates, and objects the template's prototype holds too (a shared clip, picture
/// or mesh): the field itself;</item>
/// <item>the hierarchy's own objects, transforms and components: the reference (each is restored on its own);</item>
/// <item>arrays and lists made with this copy: the same instance, its elements put back;</item>
/// <item>other objects made with this copy (a material, a cycle, a record of recent hits): the same
/// instance, its fields put back the same way.</item>
/// </list>
/// Objects of the runtime library's own types other than arrays and lists are kept by reference only: their
/// insides are the library's, and the components that own them make them again when they wake.
/// </summary>
internal sealed class AuthoredState
{
    private readonly List<Node> _nodes = new();
    private readonly List<SceneObject> _objects = new();

    private AuthoredState()
    {
    }

    /// <summary>The hierarchy's objects, parents before children, as the recipe built them.</summary>
    public List<SceneObject> Objects => _objects;

    /// <summary>
    /// Takes the state of <paramref name="copy"/>, a fresh build, telling what it owns from what it shares by
    /// <paramref name="prototype"/>, another build of the same recipe.
    /// </summary>
    public static AuthoredState Take(SceneObject copy, SceneObject prototype)
    {
        var state = new AuthoredState();
        copy.CollectHierarchy(state._objects);
        var prototypeObjects = new List<SceneObject>();
        prototype.CollectHierarchy(prototypeObjects);
        if (prototypeObjects.Count != state._objects.Count)
            throw new InvalidOperationException($"'{copy.Name}': its recipe built {state._objects.Count} objects, then {prototypeObjects.Count}");

        var members = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var o in state._objects)
        {
            members.Add(o);
            members.Add(o.Transform);
            foreach (var c in o.Components) members.Add(c);
        }
        var taker = new Taker(members, state._nodes);
        for (int i = 0; i < state._objects.Count; i++)
        {
            var o = state._objects[i];
            var p = prototypeObjects[i];
            if (o.Components.Count != p.Components.Count)
                throw new InvalidOperationException($"'{o.Name}': its recipe gave it {o.Components.Count} components, then {p.Components.Count}");
            taker.Object(o, p);
            taker.Object(o.Transform, p.Transform);
            for (int k = 0; k < o.Components.Count; k++) taker.Object(o.Components[k], p.Components[k]);
        }
        return state;
    }

    /// <summary>Puts every field back as the recipe left it.</summary>
    public void Restore()
    {
        for (int i = 0; i < _nodes.Count; i++) _nodes[i].Restore();
    }

    private abstract class Node
    {
        public abstract void Restore();
    }

    /// <summary>An object's fields.</summary>
    private sealed class FieldsNode(object target, FieldInfo[] fields, object?[] values) : Node
    {
        public override void Restore()
        {
            for (int i = 0; i < fields.Length; i++) fields[i].SetValue(target, values[i]);
        }
    }

    /// <summary>An array's elements.</summary>
    private sealed class ArrayNode(Array target, Array saved) : Node
    {
        public override void Restore() => Array.Copy(saved, target, saved.Length);
    }

    /// <summary>A list's elements.</summary>
    private sealed class ListNode(IList target, object?[] saved) : Node
    {
        public override void Restore()
        {
            target.Clear();
            for (int i = 0; i < saved.Length; i++) target.Add(saved[i]);
        }
    }

    private sealed class Taker(HashSet<object> members, List<Node> nodes)
    {
        private readonly HashSet<object> _visited = new(ReferenceEqualityComparer.Instance);

        public void Object(object target, object prototype)
        {
            if (!_visited.Add(target)) return;
            var fields = FieldsOf(target.GetType());
            var values = new object?[fields.Length];
            for (int i = 0; i < fields.Length; i++)
            {
                var value = fields[i].GetValue(target);
                values[i] = value;
                Owned(value, fields[i].GetValue(prototype));
            }
            nodes.Add(new FieldsNode(target, fields, values));
        }

        /// <summary>Follows a reference the copy made for itself, so that its insides are restored too.</summary>
        private void Owned(object? value, object? prototypeValue)
        {
            if (value == null || prototypeValue == null || ReferenceEquals(value, prototypeValue)) return;
            if (value.GetType().IsValueType || value is string or Delegate or Type || members.Contains(value)) return;
            if (value.GetType() != prototypeValue.GetType()) return;
            if (!_visited.Add(value)) return;
            switch (value)
            {
                case Array array:
                    var saved = (Array)array.Clone();
                    nodes.Add(new ArrayNode(array, saved));
                    var other = (Array)prototypeValue;
                    if (array.Rank == 1 && other.Length == array.Length && !array.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < array.Length; i++) Owned(array.GetValue(i), other.GetValue(i));
                    }
                    break;
                case IList list when IsList(value.GetType()):
                    var items = new object?[list.Count];
                    list.CopyTo(items, 0);
                    nodes.Add(new ListNode(list, items));
                    var otherList = (IList)prototypeValue;
                    if (otherList.Count == list.Count)
                    {
                        for (int i = 0; i < list.Count; i++) Owned(list[i], otherList[i]);
                    }
                    break;
                default:
                    // The library's own objects (a random generator, a dictionary) keep their insides.
                    if (value.GetType().Assembly == typeof(object).Assembly) break;
                    _visited.Remove(value);
                    Object(value, prototypeValue);
                    break;
            }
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
