using System.Numerics;
using Core;
using Engine.Core;
using Engine.Input;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Levels;

/// <summary>
/// Once the car has taken the finish plate the level is won: what the car meets on its way into the truck
/// (pickups, cops, SUVs) changes nothing, and no chain sends more at it.
/// </summary>
public sealed class AfterTheWinTests : IDisposable
{
    private readonly GameRun _run = new(seed: 3);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>Level 1, the truck placed with Q and the plate taken; answers in the frame the finish began.</summary>
    private (GameController Controller, PlayerCar Car) OnThePlate()
    {
        _run.AllowDevelopmentKeys();
        var controller = _run.StartLevel(1);
        T.Input.Tap(Key.Q);
        T.Frame();
        T.Host.RunSeconds(FinishTruck.TARGET_DELAY + 0.05);
        var car = controller.playerObject!;
        for (int frame = 0; frame < 600 && car.canStartAnim; frame++) T.Frame();
        Assert.False(car.canStartAnim, "the car took the plate");
        return (controller, car);
    }

    private SceneObject Drop(string template, Vector3 at, float yaw = 0f) =>
        T.Runtime.Templates.Find(template)!.Instantiate(at, Engine.Mathematics.Angles.FromEuler(0f, yaw, 0f));

    // Each pickup is put where the car is, one after another, while it turns over the plate and backs in.
    [Theory]
    [InlineData(PickupTemplates.CoinBagPath)]
    [InlineData(PickupTemplates.DollarPath)]
    [InlineData(PickupTemplates.CoinPath)]
    [InlineData(PickupTemplates.HeartPath)]
    public void A_pickup_met_after_the_plate_is_not_taken(string template)
    {
        var (_, car) = OnThePlate();
        var money = CollectedMoneyOnLevel.instance;
        int coins = money.coinOnThisLevel;
        car.health = 2;
        var pickups = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            pickups.Add(Drop(template, car.Transform.Position));
            T.Host.RunSeconds(0.25);
        }
        Assert.Equal(coins, money.coinOnThisLevel);
        Assert.Equal(2, car.health);
        Assert.All(pickups, p => Assert.False(p.GetComponent<Collectible>()?.Taken ?? false));
        Assert.All(pickups, p => Assert.True(p.IsAlive, "the pickup is still there"));
    }

    // A heart-less car that is rammed after the plate would lose the won level; a hit would throw it out of the truck.
    [Theory]
    [InlineData(ChaseCarTemplates.SuvPath)]
    [InlineData(ChaseCarTemplates.CopPath)]
    public void A_car_that_rams_the_player_after_the_plate_costs_no_heart_and_cannot_lose_the_level(string template)
    {
        var (controller, car) = OnThePlate();
        car.health = 1;
        // As the end of a hurt delay started before the plate would leave it.
        car.canMakeMinusHP = true;
        int hitsThrown = 0, heartEvents = 0;
        EventsController.AddListener<int>(EventsType.ChangeHeartCount, _ => heartEvents++);
        for (int ram = 0; ram < 8; ram++)
        {
            var at = car.Transform.Position + new Vector3(0f, 0f, 2.5f);
            var rammer = Drop(template, at, 180f).GetComponent<Car>()!;
            rammer.speed = 20f;
            for (int frame = 0; frame < 15; frame++)
            {
                T.Frame();
                if (!car.canHit) hitsThrown++;
            }
            rammer.SceneObject.Destroy();
        }
        T.Host.RunSeconds(2);
        Assert.Equal(1, car.health);
        Assert.Equal(0, heartEvents);
        Assert.Equal(0, hitsThrown);
        Assert.False(controller.LevelFailed);
        Assert.Equal(0, GameplayUI.instance.levelFailedRequests);
        Assert.Null(T.Runtime.Find<LevelFailedVisual>());
        Assert.Equal(2, T.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0));
    }

    // A bonus level ends with its last coin or with a fall onto the ground below; coins met after that are not counted.
    [Theory]
    [InlineData("fall")]
    [InlineData("last coin")]
    public void After_a_bonus_level_s_end_the_car_takes_nothing_more(string end)
    {
        var controller = _run.StartLevel(5);
        var car = controller.playerObject!;
        var bonus = BonusLevelLogic.instance;
        T.Host.RunSeconds(2);
        if (end == "fall") car.StartSequence(bonus.CarCrached());
        else
        {
            bonus.coinCountOnLevel = 1;
            bonus.MinusCoin();
        }
        T.Frame(2);
        Assert.True(controller.FinishBegun);
        var money = CollectedMoneyOnLevel.instance;
        int coins = money.coinOnThisLevel;
        var dropped = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            dropped.Add(Drop(PickupTemplates.CoinPath, car.Transform.Position));
            dropped.Add(Drop(PickupTemplates.DollarPath, car.Transform.Position));
            T.Host.RunSeconds(0.2);
        }
        Assert.Equal(coins, money.coinOnThisLevel);
        Assert.All(dropped, d => Assert.True(d.IsAlive));
    }

    [Fact]
    public void Once_the_plate_is_taken_no_cop_or_suv_is_sent_any_more()
    {
        var (_, _) = OnThePlate();
        var spawner = SpawnAroundCops.instance;
        spawner.maxSUVCount = 5;
        spawner.maxCopCountForLevel = 5;
        int cops = spawner.CopsSpawned, suvs = spawner.SuvsSent;
        T.Host.RunSeconds(30);
        Assert.Equal(cops, spawner.CopsSpawned);
        Assert.Equal(suvs, spawner.SuvsSent);
    }

    [Fact]
    public void Losing_the_level_after_the_plate_does_nothing()
    {
        var (controller, car) = OnThePlate();
        controller.LevelLose();
        T.Host.RunSeconds(2);
        Assert.False(controller.LevelFailed);
        Assert.False(controller.isPaused);
        Assert.Null(T.Runtime.Find<LevelFailedVisual>());
        Assert.Equal(2, T.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0));
        Assert.Equal(3, car.health);
    }
}
