/*
 * Runs the real gameplay scene from a fixed seed and checks the car, the ground, the camera and
 * the steering over simulated time. Tests start a level through Start, or through
 * StartWithoutChasers when cops and SUVs would disturb the measurement, then advance frames and
 * read the scene's objects. Input and preferences are set on the same test runtime that GameRun
 * owns.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Levels;

public sealed class GameplaySceneTests : IDisposable
{
    private readonly GameRun _run = new(seed: 7);

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    private GameController Start(int level) => _run.StartLevel(level);

    /// <summary>A level whose spawners send nobody, for what the ground and the car do alone.</summary>
    private GameController StartWithoutChasers(int level)
    {
        var controller = Start(level);
        // Set once the level has started, on the spawner then in use. Cops and SUVs have separate
        // limits, so both must be zero.
        SpawnAroundCops.instance.maxCopCountForLevel = 0;
        SpawnAroundCops.instance.maxSUVCount = 0;
        return controller;
    }

    [Theory]
    [InlineData(3, GameController.levelType.defaultLevel)]
    [InlineData(4, GameController.levelType.timeLevel)]
    public void Forty_seconds_of_a_level_drive_on_over_the_endless_ground(int level, GameController.levelType type)
    {
        var controller = StartWithoutChasers(level);
        Assert.Equal(type, controller.curretLevelType);
        var car = controller.playerObject!;
        float speed = car.speed;
        _t.Host.RunSeconds(40);

        Assert.True(car.groundChecker!.isGrounded, "the car ends on the ground");
        float distance = _t.Runtime.Find<DriveOdometer>()!.Distance;
        // Four fifths of the starting speed over 40 seconds leaves room for slower stretches but
        // fails if the car gets stuck.
        Assert.True(distance >= 0.8f * speed * 40f, $"drove {distance} units");
        Assert.True(ChunkLogic.instance.MoveCount >= 2, "the grid re-centred");
        // The grid is centred on the car again: the middle chunk is the one under it.
        var middle = ChunkLogic.instance.gridParts[1, 1]!.Transform.Position;
        Assert.InRange(car.Transform.Position.Z - middle.Z, -50.5f, 50.5f);
        Assert.Equal(0, _t.Logger.ErrorCount);
    }

    [Fact]
    public void The_ramp_ahead_of_the_start_throws_the_car_into_the_air_and_it_lands_upright()
    {
        var controller = StartWithoutChasers(1);
        var car = controller.playerObject!;
        float highest = 0f;
        bool leftGround = false;
        for (int frame = 0; frame < 60 * 11; frame++)
        {
            _t.Frame();
            highest = MathF.Max(highest, car.Transform.Position.Y);
            // Remembers a single airborne frame, since the car is back on the ground when the loop
            // ends.
            leftGround |= !car.groundChecker!.isGrounded;
        }
        Assert.True(leftGround);
        Assert.True(highest > 1.5f, $"the car rose only to {highest}");
        Assert.True(car.groundChecker!.isGrounded);
        // A dot product above 0.95 allows a tilt of about 18 degrees from upright.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, $"up is {car.Transform.Up}");
        Assert.Equal(PlayerCar.CRUISE_SPEED, car.speed);
    }

    [Fact]
    public void The_camera_follows_from_behind_and_above_looking_down()
    {
        var controller = Start(1);
        _t.Host.RunSeconds(3);
        var car = controller.playerTransform!;
        var camera = Camera.Main(_t.Runtime)!.Transform;

        var behind = car.Position - camera.Position;
        // The car drives towards positive Z, so a positive difference means that the camera is
        // behind it.
        Assert.InRange(behind.Z, 8f, 30f);
        Assert.InRange(camera.Position.Y - car.Position.Y, 8f, 20f);
        float pitch = Angles.ToEuler(camera.Rotation).X;
        Assert.InRange(pitch, 25f, 45f);
    }

    [Fact]
    public void Steering_with_the_axis_turns_the_car_and_the_touch_rule_takes_the_halves()
    {
        var controller = Start(1);
        _t.Host.RunSeconds(1);
        _t.Input.SetAxis("Horizontal", 1f);
        _t.Host.RunSeconds(0.5);
        // Half a second of full steering must turn the car by roughly a right angle; the wide
        // range leaves the exact turning rate open.
        Assert.InRange(controller.playerTransform!.EulerAngles.Y, 60f, 140f);
        Assert.Equal(1f, controller.playerDirection);

        _t.Input.SetAxis("Horizontal", 0f);
        _t.Input.IsTouchScreen = true;
        // The exact middle of the screen still counts as the left half; one pixel further, below,
        // is the right. The axis is zeroed first so that only the touch steers.
        _t.Input.SetPointer(new Vector2(_t.Input.ScreenSize.X / 2f, 500f));
        _t.Input.SetPointerButton(0, true);
        _t.Frame();
        Assert.Equal(-1f, controller.playerDirection);
        _t.Input.SetPointer(new Vector2(_t.Input.ScreenSize.X / 2f + 1f, 500f));
        _t.Frame();
        Assert.Equal(1f, controller.playerDirection);
        _t.Input.SetPointerButton(0, false);
        _t.Frame();
        Assert.Equal(0f, controller.playerDirection);
    }

    [Fact]
    public void A_car_id_outside_the_catalogue_starts_car_zero_and_says_so()
    {
        // Has to be stored before the level starts, because the car is chosen then.
        _t.Runtime.Preferences.SetInt(Constant.CURRENT_CAR, 42);
        var controller = Start(1);
        Assert.Equal(CarTemplates.PathOf(0), controller.playerObject!.SceneObject.Template!.Path);
        Assert.True(_t.Logger.Contains(LogLevel.Warning, "Car id 42"));
    }
}
