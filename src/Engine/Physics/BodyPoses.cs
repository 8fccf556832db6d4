using System.Numerics;
using Jitter2.Collision;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts bodies where code put their transforms. The solver's own pose setters re-insert every shape of the
/// body into the broad phase's tree, once for the position and again for the rotation; a body moved every
/// frame pays that many times over. Moving bodies instead get their pose written directly, and a shape is
/// re-inserted only when it left the room its tree node keeps around it, which is also all the next step
/// would have done.
/// </summary>
internal static class BodyPoses
{
    /// <summary>A pose set by code: the body jumps there and keeps its velocity. True when it moved.</summary>
    public static bool Teleport(DynamicTree tree, Rigidbody rigidbody, Vector3 position, Quaternion rotation)
    {
        var body = rigidbody.Body!;
        ref var data = ref body.Data;
        bool moved = false;
        if ((Vector3)data.Position != position) { data.Position = position; moved = true; }
        if ((Quaternion)data.Orientation != rotation) { data.Orientation = rotation; moved = true; }
        if (!moved) return false;
        // As the setters do: contact points cached at the old pose no longer describe the new one.
        body.ClearContactCache();
        foreach (var c in rigidbody.AttachedColliders)
        {
            if (c.Shape != null) Refresh(tree, c.Shape);
        }
        return true;
    }

    /// <summary>A static collider moved by code; static bodies are rare to move, and the setters keep them right.</summary>
    public static void TeleportStatic(JitterBody host, Vector3 position, Quaternion rotation)
    {
        if ((Vector3)host.Position != position) host.Position = position;
        if ((Quaternion)host.Orientation != rotation) host.Orientation = rotation;
    }

    /// <summary>
    /// Brings a shape's bounds up to date for queries: the tree is touched only when the shape left the
    /// bounds its node keeps (or the shape is static, whose node the step never looks at again).
    /// </summary>
    public static void Refresh(DynamicTree tree, ColliderShape shape)
    {
        shape.UpdateWorldBoundingBox(0f);
        var box = shape.WorldBoundingBox;
        if (shape.Owner.StaticHost != null || !tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(box)) tree.Update(shape);
    }
}
