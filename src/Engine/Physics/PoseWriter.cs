using System.Numerics;
using Engine.Core;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Writes the bodies' poses back to their transforms after a step, parents before children so that a body
/// under another body ends where it was simulated. A body the step left with an unusable pose is put back
/// where its transform is, at rest.
/// </summary>
internal sealed class PoseWriter
{
    private readonly List<(Rigidbody Body, int Depth)> _order = new();

    public void WriteBack(List<Rigidbody> bodies, List<Collider> colliders)
    {
        int maxDepth = 0;
        foreach (var b in bodies)
        {
            var body = b.Body!;
            if (!IsUsable(body))
            {
                Log.Warning($"'{b.Name}': the physics step left the body with an invalid pose; it is put back at rest");
                body.Position = b.Transform.Position;
                body.Orientation = b.Transform.Rotation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            if (b.IsKinematic && body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) continue;
            int depth = DepthOf(b.Transform);
            maxDepth = Math.Max(maxDepth, depth);
            _order.Add((b, depth));
        }
        for (int depth = 0; depth <= maxDepth && _order.Count > 0; depth++)
        {
            foreach (var (b, d) in _order)
            {
                if (d == depth) b.Transform.SetPositionAndRotation(b.Body!.Position, b.Body.Orientation);
            }
        }
        _order.Clear();
        // What moved now is what the simulation moved: nothing to hand back before the next step.
        foreach (var b in bodies) b.Transform.HasChanged = false;
        foreach (var c in colliders)
        {
            if (c.Body != null) c.Transform.HasChanged = false;
        }
    }

    private static bool IsUsable(Jitter2.Dynamics.RigidBody body)
    {
        Vector3 p = body.Position;
        Vector3 v = body.Velocity;
        Quaternion q = body.Orientation;
        return float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(v.X + v.Y + v.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W);
    }

    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }
}
