/*
 * Checks the physics world as a whole: when it steps, which body a collider belongs to, how it
 * takes bad values, and what its debug view lists. Each test builds a scene in its own fixture,
 * changes it through components, lets time run and reads back transforms, recorded calls, the log
 * or the world. Time is mostly counted in steps of 0.02 s through f.Step; the time scale test
 * counts frames of 1/60 s instead.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void No_physics_step_runs_while_the_time_scale_is_zero()
    {
        using var f = new PhysicsFixture();
        var body = f.Body("Falling", new Vector3(0f, 10f, 0f));
        f.Runtime.Time.TimeScale = 0f;

        // Frames are run directly here, because f.Step loops until the step count rises and would
        // not return while time stands still.
        f.Test.Frame(30);

        Assert.Equal(0, f.World.StepCount);
        Assert.Equal(10f, body.Transform.Position.Y);
        f.Runtime.Time.TimeScale = 1f;
        f.Test.Frame(30);
        Assert.Equal(25, f.World.StepCount); // 30 frames of 1/60 s in steps of 0.02 s
    }

    [Fact]
    public void Colliders_belong_to_the_nearest_body_above_them_whatever_order_the_components_came_in()
    {
        using var f = new PhysicsFixture();
        var car = f.Test.Create("Car");
        car.Transform.Position = new Vector3(0f, 5f, 0f);
        // Both of the car's colliders are added before its Rigidbody, so the attachment cannot
        // depend on the body being there first.
        var bumper = car.CreateChild("Bumper").AddComponent<BoxCollider>();
        var own = car.AddComponent<SphereCollider>();
        var body = car.AddComponent<Rigidbody>();
        var trailer = car.CreateChild("Trailer");
        var trailerBox = trailer.AddComponent<BoxCollider>();
        // The trailer hangs under the car but has a body of its own, which is nearer to trailerBox
        // than the car's.
        var trailerBody = trailer.AddComponent<Rigidbody>();

        f.Step();

        Assert.Same(body, bumper.AttachedRigidbody);
        Assert.Same(body, own.AttachedRigidbody);
        Assert.Same(trailerBody, trailerBox.AttachedRigidbody);
        // The comparison is exact in order as well as content: bumper was added before own, and
        // trailerBox must be missing.
        Assert.Equal(new Collider[] { bumper, own }, body.Colliders);

        body.Enabled = false; // its colliders stay, as static ones
        f.Step();
        Assert.Null(bumper.AttachedRigidbody);
        Assert.Contains(bumper, f.World.Colliders);
        // Read after the step that detached the colliders, so any later fall would show as a
        // difference over the ten steps.
        float y = bumper.Transform.Position.Y;
        f.Step(10);
        Assert.Equal(y, bumper.Transform.Position.Y);
    }

    [Fact]
    public void Turning_a_solid_collider_into_a_trigger_lets_bodies_through()
    {
        using var f = new PhysicsFixture();
        var floor = f.Ground();
        var body = f.Body("Crate", new Vector3(0f, 0.5f, 0f));
        var rec = f.Record(body.SceneObject);
        f.Step(20);
        // A unit box resting on a top face at 0 has its centre at 0.5.
        Assert.InRange(body.Transform.Position.Y, 0.49f, 0.51f);

        floor.IsTrigger = true;
        f.Step(20);

        Assert.True(body.Transform.Position.Y < 0f);
        // The crate already rests on the floor when it becomes a trigger, and must still get one
        // enter, not one per step.
        Assert.Equal(1, rec.Count("enter", "Ground"));
    }

    /// <summary>
    /// Each row holds a label, the action that spoils the body, and a piece of the warning it must
    /// cause. The label only tells the cases apart in the test list; the test itself ignores it.
    /// </summary>
    public static TheoryData<string, Action<PhysicsFixture, Rigidbody>, string> BadInputs => new()
    {
        { "zero size", (_, b) => b.GetComponent<BoxCollider>()!.Size = new Vector3(0f, -2f, float.NaN), "box collider size" },
        { "zero radius", (f, b) => b.SceneObject.AddComponent<SphereCollider>().Radius = 0f, "sphere collider radius" },
        { "zero mass", (_, b) => b.Mass = 0f, "mass 0" },
        { "NaN velocity", (_, b) => b.Velocity = new Vector3(float.NaN, 0f, 0f), "non-finite velocity" },
        { "NaN force", (_, b) => b.AddForce(new Vector3(0f, float.PositiveInfinity, 0f)), "non-finite force" },
        { "NaN position", (_, b) => b.Transform.Position = new Vector3(float.NaN, 1f, 1f), "non-finite position" },
        { "zero scale", (_, b) => b.Transform.LocalScale = Vector3.Zero, "zero scale" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_gets_a_warning_and_a_safe_value_and_the_world_goes_on(string _, Action<PhysicsFixture, Rigidbody> spoil, string warning)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var body = f.Body("Victim", new Vector3(0f, 3f, 0f));
        var other = f.Body("Bystander", new Vector3(5f, 3f, 0f));
        // Two steps put both bodies into the running simulation first, so the bad value reaches a
        // live body and not one still being set up.
        f.Step(2);

        spoil(f, body);
        f.Step(150);

        Assert.True(f.Test.Logger.Contains(LogLevel.Warning, warning), $"no warning with '{warning}'");
        // Bad input may warn but must not log an error.
        Assert.Equal(0, f.Test.Logger.ErrorCount);
        foreach (var b in new[] { body, other })
        {
            var p = b.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b.Name} at {p}");
            Assert.InRange(p.Y, -0.5f, 3f); // resting on the ground, not fallen through or flung away
        }
        // The bystander is held to a tighter range than the victim, whose shape or mass may have
        // been replaced: it must land as if nothing had happened, with its centre at 0.5.
        Assert.InRange(other.Transform.Position.Y, 0.49f, 0.51f);
    }

    [Fact]
    public void The_debug_view_lists_every_collider_with_its_world_pose_size_and_kind()
    {
        using var f = new PhysicsFixture();
        f.Ground(top: 0f, width: 10f, depth: 20f);
        f.SphereTrigger("Coin", new Vector3(0f, 1f, 4f), 0.5f);
        var car = f.Body("Car", new Vector3(2f, 3f, 0f), new Vector3(2f, 1f, 4f));
        // The scale doubles only the height, so the size (2, 1, 4) must be listed as (2, 2, 4).
        car.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        f.Body("Truck", new Vector3(-4f, 1f, 0f), kinematic: true);
        f.Step();

        var shapes = f.World.DebugShapes;

        Assert.Equal(4, shapes.Count);
        // The indexes below rely on shapes being listed in the order they were created: Ground,
        // Coin, Car, Truck.
        Assert.Equal(new PhysicsDebugShape(PhysicsShapeKind.Box, new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(10f, 1f, 20f), false, PhysicsMotion.Static, 0), shapes[0]);
        Assert.Equal(PhysicsShapeKind.Sphere, shapes[1].Kind);
        Assert.True(shapes[1].IsTrigger);
        // A sphere's size is given as its diameter on each axis: radius 0.5 gives 1.
        Assert.Equal(new Vector3(1f), shapes[1].Size);
        Assert.Equal(PhysicsMotion.Dynamic, shapes[2].Motion);
        Assert.Equal(new Vector3(2f, 2f, 4f), shapes[2].Size);
        // The car has fallen for one step, so this holds only if the view shows the pose after the
        // step.
        Assert.Equal(car.Transform.Position, shapes[2].Position);
        Assert.Equal(PhysicsMotion.Kinematic, shapes[3].Motion);
    }
}
