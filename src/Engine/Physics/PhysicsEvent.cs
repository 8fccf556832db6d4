using System.Numerics;

namespace Engine.Physics;

internal enum PhysicsEventKind
{
    ContactBegin,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

/// <summary>
/// A call owed to both sides of a collider pair after a step. For a contact, <see cref="Normal"/> points from
/// <see cref="First"/> to <see cref="Second"/> and <see cref="RelativeVelocity"/> is Second's velocity minus
/// First's. A side that has left the world (<see cref="FirstGone"/>, <see cref="SecondGone"/>) hears nothing.
/// </summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind,
    Collider First,
    Collider Second,
    Vector3 Point = default,
    Vector3 Normal = default,
    Vector3 RelativeVelocity = default,
    bool FirstGone = false,
    bool SecondGone = false);
