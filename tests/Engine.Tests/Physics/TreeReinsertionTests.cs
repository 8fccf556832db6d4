using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A static collider moved by code re-enters the broad phase's tree only when its bounds left its node's
/// room: a dropped coin turns on its trigger for the rest of a level, and each re-insertion is work that
/// grows with the tree.
/// </summary>
public class TreeReinsertionTests
{
    public static TheoryData<string, Action<Transform, int>, bool> Moves => new()
    {
        // A sphere's bounds do not turn with it.
        { "a sphere trigger spinning about y", (t, i) => t.Rotate(new Vector3(0f, 3f, 0f)), false },
        { "a sphere trigger tumbling about all three axes", (t, i) => t.Rotation = Angles.FromEuler(i * 7f, i * 3f, i * 5f), false },
        { "a sphere trigger set to the pose it already has", (t, i) => t.Position = t.Position, false },
        { "a sphere trigger sliding along x", (t, i) => t.Position += new Vector3(0.5f, 0f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_spinning_sphere_trigger_leaves_the_tree_alone_and_a_moving_one_does_not(string move, Action<Transform, int> change, bool reinserts)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Far from the origin, where the turned box's last digits wobble, as they do where a wrecked cop dropped it.
        var coin = f.SphereTrigger("Coin", new Vector3(-7.4126987f, 1.0069997f, 196.94133f), 0.2f);
        f.Step();
        long before = f.World.ShapesReinserted;
        long stepsBefore = f.Steps;

        for (int i = 1; i <= 60; i++)
        {
            change(coin.Transform, i);
            f.Test.Frame();
        }

        long reinserted = f.World.ShapesReinserted - before;
        // Moves are handed over at each step: one re-insertion a step for a shape that keeps sliding.
        if (reinserts) Assert.True(reinserted == f.Steps - stepsBefore, $"{move}: {reinserted} re-insertions in {f.Steps - stepsBefore} steps");
        else Assert.True(reinserted == 0, $"{move}: {reinserted} re-insertions in 60 frames");
    }

    [Fact]
    public void A_turning_box_trigger_is_re_inserted_and_still_found_where_its_corners_went()
    {
        using var f = new PhysicsFixture();
        var plank = f.StaticBox("Plank", new Vector3(0f, 1f, 0f), new Vector3(4f, 0.2f, 0.2f), trigger: true);
        f.Step();
        long before = f.World.ShapesReinserted;
        var hits = new List<Collider>();

        plank.Transform.Rotation = Angles.FromEuler(0f, 90f, 0f);

        // Its end now lies along z, where it was not before the turn.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(0f, 1f, 1.9f), 0.05f, hits, hitTriggers: true));
        Assert.Equal(1, f.World.ShapesReinserted - before);
    }

    [Fact]
    public void A_spun_coin_is_still_taken_by_a_car_driving_through_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var coin = f.SphereTrigger("Coin", new Vector3(0f, 0.5f, 0f), 0.2f);
        var rec = f.Record(coin.SceneObject);
        var car = f.Body("Car", new Vector3(-6f, 0.5f, 0f), kinematic: true);
        f.Step();

        for (int i = 0; i < 120 && rec.Count("enter", "Car") == 0; i++)
        {
            coin.Transform.Rotate(new Vector3(0f, 3f, 0f));
            car.Transform.Position += new Vector3(0.1f, 0f, 0f);
            f.Test.Frame();
        }

        Assert.Equal(1, rec.Count("enter", "Car"));
    }

    public static TheoryData<string, Func<PhysicsFixture, (SphereCollider Ball, Transform Turned)>> TurnsThatMove => new()
    {
        {
            "a ball off its object's pivot",
            f =>
            {
                var ball = f.SphereTrigger("Offset", new Vector3(0f, 1f, 0f), 0.3f);
                ball.Center = new Vector3(1.5f, 0f, 0f);
                return (ball, ball.Transform);
            }
        },
        {
            "a ball under a parent stretched along x (an egg) when the parent turns",
            f =>
            {
                var parent = f.Test.Create("Stretched");
                parent.Transform.Position = new Vector3(0f, 1f, 0f);
                parent.Transform.LocalScale = new Vector3(4f, 1f, 1f);
                var child = parent.CreateChild("Egg");
                var ball = child.AddComponent<SphereCollider>();
                ball.Radius = 0.5f;
                ball.IsTrigger = true;
                return (ball, parent.Transform);
            }
        },
    };

    [Theory]
    [MemberData(nameof(TurnsThatMove))]
    public void A_turn_that_moves_a_ball_s_surface_is_handed_over(string ball, Func<PhysicsFixture, (SphereCollider Ball, Transform Turned)> build)
    {
        using var f = new PhysicsFixture();
        var (collider, turned) = build(f);
        f.Step();
        var hits = new List<Collider>();
        // The point of the surface farthest along x, a hair inside.
        var before = collider.Transform.TransformPoint(collider.Center + new Vector3(collider.Radius * 0.95f, 0f, 0f));

        turned.Rotation = Angles.FromEuler(0f, 90f, 0f);
        var after = collider.Transform.TransformPoint(collider.Center + new Vector3(collider.Radius * 0.95f, 0f, 0f));

        Assert.True(Vector3.Distance(before, after) > 1f, $"{ball}: the test's turn must move that point");
        Assert.True(f.World.OverlapSphere(after, 0.02f, hits, hitTriggers: true) == 1, $"{ball}: not found where its surface went");
        Assert.True(f.World.OverlapSphere(before, 0.02f, hits, hitTriggers: true) == 0, $"{ball}: still found where its surface was");
    }
}
