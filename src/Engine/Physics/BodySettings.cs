using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Hands a <see cref="Rigidbody"/>'s mass, motion and material to its simulated body.</summary>
internal static class BodySettings
{
    public static void Apply(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        SetMass(rigidbody, body);
        if (body.MotionType != rigidbody.Motion)
        {
            body.MotionType = rigidbody.Motion;
            if (rigidbody.IsKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        body.AffectedByGravity = rigidbody.UseGravity;
        if (body.AllowedMotion != rigidbody.AllowedMotion) body.AllowedMotion = rigidbody.AllowedMotion;
        // The solver combines two bodies' values by taking the larger, so a compound body does the same.
        float friction = 0f, bounciness = 0f;
        bool any = false;
        foreach (var c in rigidbody.AttachedColliders)
        {
            if (c.IsTrigger) continue;
            friction = Math.Max(friction, c.Friction);
            bounciness = Math.Max(bounciness, c.Bounciness);
            any = true;
        }
        body.Friction = any ? friction : 0.6f;
        body.Restitution = bounciness;
        rigidbody.SettingsDirty = false;
    }

    /// <summary>Inertia from the solid colliders only (triggers weigh nothing), scaled to the body's mass.</summary>
    private static void SetMass(Rigidbody rigidbody, RigidBody body)
    {
        var sum = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        foreach (var c in rigidbody.AttachedColliders)
        {
            var shape = c.Shape;
            if (shape == null || shape.IsTrigger) continue;
            shape.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector _, out float mass);
            if (!float.IsFinite(mass) || mass <= 0f) continue;
            sum += inertia;
            unitMass += mass;
        }
        float m = rigidbody.Mass;
        JSymmetricMatrix result;
        if (unitMass > 1e-9f)
        {
            result = sum * (m / unitMass);
        }
        else
        {
            // No solid shape: the inertia of a solid ball of diameter 1.
            float i = 0.4f * m * 0.25f;
            result = JSymmetricMatrix.CreateScale(i, i, i);
        }
        body.SetMassInertia(result, m, setAsInverse: false);
    }
}
