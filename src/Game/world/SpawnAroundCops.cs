using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Sequences;
using Utilites;

/// <summary>
/// Keeps the level's cops coming round the player and sends its SUVs at it. The cop budget is the most cops
/// alive at once: each spawn attempt spends one, each destroyed cop gives one back, and while none is left
/// the cop chain idles. The SUV chain sends the level's SUVs head-on one after another, then ends.
/// </summary>
public class SpawnAroundCops : Singleton<SpawnAroundCops>
{
    public const float COP_RADIUS = 40f;
    public const float SUV_DISTANCE = 50f;

    public Transform? playerTransform;
    public ObjectTemplate?[] enemyCar = new ObjectTemplate?[2];
    public int maxCopCountForLevel;
    public float copSpeed;
    public int maxSUVCount;
    public float minWaitTimeForCopSpawn = 1f;
    public float maxWaitTimeForCopSpawn = 4f;
    public float minWaitTimeForSUVSpawn = 5f;
    public float maxWaitTimeForSUVSpawn = 10f;
    public List<Car> allCops = new();

    /// <summary>Cops created in this level, for the run report.</summary>
    public int CopsSpawned { get; private set; }

    /// <summary>Cops that have left the list (destroyed or fallen behind), for the run report.</summary>
    public int CopsRemoved { get; private set; }

    /// <summary>SUVs sent in this level, for the run report.</summary>
    public int SuvsSent { get; private set; }

    /// <summary>Rams between two cops in this level, each counted once, for the run report.</summary>
    public int CopCollisions { get; private set; }

    // The last ram noted, so that the other cop's side of the same contact is not counted again.
    private EnemyCar? _lastRammer;
    private EnemyCar? _lastRammed;
    private long _lastRamFrame = -1;

    public void SetLevelMaxCopCount(int count, float setCopSpeed)
    {
        maxCopCountForLevel = count;
        copSpeed = setCopSpeed;
        StartGame();
    }

    public void SetSUVCount(int count)
    {
        maxSUVCount = count;
        if (enemyCar.Length > 1) enemyCar[1]?.Prepare(Math.Min(count, MAX_SUVS_AT_ONCE));
    }

    /// <summary>
    /// The most SUVs alive at once: each drives for its duration (15 s) and the next comes 5 to 10 s after the
    /// one before, so a third may come while two still drive.
    /// </summary>
    public const int MAX_SUVS_AT_ONCE = 3;

    public void StartGame()
    {
        playerTransform = GameController.instance.playerTransform;
        // Built before the chase, so that a cop coming allocates no copy: the budget alive at once, and one
        // more for a wrecked cop that the physics lets go only at its next step.
        if (enemyCar.Length > 0) enemyCar[0]?.Prepare(maxCopCountForLevel + 1);
        StartSequence(WaitBeforeSpawnNewCop(minWaitTimeForCopSpawn, maxWaitTimeForCopSpawn));
        StartSequence(WaitBeforeSpawnNewSUV(minWaitTimeForSUVSpawn, maxWaitTimeForSUVSpawn));
    }

    public void RemoveFromList(Car removeThisCar)
    {
        if (allCops.Remove(removeThisCar) && removeThisCar is EnemyCar) CopsRemoved++;
    }

    /// <summary>A cop rammed another: both hear the contact in the same frame, and it counts once.</summary>
    public void NoteCopRam(EnemyCar cop, EnemyCar other)
    {
        long frame = Time.FrameCount;
        bool otherSide = frame == _lastRamFrame && _lastRammer == other && _lastRammed == cop;
        (_lastRammer, _lastRammed, _lastRamFrame) = (cop, other, frame);
        if (!otherSide) CopCollisions++;
    }

    public IEnumerator SpawnObject(Vector3 spawnPos, ObjectTemplate? spawnCop)
    {
        if (maxCopCountForLevel > 0 && spawnCop != null)
        {
            var car = spawnCop.Take(spawnPos, Quaternion.Identity).GetComponent<Car>();
            if (car != null)
            {
                car.speed = copSpeed;
                allCops.Add(car);
                CopsSpawned++;
            }
        }
        maxCopCountForLevel--;
        // Idles frame by frame until a destroyed cop gives a slot back.
        while (maxCopCountForLevel <= 0) yield return null;
        StartSequence(WaitBeforeSpawnNewCop(minWaitTimeForCopSpawn, maxWaitTimeForCopSpawn));
    }

    /// <summary>A point on the ellipse round the player, half as wide in x as deep in z, at the player's height.</summary>
    private Vector3 RandomCirclePos(float radius)
    {
        float angle = Random.Value * 360f * Angles.Deg2Rad;
        var player = PlayerPosition;
        return new Vector3(player.X + radius * 0.5f * MathF.Sin(angle), player.Y, player.Z + radius * MathF.Cos(angle));
    }

    private Vector3 PlayerPosition => playerTransform != null && !playerTransform.SceneObject.IsDestroyed ? playerTransform.Position : Vector3.Zero;

    private bool IsPaused => GameController.instance.isPaused;

    private void SpawnSUV()
    {
        var template = enemyCar.Length > 1 ? enemyCar[1] : null;
        if (template == null || playerTransform == null || playerTransform.SceneObject.IsDestroyed) return;
        var forward = playerTransform.Forward;
        var at = new Vector3(playerTransform.Position.X + SUV_DISTANCE * forward.X, 0f, playerTransform.Position.Z + SUV_DISTANCE * forward.Z);
        var facing = Angles.FromEuler(0f, playerTransform.LocalEulerAngles.Y - 180f, 0f);
        var suv = template.Take(at, facing).GetComponent<Car>();
        if (suv == null) return;
        allCops.Add(suv);
        SuvsSent++;
    }

    private IEnumerator WaitBeforeSpawnNewCop(float minTime, float maxTime)
    {
        yield return Wait.Seconds(Random.Range(minTime, maxTime));
        var controller = GameController.instance;
        // A won level sends no more cops; the chain stays parked for the rest of the scene.
        while (controller.isPaused || controller.FinishBegun) yield return null;
        StartSequence(SpawnObject(RandomCirclePos(COP_RADIUS), enemyCar.Length > 0 ? enemyCar[0] : null));
    }

    private IEnumerator WaitBeforeSpawnNewSUV(float minTime, float maxTime)
    {
        yield return Wait.Seconds(Random.Range(minTime, maxTime));
        while (IsPaused) yield return null;
        if (maxSUVCount <= 0 || GameController.instance.FinishBegun) yield break;
        maxSUVCount--;
        SpawnSUV();
        StartSequence(WaitBeforeSpawnNewSUV(minWaitTimeForSUVSpawn, maxWaitTimeForSUVSpawn));
    }
}
