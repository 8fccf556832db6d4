using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider's box or sphere as its host body holds it: placed, turned and scaled relative to the body.
/// The pose is changed in place, so contacts survive a move of the collider within its body.
/// </summary>
/// <remarks>
/// The solver lets a resting body sink up to a centimetre into what it rests on. So that bodies rest on the
/// real surface of the ground and of obstacles, static solid colliders show the solver a shape one skin
/// larger on every side, and keep the exact shape in <see cref="Exact"/> for ray casts and overlap tests.
/// </remarks>
internal sealed class ColliderShape : TransformedShape
{
    /// <summary>The solver's resting penetration, which static solid colliders are grown by.</summary>
    public const float Skin = 0.01f;

    private JMatrix _inverse;

    public ColliderShape(Collider owner, RigidBodyShape baseShape, JVector translation, JMatrix transformation, ColliderShape? exact = null)
        : base(baseShape, translation, transformation)
    {
        Owner = owner;
        IsTrigger = owner.IsTrigger;
        Exact = exact ?? this;
        JMatrix.Inverse(transformation, out _inverse);
    }

    public Collider Owner { get; }

    /// <summary>The trigger flag when the shape was made; a change of the flag makes a new shape.</summary>
    public bool IsTrigger { get; }

    /// <summary>The collider's true shape, in the same place (this shape itself unless it has a skin).</summary>
    public ColliderShape Exact { get; }

    public bool HasSkin => !ReferenceEquals(Exact, this);

    /// <summary>Moves the shape within its host (and its exact twin with it).</summary>
    public void Place(in JVector translation, in JMatrix linear)
    {
        Translation = translation;
        Transformation = linear;
        JMatrix.Inverse(linear, out _inverse);
        if (HasSkin) Exact.Place(translation, linear);
    }

    /// <summary>
    /// The ray test of the base box or sphere, exact and much cheaper than the general test of a transformed
    /// shape: the ray is taken into the base shape's frame, the normal brought back.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = JVector.Transform(origin - Translation, _inverse);
        var d = JVector.Transform(direction, _inverse);
        if (!OriginalShape.LocalRayCast(o, d, out var baseNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        var n = JVector.TransposedTransform(baseNormal, _inverse);
        float length = n.Length();
        normal = length > 1e-12f ? n * (1f / length) : JVector.Zero;
        return true;
    }

    /// <summary>Whether colliders of this kind get a skin: static and solid.</summary>
    public static bool WantsSkin(Collider collider, Rigidbody? owner) => owner == null && !collider.IsTrigger;

    /// <summary>The growth of the base shape that adds <see cref="Skin"/> on every side in the world, whatever the scale.</summary>
    public static System.Numerics.Vector3 SkinGrowth(in JMatrix linear)
    {
        float ColumnLength(float a, float b, float c) => MathF.Max(MathF.Sqrt(a * a + b * b + c * c), 1e-6f);
        return new System.Numerics.Vector3(
            2f * Skin / ColumnLength(linear.M11, linear.M21, linear.M31),
            2f * Skin / ColumnLength(linear.M12, linear.M22, linear.M32),
            2f * Skin / ColumnLength(linear.M13, linear.M23, linear.M33));
    }
}
