/*
 * Plays started levels frame by frame and checks what a player would notice: the drive over the
 * endless ground, a ramp jump, the camera's place, steering and the starting car, and also that
 * reloading leaves no event listeners behind. A test starts a level through its GameRun, advances
 * frames or seconds of play, then reads the controller, the car and the scene's components.
 * Preferences that shape a level have to be written before it starts, while input and spawner
 * limits are changed after. xUnit makes a new instance for each test, so the run is not shared
 * between tests, and Dispose ends it.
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
        // The level starts first, so that the zero limits reach the spawner of this level.
        var controller = Start(level);
        SpawnAroundCops.instance.maxCopCountForLevel = 0;
        SpawnAroundCops.instance.maxSUVCount = 0;
        return controller;
    }

    /// <summary>Every event with the number of callbacks listening to it now.</summary>
    private static string Listeners() =>
        string.Join(", ", Enum.GetValues<EventsType>().Select(e => $"{e} {EventsController.ListenerCount(e)}"));

    /// <summary>The components of the display's that listen to the bus, held weakly.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private List<WeakReference> ListeningDisplay() =>
        new Component[]
        {
            GameplayUI.instance,
            DefaultLevelProgressUI.instance,
            _t.Runtime.Find<HeartCountUI>()!,
            _t.Runtime.Find<HeartVisualUI>()!,
            _t.Runtime.Find<MoneyCountUI>()!,
        }.Select(c => new WeakReference(c)).ToList();

    // Played for a few seconds, then loaded again as the restart and next-level buttons do, five times: each
    // level starts with as many callbacks on the bus as the one before, and nothing of the first scene's
    // display is still reachable (a subscription kept past its scene would hold it, and add one at every load).
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(10)]
    public void Reloading_a_level_leaves_no_listener_of_the_last_one_behind(int level)
    {
        Start(level);
        // Taken by a method that is not inlined and returned as weak references, so that no local
        // here keeps the first display alive through the collection below.
        var first = ListeningDisplay();
        var listeners = new List<string>();
        for (int load = 0; load < 5; load++)
        {
            // Counted before the three seconds of play, so that each entry describes a freshly
            // loaded level. Entry 0 is the first start, which the later entries are compared with.
            listeners.Add(Listeners());
            _t.Host.RunSeconds(3);
            _t.Runtime.Scenes.Load(GameplayScene.Name);
            _t.Frame(2);
        }
        Assert.All(listeners.Skip(1), after => Assert.Equal(listeners[0], after));
        // The first collection queues unreachable objects that have finalizers, the wait lets
        // those run, and the second collection frees what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(first, component => Assert.False(component.IsAlive, $"{component.Target} is still reachable"));
        Assert.Equal(0, _t.Logger.ErrorCount);
    }

    [Theory]
    [InlineData(3, GameController.levelType.defaultLevel)]
    [InlineData(4, GameController.levelType.timeLevel)]
    public void Forty_seconds_of_a_level_drive_on_over_the_endless_ground(int level, GameController.levelType type)
    {
        var controller = StartWithoutChasers(level);
        Assert.Equal(type, controller.curretLevelType);
        var car = controller.playerObject!;
        // Read before the drive, so that a change of speed on the way cannot lower the distance
        // asked for below.
        float speed = car.speed;
        _t.Host.RunSeconds(40);

        Assert.True(car.groundChecker!.isGrounded, "the car ends on the ground");
        float distance = _t.Runtime.Find<DriveOdometer>()!.Distance;
        // A fifth of the ideal distance may be lost: at a speed of 10 units a second, 320 of 400
        // units would be enough.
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
        // Eleven seconds at 60 frames a second, stepped one by one because the peak and the time
        // in the air would be missed by looking only at the end.
        for (int frame = 0; frame < 60 * 11; frame++)
        {
            _t.Frame();
            highest = MathF.Max(highest, car.Transform.Position.Y);
            // Once set, the flag stays set, so the landing does not wipe out the jump.
            leftGround |= !car.groundChecker!.isGrounded;
        }
        Assert.True(leftGround);
        Assert.True(highest > 1.5f, $"the car rose only to {highest}");
        Assert.True(car.groundChecker!.isGrounded);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.95
        // allows a tilt of about 18 degrees.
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

        // Car minus camera: a positive Z means that the camera has the smaller Z, behind a car
        // driving towards positive Z.
        var behind = car.Position - camera.Position;
        Assert.InRange(behind.Z, 8f, 30f);
        Assert.InRange(camera.Position.Y - car.Position.Y, 8f, 20f);
        // A positive pitch looks down, so the range also fails a camera that is level or tilted
        // up.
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
        Assert.InRange(controller.playerTransform!.EulerAngles.Y, 60f, 140f);
        Assert.Equal(1f, controller.playerDirection);

        // The axis is released first, so that the directions below can come only from the pointer.
        _t.Input.SetAxis("Horizontal", 0f);
        _t.Input.IsTouchScreen = true;
        // The exact middle belongs to the left half: on a screen 1000 wide, 500 steers left (-1)
        // and 501 steers right (1).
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
        // Written before the start, because the car is chosen while the level is being set up.
        _t.Runtime.Preferences.SetInt(Constant.CURRENT_CAR, 42);
        var controller = Start(1);
        Assert.Equal(CarTemplates.PathOf(0), controller.playerObject!.SceneObject.Template!.Path);
        Assert.True(_t.Logger.Contains(LogLevel.Warning, "Car id 42"));
    }
}
