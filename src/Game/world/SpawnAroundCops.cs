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
        CoinReserve = CoinsDroppedIn(COIN_RESERVE_SECONDS, maxCopCountForLevel, minWaitTimeForCopSpawn, maxWaitTimeForCopSpawn);
        Runtime.Find<SpawnAroundHelpfullStuff>()?.coin?.Prepare(CoinReserve);
        StartSequence(WaitBeforeSpawnNewCop(minWaitTimeForCopSpawn, maxWaitTimeForCopSpawn));
        StartSequence(WaitBeforeSpawnNewSUV(minWaitTimeForSUVSpawn, maxWaitTimeForSUVSpawn));
    }

    /// <summary>
    /// How long a level's chase lasts in ordinary play, for the coins built ahead: a level is won in one to two
    /// minutes, and a player who stays longer sees the later coins built as they drop.
    /// </summary>
    public const float COIN_RESERVE_SECONDS = 120f;

    /// <summary>The coins built ahead for this level's cops to drop (<see cref="CoinsDroppedIn"/>).</summary>
    public int CoinReserve { get; private set; }

    /// <summary>
    /// The coins cops can drop in <paramref name="seconds"/> of chase: every cop that goes leaves one, and cops
    /// come at most one a mean wait apart, the budget alive at once on top. A coin the car takes goes back to
    /// the pool and falls again; past the reserve a coin is built where it drops, as any pool's copy is.
    /// </summary>
    public static int CoinsDroppedIn(float seconds, int copBudget, float shortestWait, float longestWait) =>
        copBudget <= 0 ? 0 : (int)MathF.Ceiling(seconds * 2f / MathF.Max(shortestWait + longestWait, 0.1f)) + copBudget;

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

    /// <summary>Spawns a cop at <paramref name="spawnPos"/>, spends a slot, idles while none is left, then waits for the next.</summary>
    public IEnumerator SpawnObject(Vector3 spawnPos, ObjectTemplate? spawnCop)
    {
        var spawn = _copSpawns.Take();
        (spawn.At, spawn.Template) = (spawnPos, spawnCop);
        return spawn;
    }

    private void SpawnCop(Vector3 spawnPos, ObjectTemplate? spawnCop)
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

    // The chains' steps, made once: a cop's wait, its spawn and an SUV's wait start one another all level long.
    private readonly RoutinePool<CopWait> _copWaits;
    private readonly RoutinePool<CopSpawn> _copSpawns;
    private readonly RoutinePool<SuvWait> _suvWaits;

    public SpawnAroundCops()
    {
        _copWaits = new RoutinePool<CopWait>(() => new CopWait(this));
        _copSpawns = new RoutinePool<CopSpawn>(() => new CopSpawn(this));
        _suvWaits = new RoutinePool<SuvWait>(() => new SuvWait(this));
    }

    private IEnumerator WaitBeforeSpawnNewCop(float minTime, float maxTime) => _copWaits.Take().Between(minTime, maxTime);

    private IEnumerator WaitBeforeSpawnNewSUV(float minTime, float maxTime) => _suvWaits.Take().Between(minTime, maxTime);

    /// <summary>A wait drawn between a shortest and a longest time, then, frame by frame while <see cref="Holds"/>, nothing, then <see cref="Then"/>.</summary>
    private abstract class DrawnWait : Routine
    {
        protected readonly SpawnAroundCops Spawner;
        private readonly SecondsWait _wait = Wait.Settable();
        private bool _waited;
        private float _shortest, _longest;

        protected DrawnWait(SpawnAroundCops spawner) : base(spawner) => Spawner = spawner;

        public DrawnWait Between(float shortest, float longest)
        {
            (_shortest, _longest) = (shortest, longest);
            return this;
        }

        public override void Begin() => _waited = false;

        protected abstract bool Holds { get; }

        protected abstract void Then();

        public override bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = _wait.Lasting(Spawner.Random.Range(_shortest, _longest));
                return true;
            }
            if (Holds)
            {
                Current = null;
                return true;
            }
            Then();
            return false;
        }
    }

    /// <summary>A drawn wait, then, once the game is neither paused nor finishing (a won level sends no more cops: the chain stays parked), a cop's spawn.</summary>
    private sealed class CopWait : DrawnWait
    {
        public CopWait(SpawnAroundCops spawner) : base(spawner) { }

        protected override bool Holds => GameController.instance is var controller && (controller.isPaused || controller.FinishBegun);

        protected override void Then() =>
            Spawner.StartSequence(Spawner.SpawnObject(Spawner.RandomCirclePos(COP_RADIUS), Spawner.enemyCar.Length > 0 ? Spawner.enemyCar[0] : null));
    }

    /// <summary>A cop spawned; then, frame by frame until a destroyed cop gives a slot back, nothing; then the next wait.</summary>
    private sealed class CopSpawn : Routine
    {
        private readonly SpawnAroundCops _spawner;
        private bool _spawned;
        public Vector3 At;
        public ObjectTemplate? Template;

        public CopSpawn(SpawnAroundCops spawner) : base(spawner) => _spawner = spawner;

        public override void Begin() => (_spawned, Template) = (false, null);

        public override bool MoveNext()
        {
            var spawner = _spawner;
            if (!_spawned)
            {
                _spawned = true;
                spawner.SpawnCop(At, Template);
                Template = null;
            }
            if (spawner.maxCopCountForLevel <= 0)
            {
                Current = null;
                return true;
            }
            spawner.StartSequence(spawner.WaitBeforeSpawnNewCop(spawner.minWaitTimeForCopSpawn, spawner.maxWaitTimeForCopSpawn));
            return false;
        }
    }

    /// <summary>A drawn wait, then, once not paused, the next SUV and the wait after it, while the level has SUVs left and is not finishing.</summary>
    private sealed class SuvWait : DrawnWait
    {
        public SuvWait(SpawnAroundCops spawner) : base(spawner) { }

        protected override bool Holds => Spawner.IsPaused;

        protected override void Then()
        {
            var spawner = Spawner;
            if (spawner.maxSUVCount <= 0 || GameController.instance.FinishBegun) return;
            spawner.maxSUVCount--;
            spawner.SpawnSUV();
            spawner.StartSequence(spawner.WaitBeforeSpawnNewSUV(spawner.minWaitTimeForSUVSpawn, spawner.maxWaitTimeForSUVSpawn));
        }
    }
}
