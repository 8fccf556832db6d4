/*
 * Answers ray casts through the world's dynamic tree and sphere and box overlaps through the
 * shared scanner. A ray cast leaves its arguments in fields, where the two filter callbacks read
 * them while the tree is searched; overlaps resize one reused probe shape each. This shared state
 * means one query at a time per instance. Unusable input yields no hit or an empty result instead
 * of an exception.
 */
using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Ray casts and overlap tests against the colliders in the world; no allocation per call.</summary>
internal sealed class PhysicsQueries
{
    private readonly World _world;
    private readonly OverlapScanner _scanner;
    /// <summary>
    /// Both filters are made into delegates once, in the constructor; that is why they take the
    /// ray's settings from fields and not from captured variables.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _acceptProxy;
    private readonly DynamicTree.RayCastFilterPost _acceptHit;
    private readonly SphereShape _probeSphere = new(1f);
    private readonly BoxShape _probeBox = new(1f);
    private int _layerMask;
    private bool _hitTriggers;
    private JVector _origin;
    private JVector _direction;
    private float _length;

    public PhysicsQueries(World world, OverlapScanner scanner)
    {
        _world = world;
        _scanner = scanner;
        _acceptProxy = AcceptProxy;
        _acceptHit = AcceptHit;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float length, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        // Positive infinity passes as a length and means an unlimited ray; only NaN is refused
        // here.
        if (!PhysicsValues.IsFinite(origin) || !PhysicsValues.IsFinite(direction) || float.IsNaN(length))
        {
            Log.Warning($"Ray cast from {origin} along {direction} over {length}: not finite; nothing is hit");
            return false;
        }
        float directionLength = direction.Length();
        if (!(length > 0f) || directionLength < 1e-12f) return false;
        // With a unit direction the tree's ray parameter is a distance: direction (0, 0, 2) with
        // length 5 reaches 5 units, not 10.
        var unit = direction / directionLength;
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        _origin = origin;
        _direction = unit;
        _length = length;
        bool found = float.IsPositiveInfinity(length)
            ? _world.DynamicTree.RayCast(origin, unit, _acceptProxy, _acceptHit, out var proxy, out var normal, out float distance)
            : _world.DynamicTree.RayCast(origin, unit, length, _acceptProxy, _acceptHit, out proxy, out normal, out distance);
        if (!found || proxy is not ColliderShape shape) return false;
        // The tree measured the shape with its skin, so distance and normal are taken again from
        // the exact shape. The filter ran the same test but could only accept or refuse.
        if (shape.HasSkin && ExactHit(shape, out float exactDistance, out var exactNormal))
        {
            distance = exactDistance;
            normal = exactNormal;
        }
        hit = new RaycastHit(shape.Owner, origin + unit * distance, normal, distance);
        return true;
    }

    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        // Cleared before the checks, so a refused call does not leave the results of an earlier
        // one in the list.
        results.Clear();
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
        if (!PhysicsValues.IsFinite(centre) || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        // The radius has to be set before the bounding box is measured, or the scan would pick its
        // candidates by the previous query's size.
        _probeSphere.Radius = radius;
        var orientation = JQuaternion.Identity;
        JVector position = centre;
        _probeSphere.CalculateBoundingBox(orientation, position, out JBoundingBox box);
        _scanner.Collect(_probeSphere, orientation, position, box, new OverlapFilter(layerMask, hitTriggers), results);
        return results.Count;
    }

    public int OverlapBox(Vector3 centre, Vector3 size, Quaternion rotation, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        if (!PhysicsValues.IsFinite(centre) || !PhysicsValues.IsFinite(size) || size.X <= 0f || size.Y <= 0f || size.Z <= 0f) return 0;
        _probeBox.Size = size;
        // Brought to unit length first, since the shape code expects a pure rotation.
        JQuaternion orientation = Quaternion.Normalize(rotation);
        JVector position = centre;
        _probeBox.CalculateBoundingBox(orientation, position, out JBoundingBox box);
        _scanner.Collect(_probeBox, orientation, position, box, new OverlapFilter(layerMask, hitTriggers), results);
        return results.Count;
    }

    /// <summary>
    /// Runs before a shape is tested, so filtered colliders neither count as hits nor hide those
    /// behind them.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && new OverlapFilter(_layerMask, _hitTriggers).Accepts(shape);

    // A ray that starts inside a collider does not hit that collider (it reports distance 0 and no normal).
    // A shape with a skin counts only where the ray meets the collider's true shape.
    private bool AcceptHit(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f && (result.Entity is not ColliderShape { HasSkin: true } shape || ExactHit(shape, out _, out _));

    /// <summary>
    /// Moves the ray into the body's frame, casts it at the exact shape and turns the normal back
    /// to world axes. With an unrotated body at (10, 0, 0), a ray from (4, 0, 0) starts at (-6, 0,
    /// 0) locally. Rotation and translation keep lengths, so the distance needs no conversion.
    /// </summary>
    private bool ExactHit(ColliderShape shape, out float distance, out JVector normal)
    {
        var body = shape.RigidBody;
        var orientation = body.Orientation;
        var origin = JVector.ConjugatedTransform(_origin - body.Position, orientation);
        var direction = JVector.ConjugatedTransform(_direction, orientation);
        bool hit = shape.Exact.LocalRayCast(origin, direction, out var localNormal, out distance);
        normal = JVector.Transform(localNormal, orientation);
        // The range is checked again because the local cast is not given the ray's length: the
        // skin may lie within reach while the exact surface is beyond it.
        return hit && distance > 0f && distance < _length;
    }
}
