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
internal sealed class TeleportLimiter
{
    public const float MaxDepth = 0.1f;

    private readonly OverlapScanner _scanner;
    private readonly List<Collider> _hits = new();

    public TeleportLimiter(OverlapScanner scanner) => _scanner = scanner;

    public void Limit(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        foreach (var c in rigidbody.AttachedColliders)
        {
            var shape = c.Shape;
            if (shape == null || shape.IsTrigger) continue;
            _scanner.Collect(shape, OverlapFilter.StaticSolids, _hits);
            foreach (var other in _hits)
            {
                var otherShape = other.Shape!;
                var otherBody = otherShape.RigidBody;
                NarrowPhase.Collision(shape, otherShape.Exact, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position,
                    out JVector _, out JVector _, out JVector normal, out float depth);
                if (depth > MaxDepth && float.IsFinite(depth)) body.Position -= normal * (depth - MaxDepth);
            }
        }
        _hits.Clear();
    }
}
