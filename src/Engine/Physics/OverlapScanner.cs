using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Finds the colliders whose shapes overlap a shape at a pose: candidates from the world's tree by bounding
/// box, then an exact test. Results come ordered by the colliders' creation order.
/// </summary>
internal sealed class OverlapScanner
{
    private static readonly Comparison<Collider> BySerial = (a, b) => a.Serial.CompareTo(b.Serial);

    private readonly World _world;
    private readonly List<IDynamicTreeProxy> _candidates = new();

    public OverlapScanner(World world) => _world = world;

    /// <summary>The colliders overlapping a collider already in the world, at its host's current pose.</summary>
    public void Collect(ColliderShape source, in OverlapFilter filter, List<Collider> into)
    {
        var host = source.RigidBody;
        var orientation = host.Orientation;
        var position = host.Position;
        source.CalculateBoundingBox(orientation, position, out JBoundingBox box);
        Collect(source.Exact, orientation, position, box, filter, into);
    }

    public void Collect<TShape>(TShape shape, JQuaternion orientation, JVector position, in JBoundingBox box, in OverlapFilter filter, List<Collider> into)
        where TShape : class, ISupportMappable
    {
        into.Clear();
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            var other = proxy as ColliderShape;
            if (other == null || ReferenceEquals(other.Exact, shape) || !filter.Accepts(other)) continue;
            var otherOrientation = other.RigidBody.Orientation;
            var otherPosition = other.RigidBody.Position;
            if (NarrowPhase.Overlap(shape, other.Exact, orientation, otherOrientation, position, otherPosition)) into.Add(other.Owner);
        }
        _candidates.Clear();
        CollectionsMarshal.AsSpan(into).Sort(BySerial);
    }
}
