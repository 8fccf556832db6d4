/*
 * Turns the solver's contact-begin callbacks into contact events with a stable order. Handler is
 * called for bodies while the world steps; it drops repeats of a shape pair, looks both shapes up
 * in the shared shape map and buffers one event. BeginStep has to run before the world steps and
 * Collect after it, since Collect moves the buffer into the caller's list and sorts only what this
 * step added.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Notes the contacts the solver begins during a step (one per collider pair), with the point, the normal
/// and the velocities of the moment, to be handed on after the step in a deterministic order.
/// </summary>
internal sealed class ContactRecorder
{
    private static readonly Comparison<PhysicsEvent> ByPair = ComparePairs;

    private readonly Dictionary<ulong, ColliderShape> _shapes;
    /// <summary>
    /// Arbiter keys already handled in this step. Only BeginStep empties it, so a pair that begins
    /// twice within one step is still reported once.
    /// </summary>
    private readonly HashSet<ArbiterKey> _seen = new();
    private readonly List<PhysicsEvent> _begun = new();

    public ContactRecorder(Dictionary<ulong, ColliderShape> shapes)
    {
        _shapes = shapes;
        // One delegate is kept for the recorder's lifetime, so subscribing and unsubscribing use
        // the same instance.
        Handler = OnBeginCollide;
    }

    /// <summary>Contacts begun so far.</summary>
    public long BegunCount { get; private set; }

    /// <summary>Subscribed to every body's contact-begin event.</summary>
    public Action<Arbiter> Handler { get; }

    public void BeginStep()
    {
        _seen.Clear();
        _begun.Clear();
    }

    /// <summary>
    /// Sorts before appending, so events already waiting in the target list keep their place ahead
    /// of these.
    /// </summary>
    public void Collect(List<PhysicsEvent> into)
    {
        BegunCount += _begun.Count;
        CollectionsMarshal.AsSpan(_begun).Sort(ByPair);
        into.AddRange(_begun);
        _begun.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        if (!_seen.Add(data.Key)) return;
        // A shape missing from the map has no collider to report to, so the contact is skipped.
        if (!_shapes.TryGetValue(data.Key.Key1, out var s1) || !_shapes.TryGetValue(data.Key.Key2, out var s2)) return;
        // The key's order need not match the arbiter's body order. Matching the first shape to
        // body 1 keeps First and Second in line with the normal and the relative velocity below.
        var first = s1.RigidBody == arbiter.Body1 ? s1 : s2;
        var second = first == s1 ? s2 : s1;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        ManifoldCentre(ref data, body1, body2, out var point, out var normal);
        Vector3 relative = (Vector3)body2.Velocity - (Vector3)body1.Velocity;
        _begun.Add(new PhysicsEvent(PhysicsEventKind.ContactBegin, first.Owner, second.Owner, point, normal, relative));
    }

    /// <summary>The mean of the manifold's points and its normal (from body 1 to body 2).</summary>
    private static void ManifoldCentre(ref ContactData data, RigidBody body1, RigidBody body2, out Vector3 point, out Vector3 normal)
    {
        var sum = Vector3.Zero;
        int count = 0;
        normal = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            // Bit i of the mask marks slot i as in use: a mask of 5 (binary 101) averages slots 0
            // and 2 and takes the normal from slot 0.
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            sum += (Vector3)(body1.Position + contact.RelativePosition1);
            if (count == 0) normal = contact.Normal;
            count++;
        }
        if (count > 0)
        {
            point = sum / count;
            return;
        }
        // With no slot in use, the midpoint of the two bodies stands in, with the direction
        // between them as normal, or straight up when their positions practically coincide and
        // normalizing would be meaningless.
        point = ((Vector3)body1.Position + (Vector3)body2.Position) * 0.5f;
        var between = (Vector3)body2.Position - (Vector3)body1.Position;
        normal = between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Orders by the lower serial, then the higher, whichever side each is on: (7, 2) and (2, 3)
    /// tie on 2, then 3 puts the second pair first.
    /// </summary>
    private static int ComparePairs(PhysicsEvent a, PhysicsEvent b)
    {
        int c = Math.Min(a.First.Serial, a.Second.Serial).CompareTo(Math.Min(b.First.Serial, b.Second.Serial));
        return c != 0 ? c : Math.Max(a.First.Serial, a.Second.Serial).CompareTo(Math.Max(b.First.Serial, b.Second.Serial));
    }
}
