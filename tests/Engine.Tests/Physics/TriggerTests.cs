/*
 * Checks which enter, stay and exit calls a trigger collider and the colliders inside it receive
 * as bodies pass through, vanish or drive away. Each test builds a small world in a
 * PhysicsFixture, attaches recorders with Record, advances it with Step and then compares the
 * counts. Recorders have to be attached before the first step, or the single enter call is missed.
 * The same arithmetic runs through the tests: the first overlapping step gives the enter and each
 * later one a stay, so n overlapping steps give n - 1 stays.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_sphere_trigger_enters_once_stays_each_step_and_exits_once_without_being_pushed()
    {
        using var f = new PhysicsFixture();
        var trigger = f.SphereTrigger("Pickup", new Vector3(0f, 5f, 0f), 1f);
        var body = f.Body("Car", new Vector3(-5f, 5f, 0f));
        // Without gravity the body keeps a straight line through the trigger's centre, so the
        // speed check at the end would show a push.
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        var onTrigger = f.Record(trigger.SceneObject);
        var onBody = f.Record(body.SceneObject);

        int overlapping = 0;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            // A unit box moving along the sphere's axis overlaps it while its centre is within 1.5.
            if (MathF.Abs(body.Transform.Position.X) < 1.5f) overlapping++;
        }

        // After step n the body is at x = -5 + 0.2n, which is strictly within 1.5 of the centre
        // for n = 18 to 32: 15 steps, so one enter and 14 stays.
        Assert.Equal(15, overlapping);
        foreach (var rec in new[] { onTrigger, onBody })
        {
            Assert.Equal(1, rec.Count("enter"));
            Assert.Equal(overlapping - 1, rec.Count("stay"));
            Assert.Equal(1, rec.Count("exit"));
        }
        Assert.Equal("Car", onTrigger.Calls[0].Other);
        Assert.Equal("Pickup", onBody.Calls[0].Other);
        Assert.Equal(10f, body.Velocity.X, 4);
        Assert.Empty(onBody.Contacts);
    }

    [Fact]
    public void Each_trigger_hears_only_the_colliders_it_overlaps_itself()
    {
        using var f = new PhysicsFixture();
        // The two pairs lie 40 units apart. Distinct folds the enter and stay of the two steps
        // into one name, so a single call about the other pair's block would lengthen the list and
        // fail the test.
        var triggers = new[] { f.SphereTrigger("West", new Vector3(-20f, 5f, 0f), 1f), f.SphereTrigger("East", new Vector3(20f, 5f, 0f), 1f) };
        f.StaticBox("WestBlock", new Vector3(-20f, 5f, 0f), Vector3.One);
        f.StaticBox("EastBlock", new Vector3(20f, 5f, 0f), Vector3.One);
        var heard = triggers.Select(t => f.Record(t.SceneObject)).ToArray();
        f.Step(2);

        Assert.Equal(new[] { "WestBlock" }, heard[0].Calls.Select(c => c.Other).Distinct());
        Assert.Equal(new[] { "EastBlock" }, heard[1].Calls.Select(c => c.Other).Distinct());
    }

    // A deferred destroy happens at the end of the frame, after that frame's physics step: one more stay.
    [Theory]
    [InlineData("Destroy", 3)]
    [InlineData("DestroyImmediate", 2)]
    [InlineData("Deactivate", 2)]
    [InlineData("DisableCollider", 2)]
    public void A_collider_that_leaves_the_world_inside_a_trigger_exits_once(string departure, int stays)
    {
        using var f = new PhysicsFixture();
        var trigger = f.StaticBox("Zone", new Vector3(0f, 5f, 0f), new Vector3(4f), trigger: true);
        var body = f.Body("Visitor", new Vector3(0f, 5f, 0f));
        body.UseGravity = false;
        var onTrigger = f.Record(trigger.SceneObject);
        // One enter and two stays have been heard by the time the collider leaves.
        f.Step(3);
        Assert.Equal(1, onTrigger.Count("enter"));

        switch (departure)
        {
            case "Destroy": body.SceneObject.Destroy(); break;
            case "DestroyImmediate": body.SceneObject.DestroyImmediate(); break;
            case "Deactivate": body.SceneObject.SetActive(false); break;
            // This case removes only the collider and leaves the body and its object in the world,
            // so the exit cannot depend on the object going away.
            default: body.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        f.Step(5);

        Assert.Equal(1, onTrigger.Count("exit", "Visitor"));
        Assert.Equal(stays, onTrigger.Count("stay"));
        // The world's own count of overlaps must drop to zero too: no pair may outlive its exit
        // call.
        Assert.Equal(0, f.World.TriggerOverlapCount);
    }

    [Fact]
    public void A_trigger_that_leaves_the_world_tells_the_collider_that_stays()
    {
        using var f = new PhysicsFixture();
        var trigger = f.SphereTrigger("Checkpoint", new Vector3(0f, 5f, 0f), 2f);
        var body = f.Body("Car", new Vector3(0f, 5f, 0f));
        body.UseGravity = false;
        var onTrigger = f.Record(trigger.SceneObject);
        var onBody = f.Record(body.SceneObject);
        f.Step(2);

        // Only the collider is switched off; its object and recorder remain. The exit is told to
        // the car alone, and the side that left hears nothing.
        trigger.Enabled = false;
        f.Step(3);

        Assert.Equal(1, onBody.Count("exit", "Checkpoint"));
        Assert.Equal(0, onTrigger.Count("exit"));
    }

    [Fact]
    public void A_ground_checker_on_a_moving_car_stays_over_the_ground_and_exits_when_the_car_drives_off_the_edge()
    {
        using var f = new PhysicsFixture();
        f.Ground(top: 0f, width: 20f, depth: 20f);     // z from -10 to 10
        var car = f.Test.Create("Car");
        car.Layer = 8;
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        car.AddComponent<Rigidbody>().Mass = 1000f;
        var checker = car.CreateChild("GroundChecker");
        // The checker's centre is at y = 0.5 - 0.55 = -0.05 and its height is 0.4, so it spans
        // -0.25 to 0.15 and straddles the ground's top at 0, while the car's solid box just rests
        // on it.
        checker.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        var volume = checker.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1.8f, 0.4f, 3.6f);
        volume.IsTrigger = true;
        var onChecker = f.Record(checker);
        var onCar = f.Record(car);

        f.Step(20);
        Assert.Equal(1, onChecker.Count("enter", "Ground"));
        Assert.Equal(19, onChecker.Count("stay", "Ground"));
        Assert.Equal(0, onChecker.Count("enter", "Car"));       // its own body is not reported
        Assert.InRange(car.Transform.Position.Y, 0.49f, 0.51f);  // the trigger does not hold the car up

        // Drive forward the way game code does: move the transform each frame.
        long leftAt = -1;
        // At 0.2 units a step, 200 steps cover 40 units, far more than the 11.8 needed. If no exit
        // comes, leftAt is still -1 and the assertion after the loop says so.
        for (int i = 0; i < 200 && leftAt < 0; i++)
        {
            car.Transform.Position += car.Transform.Forward * 10f * 0.02f;
            f.Step();
            if (onChecker.Count("exit", "Ground") > 0) leftAt = i;
        }

        Assert.True(leftAt >= 0, "no exit");
        Assert.Equal(1, onChecker.Count("exit", "Ground"));
        // The checker's back end (1.8 behind the car's centre) passed the edge at z = 10.
        Assert.InRange(car.Transform.Position.Z, 11.8f - 0.01f, 11.8f + 0.25f);
        // The checker has no Rigidbody of its own, and its calls also reach the parent that
        // carries one. The car's box is not a trigger, so what the car hears of the ground comes
        // from the child's volume and must match it.
        Assert.Equal(onChecker.Count("stay", "Ground"), onCar.Count("stay", "Ground"));
        Assert.Equal(1, onCar.Count("exit", "Ground"));
    }

    [Fact]
    public void A_static_trigger_hears_of_a_static_obstacle_under_it_but_not_of_another_trigger()
    {
        using var f = new PhysicsFixture();
        // Both neighbours truly overlap the checkpoint: the obstacle starts 0.5 from its centre,
        // and the coin's centre is 1 away with radii of 2 and 1.
        var checkpoint = f.SphereTrigger("Checkpoint", new Vector3(0f, 1f, 0f), 2f);
        f.StaticBox("Obstacle", new Vector3(1f, 1f, 0f), new Vector3(1f));
        f.SphereTrigger("Coin", new Vector3(-1f, 1f, 0f), 1f);
        var rec = f.Record(checkpoint.SceneObject);

        f.Step(3);

        Assert.Equal(1, rec.Count("enter", "Obstacle"));
        Assert.Equal(0, rec.Count("enter", "Coin"));
        // Counted under any name: the two stays are the obstacle's, which leaves none for the
        // coin.
        Assert.Equal(2, rec.Count("stay"));
    }

    [Fact]
    public void Trigger_calls_come_in_the_same_order_in_every_run()
    {
        Assert.Equal(RunCrowd(), RunCrowd());
    }

    /// <summary>
    /// Builds the same crowd from scratch and returns its calls as one string, so that comparing
    /// two runs compares order as well as content. Triggers 2 apart with radius 1.5 overlap their
    /// neighbours, and the falling bodies drift in alternate directions, so several pairs can
    /// change in one step.
    /// </summary>
    private static string RunCrowd()
    {
        using var f = new PhysicsFixture();
        var calls = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var t = f.SphereTrigger($"T{i}", new Vector3(i * 2f, 0f, 0f), 1.5f);
            f.Record(t.SceneObject).OnCall = (call, other) => calls.Add($"{t.Name}:{call}:{other.Name}");
        }
        for (int i = 0; i < 6; i++)
        {
            var b = f.Body($"B{i}", new Vector3(i * 1.3f, 3f + i, 0f));
            b.Velocity = new Vector3(i % 2 == 0 ? 1f : -1f, 0f, 0f);
        }
        f.Step(120);
        // Two empty runs would compare equal and prove nothing.
        Assert.NotEmpty(calls);
        return string.Join("|", calls);
    }
}
