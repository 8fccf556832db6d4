using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Testing;

namespace Game.Tests.World;

/// <summary>
/// A level keeps every coin a wrecked cop dropped, spinning, to its end: the spin must be the disc's alone,
/// so that hundreds of coins ask nothing of the physics frame after frame.
/// </summary>
public sealed class SpinningCoinPhysicsTests : IDisposable
{
    private readonly TestRuntime _t = new(seed: 3);

    public SpinningCoinPhysicsTests()
    {
        PickupTemplates.Register(_t.Runtime);
        var ground = _t.Create("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(600f, 1f, 600f);
        box.Center = new Vector3(0f, -0.5f, 0f);
    }

    public void Dispose() => _t.Dispose();

    private PhysicsWorld World => PhysicsWorld.Of(_t.Runtime);

    public static TheoryData<string, Vector3, float> Drops => new()
    {
        { "dropped at the origin facing along z", new Vector3(0f, 1.05f, 0f), 0f },
        // Far out, where a turned sphere's box wobbles in its last digits.
        { "dropped far down the road, turned", new Vector3(-7.4126987f, 1.0069997f, 196.94133f), 137f },
        { "dropped on a bonus platform's row", new Vector3(250f, 3.2f, -40f), -90f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_coin_spins_its_disc_and_hands_the_physics_nothing(string drop, Vector3 at, float yaw)
    {
        var coins = Enumerable.Range(0, 20)
            .Select(i => _t.Runtime.Templates.Find(PickupTemplates.CoinPath)!.Instantiate(at + new Vector3(i * 2f, 0f, 0f), Angles.FromEuler(0f, yaw, 0f)).GetComponent<Coin>()!)
            .ToList();
        // Until the first physics step has taken the new coins in.
        _t.Frame(3);
        var face = coins[0].mesh!.Transform;
        var faceBefore = face.Rotation;
        var coinBefore = coins[0].Transform.Rotation;
        long handedOver = World.CollidersHandedOver;
        long reinserted = World.ShapesReinserted;
        long searches = World.TriggerSearches;

        _t.Frame(30);

        // Three degrees a frame.
        Assert.Equal(90f, AngleBetween(faceBefore, face.Rotation), 1);
        Assert.Equal(coinBefore, coins[0].Transform.Rotation);
        Assert.True(World.CollidersHandedOver == handedOver, $"{drop}: {World.CollidersHandedOver - handedOver} collider poses handed over in 30 frames");
        Assert.True(World.ShapesReinserted == reinserted, $"{drop}: {World.ShapesReinserted - reinserted} shapes re-inserted");
        Assert.True(World.TriggerSearches == searches, $"{drop}: {World.TriggerSearches - searches} trigger searches");
    }

    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Angles.Rad2Deg;

    [Fact]
    public void A_coin_moved_by_code_is_still_handed_over()
    {
        var coin = _t.Runtime.Templates.Find(PickupTemplates.CoinPath)!.Instantiate(new Vector3(0f, 1.05f, 0f), Quaternion.Identity).GetComponent<Coin>()!;
        _t.Frame(3);
        long handedOver = World.CollidersHandedOver;
        var hits = new List<Collider>();

        coin.Transform.Position = new Vector3(12f, 1.05f, 0f);

        Assert.Equal(1, World.OverlapSphere(new Vector3(12f, 1.05f, 0f), 0.05f, hits, hitTriggers: true));
        Assert.Equal(1, World.CollidersHandedOver - handedOver);
    }
}
