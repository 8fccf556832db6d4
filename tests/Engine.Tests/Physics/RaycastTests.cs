/*
 * Checks ray casts and overlap queries against small scenes whose distances can be worked out by
 * hand: a box met square on is hit at its centre's distance less half its thickness. Each test
 * builds its own PhysicsFixture, places colliders, and queries through the static physics API with
 * the fixture's runtime. Several tests query without running a step after a change, because
 * queries must already see what code added, moved, resized or switched off. One test runs the same
 * drive with and without such queries to show that they leave the simulation unchanged.
 */
using System.Numerics;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    // A wall on layer 8 whose face is 4.5 from the origin, and one on layer 2 whose face is 9.5 away.
    [Theory]
    [InlineData(20f, PhysicsApi.AllLayers, "Near", 4.5f)]
    [InlineData(4.4f, PhysicsApi.AllLayers, null, 0f)]
    [InlineData(4.6f, PhysicsApi.AllLayers, "Near", 4.5f)]
    [InlineData(20f, ~(1 << 8), "Far", 9.5f)]
    [InlineData(9f, ~(1 << 8), null, 0f)]
    [InlineData(20f, 1 << 2, "Far", 9.5f)]
    [InlineData(20f, 1 << 5, null, 0f)]
    public void A_ray_cast_honours_its_length_and_layer_mask(float length, int mask, string? expected, float distance)
    {
        using var f = new PhysicsFixture();
        f.StaticBox("Near", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), layer: 8);
        f.StaticBox("Far", new Vector3(10f, 0f, 0f), new Vector3(1f, 4f, 4f), layer: 2);

        // The direction has length 2, yet the distances expected are 4.5 and 9.5: length and
        // distance are in world units, not multiples of the direction.
        bool hit = PhysicsApi.Raycast(f.Runtime, Vector3.Zero, new Vector3(2f, 0f, 0f), length, out var info, mask);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.SceneObject.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(distance, info.Point.X, 3);
        Assert.Equal(-1f, info.Normal.X, 3);
    }

    [Fact]
    public void A_ray_passes_triggers_unless_asked_and_ignores_the_collider_it_starts_in()
    {
        using var f = new PhysicsFixture();
        f.SphereTrigger("Zone", new Vector3(0f, 0f, 3f), 1f);
        f.StaticBox("Wall", new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 2f));
        // The origin lies inside the car, whose front face is at z = 2, so a ray that counted the
        // collider it starts in would not get as far as the wall at 7.
        var car = f.Body("Car", Vector3.Zero, new Vector3(2f, 1f, 4f));
        car.UseGravity = false;

        Assert.True(PhysicsApi.Raycast(f.Runtime, Vector3.Zero, Vector3.UnitZ, 30f, out var plain));
        Assert.Equal("Wall", plain.SceneObject.Name);
        Assert.Equal(7f, plain.Distance, 3);

        Assert.True(PhysicsApi.Raycast(f.Runtime, Vector3.Zero, Vector3.UnitZ, 30f, out var withTriggers, hitTriggers: true));
        Assert.Equal("Zone", withTriggers.SceneObject.Name);
        Assert.Equal(2f, withTriggers.Distance, 3);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.005f, 0.005f)]   // closer to the ground than the solver's resting skin
    public void A_ray_down_to_the_ground_measures_to_its_real_surface(float height, float expected)
    {
        using var f = new PhysicsFixture();
        f.Ground(top: 0f);

        Assert.True(PhysicsApi.Raycast(f.Runtime, new Vector3(0f, height, 0f), -Vector3.UnitY, 2f, out var hit));
        Assert.Equal(expected, hit.Distance, 4);
        Assert.Equal(0f, hit.Point.Y, 4);
        Assert.Equal(1f, hit.Normal.Y, 4);
    }

    [Fact]
    public void A_ray_sees_colliders_added_and_moved_by_code_before_any_step()
    {
        using var f = new PhysicsFixture();
        var box = f.StaticBox("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.True(PhysicsApi.Raycast(f.Runtime, Vector3.Zero, Vector3.UnitZ, 10f, out var first));
        Assert.Equal(4.5f, first.Distance, 3);

        box.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.True(PhysicsApi.Raycast(f.Runtime, Vector3.Zero, Vector3.UnitZ, 10f, out var moved));
        Assert.Equal(7.5f, moved.Distance, 3);

        box.SceneObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(f.Runtime, Vector3.Zero, Vector3.UnitZ, 10f));
    }

    // A small move stays inside the room the broad phase keeps round a shape; a jump leaves it.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(6f)]
    public void Between_steps_a_ray_sees_a_body_and_its_child_collider_where_code_moved_them(float move)
    {
        using var f = new PhysicsFixture();
        var car = f.Body("Car", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f));
        car.UseGravity = false;
        var bumper = car.SceneObject.CreateChild("Bumper");
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        bumper.AddComponent<BoxCollider>().Size = Vector3.One;
        // The step takes body and bumper into the simulation first, so that the move below is a
        // change to shapes it already holds.
        f.Step();

        // Only the body is moved; the bumper follows as its child. After a move of 0.05 the body
        // spans z -0.95 to 1.05 and still covers z = 0, while after 6 it spans 5 to 7 and the old
        // place is empty.
        car.Transform.Position = new Vector3(0f, 5f, move);

        // Across the move, from the left along +x: the body's face is 1 left of its centre.
        Assert.True(PhysicsApi.Raycast(f.Runtime, new Vector3(-20f, 5f, move), Vector3.UnitX, 40f, out var body));
        Assert.Equal("Car", body.SceneObject.Name);
        Assert.Equal(19f, body.Distance, 3);
        // Along the bumper's line, 2 ahead of the body: its face is 0.5 left of its centre.
        Assert.True(PhysicsApi.Raycast(f.Runtime, new Vector3(-20f, 5f, move + 2f), Vector3.UnitX, 40f, out var child));
        Assert.Equal("Bumper", child.SceneObject.Name);
        Assert.Equal(19.5f, child.Distance, 3);
        // Where the body was, nothing is left once it moved clear of it.
        Assert.Equal(move < 1f, PhysicsApi.Raycast(f.Runtime, new Vector3(-20f, 5f, 0f), Vector3.UnitX, 40f));

        f.Step();
        Assert.Equal(move, car.Transform.Position.Z, 3);
    }

    // A query hands over what code changed before the step would; the simulation must come out the same.
    [Fact]
    public void Rays_between_steps_leave_the_simulation_as_it_would_have_been()
    {
        (Vector3 Position, Vector3 Velocity, int Contacts) Drive(bool withRays)
        {
            // A new fixture with the default seed for each run, so the two runs differ in nothing
            // but the rays.
            using var f = new PhysicsFixture();
            f.Ground(top: 0f, width: 60f, depth: 60f);
            f.StaticBox("Wall", new Vector3(0f, 1f, 8f), new Vector3(6f, 2f, 1f));
            var car = f.Body("Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), mass: 1000f);
            var recorder = f.Record(car.SceneObject);
            for (int i = 0; i < 120; i++)
            {
                var t = car.Transform;
                // Each pass moves the car 0.1 towards the wall and turns it a little more. The gap
                // from its front at 2 to the wall's face at 7.5 is 5.5, about 55 of the 120
                // passes, so the run includes pressing against the wall.
                t.SetPositionAndRotation(t.Position + new Vector3(0.01f, 0f, 0.1f), Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0f, 0f));
                if (withRays)
                {
                    // The rays come after the move and before the frame, while the change has not
                    // yet been simulated; that is when a query could disturb the step. Their
                    // results are not needed.
                    PhysicsApi.Raycast(f.Runtime, t.Position + Vector3.UnitY, Vector3.UnitZ, 20f);
                    PhysicsApi.Raycast(f.Runtime, t.Position + Vector3.UnitY, -Vector3.UnitY, 3f);
                }
                f.Test.Frame();
            }
            return (car.Transform.Position, car.Velocity, recorder.Count("contact"));
        }

        var plain = Drive(withRays: false);
        var queried = Drive(withRays: true);
        // The tuples are compared exactly, with no tolerance, so even a rounding difference caused
        // by the rays fails.
        Assert.Equal(plain, queried);
        // Without contacts the two runs could agree without having tested much, so the drive must
        // have met at least two.
        Assert.True(plain.Contacts >= 2, "the car met the ground and the wall");
    }

    [Fact]
    public void Between_steps_a_ray_sees_a_collider_resized_by_code()
    {
        using var f = new PhysicsFixture();
        var box = f.StaticBox("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
        f.Step();

        // The crate now reaches 1.5 from its centre, so the hit moves from 4.5 to 5 - 1.5 = 3.5.
        box.Size = new Vector3(1f, 1f, 3f);

        Assert.True(PhysicsApi.Raycast(f.Runtime, Vector3.Zero, Vector3.UnitZ, 10f, out var hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_child_collider_is_placed_turned_and_scaled_with_its_object()
    {
        using var f = new PhysicsFixture();
        var root = f.Test.Create("Root");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);     // forward is now +x
        var child = root.CreateChild("Plank");
        child.Transform.LocalPosition = new Vector3(0f, 0f, 2f);  // 2 ahead of the root: x = 12
        child.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        child.AddComponent<BoxCollider>();                       // 1 × 1 × 3 in the world, long along x

        // Without the root's turn the plank would stand at x 10, z 2, and this ray along z = 0
        // would pass it by.
        Assert.True(PhysicsApi.Raycast(f.Runtime, new Vector3(0f, 0f, 0f), Vector3.UnitX, 30f, out var alongX));
        Assert.Equal(12f - 1.5f, alongX.Distance, 3);
        Assert.True(PhysicsApi.Raycast(f.Runtime, new Vector3(12f, 0f, -5f), Vector3.UnitZ, 30f, out var acrossZ));
        Assert.Equal(5f - 0.5f, acrossZ.Distance, 3);
    }

    [Fact]
    public void Overlap_queries_list_the_colliders_they_touch()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("A", new Vector3(0f, 0f, 0f), Vector3.One);
        f.StaticBox("B", new Vector3(3f, 0f, 0f), Vector3.One, layer: 4);
        f.SphereTrigger("T", new Vector3(0f, 0f, 3f), 1f);
        var results = new List<Engine.Physics.Collider>();

        // The sphere reaches 1.2 from x = 1.5, and the nearest faces of A at 0.5 and B at 2.5 are
        // both 1 away.
        Assert.Equal(2, PhysicsApi.OverlapSphere(f.Runtime, new Vector3(1.5f, 0f, 0f), 1.2f, results));
        Assert.Equal(new[] { "A", "B" }, results.Select(c => c.Name));
        Assert.Equal(1, PhysicsApi.OverlapSphere(f.Runtime, new Vector3(1.5f, 0f, 0f), 1.2f, results, PhysicsApi.AllLayersExcept(4)));
        Assert.Equal(0, PhysicsApi.OverlapBox(f.Runtime, new Vector3(0f, 0f, 3f), Vector3.One, Quaternion.Identity, results));
        Assert.Equal(1, PhysicsApi.OverlapBox(f.Runtime, new Vector3(0f, 0f, 3f), Vector3.One, Quaternion.Identity, results, hitTriggers: true));
    }

    [Fact]
    public void Overlap_results_come_in_the_order_the_colliders_were_made_wherever_they_stand()
    {
        using var f = new PhysicsFixture();
        // Made in an order that jumps about the circle, so that the broad phase's tree holds them in another.
        var made = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // 5 and 12 share no factor, so i * 5 % 12 visits each slot once, in the order 0, 5,
            // 10, 3, 8 and so on.
            int slot = i * 5 % 12;
            float angle = slot * MathF.Tau / 12f;
            made.Add("Box" + i);
            f.StaticBox("Box" + i, new Vector3(3f * MathF.Cos(angle), 3f * MathF.Sin(angle), slot % 3), Vector3.One);
        }
        var results = new List<Engine.Physics.Collider>();

        // The farthest centres are √(3² + 2²) ≈ 3.6 from the origin, so a radius of 6 touches all
        // twelve.
        Assert.Equal(12, PhysicsApi.OverlapSphere(f.Runtime, Vector3.Zero, 6f, results));
        Assert.Equal(made, results.Select(c => c.Name));
    }
}
