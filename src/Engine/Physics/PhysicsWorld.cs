using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics of one runtime: a service that takes its turn at every fixed step. A step applies the
/// colliders and bodies that joined or left since the last one, hands poses set by code to the bodies,
/// simulates, writes the bodies' poses back to their transforms, finds trigger overlaps, and then makes the
/// contact and trigger calls in a deterministic order. Runs are reproducible: the solver is deterministic and
/// single-threaded, and nothing sleeps.
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem, IDisposable
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<Rigidbody> _queuedBodies = new();
    private readonly List<Collider> _reattach = new();
    private readonly ChangedPoses _changed = new();
    private readonly List<Collider> _movedColliders = new();
    private readonly List<Rigidbody> _movedBodies = new();
    private readonly List<ColliderShape> _reshaped = new();
    private readonly List<Rigidbody> _teleported = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly ContactRecorder _contacts;
    private readonly OverlapTracker _kinematicContacts;
    private readonly OverlapTracker _triggers;
    private readonly PhysicsQueries _queries;
    private readonly PhysicsEventDispatcher _dispatcher = new();
    private readonly PoseWriter _poses = new();
    private readonly TeleportLimiter _teleports;
    private readonly List<PhysicsDebugShape> _debugShapes = new();
    private bool _stepping;
    private long _reinserted;
    private long _staticLayout;
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _nearMover = new();
    private readonly TriggerSources _sources = new();
    private long _nextJoin;

    private PhysicsWorld()
    {
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            BroadPhaseFilter = new TriggerPairFilter(),
        };
        var scanner = new OverlapScanner(_world);
        _contacts = new ContactRecorder(_shapes);
        _kinematicContacts = OverlapTracker.KinematicContacts(scanner);
        _triggers = OverlapTracker.Triggers(scanner);
        _teleports = new TeleportLimiter(_world);
        _queries = new PhysicsQueries(_world, scanner);
    }

    /// <summary>The physics world of <paramref name="runtime"/>, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetService(_ => new PhysicsWorld());

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = PhysicsValues.Finite(value, Gravity, "Physics", "gravity");
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Shapes moved by code (a transform set, a size changed) that had to be taken out of the broad phase's
    /// tree and put back since the world was made: a move that leaves a shape inside the room its tree node
    /// keeps does not count, and neither do the solver's own moves within a step.
    /// </summary>
    public long ShapesReinserted => _reinserted;

    /// <summary>
    /// Collider poses and sizes that code changed and the world took over since it was made: each collider
    /// once a hand-over, whether or not its shape then had to move in the tree.
    /// </summary>
    public long CollidersHandedOver { get; private set; }

    /// <summary>
    /// Trigger searches of the tree so far, one a step for each trigger on a body and each static trigger that
    /// something moving came near or whose static surroundings changed; the other static triggers keep what
    /// they found last.
    /// </summary>
    public long TriggerSearches => _triggers.Searches;

    /// <summary>
    /// Times the world took in or let go of colliders and bodies, or remade their shapes: each makes the
    /// physics library's bodies and shapes anew (or gives them up), which is the library's own allocation.
    /// </summary>
    public long MembershipChanges { get; private set; }

    /// <summary>
    /// Colliders the trigger pass looked at so far: every collider in a step in which the layout changed,
    /// otherwise the triggers on bodies, the static triggers something moving came near or that moved, and
    /// those overlapping static colliders; not the static triggers with nothing near.
    /// </summary>
    public long TriggerPassVisits => _triggers.Visits;

    /// <summary>The colliders in the world, in the order they joined it.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The bodies in the world, in the order they joined it.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Contacts begun by the solver so far, one per collider pair (kinematic-against-static ones not included).</summary>
    public long ContactsBegun => _contacts.BegunCount;

    /// <summary>
    /// The solver's islands: groups of bodies touching one another, and each body alone. The count moves when
    /// bodies meet or part, which is when the library makes island records or grows their lists.
    /// </summary>
    public int IslandCount => _world.Islands.Count;

    /// <summary>Trigger–collider pairs overlapping after the last step.</summary>
    public int TriggerOverlapCount => _triggers.OverlapCount;

    /// <summary>
    /// Every collider in the world as the debug view draws it, from the transforms' current poses. The list
    /// is refilled by each call and belongs to the world: read it, do not keep it.
    /// </summary>
    public IReadOnlyList<PhysicsDebugShape> DebugShapes
    {
        get
        {
            _debugShapes.Clear();
            foreach (var c in _colliders)
            {
                if (c.IsQueryable) _debugShapes.Add(DebugShapeOf(c));
            }
            return _debugShapes;
        }
    }

    public void FixedStep(float step)
    {
        _stepping = true;
        try
        {
            ApplyMembership();
            SyncFromTransforms();
            ApplySettings();
            ApplyPushesAndDrag(step);
            _contacts.BeginStep();
            _world.Step(step, multiThread: false);
            _poses.WriteBack(_bodies, _colliders);
            _contacts.Collect(_dispatcher.Pending);
            var bodyColliders = _sources.OnBodies(_colliders);
            _kinematicContacts.Update(bodyColliders, _dispatcher.Pending);
            MarkStaticTriggersNearMovers();
            _triggers.Update(_sources.ForTriggers(_colliders, _staticLayout, _triggers.StaticTriggersWithHits), _dispatcher.Pending, _staticLayout, StepCount);
            StepCount++;
            _dispatcher.Dispatch();
        }
        finally
        {
            _stepping = false;
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float length, out RaycastHit hit, int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        PrepareQuery();
        return _queries.Raycast(origin, direction, length, layerMask, hitTriggers, out hit);
    }

    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        PrepareQuery();
        return _queries.OverlapSphere(centre, radius, results, layerMask, hitTriggers);
    }

    public int OverlapBox(Vector3 centre, Vector3 size, Quaternion rotation, List<Collider> results, int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        PrepareQuery();
        return _queries.OverlapBox(centre, size, rotation, results, layerMask, hitTriggers);
    }

    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }

    internal void Enqueue(Collider collider)
    {
        // Joining, leaving, switching on or off, turning into a trigger or out of one: all rare, all a new layout.
        _staticLayout++;
        if (collider.Queued) return;
        collider.Queued = true;
        _queuedColliders.Add(collider);
    }

    internal void Enqueue(Rigidbody body)
    {
        if (body.Queued) return;
        body.Queued = true;
        _queuedBodies.Add(body);
    }

    /// <summary>The collider's trigger flag changed: it gets a new shape before the next step.</summary>
    internal void Rebuild(Collider collider)
    {
        collider.NeedsReattach = true;
        Enqueue(collider);
    }

    /// <summary>
    /// Queries between steps see the world as the next step would start it (joins, leaves, poses and sizes
    /// set by code); only what changed is handed over. Inside a step's calls the world is left alone, and
    /// colliders on their way out are skipped.
    /// </summary>
    private void PrepareQuery()
    {
        if (_stepping) return;
        ApplyMembership();
        if (_changed.Any) SyncFromTransforms();
    }

    private void ApplyMembership()
    {
        if (_queuedColliders.Count == 0 && _queuedBodies.Count == 0) return;
        MembershipChanges++;
        // Leavers first, so that their exits come before anything new enters.
        foreach (var c in _queuedColliders)
        {
            if (!c.WantsWorld && c.InWorld) RemoveCollider(c);
            else if (c.WantsWorld && c.InWorld && c.NeedsReattach) RenewShape(c);
        }
        foreach (var b in _queuedBodies)
        {
            if (!b.WantsWorld && b.InWorld) RemoveBody(b);
        }
        foreach (var b in _queuedBodies)
        {
            if (b.WantsWorld && !b.InWorld) AddBody(b);
            b.Queued = false;
        }
        foreach (var c in _queuedColliders)
        {
            if (c.WantsWorld && !c.InWorld) AddCollider(c);
            c.Queued = false;
        }
        _queuedColliders.Clear();
        _queuedBodies.Clear();
        foreach (var c in _reattach)
        {
            c.NeedsReattach = false;
            if (!c.InWorld) continue;
            var owner = OwnerOf(c);
            if (c.Shape != null && c.Body == owner) continue;
            Detach(c);
            Attach(c, owner);
        }
        _reattach.Clear();
    }

    private void MarkForReattach(Collider c)
    {
        if (c.NeedsReattach && _reattach.Contains(c)) return;
        c.NeedsReattach = true;
        _reattach.Add(c);
    }

    private void RemoveCollider(Collider c)
    {
        EndOverlapsAndDetach(c);
        c.InWorld = false;
        _colliders.Remove(c);
    }

    /// <summary>The trigger flag changed: old overlaps end, and a new shape is made below.</summary>
    private void RenewShape(Collider c)
    {
        EndOverlapsAndDetach(c);
        MarkForReattach(c);
    }

    private void EndOverlapsAndDetach(Collider c)
    {
        _triggers.Forget(c, _dispatcher.Pending);
        _kinematicContacts.Forget(c, _dispatcher.Pending);
        Detach(c);
        c.NeedsReattach = false;
    }

    private void AddCollider(Collider c)
    {
        c.InWorld = true;
        c.JoinOrder = _nextJoin++;
        _colliders.Add(c);
        _changed.Watch(c.Transform);
        _changed.Reserve(_movedColliders);
        MarkForReattach(c);
    }

    private void AddBody(Rigidbody b)
    {
        var body = _world.CreateRigidBody();
        body.Tag = b;
        body.Damping = (0f, 0f);
        body.DeactivationTime = TimeSpan.MaxValue;
        body.Position = b.Transform.Position;
        body.Orientation = b.Transform.Rotation;
        body.BeginCollide += _contacts.Handler;
        b.Body = body;
        b.InWorld = true;
        _changed.Watch(b.Transform);
        _changed.Reserve(_movedBodies);
        b.SettingsDirty = true;
        BodySettings.Apply(b);
        if (!b.IsKinematic)
        {
            body.Velocity = b.StoredVelocity;
            body.AngularVelocity = b.StoredAngularVelocityRadians;
        }
        _bodies.Add(b);
        // Colliders already in the world below this body now belong to it.
        foreach (var c in _colliders)
        {
            if (c.Transform.IsChildOf(b.Transform)) MarkForReattach(c);
        }
    }

    private void RemoveBody(Rigidbody b)
    {
        b.RememberVelocities();
        while (b.AttachedColliders.Count > 0)
        {
            var c = b.AttachedColliders[^1];
            Detach(c);
            MarkForReattach(c);
        }
        var body = b.Body!;
        body.BeginCollide -= _contacts.Handler;
        _world.Remove(body);
        b.Body = null;
        b.InWorld = false;
        _bodies.Remove(b);
    }

    /// <summary>The nearest body in the world on the collider's object or an ancestor; null for a static collider.</summary>
    private static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is Rigidbody { InWorld: true } body) return body;
            }
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        if (!c.IsTrigger) _staticLayout++;
        _sources.AttachmentsChanged();
        var baseShape = c.CreateBaseShape();
        ColliderShape shape;
        if (owner == null)
        {
            var host = _world.CreateRigidBody();
            host.Tag = c;
            host.Position = c.Transform.Position;
            host.Orientation = c.Transform.Rotation;
            ColliderPlacement.Relative(c, c.Transform.Position, c.Transform.Rotation, out var t, out var m);
            var exact = ColliderShape.WantsSkin(c, owner) ? new ColliderShape(c, c.CreateBaseShape(), t, m) : null;
            shape = new ColliderShape(c, baseShape, t, m, exact);
            ColliderPlacement.Resize(shape);
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            host.MotionType = MotionType.Static;
            // A static shape never moves in a step: left active, the tree would re-measure it and look for its
            // new overlaps every step (most of the world's shapes). Inactive, it is still found by everything that
            // moves; code that moves it updates its node itself.
            _world.DynamicTree.DeactivateProxy(shape);
            host.Friction = c.Friction;
            host.Restitution = c.Bounciness;
            host.BeginCollide += _contacts.Handler;
            c.StaticHost = host;
        }
        else
        {
            ColliderPlacement.Relative(c, owner.Transform.Position, owner.Transform.Rotation, out var t, out var m);
            shape = new ColliderShape(c, baseShape, t, m);
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.AttachedColliders.Add(c);
            owner.SettingsDirty = true;
            c.Body = owner;
        }
        c.Shape = shape;
        c.GeometryDirty = false;
        _shapes[shape.ShapeId] = shape;
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape == null) return;
        if (!shape.IsTrigger) _staticLayout++;
        _sources.AttachmentsChanged();
        _shapes.Remove(shape.ShapeId);
        if (c.StaticHost != null)
        {
            c.StaticHost.BeginCollide -= _contacts.Handler;
            _world.Remove(c.StaticHost);
            c.StaticHost = null;
        }
        else if (c.Body != null)
        {
            c.Body.Body?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.Body.AttachedColliders.Remove(c);
            c.Body.SettingsDirty = true;
            c.Body = null;
        }
        c.Shape = null;
    }

    /// <summary>A collider's size or material changed: it is handed over before the next query or step.</summary>
    internal void NoteEdit(Collider collider) => _changed.NoteEdit(collider);

    /// <summary>Hands poses and sizes changed by code since the last hand-over to the simulation.</summary>
    private void SyncFromTransforms()
    {
        _changed.Take(_movedColliders, _movedBodies);
        foreach (var c in _movedColliders)
        {
            var shape = c.Shape;
            if (shape == null) continue;
            CollidersHandedOver++;
            if (BodyPoses.TurnStaticBall(c, shape)) continue;
            Vector3 hostPosition;
            Quaternion hostRotation;
            if (c.StaticHost != null)
            {
                hostPosition = c.Transform.Position;
                hostRotation = c.Transform.Rotation;
                if (c.GeometryDirty)
                {
                    c.StaticHost.Friction = c.Friction;
                    c.StaticHost.Restitution = c.Bounciness;
                }
            }
            else
            {
                hostPosition = c.Body!.Transform.Position;
                hostRotation = c.Body.Transform.Rotation;
                if (c.GeometryDirty) c.Body.SettingsDirty = true;
            }
            ColliderPlacement.Relative(c, hostPosition, hostRotation, out var t, out var m);
            bool moved = ColliderPlacement.Apply(shape, t, m);
            if (c.GeometryDirty || (moved && shape.HasSkin)) ColliderPlacement.Resize(shape);
            if (moved || c.GeometryDirty) _reshaped.Add(shape);
            bool teleported = c.StaticHost != null && BodyPoses.TeleportStatic(c.StaticHost, hostPosition, hostRotation);
            if (teleported && !moved && !c.GeometryDirty) _reshaped.Add(shape);
            if (c.StaticHost != null && (teleported || moved || c.GeometryDirty)) StaticChanged(c);
            c.GeometryDirty = false;
        }
        foreach (var b in _movedBodies)
        {
            if (BodyPoses.Teleport(_world.DynamicTree, b, b.Transform.Position, b.Transform.Rotation, ref _reinserted) && !b.IsKinematic) _teleported.Add(b);
        }
        foreach (var shape in _reshaped)
        {
            if (BodyPoses.Refresh(_world.DynamicTree, shape)) _reinserted++;
        }
        _teleported.Sort(ByJoinOrder);
        foreach (var b in _teleported) _teleports.Limit(b);
        _reshaped.Clear();
        _teleported.Clear();
        _movedColliders.Clear();
        _movedBodies.Clear();
    }

    /// <summary>
    /// A static collider that really moved or changed: a solid one changes what every static trigger may
    /// overlap; a trigger only what it overlaps itself (triggers do not report each other).
    /// </summary>
    private void StaticChanged(Collider c)
    {
        if (c.IsTrigger)
        {
            c.StaticHitsLayout = -1;
            _sources.Moved(c);
        }
        else _staticLayout++;
    }

    /// <summary>
    /// Marks the static triggers whose tree boxes the solid shapes of bodies reach (a little grown: a static
    /// node may keep a box a rounding smaller than its shape's): only those can have a moving collider among
    /// their overlaps, so only those need a search this step.
    /// </summary>
    private void MarkStaticTriggersNearMovers()
    {
        var tree = _world.DynamicTree;
        foreach (var b in _bodies)
        {
            foreach (var c in b.AttachedColliders)
            {
                var shape = c.Shape;
                if (shape == null || shape.IsTrigger) continue;
                var box = tree.Nodes[((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr].ExpandedBox.AsJBoundingBox();
                var margin = new JVector(NearMargin, NearMargin, NearMargin);
                var grown = new JBoundingBox(box.Min - margin, box.Max + margin);
                _nearMover.Clear();
                tree.Query(_nearMover, grown);
                foreach (var proxy in _nearMover)
                {
                    if (proxy is not ColliderShape { IsTrigger: true } near || near.Owner.StaticHost == null || near.Owner.NearMoverStep == StepCount) continue;
                    near.Owner.NearMoverStep = StepCount;
                    _sources.Near(near.Owner);
                }
            }
        }
        _nearMover.Clear();
    }

    private const float NearMargin = 0.05f;

    private static readonly Comparison<Rigidbody> ByJoinOrder = (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>Mass, motion and material changed by code reach the simulation at the step (queries do not need them).</summary>
    private void ApplySettings()
    {
        foreach (var b in _bodies)
        {
            if (b.SettingsDirty) BodySettings.Apply(b);
        }
    }

    private void ApplyPushesAndDrag(float step)
    {
        foreach (var b in _bodies)
        {
            var body = b.Body!;
            var change = b.TakePendingVelocityChange();
            if (b.IsKinematic) continue;
            if (change != Vector3.Zero || b.Drag > 0f)
            {
                body.Velocity = ((Vector3)body.Velocity + change) / (1f + b.Drag * step);
            }
            if (b.AngularDrag > 0f) body.AngularVelocity = (Vector3)body.AngularVelocity / (1f + b.AngularDrag * step);
        }
    }

    private static PhysicsDebugShape DebugShapeOf(Collider c)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var size = c.Kind == PhysicsShapeKind.Sphere
            ? new Vector3(c.Extents.X * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))
            : c.Extents * scale;
        var motion = c.Body == null ? PhysicsMotion.Static : c.Body.IsKinematic ? PhysicsMotion.Kinematic : PhysicsMotion.Dynamic;
        return new PhysicsDebugShape(c.Kind, t.TransformPoint(c.Center), t.Rotation, size, c.IsTrigger, motion, c.SceneObject.Layer);
    }
}
