using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full size along the object's own axes, before its scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = PhysicsValues.Extents(value, Name, "box collider size");
            MarkGeometryDirty();
        }
    }

    public override PhysicsShapeKind Kind => PhysicsShapeKind.Box;

    public override Vector3 Extents => _size;

    internal override RigidBodyShape CreateBaseShape() => new BoxShape(_size);

    internal override void Resize(RigidBodyShape baseShape, Vector3 growth) => ((BoxShape)baseShape).Size = _size + growth;
}
