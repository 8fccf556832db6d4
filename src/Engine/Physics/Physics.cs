using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Ray casts and overlap tests of a runtime's physics world. Layer masks hold one bit per layer
/// (<c>1 &lt;&lt; layer</c>); triggers are left out unless asked for; a collider that contains the ray's
/// origin is not hit.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Every layer but <paramref name="layer"/>.</summary>
    public static int AllLayersExcept(int layer) => layer is >= 0 and <= 31 ? ~(1 << layer) : AllLayers;

    /// <summary>The first collider along the ray within <paramref name="length"/>, if any.</summary>
    public static bool Raycast(Runtime runtime, Vector3 origin, Vector3 direction, float length, out RaycastHit hit,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        PhysicsWorld.Of(runtime).Raycast(origin, direction, length, out hit, layerMask, hitTriggers);

    public static bool Raycast(Runtime runtime, Vector3 origin, Vector3 direction, float length,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        PhysicsWorld.Of(runtime).Raycast(origin, direction, length, out _, layerMask, hitTriggers);

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping a sphere; answers how many.</summary>
    public static int OverlapSphere(Runtime runtime, Vector3 centre, float radius, List<Collider> results,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        PhysicsWorld.Of(runtime).OverlapSphere(centre, radius, results, layerMask, hitTriggers);

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping a box of full size <paramref name="size"/>.</summary>
    public static int OverlapBox(Runtime runtime, Vector3 centre, Vector3 size, Quaternion rotation, List<Collider> results,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        PhysicsWorld.Of(runtime).OverlapBox(centre, size, rotation, results, layerMask, hitTriggers);
}
