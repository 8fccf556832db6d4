/*
 * Holds a sphere's radius, from which its extents and shape are computed; setting it marks the
 * geometry dirty instead of touching a shape already built.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> before the object's scale (a non-uniform scale stretches it).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = PhysicsValues.Extent(value, Name, "sphere collider radius");
            MarkGeometryDirty();
        }
    }

    public override PhysicsShapeKind Kind => PhysicsShapeKind.Sphere;

    public override Vector3 Extents => new(_radius * 2f);

    internal override RigidBodyShape CreateBaseShape() => new SphereShape(_radius);

    /// <summary>
    /// Starts from the stored radius, so repeated calls don't accumulate. Half the smallest growth
    /// is added: radius 0.5 with growth (0.2, 0.1, 0.3) gives 0.55.
    /// </summary>
    internal override void Resize(RigidBodyShape baseShape, Vector3 growth) =>
        ((SphereShape)baseShape).Radius = _radius + MathF.Min(growth.X, MathF.Min(growth.Y, growth.Z)) * 0.5f;
}
