using System.Numerics;
using Core;
using Engine.Core;
using Engine.Sequences;
using Utilites;

/// <summary>
/// Runs a checkpoint level's chain of checkpoints. One checkpoint exists at a time; reaching it advances
/// the level's progress, shows the floating counter and places the next one 50 to 99 units away, counted
/// along both ground axes together, in a diagonal quadrant drawn at random. After the last one the finish
/// truck takes over.
/// </summary>
public class CheckpointLogic : Singleton<CheckpointLogic>
{
    public const int MIN_STEP = 50;
    public const int MAX_STEP = 99;

    /// <summary>How far inside the ground block's edge a checkpoint stands at least.</summary>
    public const float GROUND_MARGIN = 5f;

    public ObjectTemplate? checkpointTemplate;
    public int levelSize;
    public int currentLevelPart;
    public ObjectTemplate? checkpointVisualCount;
    public bool startSpawn = true;
    public Vector3 oldPos;

    /// <summary>
    /// The first checkpoint is placed ahead of the car, within <see cref="AHEAD_ANGLE"/> of its heading, instead of
    /// in any quadrant: set for the first level a player ever plays, whose first lesson must not be a U-turn.
    /// </summary>
    public bool firstAheadOfCar;

    public const float AHEAD_ANGLE = 45f;

    /// <summary>The checkpoint placed last; it may already have been reached or rejected.</summary>
    public CheckpointPart? CurrentCheckpoint { get; private set; }

    /// <summary>The finish truck's placement, once the chain has ended; null before.</summary>
    public Sequence? FinishTruckPlacement { get; private set; }

    public void SetLevelSize(int size)
    {
        levelSize = size;
        _countLabels = new string[Math.Max(size, 0) + 1];
        // Built before play: the checkpoint in place, a reached one that lingers for its burst, and a replacement
        // placed while a rejected one is still on its way out; and the counters of two checkpoints close together.
        if (size > 0)
        {
            checkpointTemplate?.Prepare(CHECKPOINTS_AT_ONCE);
            checkpointVisualCount?.Prepare(COUNTERS_AT_ONCE);
        }
        SpawnNewPoint(false);
    }

    /// <summary>The most checkpoints alive at once (see <see cref="SetLevelSize"/>), built ahead.</summary>
    public const int CHECKPOINTS_AT_ONCE = 3;

    /// <summary>The most floating counters alive at once, built ahead: each rises for under a second.</summary>
    public const int COUNTERS_AT_ONCE = 2;

    private string[] _countLabels = Array.Empty<string>();

    /// <summary>"reached/of the level" for the floating counter, made once a level and count.</summary>
    public string CountLabel(int reached)
    {
        if ((uint)reached >= (uint)_countLabels.Length) return $"{reached}/{levelSize}";
        return _countLabels[reached] ??= $"{reached}/{levelSize}";
    }

    public void SpawnNewPoint(bool afterPlayerPickup)
    {
        if (afterPlayerPickup)
        {
            currentLevelPart++;
            EventsController.Broadcast(EventsType.UpdateLevelProgress);
        }
        if (currentLevelPart != 0) SpawbVisualCounter();

        // The draws come before the end check: the last call draws too, keeping the random stream the same.
        int m = Random.RangeInclusive(MIN_STEP, MAX_STEP);
        float p = Random.Value;
        float q = Random.Value;
        float r = Random.Range(0f, m);

        if (currentLevelPart == levelSize)
        {
            FinishTruckPlacement = StartSequence(GameController.instance.SpawnFinishTruck());
            return;
        }

        Vector3 position;
        // The first level's first checkpoint is placed while the car is still by the block's centre, so ahead of
        // it is on the ground.
        if (currentLevelPart == 0 && firstAheadOfCar && GameController.instance.playerTransform is { } car)
        {
            position = AheadOf(car, m, r, p);
        }
        else
        {
            var step = OntoTheGround(new Vector2(r * (p > 0.5f ? 1f : -1f), (m - r) * (q > 0.5f ? 1f : -1f)));
            position = new Vector3(oldPos.X + step.X, 0f, oldPos.Z + step.Y);
        }
        if (checkpointTemplate == null)
        {
            // A chain made outside the gameplay scene (a level file checked on its own) has nothing to place.
            Engine.Core.Log.Info("CheckpointLogic has no checkpoint template: no checkpoint is placed");
        }
        else
        {
            CurrentCheckpoint = checkpointTemplate.Take(position, Quaternion.Identity).GetComponent<CheckpointPart>();
        }
        oldPos = position;
    }

    /// <summary>
    /// The same draws folded into the cone ahead of the car: the larger of the two parts of <paramref name="m"/> goes
    /// along the car's heading and the smaller sideways (to the side <paramref name="p"/> says), so the checkpoint
    /// is <paramref name="m"/> away counted as usual and at most <see cref="AHEAD_ANGLE"/> off the heading. A
    /// replacement for a rejected one is placed ahead of the car again, wherever it has got to.
    /// </summary>
    public static Vector3 AheadOf(Transform car, int m, float r, float p)
    {
        float along = MathF.Max(r, m - r);
        float aside = MathF.Min(r, m - r) * (p > 0.5f ? 1f : -1f);
        float yaw = car.EulerAngles.Y * Engine.Mathematics.Angles.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var at = car.Position + forward * along + right * aside;
        return new Vector3(at.X, 0f, at.Z);
    }

    /// <summary>
    /// The step from <see cref="oldPos"/> turned back along each axis on which it would leave the ground
    /// block. Off the block there is no ground and no building for the checkpoint's first check to meet: a
    /// replacement drawn from a rejected spot near the edge could land beyond it, and a building carried
    /// there later would stand in it. Turned back, the step stays the same length and inside the block.
    /// </summary>
    private Vector2 OntoTheGround(Vector2 step)
    {
        if (Runtime.Find<ChunkLogic>() is not { } ground) return step;
        var centre = ground.BlockCentre;
        float reach = ChunkLogic.BLOCK / 2f - GROUND_MARGIN;
        if (MathF.Abs(oldPos.X + step.X - centre.X) > reach) step.X = -step.X;
        if (MathF.Abs(oldPos.Z + step.Y - centre.Y) > reach) step.Y = -step.Y;
        return step;
    }

    public void SpawbVisualCounter()
    {
        if (checkpointVisualCount == null) return;
        var pose = checkpointVisualCount.Prototype.Transform;
        checkpointVisualCount.Take(new Vector3(oldPos.X, pose.Position.Y, oldPos.Z), pose.Rotation);
    }
}
