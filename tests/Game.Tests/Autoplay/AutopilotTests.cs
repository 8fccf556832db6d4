using System.Numerics;
using Engine.Input;
using Game.Tests.Support;

namespace Game.Tests.Autoplay;

/// <summary>The autopilot on a flat yard: it reaches targets round what stands in the way, with the player's own steering.</summary>
public sealed class AutopilotTests
{
    [Theory]
    [InlineData(30f, 40f, 0f)]
    [InlineData(-45f, 10f, 0f)]
    [InlineData(0f, -30f, 0f)]
    [InlineData(20f, 20f, 180f)]
    // Inside the circle the car turns at full lock: turning at once would only circle round it.
    [InlineData(3f, 1f, 0f)]
    public void It_reaches_a_target_in_any_direction(float x, float z, float startYaw)
    {
        using var yard = new AutopilotYard();
        yard.Place(new Vector3(0f, 0.05f, 0f), startYaw);
        var target = new Vector3(x, 0f, z);
        yard.Target(target);

        float limit = target.Length() / PlayerCar.CRUISE_SPEED + 4f;
        Assert.True(yard.RunUntil(() => yard.FlatDistanceTo(target) < 1.5f, limit), $"still {yard.FlatDistanceTo(target)} away after {limit} s");
        Assert.Empty(yard.Contacts.Touched);
    }

    [Theory]
    // A wall across the way, wide enough that only a turn well before it gets round.
    [InlineData(Constant.obstacle, 0f, 20f, 12f, 2f, 0f, 40f, 8)]
    [InlineData(Constant.building, 0f, 20f, 12f, 2f, 0f, 40f, 8)]
    [InlineData(Constant.enemy, 0f, 20f, 12f, 2f, 0f, 40f, 8)]
    // A post as thin as a cone or a tree trunk, off the car's middle line: it must not slip between two rays.
    [InlineData(Constant.obstacle, 0.75f, 14f, 0.8f, 0.8f, 0f, 40f, 6)]
    [InlineData(Constant.obstacle, -0.75f, 14f, 0.8f, 0.8f, 0f, 40f, 6)]
    [InlineData(Constant.obstacle, 0.4f, 14f, 0.8f, 0.8f, 0f, 40f, 6)]
    // A building's corner just inside the reach of the wheels (1.2 out from the car's middle), either side.
    [InlineData(Constant.building, 6.15f, 20f, 10f, 10f, 0f, 45f, 6)]
    [InlineData(Constant.building, -6.15f, 20f, 10f, 10f, 0f, 45f, 6)]
    // Ahead-left, where the full-lock turn towards the target swings through, yet off the straight way out
    // along the target's bearing: the turn must not be started into it.
    [InlineData(Constant.building, -2f, 5f, 2f, 2f, -34.6f, 20f, 8)]
    public void It_drives_round_what_stands_in_its_way(string tag, float x, float z, float width, float depth, float targetX, float targetZ, double limit)
    {
        using var yard = new AutopilotYard();
        yard.Block("InTheWay", new Vector3(x, 0f, z), new Vector3(width, 3f, depth), tag);
        var target = new Vector3(targetX, 0f, targetZ);
        yard.Target(target);

        Assert.True(yard.RunUntil(() => yard.FlatDistanceTo(target) < 1.5f, limit), $"still {yard.FlatDistanceTo(target)} away");
        Assert.Empty(yard.Contacts.Touched);
    }

    [Fact]
    public void A_turn_whose_arc_meets_a_wall_is_blocked_though_its_heading_is_clear_from_the_car()
    {
        using var yard = new AutopilotYard();
        // A wall just ahead reaching from a little left of the car far to the right.
        yard.Block("Building", new Vector3(9f, 0f, 4.5f), new Vector3(22f, 8f, 2f), Constant.building);
        yard.T.Frame();
        var car = yard.Car.Transform;
        var origin = car.Position + new Vector3(0f, AvoidanceFan.RAY_HEIGHT, 0f);
        float radius = Autopilot.TurnRadius(yard.Car);

        // Straight out to the left from where the car stands the way is free, but the car swings out forwards first.
        Assert.Equal(AvoidanceFan.LOOK_AHEAD, AvoidanceFan.Clearance(yard.T.Runtime, origin, car.EulerAngles.Y - 60f, AvoidanceFan.LOOK_AHEAD, null));
        Assert.InRange(AvoidanceFan.ArcClearance(yard.T.Runtime, car, origin, -60f, radius, null), 0f, 0.99f);
        // Turning away from a wall that stands far off leaves the whole arc free.
        Assert.Equal(1f, AvoidanceFan.ArcClearance(yard.T.Runtime, car, origin + new Vector3(0f, 0f, -10f), -60f, radius, null));
    }

    [Theory]
    // A goal just off the left flank, a cop chasing close behind on the inside of the turn towards it: the car
    // turns in and takes the bump, or it would circle the goal with the cop for good.
    [InlineData(-8f, 1f, true)]
    // The same cop with the goal far off that way: a crash to come is worth a detour.
    [InlineData(-30f, 4f, false)]
    public void A_close_goal_is_turned_for_though_a_chasing_cop_rides_inside_the_turn(float goalX, float goalZ, bool turnsIn)
    {
        using var yard = new AutopilotYard();
        var cop = yard.T.Create("Cop");
        cop.Tag = Constant.enemy;
        cop.Transform.Position = new Vector3(-4f, 0.05f, -4.5f);
        var copCar = cop.AddComponent<Car>();
        copCar.speed = 12.5f;
        yard.T.Frame();
        var car = yard.Car.Transform;
        var goal = new Vector3(goalX, 0f, goalZ);
        var offset = goal - car.Position;
        offset.Y = 0f;
        float wanted = Engine.Mathematics.Angles.DeltaAngle(car.EulerAngles.Y, Engine.Mathematics.Angles.YawOf(offset));

        float heading = yard.Pilot.Fan.Choose(yard.T.Runtime, car, wanted, offset.Length(), Autopilot.TurnRadius(yard.Car), null);

        Assert.True(yard.Pilot.Fan.Risks[0] > 0.5f, $"the cop is no risk to a hard left turn: {yard.Pilot.Fan.Risks[0]}");
        if (turnsIn) Assert.InRange(heading, -90f, -60f);
        else Assert.InRange(heading, -30f, 30f);
    }

    [Fact]
    public void A_ramp_in_the_way_is_driven_over_not_round()
    {
        using var yard = new AutopilotYard();
        var ramp = yard.T.Create("Ramp");
        ramp.Tag = Constant.ground;
        ramp.Transform.Position = new Vector3(0f, 0f, 15f);
        ramp.Transform.Rotation = Engine.Mathematics.Angles.FromEuler(-12f, 0f, 0f);
        var slope = ramp.AddComponent<Engine.Physics.BoxCollider>();
        slope.Size = new Vector3(6f, 0.3f, 10f);
        var target = new Vector3(0f, 0f, 40f);
        yard.Target(target);

        yard.RunUntil(() => yard.Car.Transform.Position.Z > 15f, 3);
        Assert.InRange(yard.Car.Transform.Position.X, -1.5f, 1.5f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 40f)]
    [InlineData(25f, 0f, 0f, 50f)]
    [InlineData(-30f, 10f, 270f, 40f)]
    [InlineData(0f, 70f, 0f, 40f)]
    [InlineData(6f, 50f, 180f, 40f)]
    [InlineData(-9f, 0f, 0f, 40f, true)]
    public void It_enters_the_finish_plate_from_behind_heading_along_z(float carX, float carZ, float carYaw, float plateZ, bool crateOnTheLine = false)
    {
        using var yard = new AutopilotYard();
        yard.Place(new Vector3(carX, 0.05f, carZ), carYaw);
        yard.Truck(new Vector3(0f, 0f, plateZ));
        // A crate right behind the plate on its line: the plate is taken at a slant instead.
        if (crateOnTheLine) yard.Block("Crate", new Vector3(0f, 0f, plateZ - 9f), new Vector3(3f, 1.5f, 2f), Constant.obstacle);

        bool accepted = yard.RunUntil(() => !yard.Car.canStartAnim, 20);
        Assert.True(accepted, $"the plate was not accepted; the car ended at {yard.Car.Transform.Position}, heading {yard.Car.Transform.EulerAngles.Y}");
        Assert.DoesNotContain("Trailer", yard.Contacts.Touched);
    }

    [Fact]
    public void With_touch_it_holds_the_half_of_the_screen_it_turns_to_and_lets_go_to_drive_straight()
    {
        using var yard = new AutopilotYard(touch: true);
        var target = new Vector3(40f, 0f, 10f);
        yard.Target(target);
        // Decided after one frame, the touch is read in the next, as a player's would be.
        yard.T.Frame(2);
        var input = yard.T.Input;
        Assert.True(input.GetPointerButton(0), "a touch is held to turn right");
        Assert.True(input.PointerPosition.X > input.ScreenSize.X / 2f);
        Assert.Equal(1f, yard.Controller.playerDirection);

        Assert.True(yard.RunUntil(() => yard.FlatDistanceTo(target) < 1.5f, 6));
        Assert.Contains(yard.Controller.playerDirection, new[] { -1f, 0f, 1f });
    }

    [Fact]
    public void It_steers_through_the_horizontal_axis_the_level_controller_reads()
    {
        using var yard = new AutopilotYard();
        yard.Target(new Vector3(-40f, 0f, 5f));
        yard.T.Frame(2);
        Assert.Equal(yard.Pilot.Steering, yard.T.Input.GetAxis(IInputSource.HorizontalAxis));
        Assert.True(yard.Pilot.Steering < 0f, "the target lies to the left");
        Assert.Equal(yard.Pilot.Steering, yard.Controller.playerDirection);

        // With the steering input no longer read, the autopilot cannot turn the car at all.
        yard.Controller.isGameOver = true;
        yard.T.Frame();
        float yaw = yard.Car.Transform.EulerAngles.Y;
        yard.T.Host.RunSeconds(1);
        Assert.Equal(yaw, yard.Car.Transform.EulerAngles.Y, 3);
        Assert.Equal(0f, yard.T.Input.GetAxis(IInputSource.HorizontalAxis));
    }

    [Fact]
    public void On_a_bonus_platform_it_collects_the_coins_and_keeps_off_the_edges()
    {
        using var yard = new AutopilotYard(groundSize: 0f);
        yard.Block("Platform", new Vector3(0f, 0f, 10f), new Vector3(24f, 1f, 50f), Constant.ground, standing: false);
        yard.Controller.curretLevelType = GameController.levelType.bonusLevel;
        var coins = new[]
        {
            yard.Pickup(Constant.coin, new Vector3(0f, 0.8f, 10f)),
            yard.Pickup(Constant.coin, new Vector3(-5f, 0.8f, 20f)),
            yard.Pickup(Constant.coin, new Vector3(4f, 0.8f, 28f)),
            yard.Pickup(Constant.coin, new Vector3(3f, 0.8f, -6f)),
        };

        bool all = yard.RunUntil(() => coins.All(c => c.IsDestroyed), 12);
        Assert.True(all, $"{coins.Count(c => !c.IsDestroyed)} coins left");
        Assert.Equal(40, CollectedMoneyOnLevel.instance.coinOnThisLevel);
        // With nothing left to collect it keeps driving, round and round on the platform.
        yard.T.Host.RunSeconds(8);
        Assert.True(yard.Car.Transform.Position.Y > -0.5f, $"the car fell off at {yard.Car.Transform.Position}");
    }

    [Fact]
    public void A_heart_close_by_is_fetched_while_hearts_are_short()
    {
        using var yard = new AutopilotYard();
        yard.Target(new Vector3(0f, 0f, 80f));
        yard.Car.health = 1;
        var heart = yard.Pickup(Constant.heart, new Vector3(14f, 0.8f, 16f));

        Assert.True(yard.RunUntil(() => heart.IsDestroyed, 4), "the heart was left");
        Assert.Equal(2, yard.Car.health);
    }
}
