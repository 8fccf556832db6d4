using System.Numerics;
using Core;
using Engine.Core;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Levels;

/// <summary>
/// A car that drops through the ground would fall for ever, and the level with it. The player's car is put
/// back where it last stood (a bonus level ends, as its fall does); a cop or an SUV below is removed.
/// </summary>
public sealed class FallThroughGroundTests : IDisposable
{
    private readonly GameRun _run = new(seed: 4);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private SceneObject Drop(string template, Vector3 at) =>
        T.Runtime.Templates.Find(template)!.Instantiate(at, System.Numerics.Quaternion.Identity);

    /// <summary>Level 1, driven until the car has stood on the road for a second.</summary>
    private (GameController Controller, PlayerCar Car) OnTheRoad()
    {
        var controller = _run.StartLevel(1);
        var car = controller.playerObject!;
        Assert.True(T.Host.RunUntil(() => car.groundChecker!.isGrounded, 180));
        T.Host.RunSeconds(1);
        Assert.True(car.groundChecker!.isGrounded, "the car stands on the road");
        return (controller, car);
    }

    // Just under the line, far under it, and as deep as a car falling for minutes gets.
    [Theory]
    [InlineData(FallLine.Y - 0.5f)]
    [InlineData(-500f)]
    [InlineData(-1e6f)]
    public void The_player_s_car_below_the_ground_is_put_back_on_the_road_where_it_stood_and_drives_on(float depth)
    {
        var (controller, car) = OnTheRoad();
        int hearts = car.health;
        var stood = car.Transform.Position;
        car.Transform.Position = new Vector3(stood.X, depth, stood.Z);
        T.Frame();

        Assert.InRange(car.Transform.Position.Y, stood.Y, stood.Y + 1f);
        Assert.True(Vector2.Distance(new(stood.X, stood.Z), new(car.Transform.Position.X, car.Transform.Position.Z)) < 2f,
            $"put back at {car.Transform.Position}, it stood at {stood}");
        Assert.Equal(Vector3.Zero, car.rb!.Velocity);

        T.Host.RunSeconds(5);
        Assert.True(car.Transform.Position.Y > FallLine.Y + 30f, $"the car fell again, to {car.Transform.Position}");
        Assert.True(car.groundChecker!.isGrounded);
        Assert.Equal(PlayerCar.CRUISE_SPEED, car.speed);
        Assert.Equal(hearts, car.health);
        Assert.False(controller.LevelFailed);
    }

    [Fact]
    public void The_player_s_car_below_the_ground_of_a_bonus_level_ends_it_once_as_its_fall_does()
    {
        int completes = 0;
        EventsController.AddListener(EventsType.LevelComplete, () => completes++);
        var car = _run.StartLevel(5).playerObject!;
        Assert.Equal(GameController.levelType.bonusLevel, GameController.instance.curretLevelType);
        Assert.True(T.Host.RunUntil(() => car.groundChecker!.isGrounded, 180));
        var stood = car.Transform.Position;
        car.Transform.Position = new Vector3(stood.X, -1000f, stood.Z);

        Assert.True(T.Host.RunUntil(() => completes > 0, 60 * 3), "the level never ended");
        T.Host.RunSeconds(5);
        Assert.Equal(1, completes);
        Assert.Equal(0f, car.speed);
        Assert.True(car.Transform.Position.Y > FallLine.Y, $"the car fell on, to {car.Transform.Position}");
    }

    [Theory]
    [InlineData(ChaseCarTemplates.CopPath)]
    [InlineData(ChaseCarTemplates.SuvPath)]
    public void A_chasing_car_below_the_ground_is_removed_and_leaves_the_spawner_s_list(string template)
    {
        var (_, car) = OnTheRoad();
        var spawner = SpawnAroundCops.instance;
        var chaser = Drop(template, car.Transform.Position + new Vector3(0f, 0f, 30f)).GetComponent<Car>()!;
        spawner.allCops.Add(chaser);
        T.Frame();
        Assert.True(chaser.SceneObject.IsAlive);
        int budget = spawner.maxCopCountForLevel;

        chaser.Transform.Position = new Vector3(chaser.Transform.Position.X, FallLine.Y - 1f, chaser.Transform.Position.Z);
        T.Frame(2);

        Assert.False(chaser.SceneObject.IsAlive, "the fallen car is still there");
        Assert.DoesNotContain(chaser, spawner.allCops);
        // A cop's removal gives its slot back, once.
        Assert.Equal(budget + (chaser is EnemyCar ? 1 : 0), spawner.maxCopCountForLevel);
    }
}
