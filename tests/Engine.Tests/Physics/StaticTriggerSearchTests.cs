using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A static trigger that nothing moving comes near keeps what its last search of the tree found, until a
/// static collider joins, leaves or moves: its calls are the same as if it searched every step.
/// </summary>
public class StaticTriggerSearchTests
{
    [Fact]
    public void A_static_trigger_keeps_reporting_what_it_overlaps_without_searching_again()
    {
        using var f = new PhysicsFixture();
        var coin = f.SphereTrigger("Coin", new Vector3(0f, 0.5f, 0f), 0.4f);
        var rec = f.Record(coin.SceneObject);
        var post = f.StaticBox("Post", new Vector3(0f, 0.5f, 0.2f), new Vector3(0.2f, 1f, 0.2f));
        var far = f.SphereTrigger("FarCoin", new Vector3(50f, 0.5f, 50f), 0.4f);
        f.Step(2);
        long searches = f.World.TriggerSearches;

        f.Step(20);

        Assert.Equal(1, rec.Count("enter", "Post"));
        Assert.Equal(21, rec.Count("stay", "Post"));
        Assert.Equal(0, f.World.TriggerSearches - searches);

        // A static collider moved by code is a new layout: the coin looks again, and the post has left it.
        post.Transform.Position = new Vector3(0f, 0.5f, 5f);
        f.Step();
        Assert.Equal(1, rec.Count("exit", "Post"));
        Assert.True(f.World.TriggerSearches - searches >= 2, "both coins searched after the layout changed");
        f.Step(5);
        Assert.Equal(21, rec.Count("stay", "Post"));
        Assert.Contains(far, f.World.Colliders);
    }

    [Fact]
    public void A_body_passing_through_a_static_trigger_enters_stays_and_leaves_as_it_would_with_a_search_every_step()
    {
        using var f = new PhysicsFixture();
        var coins = Enumerable.Range(0, 5).Select(i => f.SphereTrigger($"Coin{i}", new Vector3(i * 6f, 0.5f, 0f), 0.4f)).ToArray();
        var recorders = coins.Select(c => f.Record(c.SceneObject)).ToArray();
        var car = f.Body("Car", new Vector3(-4f, 0.5f, 0f), kinematic: true);
        f.Step();
        long before = f.World.TriggerSearches;
        int steps = 0;

        for (; car.Transform.Position.X < 30f; steps++)
        {
            car.Transform.Position += new Vector3(0.25f, 0f, 0f);
            f.Step();
        }

        foreach (var (coin, rec) in coins.Zip(recorders))
        {
            Assert.True(rec.Count("enter", "Car") == 1, $"{coin.Name}: {rec.Count("enter", "Car")} enters");
            Assert.True(rec.Count("exit", "Car") == 1, $"{coin.Name}: {rec.Count("exit", "Car")} exits");
            // The car's unit box and the coin's ball of 0.4 overlap over 1.8 units of its path: seven steps or so.
            Assert.InRange(rec.Count("stay", "Car"), 5, 8);
        }
        // Only the coins the car came near were searched, not all five every step.
        Assert.True(f.World.TriggerSearches - before < 5L * steps / 2, $"{f.World.TriggerSearches - before} searches in {steps} steps");
    }

    [Fact]
    public void A_static_trigger_moved_by_code_finds_what_it_moved_onto_and_leaves_the_others_unsearched()
    {
        using var f = new PhysicsFixture();
        var gate = f.SphereTrigger("Gate", new Vector3(-3f, 0.5f, 0f), 0.5f);
        var rec = f.Record(gate.SceneObject);
        f.StaticBox("Post", new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 1f, 0.2f));
        var far = Enumerable.Range(0, 4).Select(i => f.SphereTrigger($"Far{i}", new Vector3(40f + i * 3f, 0.5f, 40f), 0.4f)).ToArray();
        f.Step(2);
        long before = f.World.TriggerSearches;
        int steps = 0;

        // A checkpoint gate slid along by code, across the post and on.
        for (; gate.Transform.Position.X < 3f; steps++)
        {
            gate.Transform.Position += new Vector3(0.2f, 0f, 0f);
            f.Step();
        }

        Assert.Equal(1, rec.Count("enter", "Post"));
        Assert.Equal(1, rec.Count("exit", "Post"));
        // A trigger does not change what the others overlap: only the gate searched, once a step.
        Assert.Equal(steps, f.World.TriggerSearches - before);
        Assert.All(far, c => Assert.Contains(c, f.World.Colliders));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(300)]
    public void The_trigger_pass_looks_at_no_static_trigger_that_nothing_comes_near_however_many_lie_about(int farCoins)
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < farCoins; i++) f.SphereTrigger($"Far{i}", new Vector3(100f + i % 20 * 3f, 0.5f, 100f + i / 20 * 3f), 0.4f);
        var coin = f.SphereTrigger("Coin", new Vector3(2f, 0.5f, 0f), 0.4f);
        var rec = f.Record(coin.SceneObject);
        var car = f.Body("Car", new Vector3(-2f, 0.5f, 0f), kinematic: true);
        f.Step(2);
        long before = f.World.TriggerPassVisits;

        for (int i = 0; i < 30; i++)
        {
            car.Transform.Position += new Vector3(0.25f, 0f, 0f);
            f.Step();
        }

        Assert.Equal(1, rec.Count("enter", "Car"));
        // The car's collider every step, and the coin in the steps the car was near it.
        long visits = f.World.TriggerPassVisits - before;
        Assert.InRange(visits, 31, 30 + 12);

        // A static solid that joins is a new layout: that step every collider is looked at once.
        f.StaticBox("Post", new Vector3(0f, 0.5f, 20f), new Vector3(0.2f, 1f, 0.2f));
        before = f.World.TriggerPassVisits;
        f.Step();
        Assert.Equal(f.World.Colliders.Count, f.World.TriggerPassVisits - before);
    }

    [Fact]
    public void A_trigger_whose_body_leaves_stays_in_what_it_overlapped_as_a_static_trigger()
    {
        using var f = new PhysicsFixture();
        var pickup = f.SphereTrigger("Pickup", new Vector3(0f, 0.5f, 0f), 0.4f);
        var body = pickup.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var rec = f.Record(pickup.SceneObject);
        f.StaticBox("Post", new Vector3(0f, 0.5f, 0.2f), new Vector3(0.2f, 1f, 0.2f));
        f.Step(3);
        Assert.Equal(1, rec.Count("enter", "Post"));
        int stays = rec.Count("stay", "Post");

        // No collider joins or leaves: only the trigger's host changes, from the body to a static one.
        body.Enabled = false;
        f.Step(5);

        Assert.Equal(0, rec.Count("exit", "Post"));
        Assert.Equal(stays + 5, rec.Count("stay", "Post"));
    }
}
