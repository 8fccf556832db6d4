/*
 * Checks in started levels that the textures of the ramp boards and of the finish truck's arrow
 * scroll at their set speeds, and that level 0 halts the car at its first pickup and then lets it
 * go on. Each test starts a level through its own GameRun, finds the components in the runtime,
 * runs some frames and compares them with values read before. The truck test has to allow the
 * development keys before it taps one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Levels;

/// <summary>The level's moving signs stand in the real scene, and the first level shows its first pickup without holding the level.</summary>
public sealed class LevelSignsAndFirstPickupTests : IDisposable
{
    private readonly GameRun _run = new(seed: 7);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Every_road_ramp_of_the_ground_has_a_chevron_board_that_runs_up()
    {
        _run.StartLevel(3);
        // Ramps are found by name among the direct children of each chunk and boards by their
        // component, so the two lists are gathered independently before their counts are compared.
        var ramps = T.Runtime.Find<ChunkLogic>()!.allParts
            .SelectMany(chunk => Enumerable.Range(0, chunk!.Transform.ChildCount).Select(chunk.Transform.GetChild))
            .Where(child => child.SceneObject.Name.StartsWith("Ramp_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ramps);
        var boards = T.Runtime.FindAll<MoveTexture>();
        Assert.Equal(ramps.Count, boards.Count);
        Assert.All(boards, b => Assert.StartsWith("Ramp_", b.Transform.Parent!.SceneObject.Name));
        var board = boards[0];
        float before = board.sprite!.Material.MainTextureOffset.Y;
        T.Host.RunSeconds(1);
        // One second lowers the offset by one second's worth of speed, compared to two decimals.
        Assert.Equal(before - LevelSigns.RAMP_SIGN_SPEED, board.sprite.Material.MainTextureOffset.Y, 2);
        Assert.Same(LevelSigns.ChevronPicture, board.sprite.Sprite);
        // High over the ramp's top edge, out of a jumping car's way.
        Assert.True(board.Transform.Position.Y > board.Transform.Parent!.Position.Y + 4f);
    }

    [Fact]
    public void The_finish_truck_s_arrow_runs_down_into_the_trailer()
    {
        _run.AllowDevelopmentKeys();
        var controller = _run.StartLevel(1);
        T.Input.Tap(Key.Q);
        // The tap is handled in this frame, and only then is the placed truck there to read.
        T.Frame();
        var truck = controller.PlacedTruck!;
        var arrow = truck.arrowVisual!;
        var mover = arrow.SceneObject.GetComponent<RepeatArrow>();
        Assert.NotNull(mover);
        Assert.Same(arrow, mover!.sprite);
        float before = arrow.Material.MainTextureOffset.Y;
        T.Host.RunSeconds(2);
        // Two seconds of running, hence twice the speed.
        Assert.Equal(before - 2 * RepeatArrow.SPEED, arrow.Material.MainTextureOffset.Y, 2);
    }

    [Fact]
    public void The_first_level_stops_at_its_first_pickup_for_a_look_and_then_drives_on()
    {
        var controller = _run.StartLevel(0);
        var car = controller.playerObject!;
        var view = T.Runtime.Find<FirstPickupVisual>();
        Assert.NotNull(view);
        var pickup = view!.Transform.Parent!.SceneObject.GetComponent<PickupStuff>();
        Assert.NotNull(pickup);
        var follower = T.Runtime.Find<CameraFollower>()!;
        // The view moves the same transform as the follower, which is why the follower has to be
        // off while the view lasts.
        Assert.Same(follower.Transform, view.camera);

        // The pickup moved onto the start road 20 units ahead of the car, which drives at it.
        controller.isPaused = false;
        // The height is set to zero before the forward offset is added, as "with" binds tighter
        // than "+".
        pickup!.Transform.Position = car.Transform.Position with { Y = 0f } + 20f * car.Transform.Forward;
        // At most 120 frames, about two seconds, so a view that never starts fails the assertion
        // below instead of looping for ever.
        int frames = 0;
        while (!view.smth && frames++ < 120) T.Frame();
        Assert.True(view.smth, "the view started");
        Assert.Equal(0f, car.speed);
        Assert.False(follower.Enabled);

        // The extra tenth of a second carries the run past the end of the view.
        T.Host.RunSeconds(FirstPickupVisual.VIEW_SECONDS + 0.1);
        Assert.True(view.Resumed);
        Assert.False(view.smth);
        Assert.True(follower.Enabled);
        Assert.Equal(PlayerCar.CRUISE_SPEED, car.speed);
        var at = car.Transform.Position;
        T.Host.RunSeconds(1);
        Assert.True(Vector3.Distance(at, car.Transform.Position) > 8f, "the car drives on");
        Assert.True(pickup.Taken, "and takes the pickup it was shown");
    }

    [Fact]
    public void Later_levels_have_no_first_pickup_view()
    {
        _run.StartLevel(1);
        Assert.Null(T.Runtime.Find<FirstPickupVisual>());
    }
}
