/*
 * Checks how a Rigidbody moves: resting, falling, teleports, force modes, drag, frozen axes,
 * kinematic bodies and repeatable runs. The tests set a body up through its properties or
 * transform, run a number of steps and compare with values worked out from the step of 0.02 s.
 * Many turn gravity off, so that only the effect under test changes the velocity. Forces wait for
 * the next step, so reading the velocity straight after AddForce shows the old value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1000f)]
    [InlineData(0.5f, 5f)]
    public void A_dropped_box_comes_to_rest_on_the_top_face_of_the_ground(float size, float mass)
    {
        using var f = new PhysicsFixture();
        f.Ground(top: 0f);
        var body = f.Body("Box", new Vector3(0f, 3f, 0f), new Vector3(size), mass);

        f.Step(200);

        float expected = size / 2f;
        // The 1% margin grows with the box: a size of 2 must rest between 0.99 and 1.01, a size of
        // 0.5 between 0.2475 and 0.2525.
        Assert.InRange(body.Transform.Position.Y, expected * 0.99f, expected * 1.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }

    [Fact]
    public void Poses_are_written_back_to_the_transforms_of_the_body_and_its_children()
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Falling", new Vector3(1f, 10f, 2f));
        var child = body.SceneObject.CreateChild("Wheel");
        // The wheel has no collider or body, so it can move only through its parent. The body
        // falls without turning, which keeps the offset of 0.5 along x the same in world space.
        child.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);

        f.Step(10);

        Assert.True(body.Transform.Position.Y < 10f);
        Assert.Equal(body.Transform.Position + new Vector3(0.5f, 0f, 0f), child.Transform.Position);
        // The step's own write to the transform must not leave it marked as changed, or it would
        // look like a move made by code.
        Assert.False(body.Transform.HasChanged);
    }

    [Fact]
    public void A_teleport_keeps_the_velocity()
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Thrown", new Vector3(0f, 50f, 0f));
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 1f);
        // These steps make the velocity part of the running simulation before the jump, so the
        // test is not about a value that was only just set.
        f.Step(5);

        body.Transform.Position = new Vector3(100f, 20f, -40f);
        f.Step();

        Assert.Equal(3f, body.Velocity.X, 3);
        Assert.Equal(1f, body.Velocity.Z, 3);
        // One step of 0.02 s at the kept velocity from where it was put.
        Assert.Equal(100f + 3f * 0.02f, body.Transform.Position.X, 3);
        Assert.Equal(-40f + 1f * 0.02f, body.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_teleport_while_falling_keeps_integrating_gravity()
    {
        using var f = new PhysicsFixture();
        var teleported = f.Body("Teleported", new Vector3(0f, 100f, 0f));
        var free = f.Body("Free", new Vector3(10f, 100f, 0f));

        for (int i = 0; i < 30; i++)
        {
            var p = teleported.Transform.Position;
            // Only z is changed; x and y are put back as they were read. Any difference in height
            // from the free body must therefore come from the teleport itself.
            teleported.Transform.Position = new Vector3(p.X, p.Y, p.Z + 0.1f);
            f.Step();
        }

        // If a teleport cleared the velocity or lost a step of gravity, this body would fall more
        // slowly than the free one, and 30 repeats would make the gap plain.
        Assert.Equal(free.Velocity.Y, teleported.Velocity.Y, 4);
        Assert.Equal(free.Transform.Position.Y, teleported.Transform.Position.Y, 3);
        // 30 moves of 0.1 each.
        Assert.Equal(3f, teleported.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(100f)]
    [InlineData(5000f)]
    public void Acceleration_mode_does_not_depend_on_the_mass(float mass)
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Car", new Vector3(0f, 10f, 0f), mass: mass);
        body.UseGravity = false;

        for (int i = 0; i < 50; i++)
        {
            // A force lasts for one step, so it is added again before each. Every step then adds 2
            // × 0.02 = 0.04, and 50 of them give 2 whatever the mass.
            body.AddForce(new Vector3(2f, 0f, 0f), ForceMode.Acceleration);
            f.Step();
        }

        Assert.Equal(2f, body.Velocity.X, 3); // 2 m/s² for one second, with no lag
    }

    // On 1000 kg, 100 units of each: 100 N for a step of 0.02 s, 100 m/s² for a step, 100 N·s, 100 m/s.
    [Theory]
    [InlineData(ForceMode.Force, 0.002f)]
    [InlineData(ForceMode.Acceleration, 2f)]
    [InlineData(ForceMode.Impulse, 0.1f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void Each_force_mode_changes_the_velocity_once_at_the_next_step(ForceMode mode, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Pushed", new Vector3(0f, 10f, 0f), mass: 1000f);
        body.UseGravity = false;

        // The expected speeds are 100 / 1000 × 0.02 = 0.002 for Force, 100 × 0.02 = 2 for
        // Acceleration, 100 / 1000 = 0.1 for Impulse, and 100 as it stands for VelocityChange.
        body.AddForce(new Vector3(100f, 0f, 0f), mode);
        Assert.Equal(0f, body.Velocity.X);
        f.Step();
        float afterFirst = body.Velocity.X;
        // Three more steps without a new force would raise the speed again if the first one were
        // not used up.
        f.Step(3);

        Assert.Equal(expectedSpeed, afterFirst, 5);
        Assert.Equal(afterFirst, body.Velocity.X, 5);
    }

    [Fact]
    public void Frozen_rotation_axes_stop_the_body_from_turning_about_them()
    {
        using var f = new PhysicsFixture();
        var free = f.Body("Free", new Vector3(0f, 10f, 0f));
        var locked = f.Body("Locked", new Vector3(5f, 10f, 0f));
        locked.FreezeRotationX = true;
        locked.FreezeRotationZ = true;
        foreach (var b in new[] { free, locked })
        {
            b.UseGravity = false;
            // Without this, drag would wear down the 45 about y that is expected to stay.
            b.AngularDrag = 0f;
            b.AngularVelocity = new Vector3(90f, 45f, 90f);
        }

        f.Step(10);

        Assert.Equal(0f, locked.AngularVelocity.X, 3);
        Assert.Equal(0f, locked.AngularVelocity.Z, 3);
        Assert.Equal(45f, locked.AngularVelocity.Y, 2);
        Assert.Equal(1f, Vector3.Dot(locked.Transform.Up, Vector3.UnitY), 3);
        // The free body gets the same spin and does tilt, which shows that the locked one stays
        // upright because of its frozen axes.
        Assert.True(Vector3.Dot(free.Transform.Up, Vector3.UnitY) < 0.99f);
    }

    [Fact]
    public void Drag_slows_the_body_down()
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Slowed", new Vector3(0f, 10f, 0f));
        body.UseGravity = false;
        body.Drag = 1f;
        body.Velocity = new Vector3(10f, 0f, 0f);

        f.Step(50);

        // Each step divides the velocity by 1 + drag × 0.02 = 1.02, which leaves about 3.715 after
        // 50 steps. Smooth decay over the same second would give about 3.679, so the test pins the
        // formula used per step.
        Assert.Equal(10f / MathF.Pow(1.02f, 50), body.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_stays_where_code_puts_it_and_ignores_gravity_and_forces()
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Mover", new Vector3(0f, 5f, 0f), kinematic: true);

        // On a dynamic body this would mean 2 units of travel per step, far too much to miss in
        // the exact comparison below.
        body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        f.Step(20);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Transform.Position);

        body.Transform.Position = new Vector3(3f, 5f, 0f);
        f.Step(5);
        Assert.Equal(new Vector3(3f, 5f, 0f), body.Transform.Position);
    }

    [Fact]
    public void Two_identical_runs_give_identical_poses_after_500_steps()
    {
        Assert.Equal(RunPile(), RunPile());
    }

    /// <summary>
    /// Drops twenty boxes in a heap and returns their final poses as text, so that two runs can be
    /// compared as a whole and a failure shows where they part.
    /// </summary>
    private static string RunPile()
    {
        // The fixed seed gives both runs the same random turns and velocities; anything else that
        // differs comes from the simulation.
        using var f = new PhysicsFixture(seed: 7);
        f.Ground(width: 100f, depth: 100f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            // Five columns and, by whole-number division, four rows: i = 19 starts at (2.8, 21.9,
            // 2.7). The columns are closer together than the boxes are wide, so they land on each
            // other, while 1.1 of height between them keeps them apart at the start.
            var body = f.Body($"Car{i}", new Vector3(i % 5 * 0.7f, 1f + i * 1.1f, i / 5 * 0.9f), new Vector3(1f, 0.5f, 2f), 1000f);
            body.Transform.EulerAngles = new Vector3(0f, f.Runtime.Random.Range(0f, 360f), 0f);
            body.Velocity = new Vector3(f.Runtime.Random.Range(-2f, 2f), 0f, f.Runtime.Random.Range(-2f, 2f));
            bodies.Add(body);
        }
        f.Step(500);
        return string.Join(";", bodies.Select(b =>
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            // The raw bits of each float are written, so 1 becomes 3f800000. Rounded text could
            // hide a tiny drift, and even 0 and -0 count as different here.
            return string.Join(",", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8")));
        }));
    }
}
