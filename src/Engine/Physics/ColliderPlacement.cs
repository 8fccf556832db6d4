using System.Numerics;
using Engine.Core;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Where a collider's shape sits in its host body: its centre and the turn and scale of its object,
/// relative to the host's position and rotation.
/// </summary>
internal static class ColliderPlacement
{
    private const float Tolerance = 1e-6f;

    public static void Relative(Collider collider, Vector3 hostPosition, Quaternion hostRotation, out JVector translation, out JMatrix linear)
    {
        var host = Matrix4x4.CreateFromQuaternion(hostRotation) * Matrix4x4.CreateTranslation(hostPosition);
        Matrix4x4.Invert(host, out var toHost);
        var m = collider.Transform.LocalToWorldMatrix * toHost;
        translation = Vector3.Transform(collider.Center, m);
        // Matrix4x4 maps row vectors, JMatrix column vectors: the 3 × 3 part goes in transposed.
        linear = new JMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);
        if (MathF.Abs(linear.Determinant()) > 1e-9f) return;
        Log.Warning($"'{collider.Name}': a zero scale flattens its collider; the collider keeps its own size");
        linear = JMatrix.CreateFromQuaternion(Quaternion.Normalize(Quaternion.Inverse(hostRotation) * collider.Transform.Rotation));
    }

    /// <summary>Moves the shape within its host when the placement changed; true when it did.</summary>
    public static bool Apply(ColliderShape shape, in JVector translation, in JMatrix linear)
    {
        if (Near(shape.Translation, translation) && Near(shape.Transformation, linear)) return false;
        shape.Place(translation, linear);
        return true;
    }

    /// <summary>Gives both base shapes the collider's size, the solver's one grown by the skin.</summary>
    public static void Resize(ColliderShape shape)
    {
        var owner = shape.Owner;
        if (!shape.HasSkin)
        {
            owner.Resize(shape.OriginalShape, System.Numerics.Vector3.Zero);
            return;
        }
        owner.Resize(shape.Exact.OriginalShape, System.Numerics.Vector3.Zero);
        owner.Resize(shape.OriginalShape, ColliderShape.SkinGrowth(shape.Transformation));
    }

    private static bool Near(JVector a, JVector b) =>
        MathF.Abs(a.X - b.X) <= Tolerance && MathF.Abs(a.Y - b.Y) <= Tolerance && MathF.Abs(a.Z - b.Z) <= Tolerance;

    private static bool Near(in JMatrix a, in JMatrix b) =>
        Near(new JVector(a.M11, a.M12, a.M13), new JVector(b.M11, b.M12, b.M13))
        && Near(new JVector(a.M21, a.M22, a.M23), new JVector(b.M21, b.M22, b.M23))
        && Near(new JVector(a.M31, a.M32, a.M33), new JVector(b.M31, b.M32, b.M33));
}
