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
}
