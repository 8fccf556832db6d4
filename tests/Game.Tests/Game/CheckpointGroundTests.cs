/*
 * Runs level 1 on a level file written by the test, to check where checkpoints and the finish
 * truck are put. StartLevelOneWith copies the game's resources to a temporary folder, overwrites
 * the level files there and only then creates the run, so it has to come before any use of T. One
 * test gives a level of no checkpoints and expects the truck at once; the other moves the ground
 * block and draws checkpoints from near its edges.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Game;

/// <summary>Checkpoints stand on the ground block; a level of no checkpoints goes straight to the finish truck.</summary>
public sealed class CheckpointGroundTests : IDisposable
{
    private readonly TempFolder _resources = new();
    private GameRun? _run;

    public void Dispose()
    {
        // The run goes first, as it was started on the folder that is deleted next. It is still
        // null if a test failed before starting it.
        _run?.Dispose();
        _resources.Dispose();
    }

    private TestRuntime T => _run!.T;

    /// <summary>The game's resources with every checkpoint level file that level 1 can draw replaced by <paramref name="file"/>.</summary>
    private GameController StartLevelOneWith(string file)
    {
        // The run takes a single resources root, so the whole tree is copied and not just the
        // level files.
        foreach (var path in Directory.GetFiles(ResourceStore.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_resources.Path, Path.GetRelativePath(ResourceStore.DefaultRoot, path));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(path, copy);
        }
        // Both ends of the range are included. Every file in it gets the same text, so it does not
        // matter which one the level draws.
        var (min, max) = GameController.FileRange(GameController.levelDificulty.easy);
        for (int n = min; n <= max; n++) File.WriteAllText(Path.Combine(_resources.Path, "Levels", "Default", $"Level_{n}.json"), file);
        _run = new GameRun(seed: 4, resourcesRoot: _resources.Path);
        return _run.StartLevel(1);
    }

    /// <summary>
    /// The second row leaves levelLenght out, and a missing length has to act like a length of 0,
    /// without a warning about the level file.
    /// </summary>
    [Theory]
    [InlineData("{\"levelLenght\":0,\"copCount\":2,\"policeSpeed\":12,\"SUVCount\":0,\"helpfullStuffCount\":3}")]
    [InlineData("{\"copCount\":2,\"policeSpeed\":12,\"SUVCount\":0,\"helpfullStuffCount\":3}")]
    public void A_level_of_no_checkpoints_places_none_and_the_finish_truck_at_once(string file)
    {
        var controller = StartLevelOneWith(file);
        // The truck becomes the car's target only after TARGET_DELAY, so the check waits just past
        // it.
        T.Host.RunSeconds(FinishTruck.TARGET_DELAY + 0.1);

        Assert.Empty(T.Runtime.FindAll<CheckpointPart>());
        Assert.Equal(0, CheckpointLogic.instance.levelSize);
        Assert.NotNull(CheckpointLogic.instance.FinishTruckPlacement);
        var truck = controller.PlacedTruck;
        Assert.NotNull(truck);
        Assert.Same(truck!.Transform, controller.currentTarget);
        Assert.InRange(truck.Transform.Position.Z - controller.playerTransform!.Position.Z, AllTruckPoints.NEAREST_AHEAD - 3f, AllTruckPoints.FARTHEST_AHEAD);
        Assert.All(DefaultLevelProgressUI.instance.levelProgressObj, part => Assert.False(part!.SceneObject.ActiveSelf));
        Assert.DoesNotContain(T.Logger.Captured, e => e.Level >= LogLevel.Warning && e.Message.Contains("Level file"));
        Assert.Equal(0, T.Logger.ErrorCount);
    }

    // From spots near the block's edges, after the block has moved with the car or not: every draw lands on it.
    [Theory]
    [InlineData(0, 0, 140f, 0f)]
    [InlineData(0, 0, -140f, 140f)]
    [InlineData(0, 0, 0f, -145f)]
    [InlineData(2, 0, 340f, 0f)]
    [InlineData(-1, 3, -240f, 440f)]
    public void Every_checkpoint_drawn_from_near_the_edge_stands_on_the_ground_block(int movesRight, int movesUp, float fromX, float fromZ)
    {
        StartLevelOneWith("{\"levelLenght\":5,\"copCount\":0,\"policeSpeed\":12,\"SUVCount\":0,\"helpfullStuffCount\":0}");
        var ground = ChunkLogic.instance;
        for (int i = 0; i < Math.Abs(movesRight); i++) { if (movesRight > 0) ground.MoveGridRight(); else ground.MoveGridLeft(); }
        for (int i = 0; i < movesUp; i++) ground.MoveGridUp();
        // The centre of the block after the moves, with world z held in Y. For one move left and
        // three up it is (-PITCH, 3 * PITCH).
        var centre = new Vector2(movesRight * ChunkLogic.PITCH, movesUp * ChunkLogic.PITCH);
        var logic = CheckpointLogic.instance;
        float reach = ChunkLogic.BLOCK / 2f;
        for (int seed = 1; seed <= 40; seed++)
        {
            // Draws are measured from oldPos and each spawn overwrites it, so it is set again for
            // every seed; otherwise the checkpoints would wander away from the edge being tested.
            logic.oldPos = new Vector3(fromX, 0f, fromZ);
            T.Runtime.Random.Reseed(seed);
            logic.SpawnNewPoint(false);
            var placed = logic.CurrentCheckpoint!.Transform.Position;
            Assert.InRange(placed.X, centre.X - reach, centre.X + reach);
            Assert.InRange(placed.Z, centre.Y - reach, centre.Y + reach);
            // The step is the sum of the distances along x and z, not the straight line, and the
            // 0.01 in the limits allows for rounding.
            float step = MathF.Abs(placed.X - fromX) + MathF.Abs(placed.Z - fromZ);
            Assert.InRange(step, CheckpointLogic.MIN_STEP - 0.01f, CheckpointLogic.MAX_STEP + 0.01f);
            // Lying on the block, a chunk's ground is right under it.
            Assert.Contains(ground.allParts, chunk =>
                MathF.Abs(chunk!.Transform.Position.X - placed.X) <= ChunkLogic.PITCH / 2f && MathF.Abs(chunk.Transform.Position.Z - placed.Z) <= ChunkLogic.PITCH / 2f);
        }
    }
}
