using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// One side of a contact that began in the last physics step, as seen by <see cref="Collider"/>.
/// <see cref="Normal"/> points from the other collider towards this one; <see cref="RelativeVelocity"/> is
/// the other body's velocity minus this body's at the moment of impact (static colliders stand still).
/// </summary>
public readonly struct Contact
{
    internal Contact(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }

    public Collider OtherCollider { get; }

    public SceneObject OtherObject => OtherCollider.SceneObject;

    public Rigidbody? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }

    public override string ToString() => $"{Collider} touched {OtherCollider} at {Point}";
}
