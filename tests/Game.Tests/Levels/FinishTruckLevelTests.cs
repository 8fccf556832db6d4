using System.Numerics;
using Core;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Levels;

/// <summary>
/// The finish truck in the real gameplay scene: placed by the development key, replaced when it lands on
/// an obstacle, and the car's turn over the plate, the level's completion and the parking in the trailer.
/// </summary>
public sealed class FinishTruckLevelTests : IDisposable
{
    /// <summary>
    /// A fixed seed keeps the level's random choices the same between runs. The test owns the run
    /// and disposes it.
    /// </summary>
    private readonly GameRun _run = new(seed: 3);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private int LevelNumber => T.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0);

    /// <summary>Starts level 1 and places the truck with Q; answers once the truck is the level's target.</summary>
    private (GameController Controller, FinishTruck Truck) PlaceTruck()
    {
        var controller = _run.StartLevel(1);
        _run.AllowDevelopmentKeys();
        T.Input.Tap(Key.Q);
        T.Frame();
        Assert.NotNull(controller.PlacedTruck);
        T.Host.RunSeconds(FinishTruck.TARGET_DELAY + 0.05);
        return (controller, controller.PlacedTruck!);
    }

    private static Vector3 PlateOf(FinishTruck truck) => truck.Transform.Find("FinishPlate")!.Position;

    /// <summary>Runs frames until the car has taken the plate; answers how many it took.</summary>
    private int DriveOntoThePlate(PlayerCar car, int limit = 600)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            T.Frame();
            // The flag is true until the car takes the plate, so its change to false marks that
            // frame.
            if (!car.canStartAnim) return frame;
        }
        // Fails the test with a clear message; answering the limit would look like a late success.
        throw new Xunit.Sdk.XunitException("the car never took the plate");
    }

    [Fact]
    public void The_development_key_places_the_truck_ahead_and_makes_it_the_target()
    {
        var (controller, truck) = PlaceTruck();
        var car = controller.playerTransform!;
        float ahead = truck.Transform.Position.Z - car.Position.Z;
        // The distance is taken after the target delay, while the car was driving on, so the lower
        // bound lies 3 units under the nearest placement.
        Assert.InRange(ahead, AllTruckPoints.NEAREST_AHEAD - 3f, AllTruckPoints.FARTHEST_AHEAD);
        Assert.Equal(0f, truck.Transform.EulerAngles.Y);
        Assert.Equal(0f, truck.Transform.Position.Y);
        Assert.Same(truck.Transform, controller.currentTarget);
        Assert.False(truck.checkAtStart);
        Assert.Equal(Vector3.Distance(truck.Transform.Position, car.Position), controller.TruckDistance!.Value, 3);
        Assert.Equal(0, T.Logger.ErrorCount);
    }

    [Fact]
    public void A_truck_put_on_an_obstacle_is_replaced_from_where_the_player_is_then()
    {
        var controller = _run.StartLevel(1);
        var points = AllTruckPoints.instance;
        var blocked = T.Create("Blocked point");
        blocked.Transform.Position = new Vector3(0f, 0f, 75f);
        var crate = T.Create("Crate");
        crate.Tag = Constant.obstacle;
        // The crate stands 1 to the side and 3 ahead of the point, at z 78, close enough for a
        // truck placed there to touch it.
        crate.Transform.Position = blocked.Transform.Position + new Vector3(1f, 0f, 3f);
        SceneShapes.StandingCollider(crate, new Vector3(2f, 2f, 2f));
        // With a single point left in the list, the choice of where the truck lands is no longer
        // random.
        points.allTruckSpawnPoints.Clear();
        points.allTruckSpawnPoints.Add(blocked);

        controller.StartSequence(controller.SpawnFinishTruck());
        T.Frame();
        var first = controller.PlacedTruck!;
        Assert.Equal(blocked.Transform.Position, first.Transform.Position);
        // Once the first truck stands, the only free point lies 14 to the side: the new search needs three rounds.
        var free = T.Create("Free point");
        // Measured from where the player is now, so the second truck can only match if the search
        // uses the current position and not the one at the first placement.
        free.Transform.Position = controller.playerTransform!.Position + new Vector3(14f, 0f, 70f);
        points.allTruckSpawnPoints.Clear();
        points.allTruckSpawnPoints.Add(free);

        T.Frame();
        // One frame later the blocked truck is gone and the new search has run one round without
        // finding a point.
        Assert.False(first.IsAlive);
        Assert.Null(controller.PlacedTruck);
        Assert.Empty(points.allgoodPoints);
        // These two frames bring the search to its third round, the first that reaches 14 to the
        // side.
        T.Frame(2);
        var second = controller.PlacedTruck;
        Assert.NotNull(second);
        // The point took its height from the car, but the truck must stand on the ground, so Y is
        // expected to be zero.
        Assert.Equal(free.Transform.Position with { Y = 0f }, second!.Transform.Position);
        // Gives the replacement time to be rejected in its turn; it must stay alive and become the
        // target.
        T.Host.RunSeconds(0.3);
        Assert.True(second.IsAlive);
        Assert.Same(second.Transform, controller.currentTarget);
    }

    [Fact]
    public void The_level_completes_once_one_second_after_the_plate_and_the_car_is_parked_and_driven_off()
    {
        var (controller, truck) = PlaceTruck();
        var car = controller.playerObject!;
        var placedAt = truck.Transform.Position;
        int completions = 0;
        // Counts the broadcasts, because the level number alone would not show listeners being
        // called twice.
        EventsController.AddListener(EventsType.LevelComplete, () => completions++);
        DriveOntoThePlate(car);
        Assert.True(controller.isGameOver);
        Assert.False(car.canMakeMinusHP);
        Assert.False(car.arrowHolder!.canShowArrow);

        // 0.9 seconds and then 0.15 more bracket the one-second mark: the level is still 1 before
        // it and 2 at 1.05 seconds.
        T.Host.RunSeconds(0.9);
        Assert.Equal(1, LevelNumber);
        T.Host.RunSeconds(0.15);
        Assert.Equal(2, LevelNumber);
        Assert.Equal(1, completions);
        Assert.Equal(180f, car.Transform.EulerAngles.Y, 2);

        T.Host.RunSeconds(3);
        Assert.Same(truck.truckTrailer, car.Transform.Parent);
        Assert.Equal(0f, car.speed);
        Assert.True(car.groundChecker!.finishPart);
        // Inside the trailer, between its open end and its front wall.
        var local = truck.truckTrailer!.InverseTransformPoint(car.Transform.Position);
        Assert.InRange(local.Z, FinishTruckTemplate.RearZ + 1.5f, FinishTruckTemplate.FrontZ - 1.5f);
        Assert.InRange(local.Y, FinishTruckTemplate.FloorTop - 0.3f, FinishTruckTemplate.FloorTop + 0.5f);
        Assert.True(truck.locked);

        // Long enough for the truck to leave with the car aboard; neither the level number nor the
        // completion count may move again.
        T.Host.RunSeconds(12);
        Assert.Equal(2, LevelNumber);
        Assert.Equal(1, completions);
        Assert.Same(truck.truckTrailer, car.Transform.Parent);
        // It rode along at rest on the floor, whatever the truck drove over.
        var end = truck.truckTrailer.InverseTransformPoint(car.Transform.Position);
        Assert.Equal(local.Z, end.Z, 1);
        Assert.InRange(end.Y, FinishTruckTemplate.FloorTop - 0.2f, FinishTruckTemplate.FloorTop + 0.2f);
        // At 0.2 units a frame and 60 frames a second, twelve seconds give up to 144 units, so 100
        // leaves room for the door to close first.
        Assert.True(truck.Transform.Position.Z - placedAt.Z > 100f, "the truck drove off");
        Assert.Equal(0, T.Logger.ErrorCount);
    }

    /// <summary>Whether the car stands parked inside the trailer, between its open end and its front wall, on its floor.</summary>
    private static void AssertParkedInside(FinishTruck truck, PlayerCar car)
    {
        Assert.Same(truck.truckTrailer, car.Transform.Parent);
        var local = truck.truckTrailer!.InverseTransformPoint(car.Transform.Position);
        Assert.InRange(local.Z, FinishTruckTemplate.RearZ + 1.5f, FinishTruckTemplate.FrontZ - 1.5f);
        Assert.InRange(local.Y, FinishTruckTemplate.FloorTop - 0.3f, FinishTruckTemplate.FloorTop + 0.5f);
        Assert.InRange(local.X, -1f, 1f);
    }

    // Something lands on the car's roof just after the plate: a loose piece of ground, a cop's part, any object.
    [Theory]
    [InlineData(Constant.ground)]
    [InlineData(Constant.enemy)]
    [InlineData("Untagged")]
    public void During_the_finish_only_the_door_parks_the_car(string tag)
    {
        var (controller, truck) = PlaceTruck();
        var car = controller.playerObject!;
        DriveOntoThePlate(car);
        var piece = T.Create("Piece");
        piece.Tag = tag;
        piece.Transform.Position = car.Transform.Position + new Vector3(0f, 1.35f, 0f);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.2f, 0.5f);
        var body = piece.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        body.Velocity = car.Transform.Forward * car.speed;

        T.Host.RunSeconds(4);

        AssertParkedInside(truck, car);
        Assert.True(truck.locked);
    }

    // Steering held all the way: the finish turns the car and backs it straight in regardless.
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_is_ignored_once_the_finish_has_begun(float axis)
    {
        var (controller, truck) = PlaceTruck();
        var car = controller.playerObject!;
        DriveOntoThePlate(car);
        T.Input.SetAxis("Horizontal", axis);
        T.Host.RunSeconds(1.1);
        Assert.Equal(180f, car.Transform.EulerAngles.Y, 0.5f);
        T.Host.RunSeconds(2.5);

        AssertParkedInside(truck, car);
        Assert.Equal(180f, car.Transform.EulerAngles.Y, 1f);
        Assert.Equal(0f, controller.playerDirection);
    }

    // From yaw 0 the car turns right through 90 to 180; from 350 it turns left through 270 to 180.
    [Theory]
    [InlineData(0f, 40f, 140f)]
    [InlineData(350f, 220f, 320f)]
    [InlineData(20f, 60f, 160f)]
    [InlineData(330f, 200f, 300f)]
    public void Over_the_plate_the_car_turns_about_from_the_side_it_came_in_and_backs_towards_the_trailer(float yaw, float midLow, float midHigh)
    {
        var (controller, truck) = PlaceTruck();
        var car = controller.playerObject!;
        var plate = PlateOf(truck);
        // Sets the car 6 units before the plate and shifted against its heading, so that it drives
        // onto it. At yaw 20 the shift is about -2.05, and driving 6 forward brings back about
        // 2.18.
        car.Transform.Position = plate + new Vector3(-MathF.Sin(yaw * Angles.Deg2Rad) * 6f, 0.05f, -6f);
        car.Transform.Rotation = Angles.FromEuler(0f, yaw, 0f);
        DriveOntoThePlate(car, 60);
        float startZ = car.Transform.Position.Z;

        T.Host.RunSeconds(0.3);
        // The middle of the turn is checked because both directions end at 180; only the angle on
        // the way tells right from left.
        Assert.InRange(car.Transform.EulerAngles.Y, midLow, midHigh);
        T.Host.RunSeconds(0.45);
        float nearEnd = car.Transform.EulerAngles.Y;
        Assert.InRange(nearEnd, 170f, 190f);
        T.Host.RunSeconds(0.3);
        Assert.Equal(FinishCarAnimation.BACKING_SPEED, car.speed, 2);
        // The car faces 180 by now, so a growing Z means that it is rolling backwards.
        Assert.True(car.Transform.Position.Z > startZ + 2f, "the car backs on towards the trailer");
        // Drawn onto the trailer's line while it still rolled forward; the rest of the turn drifts it a little.
        Assert.InRange(car.Transform.Position.X - truck.truckTrailer!.Position.X, -0.6f, 0.6f);
    }

    [Fact]
    public void Touching_the_door_without_having_taken_the_plate_does_nothing()
    {
        var (controller, truck) = PlaceTruck();
        var car = controller.playerObject!;
        car.Transform.Position = truck.truckTrailer!.Position + new Vector3(0f, 0.05f, -14f);
        car.Transform.Rotation = Angles.FromEuler(0f, 180f, 0f);   // backs in, so the plate is never taken
        for (int frame = 0; frame < 90; frame++)
        {
            car.speed = FinishCarAnimation.BACKING_SPEED;   // held, as the finish sequence would
            T.Frame();
        }
        // Proves that the car really got as far as the trailer; otherwise the checks below would
        // pass for a car that never came near the door.
        Assert.True(truck.truckTrailer.InverseTransformPoint(car.Transform.Position).Z > FinishTruckTemplate.RearZ, "the car went up the ramp");
        Assert.True(car.canStartAnim);
        Assert.Null(car.Transform.Parent);
        Assert.False(car.groundChecker!.finishPart);
        Assert.False(truck.locked);
        Assert.Equal(1, LevelNumber);
    }

    // The drive-off is counted in frames: 0.2 units each, at 30 frames a second as at 60.
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Locking_closes_the_door_over_a_second_after_half_a_second_then_the_truck_drives_two_tenths_a_frame(int framesPerSecond)
    {
        var (_, truck) = PlaceTruck();
        var door = truck.truckDoor!;
        double dt = 1.0 / framesPerSecond;
        void Run(double seconds)
        {
            // Turns seconds into whole frames at the rate under test: 0.6 seconds are 36 frames at
            // 60 and 18 at 30.
            for (int i = 0; i < (int)Math.Round(seconds / dt); i++) T.Host.RunFrame(dt);
        }

        EventsController.Broadcast(EventsType.OpenOrLockTruckDoor, false);
        EventsController.Broadcast(EventsType.OpenOrLockTruckDoor, false);   // a second call starts nothing more
        // Stops 0.05 seconds short of the delay, when the door must still be fully open and the
        // arrow opaque.
        Run(FinishTruck.LOCK_DELAY - 0.05);
        Assert.Equal(FinishTruck.OpenDoorScale, door.LocalScale);
        Assert.Equal(1f, truck.arrowVisual!.Color.A);
        // Now half a second into the closing, so the door's scale and the arrow's alpha must lie
        // between their end values.
        Run(0.55);
        Assert.InRange(door.LocalScale.Y, 1.1f, 1.39f);
        Assert.InRange(truck.arrowVisual.Color.A, 0.3f, 0.7f);
        Run(0.6);
        // DeltaAngle gives the signed difference, so an angle of 359.95 counts as -0.05 and not as
        // a wide-open door.
        Assert.InRange(Angles.DeltaAngle(0f, door.LocalEulerAngles.X), -0.1f, 0.1f);
        Assert.Equal(1f, door.LocalScale.Y, 3);
        Assert.Equal(0f, truck.arrowVisual.Color.A);
        Assert.False(truck.canMoveTruck);

        var before = truck.Transform.Position;
        Run(10 * dt);
        // Ten frames of 0.2 make 2 units at either rate, which also shows that the truck was
        // already driving when the position was taken.
        Assert.Equal(2f, truck.Transform.Position.Z - before.Z, 3);
        Assert.Equal(before.X, truck.Transform.Position.X);
        Run(12);
        float driven = truck.Transform.Position.Z - before.Z;
        // The drive ends after about ten seconds although twelve more were run. At 60 frames a
        // second the range is 588 to 602 frames, or 117.6 to 120.4 units; at 30 it is 57.6 to
        // 60.4.
        Assert.InRange(driven, 0.2f * (10 * framesPerSecond - 12), 0.2f * (10 * framesPerSecond + 2));
    }
}
