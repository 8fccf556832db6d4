namespace Engine.Physics;

/// <summary>
/// Trigger overlaps, found by geometry after each step (so sleeping, motion type and static neighbours do
/// not matter): enter on the first step of an overlap, stay on each later one, exit when it ends or when
/// either collider leaves the world.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly OverlapScanner _scanner;
    private readonly OverlapPairs _pairs = new();
    private readonly List<Collider> _hits = new();
    private readonly List<(Collider A, Collider B)> _ended = new();

    public TriggerTracker(OverlapScanner scanner) => _scanner = scanner;

    public int OverlapCount => _pairs.Count;

    public void Update(List<Collider> colliders, List<PhysicsEvent> events)
    {
        foreach (var trigger in colliders)
        {
            var shape = trigger.Shape;
            if (shape == null || !shape.IsTrigger || !trigger.IsQueryable) continue;
            _scanner.Collect(shape, OverlapFilter.ForTrigger(shape.RigidBody), _hits);
            foreach (var other in _hits)
            {
                var kind = _pairs.Report(trigger, other) ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay;
                events.Add(new PhysicsEvent(kind, trigger, other));
            }
        }
        _hits.Clear();
        _pairs.EndStep(_ended);
        foreach (var (trigger, other) in _ended) events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, trigger, other));
        _ended.Clear();
    }

    /// <summary>A collider left the world: its overlaps end at once, heard only by the side that stays.</summary>
    public void Forget(Collider leaving, List<PhysicsEvent> events)
    {
        _pairs.Forget(leaving, _ended);
        foreach (var (trigger, other) in _ended)
        {
            events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, trigger, other,
                FirstGone: trigger == leaving, SecondGone: other == leaving));
        }
        _ended.Clear();
    }
}
