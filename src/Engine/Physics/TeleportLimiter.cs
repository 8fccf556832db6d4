using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Eases teleports into static colliders. The solver pushes a body out of an overlap a fifth of the depth
/// per step along the shallowest direction it finds, and past about the body's smaller extent that direction
/// turns: a car driven into an obstacle by moving its transform each frame would sink into it and then be
/// pushed down through the ground. So a dynamic body that code put deeper than <see cref="MaxDepth"/> into a
/// static collider is moved back out to that depth before the step; its velocity is kept.
/// </summary>
/// <remarks>
/// Moving one shape by the overlap of two bounding boxes along an axis separates the boxes and so the shapes:
/// the true depth is never more than the smallest such overlap. Pairs whose boxes overlap by no more than
/// <see cref="MaxDepth"/> on some axis (a wheel resting on the road) need no exact test at all.
/// </remarks>
internal sealed class TeleportLimiter
{
    public const float MaxDepth = 0.1f;

    private static readonly Comparison<ColliderShape> BySerial = (a, b) => a.Owner.Serial.CompareTo(b.Owner.Serial);

    private readonly World _world;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<ColliderShape> _neighbours = new();

    public TeleportLimiter(World world) => _world = world;

    public void Limit(Rigidbody rigidbody)
    {
        if (!FindStaticNeighbours(rigidbody)) return;
        var body = rigidbody.Body!;
        foreach (var c in rigidbody.AttachedColliders)
        {
            var shape = c.Shape;
            if (shape == null || shape.IsTrigger) continue;
            foreach (var other in _neighbours)
            {
                if (SmallestOverlap(shape.WorldBoundingBox, other.WorldBoundingBox) <= MaxDepth) continue;
                var otherBody = other.RigidBody;
                bool hit = NarrowPhase.Collision(shape, other.Exact, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position,
                    out JVector _, out JVector _, out JVector normal, out float depth);
                if (hit && depth > MaxDepth && float.IsFinite(depth)) body.Position -= normal * (depth - MaxDepth);
            }
        }
        _neighbours.Clear();
    }

    /// <summary>The static solid colliders near the body's solid shapes, in creation order; false when there are none.</summary>
    private bool FindStaticNeighbours(Rigidbody rigidbody)
    {
        bool any = false;
        var all = default(JBoundingBox);
        foreach (var c in rigidbody.AttachedColliders)
        {
            if (c.Shape == null || c.Shape.IsTrigger) continue;
            all = any ? JBoundingBox.CreateMerged(all, c.Shape.WorldBoundingBox) : c.Shape.WorldBoundingBox;
            any = true;
        }
        if (!any) return false;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, all);
        foreach (var proxy in _candidates)
        {
            if (proxy is ColliderShape other && OverlapFilter.StaticSolids.Accepts(other) && SmallestOverlap(all, other.WorldBoundingBox) > MaxDepth)
            {
                _neighbours.Add(other);
            }
        }
        _candidates.Clear();
        CollectionsMarshal.AsSpan(_neighbours).Sort(BySerial);
        return _neighbours.Count > 0;
    }

    private static float SmallestOverlap(in JBoundingBox a, in JBoundingBox b)
    {
        float x = MathF.Min(a.Max.X - b.Min.X, b.Max.X - a.Min.X);
        float y = MathF.Min(a.Max.Y - b.Min.Y, b.Max.Y - a.Min.Y);
        float z = MathF.Min(a.Max.Z - b.Min.Z, b.Max.Z - a.Min.Z);
        return MathF.Min(x, MathF.Min(y, z));
    }
}
