using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Sequences;

/// <summary>
/// Knows whether the player's car stands on something (a short ray down), turns the car upright when it
/// stays in the air for more than 0.6 seconds, pulls it down and slows it when it leaves the ground, and
/// tells the ground grid which chunk the car is on.
/// </summary>
public class GroundCheckerPlayer : Component, ITriggerHandler
{
    /// <summary>The layer of the player car's own colliders: the ground ray passes through them.</summary>
    public const int PLAYER_LAYER = 8;
    public const float FLIP_AFTER_SECONDS = 0.6f;
    public const float DOWN_FORCE = 2000f;

    public bool isGrounded;
    public PlayerCar? playerCar;
    public int currentGroundID = 5;
    public Sequence? flipSequence;
    public float rayLenght = 0.4f;
    public float koef = 0.2f;
    public bool finishPart;

    protected override void Update() => CkeckIfGrounded();

    public void CkeckIfGrounded()
    {
        var origin = Transform.Position + Vector3.UnitY * koef;
        var down = -Transform.Up;
        if (Physics.Raycast(Runtime, origin, down, rayLenght, Physics.AllLayersExcept(PLAYER_LAYER)))
        {
            isGrounded = true;
            return;
        }
        isGrounded = false;
        if (flipSequence == null) flipSequence = StartSequence(CheckGroundTimeSequence());
    }

    // The newest check under way. A flip that finds the car still moving starts a fresh check; the check
    // that asked for that flip has nothing left to do, and a car falling for long would otherwise gather
    // one more of them every flip.
    private int _newestCheck;

    private readonly RoutinePool<GroundTimer> _groundTimers;

    public GroundCheckerPlayer()
    {
        _groundTimers = new RoutinePool<GroundTimer>(() => new GroundTimer(this));
    }

    /// <summary>
    /// Waits for the ground: after 0.6 s in the air the car is turned upright, once; a check whose flip started
    /// a newer check ends.
    /// </summary>
    public IEnumerator CheckGroundTimeSequence() =>
        _groundTimers.Take();

    private sealed class GroundTimer : Routine
    {
        private readonly GroundCheckerPlayer _checker;
        private bool _begun, _flipped;
        private int _check;
        private float _timer;

        public GroundTimer(GroundCheckerPlayer checker) : base(checker) => _checker = checker;

        public override void Begin() => _begun = false;

        public override bool MoveNext()
        {
            var checker = _checker;
            if (!_begun)
            {
                _begun = true;
                _check = ++checker._newestCheck;
                _flipped = false;
                _timer = 0f;
            }
            if (checker.isGrounded)
            {
                checker.flipSequence = null;
                return false;
            }
            if (_flipped && _check != checker._newestCheck) return false;
            _timer += checker.Time.DeltaTime;
            if (_timer > FLIP_AFTER_SECONDS && !_flipped)
            {
                _flipped = true;
                if (checker.playerCar != null) checker.StartSequence(checker.playerCar.FlipCarSequence());
            }
            Current = null;
            return true;
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (!other.SceneObject.CompareTag(Constant.ground)) return;
        var ground = other.SceneObject.GetComponent<GroundLogic>();
        if (ground != null && ground.groundID != currentGroundID) MakeChunkMove(ground.groundID);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(Constant.ground) || finishPart || playerCar == null) return;
        AddForce();
        // The slow-down ends at once on the ground, at cruise speed; leaving one chunk of the road for the
        // next then needs no sequence (and allocates nothing).
        if (isGrounded) playerCar.speed = PlayerCar.CRUISE_SPEED;
        else StartSequence(playerCar.MakeSlowestCarSequence());
        playerCar.ActivateOrDeactivateTireEffect(false);
    }

    /// <summary>A downward force on the car's body; being a force, what it does depends on the body's mass.</summary>
    public void AddForce() => playerCar?.rb?.AddForce(new Vector3(0f, -DOWN_FORCE, 0f), ForceMode.Force);

    public void MakeChunkMove(int chunkId) => ChunkMoves.BringToMiddle(ChunkLogic.instance, chunkId);
}
