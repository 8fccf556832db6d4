namespace Engine.Physics;

/// <summary>
/// Which colliders the step's overlap passes look at, in the order the colliders joined the world. The
/// kinematic pass needs only those on bodies. The trigger pass needs every collider in a step after the
/// layout changed (a collider joined, left, changed sides or a static solid moved); otherwise only those with
/// something to report: the triggers on bodies, the static triggers that something moving came near or that
/// moved, and those overlapping static colliders. A static trigger with nothing near, in a layout unchanged
/// since the last pass, has nothing to report, so a level's hundreds of dropped coins are not looked at.
/// </summary>
internal sealed class TriggerSources
{
    private readonly List<Collider> _onBodies = new();
    private readonly List<Collider> _near = new();
    private readonly List<Collider> _moved = new();
    private readonly List<Collider> _extra = new();
    private readonly List<Collider> _sources = new();
    private long _attachments;
    private long _onBodiesAt = -1;
    private long _walkedLayout = long.MinValue;
    private long _walkedAttachments = -1;

    private static readonly Comparison<Collider> ByJoinOrder = (a, b) => a.JoinOrder.CompareTo(b.JoinOrder);

    /// <summary>A collider was attached to a body or a static host, or taken off one.</summary>
    public void AttachmentsChanged() => _attachments++;

    /// <summary>A static trigger that something moving came near this step.</summary>
    public void Near(Collider trigger) => _near.Add(trigger);

    /// <summary>A static trigger moved or changed by code since the last pass.</summary>
    public void Moved(Collider trigger) => _moved.Add(trigger);

    private void Reserve(int colliders)
    {
        if (_sources.Capacity >= colliders) return;
        _near.EnsureCapacity(colliders);
        _moved.EnsureCapacity(colliders);
        _extra.EnsureCapacity(colliders * 3);
        _sources.EnsureCapacity(colliders);
        _onBodies.EnsureCapacity(colliders);
    }

    /// <summary>The colliders on bodies, in the order they joined (made again when attachments change).</summary>
    public List<Collider> OnBodies(List<Collider> colliders)
    {
        if (_onBodiesAt == _attachments) return _onBodies;
        _onBodies.Clear();
        foreach (var c in colliders)
        {
            if (c.Body != null) _onBodies.Add(c);
        }
        _onBodiesAt = _attachments;
        return _onBodies;
    }

    /// <summary>
    /// The sources the trigger pass must look at this step, in join order: all colliders when the layout
    /// changed since the last pass, else the triggers on bodies merged with the static triggers that may report.
    /// Clears what was marked for this step.
    /// </summary>
    public List<Collider> ForTriggers(List<Collider> colliders, long staticLayout, List<Collider> staticWithHits)
    {
        // Room for every collider, so that more of them near something than ever before grows no list mid-play.
        Reserve(colliders.Count);
        bool changed = staticLayout != _walkedLayout || _attachments != _walkedAttachments;
        _walkedLayout = staticLayout;
        _walkedAttachments = _attachments;
        if (changed)
        {
            _near.Clear();
            _moved.Clear();
            return colliders;
        }
        _extra.Clear();
        _extra.AddRange(_near);
        _extra.AddRange(_moved);
        _extra.AddRange(staticWithHits);
        _near.Clear();
        _moved.Clear();
        _extra.Sort(ByJoinOrder);
        var onBodies = OnBodies(colliders);
        _sources.Clear();
        int b = 0;
        Collider? last = null;
        foreach (var c in _extra)
        {
            if (c == last) continue;
            last = c;
            // Left the world since it was marked (or moved): nothing of it to look at.
            if (!c.InWorld) continue;
            while (b < onBodies.Count && onBodies[b].JoinOrder < c.JoinOrder) _sources.Add(onBodies[b++]);
            _sources.Add(c);
        }
        while (b < onBodies.Count) _sources.Add(onBodies[b++]);
        return _sources;
    }
}
