using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The copies of one template that a scene has given back, waiting to be taken again. A destroyed copy is
/// parked here after every call a destroy makes (OnDisable, its sequences stopped, OnDestroy, its colliders
/// leaving the world): it is out of its scene, out of every look-up, and reads as destroyed to whatever still
/// holds it. A take puts every field of the copy back as the recipe left it and places it as a fresh build
/// would be placed, so that its components wake, enable and start again in the same order, with new creation
/// orders. A pool belongs to its scene and goes with it.
/// </summary>
public sealed class ObjectPool
{
    private readonly List<SceneObject> _parked = new();
    private readonly Scene _scene;

    internal ObjectPool(Scene scene, ObjectTemplate template)
    {
        _scene = scene;
        Template = template;
    }

    public ObjectTemplate Template { get; }

    /// <summary>Copies waiting to be taken.</summary>
    public int ParkedCount => _parked.Count;

    /// <summary>Copies built for this pool so far (each then lives as many times as it is taken).</summary>
    public int Built { get; private set; }

    /// <summary>Takes that reused a parked copy.</summary>
    public long Reused { get; private set; }

    /// <summary>The copies parked now, the longest parked first.</summary>
    public IReadOnlyList<SceneObject> Parked => _parked;

    /// <summary>A copy at a world pose in the pool's scene: a parked one made as new, else a fresh build.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        var obj = TakeParked() ?? BuildNew();
        obj.Transform.SetLocalPositionAndRotation(position, rotation);
        obj.MoveToScene(_scene);
        return obj;
    }

    /// <summary>
    /// Builds copies ahead, parked, until <paramref name="count"/> have been built for this pool, so that play
    /// takes them instead of building them. They get their creation orders when taken, as every copy does.
    /// </summary>
    public void Prepare(int count)
    {
        var runtime = _scene.Runtime;
        long orders = runtime.Lifecycle.AddedCount;
        while (Built < count)
        {
            var obj = BuildNew();
            if (obj.Pool == null) break;
            // Out of the look-ups as a parked copy is: a take files it again.
            var objects = obj.Authored!.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var components = objects[i].Components;
                for (int k = 0; k < components.Count; k++)
                {
                    runtime.Index.Removed(components[k]);
                    if (components[k] is IRoomAhead room) room.MakeRoomAhead();
                }
                runtime.Index.Destroyed(objects[i]);
            }
            _parked.Add(obj);
        }
        runtime.Lifecycle.RewindOrders(orders);
    }

    private SceneObject BuildNew()
    {
        var obj = Template.BuildDetached();
        // Read once a template, after its first copy is built (so that the copy gets the orders it would have got).
        Template.Pattern ??= AuthoredPattern.Read(obj, Template.PrototypeAside);
        obj.Authored = AuthoredState.Of(obj, Template.Pattern);
        // A recipe that built this copy otherwise than its first: it lives once, and a destroy ends it.
        if (obj.Authored != null) obj.Pool = this;
        Built++;
        return obj;
    }

    private SceneObject? TakeParked()
    {
        for (int i = 0; i < _parked.Count; i++)
        {
            var obj = _parked[i];
            if (!Released(obj)) continue;
            _parked.RemoveAt(i);
            Revive(obj);
            Reused++;
            return obj;
        }
        return null;
    }

    /// <summary>Whether the systems that held the copy's components (the physics) have let them all go.</summary>
    private static bool Released(SceneObject obj)
    {
        // By index throughout: a foreach over the read-only lists would box an enumerator for every object.
        var objects = obj.Authored!.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k].HeldBySystem) return false;
            }
        }
        return true;
    }

    private static void Revive(SceneObject root)
    {
        var state = root.Authored!;
        var runtime = root.Runtime;
        var objects = state.Objects;
        // The orders the recipe gave, to be given out again in the same sequence.
        var byOrder = runtime.Lifecycle.ComponentCopies.Rent();
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (int k = 0; k < components.Count; k++) runtime.Lifecycle.ForgetQueuedStart(components[k]);
        }
        state.Restore();
        for (int i = 0; i < objects.Count; i++)
        {
            objects[i].Life++;
            byOrder.AddRange(objects[i].Components);
        }
        byOrder.Sort(ByOrder);
        foreach (var c in byOrder) runtime.Lifecycle.Renumber(c);
        foreach (var c in byOrder) runtime.Index.Added(c);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != SceneObject.Untagged) runtime.Index.Retagged(o, SceneObject.Untagged, o.Tag);
        }
        runtime.Lifecycle.ComponentCopies.Return(byOrder);
    }

    private static readonly IComparer<Component> ByOrder = Comparer<Component>.Create((a, b) => a.Order.CompareTo(b.Order));

    /// <summary>Parks a destroyed copy; answers false when it cannot come back as new (part of it lives on elsewhere).</summary>
    internal bool Park(SceneObject root)
    {
        if (_scene.PoolsClosed || root.Authored == null) return false;
        var objects = root.Authored.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsDestroyed) return false;
        }
        _parked.Add(root);
        return true;
    }

    internal void Drop() => _parked.Clear();
}
