using System.Collections;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Physics;
using Engine.Sequences;

/// <summary>
/// A cop car. It drives forward at its own speed and steers at the player's car, going straight while the
/// player is within its own small dead zone; short rays along its sides and middle make it steer away from
/// obstacles and other cops ahead, and it holds its line rather than turn into a cop alongside. Rams cost it hearts; a dead cop stops, burns and is removed, leaving a
/// coin. A cop that falls far behind, or stands still in the air, is removed too.
/// </summary>
public class EnemyCar : Car, IContactBeginHandler
{
    /// <summary>How long a new cop may be anywhere before the distance check starts.</summary>
    public const float DISTANCE_GRACE = 10f;

    /// <summary>Within this distance of its target a cop keeps its speed; beyond it, a third of it.</summary>
    public const float NEAR_DISTANCE = 20f;

    /// <summary>At this distance from its target a cop is removed.</summary>
    public const float FAR_DISTANCE = 40f;

    public const float STOP_SECONDS = 0.25f;
    public const float WRECK_SECONDS = 3f;
    public const float FALLEN_SECONDS = 0.5f;
    /// <summary>
    /// How high the rays run: through the middle of a cop's hull (0.3 to 1.2 above the ground it stands on)
    /// and over its feet (up to 0.8), so that a cop ahead is met by its hull and a cop's own feet never are.
    /// </summary>
    public const float RAY_HEIGHT = 0.9f;
    public const float AIR_SLOWDOWN = 10f;
    public const float TURN_AWAY_DISTANCE = 100f;

    /// <summary>How far from its middle a cop looks to the side before it turns that way: half its width and two units.</summary>
    public const float SIDE_LOOK = 3f;

    /// <summary>A crash shows an emoji when a draw in [0, 1] is above this.</summary>
    public const float EMOJI_THRESHOLD = 0.75f;

    /// <summary>
    /// How fast <see cref="rotateSide"/> swings, in steering units per second of a ray's hit: full lock in a
    /// quarter second, quick enough to clear a crate seen a few car lengths ahead.
    /// </summary>
    public const float AVOID_RATE = 4f;

    /// <summary>
    /// A body that touched this cop within this time is still the same ram: a car of several colliders
    /// begins one contact per collider pair, and a ram must cost one heart.
    /// </summary>
    public const float SAME_RAM_SECONDS = 0.3f;

    public Transform? targetPlayer;
    internal Vector3 targetPosition;
    public Rigidbody? rb;
    public float speedVariation = 2f;
    internal float chaseAngle;
    public Vector2 chaseAngleRange = new(0f, 30f);
    public float detectAngle = 2f;
    public float detectDistance = 3f;
    public CopParticle? copParticle;
    public GroundCheckerEnemy? groundCheckerEnemy;
    public bool willBeDestroy;
    public CopEmojiLogic? copEmojiLogic;
    private bool emojiPlayed;
    private bool carDestroyed;
    public float rotateSide;

    // Waits are descriptions only: made with the cop, so that a wreck or a fall allocates nothing mid-way
    // (static ones would be made at their first use, in the middle of a chase).
    private readonly Wait _graceWait = Wait.Seconds(DISTANCE_GRACE);
    private readonly Wait _wreckWait = Wait.Seconds(WRECK_SECONDS);
    private readonly Wait _fallenWait = Wait.Seconds(FALLEN_SECONDS);

    private readonly RecentRams _recentRams = new();

    // Made with the cop, so that enabling it again (a cop taken again from its pool) makes no new delegate.
    private readonly Action _changeTarget;

    internal bool EmojiPlayed => emojiPlayed;

    internal bool CarDestroyed => carDestroyed;

    protected override void Start()
    {
        base.Start();
        targetPlayer = gameController?.playerTransform;
        chaseAngle = Random.Range(chaseAngleRange.X, chaseAngleRange.Y);
        speed += Random.Range(0f, speedVariation);
        StartSequence(DistanceCheckerSequence());
    }

    protected override void OnEnable() => EventsController.AddListener(EventsType.ChangeTargetForCops, _changeTarget);

    protected override void OnDisable() => EventsController.RemoveListener(EventsType.ChangeTargetForCops, _changeTarget);

    protected override void Update()
    {
        if (FallLine.IsBelow(Transform.Position))
        {
            RemoveFallen();
            return;
        }
        if (IsPaused || willBeDestroy) return;
        var player = gameController?.playerObject;
        if (player != null && player.health > 0) Transform.Position += Transform.Forward * speed * Time.DeltaTime;
        if (groundCheckerEnemy != null && !groundCheckerEnemy.isGrounded) return;

        if (targetPlayer != null && !targetPlayer.SceneObject.IsDestroyed && health > 0) targetPosition = targetPlayer.Position;
        Rotate(SteeringValue(), false);
    }

    private bool IsPaused => gameController != null && gameController.isPaused;

    /// <summary>
    /// Away from what a ray sees, else towards the target unless it lies within the dead zone. The side rays
    /// run a little outside the cop's flanks and a third one along its middle, so that a cop ahead is seen at
    /// every lateral offset up to a car's width and a little more: the side rays alone pass either side of a
    /// cop straight ahead.
    /// </summary>
    internal float SteeringValue()
    {
        var origin = Transform.Position + new Vector3(0f, RAY_HEIGHT, 0f);
        var forward = Transform.Forward;
        var right = Transform.Right;
        var side = right * (detectAngle * 0.5f);
        float dt = Time.DeltaTime;
        var toTarget = targetPosition - Transform.Position;
        if (SeesBlocker(origin + side, forward, detectDistance) != null) return SwingLeft(dt);
        if (SeesBlocker(origin - side, forward, detectDistance) != null) return SwingRight(dt);
        if (SeesBlocker(origin, forward, detectDistance) is { } ahead)
        {
            // Straight ahead: pass it on the side it leaves the more room on; dead in line, keep swinging the way
            // the cop already swings, or else go the way the target lies.
            float lateral = Vector3.Dot(right, ahead.Transform.Position - Transform.Position);
            if (MathF.Abs(lateral) < 1e-3f) lateral = rotateSide != 0f ? -rotateSide : -ChaseAngle(forward, toTarget, Vector3.UnitY);
            return lateral > 0f ? SwingLeft(dt) : SwingRight(dt);
        }
        float chase = AngleBetween(forward, toTarget) > chaseAngle ? ChaseAngle(forward, toTarget, Vector3.UnitY) : 0f;
        // A cop (or an obstacle) alongside, on the side the target lies: turning now would swipe it, so hold the
        // line until past.
        if (chase != 0f && SeesBlocker(origin, right * chase, SIDE_LOOK) != null) return 0f;
        return chase;
    }

    // Something ahead on the right: swing left. A swing left over from a blocker on the other side would turn
    // the cop into this one, so it is dropped first.
    private float SwingLeft(float dt) => rotateSide = MathF.Max(-1f, MathF.Min(rotateSide, 0f) - AVOID_RATE * dt);

    private float SwingRight(float dt) => rotateSide = MathF.Min(1f, MathF.Max(rotateSide, 0f) + AVOID_RATE * dt);

    /// <summary>The obstacle or cop that the ray meets first, if that is what it meets first.</summary>
    private SceneObject? SeesBlocker(Vector3 origin, Vector3 direction, float length)
    {
        if (!Engine.Physics.Physics.Raycast(Runtime, origin, direction, length, out var hit)) return null;
        var obj = hit.SceneObject;
        if (obj.GetComponent<Obstacle>() != null) return obj;
        var body = hit.Collider.AttachedRigidbody?.SceneObject ?? obj;
        return body.GetComponent<EnemyCar>() != null ? body : null;
    }

    /// <summary>The angle in degrees between two directions (0 when either is zero).</summary>
    internal static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    public void OnContactBegin(Contact contact)
    {
        var other = contact.OtherObject;
        var body = contact.OtherRigidbody?.SceneObject ?? other;
        bool enemy = body.CompareTag(Constant.enemy), player = body.CompareTag(Constant.player), suv = body.CompareTag(Constant.suv);
        if (!enemy && !player && !suv) return;
        if (!_recentRams.IsNew(body, Time.TimeSinceStart, SAME_RAM_SECONDS)) return;

        if (enemy && body.GetComponent<EnemyCar>() is { } otherCop) SpawnAroundCops.instance.NoteCopRam(this, otherCop);
        MinusHealts();
        if (Random.Value > EMOJI_THRESHOLD && !emojiPlayed && copEmojiLogic != null)
        {
            emojiPlayed = true;
            StartSequence(copEmojiLogic.ActivatEmojiSequence(happyEmoji: player));
        }
    }

    /// <summary>The finish turns the cops away: each drives to a point 100 units to the side of its last target.</summary>
    public void ChangeTarget()
    {
        targetPlayer = null;
        var away = Transform.Position.X > targetPosition.X ? -Vector3.UnitX : Vector3.UnitX;
        targetPosition += TURN_AWAY_DISTANCE * away;
    }

    public override void Die()
    {
        willBeDestroy = true;
        StartSequence(DieSequence());
    }

    // A cop's wreck, distance check and falls: made once with the cop's first use of each and run again in a
    // life after a fall, or in a new life of the same car.
    private readonly RoutinePool<Wreck> _wrecks;
    private readonly RoutinePool<DistanceCheck> _distanceChecks;
    private readonly RoutinePool<AirSlowdown> _airSlowdowns;

    public EnemyCar()
    {
        _changeTarget = ChangeTarget;
        _wrecks = new RoutinePool<Wreck>(() => new Wreck(this));
        _distanceChecks = new RoutinePool<DistanceCheck>(() => new DistanceCheck(this));
        _airSlowdowns = new RoutinePool<AirSlowdown>(() => new AirSlowdown(this));
    }

    /// <summary>The cop stops over 0.25 s, waits out a pause, burns 3 s and is removed (a wreck stays once the level is complete).</summary>
    public IEnumerator DieSequence() => _wrecks.Take();

    /// <summary>After 10 s: full speed within 20 units of the target, a third of it up to 40, removed beyond.</summary>
    public IEnumerator DistanceCheckerSequence() =>
        _distanceChecks.Take();

    /// <summary>In the air, 10 a second slower; once stopped in the air it is removed 0.5 s later.</summary>
    public IEnumerator MakeSlowestCarSequence() =>
        _airSlowdowns.Take();

    private sealed class Wreck : Routine
    {
        private readonly EnemyCar _cop;
        private int _step;
        private float _start, _timer;

        public Wreck(EnemyCar cop) : base(cop) => _cop = cop;

        public override void Begin() => _step = 0;

        public override bool MoveNext()
        {
            var cop = _cop;
            switch (_step)
            {
                case 0:
                    cop.copParticle?.PlayDeath();
                    (_start, _timer) = (cop.speed, 0f);
                    _step = 1;
                    goto case 1;
                case 1:
                    if (_timer < STOP_SECONDS)
                    {
                        _timer += cop.Time.DeltaTime;
                        cop.speed = MathF.Max(0f, _start - _timer * _start / STOP_SECONDS);
                        Current = null;
                        return true;
                    }
                    _step = 2;
                    goto case 2;
                case 2:
                    if (cop.IsPaused)
                    {
                        Current = null;
                        return true;
                    }
                    cop.speed = 0f;
                    if (cop.carDestroyed || (cop.gameController != null && cop.gameController.levelComplete)) return false;
                    cop.carDestroyed = true;
                    _step = 3;
                    Current = cop._wreckWait;
                    return true;
                default:
                    cop.OnDestroyCar();
                    cop.SceneObject.Destroy();
                    return false;
            }
        }
    }

    private sealed class DistanceCheck : Routine
    {
        private readonly EnemyCar _cop;
        private int _step;
        private float _baseSpeed;

        public DistanceCheck(EnemyCar cop) : base(cop) => _cop = cop;

        public override void Begin() => _step = 0;

        public override bool MoveNext()
        {
            var cop = _cop;
            if (_step == 0)
            {
                _step = 1;
                Current = cop._graceWait;
                return true;
            }
            if (_step == 1)
            {
                // The speed it keeps is the one it has when the grace is over.
                _step = 2;
                _baseSpeed = cop.speed;
            }
            float d = Vector3.Distance(cop.Transform.Position, cop.targetPosition);
            if (!(d >= FAR_DISTANCE))
            {
                cop.speed = d > NEAR_DISTANCE ? _baseSpeed / 3f : _baseSpeed;
                Current = null;
                return true;
            }
            if (cop.carDestroyed) return false;
            cop.carDestroyed = true;
            cop.OnDestroyCar();
            cop.SceneObject.Destroy();
            return false;
        }
    }

    private sealed class AirSlowdown : Routine
    {
        private readonly EnemyCar _cop;
        private bool _fallen;

        public AirSlowdown(EnemyCar cop) : base(cop) => _cop = cop;

        public override void Begin() => _fallen = false;

        public override bool MoveNext()
        {
            var cop = _cop;
            if (_fallen)
            {
                cop.OnDestroyCar();
            cop.SceneObject.Destroy();
                return false;
            }
            if (cop.groundCheckerEnemy != null && cop.groundCheckerEnemy.isGrounded) return false;
            if (cop.speed > 0f)
            {
                cop.speed -= AIR_SLOWDOWN * cop.Time.DeltaTime;
                Current = null;
                return true;
            }
            cop.copParticle?.PlayFall();
            _fallen = true;
            Current = cop._fallenWait;
            return true;
        }
    }

    /// <summary>A cop that dropped through the ground is as far from its target as a cop can be: it goes at once.</summary>
    private void RemoveFallen()
    {
        if (carDestroyed) return;
        carDestroyed = true;
        OnDestroyCar();
        SceneObject.Destroy();
    }

    private void OnDestroyCar()
    {
        var spawner = SpawnAroundCops.instance;
        spawner.maxCopCountForLevel += 1;
        spawner.RemoveFromList(this);
        SpawnAroundHelpfullStuff.instance.SpawnCoinAfterDestroyCop(Transform.Position + Vector3.UnitY);
    }

    /// <summary>The bodies that touched the cop lately, so that one ram of a many-collider car counts once.</summary>
    private sealed class RecentRams
    {
        private const int Size = 4;
        private readonly SceneObject?[] _bodies = new SceneObject?[Size];
        private readonly double[] _times = new double[Size];

        public bool IsNew(SceneObject body, double now, float window)
        {
            int oldest = 0;
            for (int i = 0; i < Size; i++)
            {
                if (_bodies[i] == body)
                {
                    bool fresh = now - _times[i] > window;
                    _times[i] = now;
                    return fresh;
                }
                if (_bodies[i] == null || _times[i] < _times[oldest]) oldest = i;
            }
            _bodies[oldest] = body;
            _times[oldest] = now;
            return true;
        }
    }
}
