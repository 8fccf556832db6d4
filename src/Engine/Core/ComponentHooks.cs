/*
 * Looks up by reflection whether a component type has its own per-frame methods, caching the
 * answer per concrete type.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which per-frame calls a component type overrides, so the loop skips the ones it does not.</summary>
internal readonly record struct ComponentHooks(bool Update, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks(
        Overrides(t, "Update"),
        Overrides(t, "LateUpdate")));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components come from assemblies the published build keeps whole")]
    private static bool Overrides(Type type, string method)
    {
        // The empty parameter list selects the parameterless overload; by name alone, a class also
        // declaring Update(int) would make this throw.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base counts too: DeclaringType is then that
        // base.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
