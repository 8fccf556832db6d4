using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Overlaps found by geometry after each step, for what the solver does not report itself (so sleeping,
/// motion type and static neighbours do not matter). Two kinds share it:
/// <list type="bullet">
/// <item><see cref="Triggers"/>: each trigger against the solid colliders not part of its own body; enter on
/// the first step of an overlap, stay on each later one, exit when it ends or either collider leaves.</item>
/// <item><see cref="KinematicContacts"/>: kinematic solid colliders against static solid ones, a pair the
/// solver never looks at; a contact begin once when the overlap starts.</item>
/// </list>
/// </summary>
internal sealed class OverlapTracker
{
    private readonly OverlapScanner _scanner;
    private readonly bool _triggers;
    private readonly OverlapPairs _pairs = new();
    private readonly List<Collider> _hits = new();
    private readonly List<(Collider A, Collider B)> _ended = new();
    private readonly List<Collider> _staticWithHits = new();

    private OverlapTracker(OverlapScanner scanner, bool triggers)
    {
        _scanner = scanner;
        _triggers = triggers;
    }

    public static OverlapTracker Triggers(OverlapScanner scanner) => new(scanner, triggers: true);

    public static OverlapTracker KinematicContacts(OverlapScanner scanner) => new(scanner, triggers: false);

    /// <summary>Pairs overlapping after the last step.</summary>
    public int OverlapCount => _pairs.Count;

    /// <summary>Sources searched in full so far; static triggers that reused what their last search found are not counted.</summary>
    public long Searches { get; private set; }

    /// <summary>Colliders looked at by the passes so far, sources or not.</summary>
    public long Visits { get; private set; }

    /// <summary>
    /// The static triggers that overlapped static colliders after the last pass, in the order visited: the only
    /// static triggers with something to report while nothing moving comes near and the static layout holds.
    /// </summary>
    public List<Collider> StaticTriggersWithHits => _staticWithHits;

    /// <param name="colliders">The world's colliders in the order they joined, or of them all that may be sources with something to report.</param>
    /// <param name="staticLayout">A count that moves whenever a static collider joins, leaves or changes; negative searches every source.</param>
    /// <param name="step">The step being finished, as marked on static triggers that something moving came near.</param>
    public void Update(List<Collider> colliders, List<PhysicsEvent> events, long staticLayout = -1, long step = -1)
    {
        _staticWithHits.Clear();
        _staticWithHits.EnsureCapacity(colliders.Count);
        Visits += colliders.Count;
        foreach (var source in colliders)
        {
            var shape = source.Shape;
            if (shape == null || !source.IsQueryable || !IsSource(source, shape)) continue;
            Search(source, shape, staticLayout, step);
            foreach (var other in _hits)
            {
                bool begins = _pairs.Report(source, other);
                if (_triggers) events.Add(new PhysicsEvent(begins ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay, source, other));
                else if (begins) events.Add(ContactBegin(shape, other.Shape!));
            }
        }
        _hits.Clear();
        _pairs.EndStep(_ended);
        if (_triggers)
        {
            foreach (var (trigger, other) in _ended) events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, trigger, other));
        }
        _ended.Clear();
    }

    /// <summary>
    /// Fills the hits of <paramref name="source"/>. A static trigger that nothing moving came near, in a static
    /// layout unchanged since its last search, overlaps what it overlapped then (static colliders only, as
    /// nothing moving is near): that is reported again without a search of the tree, which a level's hundreds
    /// of dropped coins would otherwise make every step.
    /// </summary>
    private void Search(Collider source, ColliderShape shape, long staticLayout, long step)
    {
        bool staticTrigger = _triggers && staticLayout >= 0 && source.StaticHost != null;
        if (staticTrigger && source.NearMoverStep != step && source.StaticHitsLayout == staticLayout)
        {
            _hits.Clear();
            _hits.AddRange(source.StaticHits!);
            if (_hits.Count > 0) _staticWithHits.Add(source);
            return;
        }
        Searches++;
        _scanner.Collect(shape, _triggers ? OverlapFilter.ForTrigger(shape.RigidBody) : OverlapFilter.StaticSolids, _hits);
        if (!staticTrigger) return;
        var kept = source.StaticHits ??= new List<Collider>();
        kept.Clear();
        foreach (var hit in _hits)
        {
            if (hit.StaticHost != null) kept.Add(hit);
        }
        source.StaticHitsLayout = staticLayout;
        if (kept.Count > 0) _staticWithHits.Add(source);
    }

    /// <summary>A collider left the world: its overlaps end at once; a trigger's exit is heard only by the side that stays.</summary>
    public void Forget(Collider leaving, List<PhysicsEvent> events)
    {
        _pairs.Forget(leaving, _ended);
        if (_triggers)
        {
            foreach (var (trigger, other) in _ended)
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, trigger, other,
                    FirstGone: trigger == leaving, SecondGone: other == leaving));
            }
        }
        _ended.Clear();
    }

    private bool IsSource(Collider collider, ColliderShape shape) =>
        _triggers ? shape.IsTrigger : !shape.IsTrigger && collider.Body is { IsKinematic: true };

    private static PhysicsEvent ContactBegin(ColliderShape mover, ColliderShape other)
    {
        var a = mover.RigidBody;
        var b = other.RigidBody;
        NarrowPhase.Collision(mover.Exact, other.Exact, a.Orientation, b.Orientation, a.Position, b.Position,
            out JVector pointA, out JVector pointB, out JVector normal, out float _);
        var point = (pointA + pointB) * 0.5f;
        return new PhysicsEvent(PhysicsEventKind.ContactBegin, mover.Owner, other.Owner, point, normal, -(System.Numerics.Vector3)a.Velocity);
    }
}
