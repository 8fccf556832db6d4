/*
 * Builds a Jitter world from a layout and counts what happens in it as a caller repeats Drive,
 * Step and CastRays. The constructor makes the bodies; Drive then writes poses and velocities,
 * Step advances the world and searches for trigger overlaps at the new poses, and CastRays queries
 * the same tree. The trigger set ties these together: the broad-phase filter, the ray filter and
 * the overlap search all consult it, so a trigger shape missing from it would act as a solid one.
 */
using System.Numerics;
using Engine.Mathematics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Getaway.Bench;

/// <summary>
/// The benchmark's busy level on the physics library itself, with no bridge: the same bodies and shapes,
/// driven by the library's pose setters, triggers found the same way (after each step, candidates from the
/// tree by bounding box, then an exact overlap test, pairs diffed against the last step), contact begins
/// counted in the library's event, and the same rays with a layer and skip-self filter.
/// </summary>
internal sealed class RawJitterScene : IDisposable
{
    private readonly World _world;
    private readonly List<JitterBody> _cars = new();
    private readonly List<RigidBodyShape> _triggers = new();
    private readonly HashSet<RigidBodyShape> _triggerSet = new();
    /// <summary>
    /// Needs an entry for each body a ray can meet, because AcceptForRay indexes it directly and a
    /// missing key throws.
    /// </summary>
    private readonly Dictionary<JitterBody, int> _layers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Kept as one delegate, since converting the method at each cast would allocate a new one.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private HashSet<(RigidBodyShape, JitterBody)> _previous = new();
    private HashSet<(RigidBodyShape, JitterBody)> _current = new();
    /// <summary>
    /// The filter delegate receives only a proxy, so Cast passes the body to skip and the mask
    /// through these two fields. Rays on one scene therefore must not run concurrently.
    /// </summary>
    private JitterBody? _rayIgnore;
    private int _rayMask;

    public RawJitterScene(BenchLayout layout)
    {
        // The filter holds this very set, still empty here and filled below, so the set may be
        // changed but not replaced.
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            BroadPhaseFilter = new NoTriggerPairs(_triggerSet),
        };
        _rayFilter = AcceptForRay;
        foreach (var chunk in layout.Chunks) Static(new BoxShape(BenchLayout.ChunkSize.X, BenchLayout.ChunkSize.Y, BenchLayout.ChunkSize.Z), chunk, 0f);
        foreach (var (position, yaw) in layout.Obstacles) Static(new BoxShape(BenchLayout.ObstacleSize.X, BenchLayout.ObstacleSize.Y, BenchLayout.ObstacleSize.Z), position, yaw);
        foreach (var position in layout.Pickups)
        {
            var shape = new SphereShape(BenchLayout.PickupRadius);
            _triggerSet.Add(shape);
            _triggers.Add(shape);
            Static(shape, position, 0f);
        }
        foreach (var (position, yaw) in layout.Cars)
        {
            var car = _world.CreateRigidBody();
            car.AddShape(new BoxShape(BenchLayout.CarSize.X, BenchLayout.CarSize.Y, BenchLayout.CarSize.Z), MassInertiaUpdateMode.Preserve);
            var checker = new TransformedShape(new BoxShape(BenchLayout.CheckerSize.X, BenchLayout.CheckerSize.Y, BenchLayout.CheckerSize.Z), BenchLayout.CheckerOffset);
            _triggerSet.Add(checker);
            _triggers.Add(checker);
            car.AddShape(checker, MassInertiaUpdateMode.Preserve);
            // Both shapes were added with Preserve and left the mass alone, so it is set once
            // here, after the last shape.
            car.SetMassInertia(BenchLayout.CarMass);
            car.Damping = (0f, 0f);
            car.DeactivationTime = TimeSpan.MaxValue;
            car.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            car.Friction = 0.6f;
            car.Position = position;
            car.Orientation = Angles.FromEuler(0f, yaw, 0f);
            car.BeginCollide += CountContact;
            _layers[car] = BenchLayout.CarLayer;
            _cars.Add(car);
        }
    }

    public long Contacts { get; private set; }

    /// <summary>
    /// Grows by one for each step a pair overlaps and by one more when it parts: three steps of
    /// overlap and then a separation add four.
    /// </summary>
    public long TriggerCalls { get; private set; }

    public void Drive(int step, Random random)
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            Vector3 position = car.Position;
            Quaternion rotation = car.Orientation;
            // A true result stops the car before the pose is written; otherwise its velocity
            // carries on. The pose is written back in both cases.
            if (BenchLayout.Drive(i, step, random, ref position, ref rotation))
            {
                car.Velocity = JVector.Zero;
                car.AngularVelocity = JVector.Zero;
            }
            car.Position = position;
            car.Orientation = rotation;
            // The bridge slows turning by its default angular drag each step; so does this.
            car.AngularVelocity = (Vector3)car.AngularVelocity / (1f + 0.05f * BenchLayout.Step);
        }
    }

    public void Step()
    {
        // CountContact increments without synchronisation, which relies on this single-threaded
        // step.
        _world.Step(BenchLayout.Step, multiThread: false);
        FindTriggerOverlaps();
    }

    /// <summary>
    /// Each car adds 0 to 2 hits: one ray ahead that sees all layers, and one towards its underside
    /// that leaves out the car layer.
    /// </summary>
    public int CastRays()
    {
        int hits = 0;
        foreach (var car in _cars)
        {
            Vector3 position = car.Position;
            Quaternion rotation = car.Orientation;
            var origin = position + new Vector3(0f, 0.2f, 0f);
            if (Cast(origin, Vector3.Transform(Vector3.UnitZ, rotation), 30f, ~0, car)) hits++;
            if (Cast(origin, -Vector3.Transform(Vector3.UnitY, rotation), 3f, ~(1 << BenchLayout.CarLayer), car)) hits++;
        }
        return hits;
    }

    public void Dispose() => _world.Dispose();

    private void Static(RigidBodyShape shape, Vector3 position, float yaw)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = position;
        body.Orientation = Angles.FromEuler(0f, yaw, 0f);
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        body.BeginCollide += CountContact;
        _layers[body] = 0;
    }

    private void CountContact(Arbiter arbiter) => Contacts++;

    private void FindTriggerOverlaps()
    {
        foreach (var trigger in _triggers)
        {
            var host = trigger.RigidBody;
            var orientation = host.Orientation;
            var position = host.Position;
            trigger.CalculateBoundingBox(orientation, position, out JBoundingBox box);
            // The list is reused for each trigger, so the last one's candidates must go first.
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            foreach (var proxy in _candidates)
            {
                // Skips the trigger's own body and other triggers, so a car's checker counts
                // neither its own car nor a pickup. Static bodies do count.
                if (proxy is not RigidBodyShape other || other.RigidBody == host || _triggerSet.Contains(other)) continue;
                var otherBody = other.RigidBody;
                if (!NarrowPhase.Overlap(trigger, other, orientation, otherBody.Orientation, position, otherBody.Position)) continue;
                // Pairs are keyed by body, so a second shape of the same body would not count
                // again in this step.
                if (_current.Add((trigger, otherBody))) TriggerCalls++;
            }
        }
        foreach (var pair in _previous)
        {
            if (!_current.Contains(pair)) TriggerCalls++;
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    private bool Cast(Vector3 origin, Vector3 direction, float length, int mask, JitterBody ignore)
    {
        _rayIgnore = ignore;
        _rayMask = mask;
        return _world.DynamicTree.RayCast(origin, Vector3.Normalize(direction), length, _rayFilter, null, out _, out _, out _);
    }

    /// <summary>
    /// The mask is shifted by the body's layer and its lowest bit tested. With bit 2 cleared, a
    /// body on layer 2 gives 0 and is passed over, while one on layer 0 gives 1 and can be hit.
    /// </summary>
    private bool AcceptForRay(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody != _rayIgnore && !_triggerSet.Contains(shape)
        && ((_rayMask >> _layers[shape.RigidBody]) & 1) != 0;

    /// <summary>
    /// Drops a pair if either side is a trigger, so triggers push nothing and raise no contact
    /// events; FindTriggerOverlaps finds them instead.
    /// </summary>
    private sealed class NoTriggerPairs(HashSet<RigidBodyShape> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is RigidBodyShape a && triggers.Contains(a)) && !(proxyB is RigidBodyShape b && triggers.Contains(b));
    }
}
