/*
 * Scans every solid, queryable kinematic collider for static solids it overlaps and adds a contact
 * event for each pair that did not overlap at the previous update. The pair memory carries over
 * between calls, so Update belongs once after each step, and Forget between steps when a collider
 * leaves.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Contact begin for kinematic bodies against static colliders, a pair the solver never looks at: found by
/// geometry after each step, reported once when the overlap starts.
/// </summary>
internal sealed class KinematicContacts
{
    private readonly OverlapScanner _scanner;
    private readonly OverlapPairs _pairs = new();
    private readonly List<Collider> _hits = new();
    private readonly List<(Collider A, Collider B)> _ended = new();

    public KinematicContacts(OverlapScanner scanner) => _scanner = scanner;

    public void Update(List<Collider> colliders, List<PhysicsEvent> events)
    {
        foreach (var mover in colliders)
        {
            var shape = mover.Shape;
            if (shape == null || shape.IsTrigger || mover.Body is not { IsKinematic: true } || !mover.IsQueryable) continue;
            _scanner.Collect(shape, OverlapFilter.StaticSolids, _hits);
            foreach (var other in _hits)
            {
                // Lasting overlaps must be reported too: a pair not reported in this step would
                // count as new in the next.
                if (_pairs.Report(mover, other)) events.Add(Begin(shape, other.Shape!));
            }
        }
        _hits.Clear();
        // Makes this step's pairs the previous ones. The ended pairs are discarded, as a contact
        // has no end event.
        _pairs.EndStep(_ended);
        _ended.Clear();
    }

    /// <summary>
    /// Without this, a collider that left and came back still overlapping would not count as a new
    /// contact.
    /// </summary>
    public void Forget(Collider leaving)
    {
        _pairs.Forget(leaving, _ended);
        _ended.Clear();
    }

    /// <summary>
    /// The mover is the event's First and the static side has no velocity, so Second minus First is
    /// the mover's velocity negated: moving at (3, 0, 0) gives (-3, 0, 0).
    /// </summary>
    private static PhysicsEvent Begin(ColliderShape mover, ColliderShape other)
    {
        var a = mover.RigidBody;
        var b = other.RigidBody;
        NarrowPhase.Collision(mover.Exact, other.Exact, a.Orientation, b.Orientation, a.Position, b.Position,
            out JVector pointA, out JVector pointB, out JVector normal, out float _);
        var point = (pointA + pointB) * 0.5f;
        return new PhysicsEvent(PhysicsEventKind.ContactBegin, mover.Owner, other.Owner, point, normal, -(System.Numerics.Vector3)a.Velocity);
    }
}
