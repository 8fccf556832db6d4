using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A box or sphere in the physics world. It belongs to the nearest <see cref="Rigidbody"/> on its own object
/// or an ancestor (one compound body); with none it is static. It joins the world when enabled on an
/// active object and leaves it when disabled, deactivated or destroyed (the world applies both before its
/// next step). A trigger never pushes: it reports the colliders that overlap it.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>The centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = PhysicsValues.Finite(value, _center, Name, "collider centre");
            MarkGeometryDirty();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (InWorld) World.Rebuild(this);
        }
    }

    /// <summary>Sliding friction; two touching bodies use the larger of their values.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = PhysicsValues.NonNegative(value, _friction, Name, "friction");
            MarkGeometryDirty();
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1; two touching bodies use the larger of their values.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(PhysicsValues.NonNegative(value, _bounciness, Name, "bounciness"), 0f, 1f);
            MarkGeometryDirty();
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider (or one not in the world).</summary>
    public Rigidbody? AttachedRigidbody => Body;

    public abstract PhysicsShapeKind Kind { get; }

    /// <summary>The full size along the collider's own axes before the object's scale.</summary>
    public abstract Vector3 Extents { get; }

    internal Rigidbody? Body { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>The static body a collider without a <see cref="Rigidbody"/> lives on.</summary>
    internal JitterBody? StaticHost { get; set; }

    internal JitterBody? Host => Body?.Body ?? StaticHost;

    internal bool WantsWorld { get; set; }

    internal bool InWorld { get; set; }

    internal bool Queued { get; set; }

    internal bool NeedsReattach { get; set; }

    internal bool GeometryDirty { get; set; }

    /// <summary>In the world and not on its way out: ray casts, overlaps and triggers see it.</summary>
    internal bool IsQueryable => InWorld && WantsWorld && Shape != null;

    /// <summary>For a static trigger: the static colliders it overlapped at its last full search, in serial order.</summary>
    internal List<Collider>? StaticHits { get; set; }

    /// <summary>The world's static layout (<see cref="PhysicsWorld"/>'s count of static changes) that <see cref="StaticHits"/> was found in.</summary>
    internal long StaticHitsLayout { get; set; } = -1;

    /// <summary>The step in which something that moves came near this static trigger.</summary>
    internal long NearMoverStep { get; set; } = -1;

    internal int Serial => Order;

    /// <summary>When it last joined the world: the order of the world's list of colliders, and of the passes over it.</summary>
    internal long JoinOrder { get; set; }

    internal override bool HeldBySystem => InWorld || Queued;

    private PhysicsWorld World => PhysicsWorld.Of(Runtime);

    internal abstract RigidBodyShape CreateBaseShape();

    /// <summary>Sets the base shape to this collider's size grown by <paramref name="growth"/> (full extents, own units).</summary>
    internal abstract void Resize(RigidBodyShape baseShape, Vector3 growth);

    protected void MarkGeometryDirty()
    {
        if (!InWorld) return;
        GeometryDirty = true;
        World.NoteEdit(this);
    }

    protected override void OnEnable()
    {
        WantsWorld = true;
        World.Enqueue(this);
    }

    protected override void OnDisable()
    {
        WantsWorld = false;
        World.Enqueue(this);
    }
}
