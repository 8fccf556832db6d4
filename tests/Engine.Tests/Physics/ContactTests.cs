/*
 * Checks when the physics world reports the beginning of a contact, to whom, and with what data.
 * Tests build bodies and colliders through a PhysicsFixture, attach recorders to the objects, step
 * the world and then count the recorded calls by the other object's name. A lasting touch must be
 * reported once, and only a separation followed by a new touch may report again. The last test
 * covers how calls are handed out when handlers are disabled, throw or destroy a body.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_begins_one_contact_and_a_bounce_begins_another()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var body = f.Body("Ball", new Vector3(0f, 2f, 0f));
        // Only the ball is made bouncy; the ground keeps its own setting.
        body.GetComponent<BoxCollider>()!.Bounciness = 0.6f;
        var onBody = f.Record(body.SceneObject);
        var onGround = f.Record(ground.SceneObject);

        Assert.True(f.StepUntil(() => onBody.Count("contact") == 1));
        // A few more steps after the landing would raise the count if a continuing touch were
        // reported again.
        f.Step(3);
        Assert.Equal(1, onBody.Count("contact"));
        Assert.Equal(1, onGround.Count("contact", "Ball"));

        // It leaves the ground, comes down again and begins a second contact.
        Assert.True(f.StepUntil(() => body.Transform.Position.Y > 0.6f, 50), "no bounce");
        // Waiting for the height first proves the ball has left the ground, so the second call
        // belongs to a new touch and is not a repeat.
        Assert.True(f.StepUntil(() => onBody.Count("contact") == 2, 100), "no second contact");
        Assert.Equal(2, onGround.Count("contact", "Ball"));
    }

    [Fact]
    public void A_resting_body_begins_its_contact_once()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The crate starts already resting on the surface, so even a touch that exists from the
        // first step has to be reported, and 200 steps give it time to flicker.
        var body = f.Body("Crate", new Vector3(0f, 0.5f, 0f));
        var rec = f.Record(body.SceneObject);

        f.Step(200);

        Assert.Equal(1, rec.Count("contact", "Ground"));
    }

    [Fact]
    public void A_contact_tells_each_side_the_other_collider_the_point_normal_and_relative_velocity()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var body = f.Body("Crate", new Vector3(0f, 3f, 0f));
        var onBody = f.Record(body.SceneObject);
        var onGround = f.Record(ground.SceneObject);

        Assert.True(f.StepUntil(() => onBody.Contacts.Count > 0));

        var seenByBody = onBody.Contacts[0];
        Assert.Same(ground, seenByBody.OtherCollider);
        Assert.Same(ground.SceneObject, seenByBody.OtherObject);
        // The ground is a bare collider without a body, so there is none to name; the ground's
        // side does get the crate's body.
        Assert.Null(seenByBody.OtherRigidbody);
        Assert.Equal(0f, seenByBody.Point.Y, 1);
        Assert.Equal(1f, seenByBody.Normal.Y, 3);                    // from the ground towards the crate
        Assert.True(seenByBody.RelativeVelocity.Y > 5f, $"{seenByBody.RelativeVelocity}"); // the ground comes up at it

        var seenByGround = onGround.Contacts[0];
        Assert.Same(body.SceneObject, seenByGround.OtherObject);
        Assert.Same(body, seenByGround.OtherRigidbody);
        Assert.Equal(-1f, seenByGround.Normal.Y, 3);
        // Velocity is the other side's minus one's own. The crate falls, so it sees the ground
        // coming up with a positive y, and the ground sees the exact opposite, as with the normal.
        Assert.Equal(-seenByBody.RelativeVelocity, seenByGround.RelativeVelocity);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_body_object()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = f.Test.Create("Car");
        car.Transform.Position = new Vector3(0f, 2f, 0f);
        var chassis = car.CreateChild("Chassis");
        chassis.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        // The body sits on the parent while the only collider is on the child, so the contact has
        // to travel up from the chassis to the car.
        car.AddComponent<Rigidbody>().Mass = 1000f;
        var onCar = f.Record(car);
        var onChassis = f.Record(chassis);

        Assert.True(f.StepUntil(() => onCar.Count("contact") > 0));
        // One more step would reveal a report that is made twice.
        f.Step();

        Assert.Equal(1, onCar.Count("contact", "Ground"));
        Assert.Equal(1, onChassis.Count("contact", "Ground"));
        // Even on the car's side the contact names the child's collider, which tells a handler
        // which part was touched.
        Assert.Same(chassis.GetComponent<BoxCollider>(), onCar.Contacts[0].Collider);
    }

    [Fact]
    public void A_kinematic_body_over_a_static_collider_reports_contact_begin_on_both_sides()
    {
        using var f = new PhysicsFixture();
        var obstacle = f.StaticBox("Obstacle", new Vector3(0f, 1f, 0f), new Vector3(2f));
        // The truck spans y 0.5 to 2.5 and the obstacle 0 to 2, so they overlap from the start.
        // Neither moves by itself, so the contact has to come from the overlap alone.
        var truck = f.Body("Truck", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 2f, 6f), kinematic: true);
        var onTruck = f.Record(truck.SceneObject);
        var onObstacle = f.Record(obstacle.SceneObject);

        f.Step(5);

        Assert.Equal(1, onTruck.Count("contact", "Obstacle"));
        Assert.Equal(1, onObstacle.Count("contact", "Truck"));

        // Moved away and back: a new overlap, a new contact.
        truck.Transform.Position = new Vector3(20f, 1.5f, 0f);
        // The world has to step while they are apart to see the overlap end; otherwise the return
        // would look like the same contact.
        f.Step(2);
        truck.Transform.Position = new Vector3(0.5f, 1.5f, 0f);
        f.Step(2);
        Assert.Equal(2, onTruck.Count("contact", "Obstacle"));
    }

    [Fact]
    public void Contact_calls_skip_disabled_components_and_survive_handlers_that_throw_or_destroy()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        // Equal heights make both land together, and six units between them keep them from
        // touching each other.
        var a = f.Body("A", new Vector3(-3f, 1f, 0f));
        var b = f.Body("B", new Vector3(3f, 1f, 0f));
        // The order of adding matters: the thrower comes before the last recorder, which shows
        // that an exception does not stop the handlers after it.
        var thrower = ground.SceneObject.AddComponent<ThrowingHandler>();
        var disabled = ground.SceneObject.AddComponent<PhysicsRecorder>();
        disabled.Enabled = false;
        var afterThrower = ground.SceneObject.AddComponent<PhysicsRecorder>();
        // Both land in the same step; A's handler destroys B at once, before B's contact is handed out.
        var onA = a.SceneObject.AddComponent<PhysicsRecorder>();
        // The check keeps a later call from destroying B a second time.
        onA.OnCall = (call, _) => { if (b.IsAlive) b.SceneObject.DestroyImmediate(); };
        var onB = b.SceneObject.AddComponent<PhysicsRecorder>();

        Assert.True(f.StepUntil(() => afterThrower.Count("contact") > 0));
        f.Step(5);

        Assert.Equal(2, thrower.Calls);
        Assert.True(f.Test.Logger.Contains(LogLevel.Error, "ThrowingHandler.OnContactBegin threw InvalidOperationException"));
        Assert.Empty(disabled.Calls);
        Assert.Equal(1, afterThrower.Count("contact", "A"));
        // The ground still hears of B, although B is destroyed during the hand-out and its own
        // recorder gets nothing.
        Assert.Equal(1, afterThrower.Count("contact", "B"));
        Assert.Equal(1, onA.Count("contact", "Ground"));
        Assert.Empty(onB.Calls);
        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { a }, f.World.Bodies);
    }

    private sealed class ThrowingHandler : Component, IContactBeginHandler
    {
        public int Calls { get; private set; }

        public void OnContactBegin(Contact contact)
        {
            // Counted before the throw, so a call that fails is counted too.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }
}
