using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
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
    public static bool Teleport(DynamicTree tree, Rigidbody rigidbody, Vector3 position, Quaternion rotation, ref long reinserted)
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
            if (c.Shape != null && Refresh(tree, c.Shape)) reinserted++;
        }
        return true;
    }

    /// <summary>
    /// A static collider moved by code. The pose is written directly, as for moving bodies: the setters would
    /// re-insert the shape into the tree twice even when only a turn that leaves its bounds alone (a coin's
    /// spin) changed. True when it moved; the caller then brings its bounds up to date.
    /// </summary>
    public static bool TeleportStatic(JitterBody host, Vector3 position, Quaternion rotation)
    {
        ref var data = ref host.Data;
        bool moved = false;
        if ((Vector3)data.Position != position) { data.Position = position; moved = true; }
        if ((Quaternion)data.Orientation != rotation) { data.Orientation = rotation; moved = true; }
        if (moved) host.ClearContactCache();
        return moved;
    }

    /// <summary>
    /// A static ball that only turned in place (a coin spinning on its trigger) is the same ball: its pose is
    /// written and nothing else is worked out again, neither its place in its host nor its bounds. True when
    /// that was all the move was; false leaves the move to the general hand-over.
    /// </summary>
    public static bool TurnStaticBall(Collider collider, ColliderShape shape)
    {
        var host = collider.StaticHost;
        if (host == null || collider.GeometryDirty || collider is not SphereCollider || collider.Center != Vector3.Zero) return false;
        var transform = collider.Transform;
        ref var data = ref host.Data;
        // A ball scaled unevenly (under a stretched parent) is an egg in its host, and an egg's turn is a change.
        if ((Vector3)data.Position != transform.Position || !IsUniformScale(shape.Transformation)) return false;
        data.Orientation = transform.Rotation;
        return true;
    }

    // The placement in its host is worked out from matrices, so a plain scale comes out with rounding in it.
    private const float ScaleTolerance = 1e-5f;

    private static bool IsUniformScale(in JMatrix m)
    {
        float s = MathF.Abs(m.M11) * ScaleTolerance;
        return MathF.Abs(m.M12) <= s && MathF.Abs(m.M13) <= s && MathF.Abs(m.M21) <= s && MathF.Abs(m.M23) <= s
            && MathF.Abs(m.M31) <= s && MathF.Abs(m.M32) <= s && MathF.Abs(m.M11 - m.M22) <= s && MathF.Abs(m.M22 - m.M33) <= s;
    }

    /// <summary>
    /// Brings a shape's bounds up to date for queries and the next step. The tree is touched only when the
    /// shape left the bounds its node keeps: a static shape's node is never looked at by the step, but it
    /// still holds the shape wherever the shape stayed inside it. True when the shape was re-inserted.
    /// </summary>
    public static bool Refresh(DynamicTree tree, ColliderShape shape)
    {
        shape.UpdateWorldBoundingBox(0f);
        var box = shape.WorldBoundingBox;
        var kept = tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
        if (kept.Contains(box) || (shape.Owner.StaticHost != null && SameBounds(kept.AsJBoundingBox(), box))) return false;
        tree.Update(shape);
        return true;
    }

    /// <summary>
    /// A static node keeps its shape's box without any room, and a sphere turned in place gets a box that
    /// differs from the last in its last digits (a few millionths of its coordinates): that is the same box.
    /// </summary>
    private static bool SameBounds(in JBoundingBox kept, in JBoundingBox box)
    {
        float scale = 1f;
        scale = MathF.Max(scale, MathF.Max(MathF.Abs(box.Min.X), MathF.Abs(box.Max.X)));
        scale = MathF.Max(scale, MathF.Max(MathF.Abs(box.Min.Y), MathF.Abs(box.Max.Y)));
        scale = MathF.Max(scale, MathF.Max(MathF.Abs(box.Min.Z), MathF.Abs(box.Max.Z)));
        float tolerance = RoundingTolerance * scale;
        return Near(kept.Min, box.Min, tolerance) && Near(kept.Max, box.Max, tolerance);
    }

    private const float RoundingTolerance = 1e-5f;

    private static bool Near(in JVector a, in JVector b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
}
