/*
 * Follows the checkpoint chain of level 1: reaching a checkpoint, its counter, the next spot,
 * rejection over a blocker and the finish truck at the end. The constructor starts the level and
 * runs it 0.3 seconds, so each test begins with one checkpoint standing and its start check over.
 * Tests then set levelSize or currentLevelPart directly on the logic, and reach checkpoints
 * through the run or draw new ones with SpawnNewPoint. Draws are made predictable by reseeding the
 * runtime's generator and repeating the same draws in ExpectedSpot.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Game;

/// <summary>The checkpoint chain in the gameplay scene of a checkpoint level, reached by putting the car on each checkpoint.</summary>
public sealed class CheckpointTests : IDisposable
{
    private readonly GameRun _run = new(seed: 5);
    private int _progressEvents;

    public CheckpointTests()
    {
        _run.StartLevel(1);
        // Added after the level has started, so _progressEvents counts only what happens from here
        // on.
        EventsController.AddListener(EventsType.UpdateLevelProgress, CountProgress);
        // Past the first checkpoint's own check, so it stands where the chain left it.
        _t.Host.RunSeconds(0.3);
    }

    private TestRuntime _t => _run.T;

    private CheckpointLogic Logic => CheckpointLogic.instance;

    public void Dispose()
    {
        EventsController.RemoveListener(EventsType.UpdateLevelProgress, CountProgress);
        _run.Dispose();
    }

    private void CountProgress() => _progressEvents++;

    private IReadOnlyList<CheckpointPart> Checkpoints() => _t.Runtime.FindAll<CheckpointPart>();

    private IReadOnlyList<CheckpointVisualCount> Counters() => _t.Runtime.FindAll<CheckpointVisualCount>();

    /// <summary>
    /// Returns the checkpoint that was reached. By then the logic's CurrentCheckpoint may already
    /// be the next one.
    /// </summary>
    private CheckpointPart Reach() => _run.ReachCurrentCheckpoint();

    /// <summary>
    /// The sum of the distances along x and z, because a draw splits its length between the two
    /// axes: for a split of 30 and 50 this gives 80, where the straight line would be about 58.
    /// </summary>
    private static float GroundDistance(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);

    [Fact]
    public void A_level_of_one_checkpoint_counts_it_shows_1_of_1_and_places_the_finish_truck()
    {
        // Shortens the level already running, so the checkpoint that stands is also the last.
        Logic.levelSize = 1;
        var reached = Reach();
        _t.Frame();

        Assert.Equal(1, _progressEvents);
        Assert.NotNull(Logic.FinishTruckPlacement);
        // A reached checkpoint is hidden and its collider switched off, but it lives on while its
        // burst plays, so it is still found here and is gone 1.1 seconds later.
        Assert.Same(reached, Assert.Single(Checkpoints()));
        Assert.False(reached.holder!.ActiveSelf, "the reached checkpoint is hidden");
        Assert.False(reached.colider!.Enabled);
        Assert.True(reached.particle!.IsPlaying, "its burst plays");
        var counter = Assert.Single(Counters());
        Assert.Equal("1/1", counter.countText!.Text);
        var spot = reached.Transform.Position;
        Assert.Equal(new Vector2(spot.X, spot.Z), new Vector2(counter.Transform.Position.X, counter.Transform.Position.Z));

        _t.Host.RunSeconds(1.1);
        Assert.Empty(Checkpoints());
        Assert.Empty(Counters());
        Assert.Equal(1, _progressEvents);
    }

    [Fact]
    public void A_level_of_no_checkpoints_places_none_and_starts_the_finish_truck_at_once()
    {
        // The level start has already placed a checkpoint. It is removed first, so that one found
        // later could only come from SetLevelSize.
        _t.Runtime.DestroyImmediate(Logic.CurrentCheckpoint!.SceneObject);
        Logic.SetLevelSize(0);
        _t.Frame();

        Assert.Empty(Checkpoints());
        Assert.Empty(Counters());
        Assert.NotNull(Logic.FinishTruckPlacement);
        Assert.Equal(0, _progressEvents);
    }

    [Fact]
    public void Each_reached_checkpoint_raises_the_progress_shows_the_counter_rising_and_places_the_next()
    {
        Logic.levelSize = 3;
        // The scene's pools for checkpoints and counters. Built must be the same before and after
        // the chain, which shows that the level took its objects from the pools and made no more.
        var gates = _t.Runtime.Scenes.ActiveScene.PoolOf(Logic.checkpointTemplate!);
        var counters = _t.Runtime.Scenes.ActiveScene.PoolOf(Logic.checkpointVisualCount!);
        // Built with the level, before its first checkpoint was placed.
        Assert.Equal((CheckpointLogic.CHECKPOINTS_AT_ONCE, CheckpointLogic.COUNTERS_AT_ONCE), (gates.Built, counters.Built));
        for (int n = 1; n <= 3; n++)
        {
            var reached = Reach();
            // Seen before the physics step that could reject it.
            var placed = Logic.CurrentCheckpoint!;
            if (n < 3)
            {
                Assert.NotSame(reached, placed);
                Assert.Equal(0f, placed.Transform.Position.Y);
                Assert.InRange(GroundDistance(placed.Transform.Position, reached.Transform.Position), 50f, 99f);
            }
            _t.Frame();
            Assert.Equal(n, _progressEvents);
            // Found by its text, since an earlier counter may still be in the scene.
            var counter = Counters().Single(c => c.countText!.Text == $"{n}/3");
            float startY = CheckpointGate.CounterHeight;
            Assert.InRange(counter.Transform.Position.Y, startY, startY + 0.5f);

            // About halfway through its life the counter has risen some 5 units and faded to an
            // alpha near 0.5. Another 0.45 seconds brings it to about 0.83, past its end.
            _t.Host.RunSeconds(0.375);
            Assert.InRange(counter.Transform.Position.Y - startY, 4.5f, 5.8f);
            Assert.InRange(counter.countText!.Color.A, 0.45f, 0.55f);
            _t.Host.RunSeconds(0.45);
            Assert.False(counter.IsAlive, "the counter is gone after its rise");

            if (n < 3)
            {
                // The standing checkpoint (the placed one, or its replacement) is the target by now.
                Assert.Same(Logic.CurrentCheckpoint!.Transform, GameController.instance.currentTarget);
                Assert.Null(Logic.FinishTruckPlacement);
            }
        }
        Assert.NotNull(Logic.FinishTruckPlacement);
        Assert.Equal(3, _progressEvents);
        // Every checkpoint and counter of the chain was one the level built ahead, some of them in a second life.
        Assert.Equal((CheckpointLogic.CHECKPOINTS_AT_ONCE, CheckpointLogic.COUNTERS_AT_ONCE), (gates.Built, counters.Built));
        Assert.True(gates.Reused > 0 && counters.Reused > 0, $"taken again: {gates.Reused} checkpoints, {counters.Reused} counters");
    }

    [Fact]
    public void The_next_spot_comes_from_the_draws_m_p_q_r_in_that_order_and_reaches_all_four_quadrants()
    {
        // Each spot is kept as the signs of its x and z offsets, so four different pairs mean that
        // all four quadrants came up.
        var quadrants = new HashSet<(int, int)>();
        for (int seed = 1; seed <= 24; seed++)
        {
            // Each draw from the middle of the ground: a chain walked on from spot to spot would leave it.
            Logic.oldPos = Vector3.Zero;
            var from = Logic.oldPos;
            // Worked out before the spawn, from a generator of its own with the same seed, so the
            // runtime's draws are not used up.
            var expected = ExpectedSpot(seed, from);
            _t.Runtime.Random.Reseed(seed);
            Logic.SpawnNewPoint(false);

            var placed = Logic.CurrentCheckpoint!.Transform.Position;
            Assert.Equal(expected.X, placed.X, 3);
            Assert.Equal(expected.Z, placed.Z, 3);
            // The placed spot becomes the start of the next draw.
            Assert.Equal(placed, Logic.oldPos);
            quadrants.Add((MathF.Sign(placed.X - from.X), MathF.Sign(placed.Z - from.Z)));
        }
        Assert.Equal(4, quadrants.Count);
    }

    /// <summary>
    /// Repeats the draws in their order: m is the whole step, r the part of it along x, and m - r
    /// the rest along z, while p and q pick the directions. With m = 80, r = 30, p = 0.7 and q =
    /// 0.2 the offset is +30 in x and 30 - 80 = -50 in z, 80 in total. Drawing in another order
    /// would give other spots for the same seed.
    /// </summary>
    private static Vector3 ExpectedSpot(int seed, Vector3 from)
    {
        var draws = new GameRandom(seed);
        int m = draws.RangeInclusive(50, 99);
        float p = draws.Value, q = draws.Value;
        float r = draws.Range(0f, m);
        return new Vector3(from.X + (p > 0.5f ? r : -r), 0f, from.Z + (q > 0.5f ? m - r : r - m));
    }

    [Theory]
    [InlineData(Constant.obstacle, 0)]
    [InlineData(Constant.building, 0)]
    [InlineData(Constant.obstacle, 1)]
    public void A_checkpoint_drawn_over_an_obstacle_or_building_is_placed_again_from_its_own_spot(string tag, int reachedBefore)
    {
        // The number of checkpoints already reached, which decides whether a rejected spot gets a
        // counter.
        Logic.currentLevelPart = reachedBefore;
        Logic.levelSize = 5;
        // The checkpoint from the level start would otherwise stand beside the replacement and
        // break the check for a single one.
        _t.Runtime.DestroyImmediate(Logic.CurrentCheckpoint!.SceneObject);
        const int seed = 11;
        // Has to be read before SpawnNewPoint, which moves oldPos to the new spot. The blocker is
        // then waiting there when the checkpoint arrives.
        var spot = ExpectedSpot(seed, Logic.oldPos);
        Blocker(tag, spot);

        _t.Runtime.Random.Reseed(seed);
        Logic.SpawnNewPoint(false);
        // Kept now, because CurrentCheckpoint points to the replacement after the frame.
        var rejected = Logic.CurrentCheckpoint!;
        Assert.Equal(spot.X, rejected.Transform.Position.X, 3);
        var earlierCounters = Counters().ToList();
        // The overlap is reported in the first physics step; the replacement is looked at before the next
        // step, which could reject it in turn.
        _t.Frame();

        Assert.False(rejected.IsAlive, "the checkpoint over the blocker is removed");
        var replacement = Assert.Single(Checkpoints());
        Assert.Same(replacement, Logic.CurrentCheckpoint);
        // The distance is measured from the rejected spot, so the new draw starts there and not
        // from the spot before it.
        Assert.InRange(GroundDistance(replacement.Transform.Position, spot), 50f, 99f);
        Assert.Equal(reachedBefore, Logic.currentLevelPart);
        Assert.Equal(0, _progressEvents);
        // A counter marks the rejected spot once a checkpoint has been reached.
        var counters = Counters().Except(earlierCounters).ToList();
        // reachedBefore is 0 or 1 here and so doubles as the number of new counters expected.
        Assert.Equal(reachedBefore, counters.Count);
        if (reachedBefore > 0) Assert.Equal(spot.X, counters[0].Transform.Position.X, 3);
    }

    [Fact]
    public void An_obstacle_arriving_after_the_first_tenth_of_a_second_changes_nothing()
    {
        var standing = Logic.CurrentCheckpoint!;
        // The 0.3 seconds run in the constructor have ended the start check, the only time when an
        // overlap makes the checkpoint move.
        Assert.False(standing.checkAtStart);
        Blocker(Constant.obstacle, standing.Transform.Position);
        _t.Frame(3);

        Assert.True(standing.IsAlive);
        Assert.Same(standing, Logic.CurrentCheckpoint);
        Assert.Same(standing, Assert.Single(Checkpoints()));
    }

    /// <summary>
    /// A box of 2 units a side with the given tag, centred on the spot so that a checkpoint placed
    /// there overlaps it.
    /// </summary>
    private void Blocker(string tag, Vector3 at)
    {
        var block = _t.Create("Blocker");
        block.Tag = tag;
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
    }
}
