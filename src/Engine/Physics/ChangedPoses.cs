using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// What code changed since the last hand-over to the simulation: the transforms of colliders and bodies
/// that moved (told by the transforms themselves) and the colliders whose size or material changed. A
/// hand-over then touches only these, so a query after one car moved costs that car, not the world.
/// </summary>
internal sealed class ChangedPoses : ITransformWatcher
{
    private readonly List<Transform> _moved = new();
    private readonly List<Collider> _edited = new();
    private int _watchCount;

    public bool Any => _moved.Count > 0 || _edited.Count > 0;

    /// <summary>Starts watching a transform that now carries a collider or body; its pose counts as changed.</summary>
    public void Watch(Transform transform)
    {
        transform.Watcher = this;
        transform.HasChanged = true;
        _moved.Add(transform);
        // Room for every watched transform twice (a body's flag is cleared after each step and may go up
        // again before the next hand-over), so that a frame that moves a whole chunk allocates nothing.
        _watchCount++;
        _moved.EnsureCapacity(2 * _watchCount);
    }

    /// <summary>Room enough in <paramref name="list"/> for one entry per watched transform.</summary>
    public void Reserve<T>(List<T> list) => list.EnsureCapacity(_watchCount);

    public void OnTransformChanged(Transform transform) => _moved.Add(transform);

    public void NoteEdit(Collider collider) => _edited.Add(collider);

    /// <summary>
    /// Lists, once each, the colliders and bodies in the world that moved or changed, clears the transforms'
    /// flags, and forgets what it held.
    /// </summary>
    public void Take(List<Collider> colliders, List<Rigidbody> bodies)
    {
        foreach (var t in _moved)
        {
            if (!t.HasChanged) continue;
            t.HasChanged = false;
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Collider { Shape: not null } c: colliders.Add(c); break;
                    case Rigidbody { InWorld: true } b: bodies.Add(b); break;
                }
            }
        }
        foreach (var c in _edited)
        {
            if (c.Shape != null && c.GeometryDirty && !colliders.Contains(c)) colliders.Add(c);
        }
        _moved.Clear();
        _edited.Clear();
    }
}
