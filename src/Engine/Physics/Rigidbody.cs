using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A simulated body: the colliders on its object and its descendants make its shape. Dynamic bodies fall,
/// collide and are pushed; kinematic ones move only when code moves them (or by a velocity code gives them)
/// and push dynamic ones. A pose set on the transform is a teleport before the next step that keeps the
/// velocity; after each step the body's pose is written back to the transform. Bodies never sleep.
/// Angular velocities are in degrees per second.
/// </summary>
public sealed class Rigidbody : Component
{
    public const float DefaultMass = 1f;

    private float _mass = DefaultMass;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotationX;
    private bool _freezeRotationY;
    private bool _freezeRotationZ;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingMomentum;
    private Vector3 _pendingVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (float.IsFinite(value) && value > 0f) _mass = value;
            else
            {
                Log.Warning($"'{Name}': mass {value} must be positive and finite; using {DefaultMass}");
                _mass = DefaultMass;
            }
            SettingsDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; SettingsDirty = true; }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            SettingsDirty = true;
        }
    }

    /// <summary>Locks turning about the world x axis (pitch).</summary>
    public bool FreezeRotationX
    {
        get => _freezeRotationX;
        set { _freezeRotationX = value; SettingsDirty = true; }
    }

    /// <summary>Locks turning about the world y axis (yaw).</summary>
    public bool FreezeRotationY
    {
        get => _freezeRotationY;
        set { _freezeRotationY = value; SettingsDirty = true; }
    }

    /// <summary>Locks turning about the world z axis (roll).</summary>
    public bool FreezeRotationZ
    {
        get => _freezeRotationZ;
        set { _freezeRotationZ = value; SettingsDirty = true; }
    }

    /// <summary>Slows the velocity by the factor 1 / (1 + drag × step) every physics step.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = PhysicsValues.NonNegative(value, _drag, Name, "drag");
    }

    /// <summary>Slows the angular velocity like <see cref="Drag"/> does the velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = PhysicsValues.NonNegative(value, _angularDrag, Name, "angular drag");
    }

    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            _velocity = PhysicsValues.Finite(value, Velocity, Name, "velocity");
            if (Body != null) Body.Velocity = _velocity;
        }
    }

    /// <summary>Degrees per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity * Angles.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = PhysicsValues.Finite(value, AngularVelocity, Name, "angular velocity");
            if (Body != null) Body.AngularVelocity = _angularVelocity * Angles.Deg2Rad;
        }
    }

    /// <summary>The colliders that make this body's shape, in the order they joined it.</summary>
    public IReadOnlyList<Collider> Colliders => AttachedColliders;

    internal List<Collider> AttachedColliders { get; } = new();

    internal JitterBody? Body { get; set; }

    internal bool WantsWorld { get; set; }

    internal bool InWorld { get; set; }

    internal bool Queued { get; set; }

    internal override bool HeldBySystem => InWorld || Queued;

    /// <summary>Mass, motion or material changed: the world applies them before its next step.</summary>
    internal bool SettingsDirty { get; set; } = true;

    internal MotionType Motion => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    internal MotionAxes AllowedMotion =>
        MotionAxes.Linear
        | (_freezeRotationX ? MotionAxes.None : MotionAxes.AngularX)
        | (_freezeRotationY ? MotionAxes.None : MotionAxes.AngularY)
        | (_freezeRotationZ ? MotionAxes.None : MotionAxes.AngularZ);

    /// <summary>Adds a push that acts at the next physics step (see <see cref="ForceMode"/>); kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsValues.IsFinite(force))
        {
            Log.Warning($"'{Name}': ignored a non-finite force {force}");
            return;
        }
        float step = Runtime.FixedSteps.Step;
        switch (mode)
        {
            case ForceMode.Force: _pendingMomentum += force * step; break;
            case ForceMode.Acceleration: _pendingVelocity += force * step; break;
            case ForceMode.Impulse: _pendingMomentum += force; break;
            case ForceMode.VelocityChange: _pendingVelocity += force; break;
        }
    }

    /// <summary>The velocity change of the pushes added since the last step, which it takes and forgets.</summary>
    internal Vector3 TakePendingVelocityChange()
    {
        var change = _pendingMomentum / _mass + _pendingVelocity;
        _pendingMomentum = Vector3.Zero;
        _pendingVelocity = Vector3.Zero;
        return _isKinematic ? Vector3.Zero : change;
    }

    /// <summary>Keeps the velocities readable while the body is out of the world.</summary>
    internal void RememberVelocities()
    {
        if (Body == null) return;
        _velocity = Body.Velocity;
        _angularVelocity = (Vector3)Body.AngularVelocity * Angles.Rad2Deg;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocityRadians => _angularVelocity * Angles.Deg2Rad;

    protected override void OnEnable()
    {
        WantsWorld = true;
        PhysicsWorld.Of(Runtime).Enqueue(this);
    }

    protected override void OnDisable()
    {
        WantsWorld = false;
        PhysicsWorld.Of(Runtime).Enqueue(this);
    }
}
