/*
 * Drives single steps of the player car and compares its health, speed and flags afterwards.
 * Contact tests place a real block against the car and let the physics report it, while trigger
 * tests hand a collider straight to the trigger methods. Each test gets its own run and ground
 * from the constructor, then a car that has settled for a second. Sequences advance as frames run,
 * so a test starts one, runs some time and then reads the car.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Vehicles;

/// <summary>
/// The player car's contact and trigger steps by the other object's tag, its air and tire sequences, and
/// its ground checker, on a flat test ground with no level running.
/// </summary>
public sealed class PlayerCarStepsTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly BoxCollider _ground;

    public PlayerCarStepsTests()
    {
        var ground = T.Create("ground");
        ground.Tag = Constant.ground;
        _ground = ground.AddComponent<BoxCollider>();
        // With the centre half a unit down, the top of the ground is at y = 0, just under the
        // car's spawn height of 0.05.
        _ground.Size = new Vector3(200, 1, 200);
        _ground.Center = new Vector3(0, -0.5f, 0);
    }

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private PlayerCar Car(float yaw = 0f)
    {
        var obj = T.Runtime.Templates.Get(CarTemplates.PathOf(0)).Instantiate(new Vector3(0, 0.05f, 0), Angles.FromEuler(0, yaw, 0));
        T.Frame();
        var car = obj.GetComponent<PlayerCar>()!;
        T.Host.RunSeconds(1);   // settled, the drop's wobble over
        return car;
    }

    /// <summary>A static block tagged <paramref name="tag"/> put against the front of the car's body (not its feet).</summary>
    private SceneObject Touch(PlayerCar car, string tag, float yaw = 0f)
    {
        var block = T.Create(tag);
        block.Tag = tag;
        // The block is 1 deep and its centre is 0.3 past the half length, so with equal yaws it
        // reaches 0.2 into that length. It spans heights 0.7 to 1.1, clear of the ground.
        float halfLength = CarTemplates.Designs[0].BodySize.Z / 2f;
        block.Transform.Position = car.Transform.TransformPoint(new Vector3(0f, 0.9f, halfLength + 0.3f));
        block.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 1f);
        return block;
    }

    /// <summary>A collider tagged <paramref name="tag"/> as the car's trigger step would hear it.</summary>
    private Collider Tagged(string tag, Vector3 at)
    {
        var obj = T.Create(tag);
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.SetActive(false);   // heard by a direct call only, never found by the physics
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The car starts with three hearts. An SUV costs one and throws, a building throws for free, a
    /// cop costs one without a throw, and an obstacle does neither. A thrown car has canHit false
    /// and speed 0.
    /// </summary>
    [Theory]
    [InlineData(Constant.suv, 2, true)]
    [InlineData(Constant.building, 3, true)]
    [InlineData(Constant.enemy, 2, false)]
    [InlineData(Constant.obstacle, 3, false)]
    public void A_contact_costs_hearts_and_throws_the_car_by_the_tag(string tag, int hearts, bool thrown)
    {
        var car = Car();
        Touch(car, tag);
        T.Frame();
        T.Frame();

        Assert.Equal(hearts, car.health);
        Assert.Equal(thrown, !car.canHit);
        Assert.Equal(thrown ? 0f : PlayerCar.CRUISE_SPEED, car.speed);
    }

    [Fact]
    public void An_suv_touching_the_car_during_a_hit_costs_no_heart()
    {
        var car = Car();
        // Starting the sequence by hand puts the car in a hit without spending a heart, so any
        // loss would come from the SUV.
        car.StartSequence(car.HitSequence(rotateLeft: true, 500f));
        T.Frame();
        Touch(car, Constant.suv);
        T.Frame();
        T.Frame();
        Assert.Equal(3, car.health);
        // Still true, so no protection delay was started either.
        Assert.True(car.canMakeMinusHP);
    }

    // Left when the car's yaw − 180 is below the other's yaw: the half turn then goes by +180 degrees.
    [Theory]
    [InlineData(10f, 90f, 100f)]
    [InlineData(270f, 45f, 180f)]
    [InlineData(90f, 0f, 180f)]
    [InlineData(200f, 30f, 290f)]
    [InlineData(250f, 30f, 160f)]
    public void The_hit_turns_the_car_left_or_right_by_the_yaws(float carYaw, float otherYaw, float quarterWayYaw)
    {
        var car = Car(carYaw);
        Touch(car, Constant.building, otherYaw);
        T.Frame();
        Assert.False(car.canHit);
        // Half the turn time covers 90 of the 180 degrees. From yaw 200 against 30, 200 - 180 = 20
        // is below 30, so the car passes 290. From 250 against 30, 70 is not below 30, so it
        // passes 160.
        T.Host.RunSeconds(PlayerCar.HIT_TURN_SECONDS / 2f);
        // The 8 degrees of slack absorb the frame already run and the coarseness of the steps.
        Assert.InRange(Angles.DeltaAngle(quarterWayYaw, car.Transform.EulerAngles.Y), -8f, 8f);
    }

    /// <summary>
    /// A heart may lift the count above the starting three. The obstacle row shows that a tag which
    /// is no pickup changes neither hearts nor coins.
    /// </summary>
    [Theory]
    [InlineData(Constant.heart, 4, 0)]
    [InlineData(Constant.moneyBag, 3, 50)]
    [InlineData(Constant.coin, 3, 10)]
    [InlineData(Constant.obstacle, 3, 0)]
    public void A_pickup_entering_the_car_s_trigger_is_collected_by_the_tag(string tag, int hearts, int coins)
    {
        var car = Car();
        car.OnTriggerEnter(Tagged(tag, car.Transform.Position));
        Assert.Equal(hearts, car.health);
        Assert.Equal(coins, CollectedMoneyOnLevel.instance.coinOnThisLevel);
    }

    [Fact]
    public void The_finish_plate_is_taken_once_and_turns_the_cops_away()
    {
        var car = Car();
        int broadcasts = 0;
        EventsController.AddListener(EventsType.ChangeTargetForCops, () => broadcasts++);
        // The plate lies ahead of a car facing positive z, as AcceptsFinishPlate demands.
        var plate = Tagged(Constant.finishPlate, car.Transform.Position + new Vector3(0f, 0f, 5f));

        car.OnTriggerEnter(plate);
        // The first call has cleared canStartAnim, and the repeat must not broadcast again.
        car.OnTriggerEnter(plate);

        Assert.False(car.canStartAnim);
        Assert.Equal(1, broadcasts);
    }

    // In the air the slow-down loses 5 a second and the bonus speed-up gains 3; both end at cruise speed on landing.
    [Theory]
    [InlineData(false, PlayerCar.CRUISE_SPEED, PlayerCar.CRUISE_SPEED - 5f)]
    [InlineData(true, 4f, 7f)]
    public void In_the_air_the_speed_changes_at_its_rate_and_a_landing_resets_it_to_cruise_speed(bool speedUp, float start, float afterOneSecond)
    {
        var car = Car();
        // Without gravity the car stays up for the whole second, so no landing resets the speed
        // while it is measured.
        car.rb!.UseGravity = false;
        car.Transform.Position = new Vector3(0f, 30f, 0f);
        T.Frame();   // the ground checker's exit step runs here and, still seeing the ground, ends at once
        // Set after the frame above, since the checker's exit step puts the speed back to cruise
        // speed.
        car.speed = start;
        car.StartSequence(speedUp ? car.PickupSpeedSequence() : car.MakeSlowestCarSequence());
        T.Host.RunSeconds(1);
        // The tolerance is wider than one 0.02 s step of the faster rate, 5 * 0.02 = 0.1.
        Assert.Equal(afterOneSecond, car.speed, 0.15f);

        car.rb.UseGravity = true;
        car.Transform.Position = new Vector3(0f, 0.05f, 0f);
        T.Host.RunSeconds(0.2);
        Assert.Equal(PlayerCar.CRUISE_SPEED, car.speed);
    }

    [Theory]
    [InlineData(0.25, false)]
    [InlineData(0.35, true)]
    public void Tire_marks_start_only_after_three_tenths_of_a_second_of_steering(double seconds, bool marks)
    {
        var car = Car();
        var line = car.playerParticle!.tireLine[0]!;
        // Steering is reported once a frame, about 15 times for 0.25 s and 21 for 0.35 s, on
        // either side of the 18 frames that make 0.3 s.
        for (double t = 0; t < seconds; t += 1.0 / 60)
        {
            car.ActivateOrDeactivateTireEffect(true);
            T.Frame();
        }
        Assert.Equal(marks, line.IsPlaying);
        Assert.Equal(marks, car.playerParticle.tireLine[1]!.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_finish_truck_leaving_the_ground_pulls_slows_and_changes_nothing(bool finishPart)
    {
        var car = Car();
        var checker = car.groundChecker!;
        checker.finishPart = finishPart;
        car.rb!.UseGravity = false;
        car.Transform.Position = new Vector3(0f, 30f, 0f);
        car.canActivateTire = true;
        T.Frame();

        // The car is already high up when this call comes, so the checker no longer finds the
        // ground under it.
        checker.OnTriggerExit(_ground);
        T.Host.RunSeconds(0.5);

        // Gravity is off, so downward speed comes from the checker's pull. Losing 5 a second for
        // half a second takes off 2.5, which passes the limit of 2 below.
        Assert.Equal(!finishPart, car.rb.Velocity.Y < -1f);
        Assert.Equal(!finishPart, car.speed < PlayerCar.CRUISE_SPEED - 2f);
        Assert.Equal(finishPart, car.canActivateTire);
    }

    [Fact]
    public void Leaving_one_ground_collider_while_still_on_the_road_sets_cruise_speed_without_a_sequence()
    {
        var car = Car();
        car.speed = 9f;
        int running = T.Runtime.Sequences.Count;
        // The car still stands on this collider, so the exit step finds ground and restores the
        // speed from 9. An unchanged sequence count shows that no slow-down was left running.
        car.groundChecker!.OnTriggerExit(_ground);
        Assert.Equal(PlayerCar.CRUISE_SPEED, car.speed);
        Assert.Equal(running, T.Runtime.Sequences.Count);
    }
}
