using System.Numerics;

namespace Engine.Physics;

public enum PhysicsShapeKind
{
    Box,
    Sphere,
}

public enum PhysicsMotion
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>
/// One collider as the debug view draws it: the centre and rotation in the world, and the full size along
/// the collider's own axes (for a sphere the diameter on every axis).
/// </summary>
public readonly record struct PhysicsDebugShape(
    PhysicsShapeKind Kind,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Size,
    bool IsTrigger,
    PhysicsMotion Motion,
    int Layer);
