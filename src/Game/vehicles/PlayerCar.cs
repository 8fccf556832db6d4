using System.Collections;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;

/// <summary>
/// The player's car. It drives forward on its own; the level controller steers it. What it touches acts by
/// tag: cops and SUVs cost hearts, SUVs and buildings throw it aside, pickups are collected, landing makes
/// the body wobble, the finish plate and the truck's door start the finish. A change of hearts makes it
/// invulnerable for 1.5 seconds while the body flashes. In the air it slows down, and it is turned
/// upright when it stays off the ground.
/// </summary>
public class PlayerCar : Car, IContactBeginHandler, ITriggerHandler
{
    /// <summary>
    /// Sequences that stop or slow the car return it to this speed, not to the speed it had before.
    /// </summary>
    public const float CRUISE_SPEED = 16f;
    public const float HURT_DELAY = 1.5f;
    public const float HIT_TURN_SECONDS = 0.5f;
    public const float FLIP_SECONDS = 0.3f;
    public const float JELLY_PHASE_SECONDS = 0.15f;
    public const float TIRE_DELAY = 0.3f;

    /// <summary>A ground contact counts as a landing when the car was off the ground this recently.</summary>
    public const float LANDING_WINDOW = 0.25f;

    public MeshRenderer?[] carMeshRenderer = Array.Empty<MeshRenderer?>();
    public Color hurtFlashColor = new(0.15f, 0.15f, 0.15f, 1f);
    public FinishCarAnimation? finishCarAnimation;
    public PlayerParticle? playerParticle;
    public Rigidbody? rb;
    public GroundCheckerPlayer? groundChecker;
    public ArrowHolder? arrowHolder;
    public float velocity;
    public bool canMakeMinusHP = true;
    public bool canMakeFlip = true;
    public bool canHit = true;
    public bool canStartAnim = true;
    public bool canActivateTire;
    public bool canStartSequence = true;

    // The last time the ground checker saw the car off the ground; none before its first look.
    private double? _lastAirborne;

    // Where the car last stood on something; where it first appeared until then.
    private Vector3? _lastGrounded;

    protected override void Update()
    {
        if (groundChecker is not { isGrounded: true }) _lastAirborne = Time.TimeSinceStart;
        // The ground checker's answer is a frame old: a car that is below the line now stood nowhere.
        if (FallLine.IsBelow(Transform.Position)) RecoverFromFall();
        else if (groundChecker is { isGrounded: true } || _lastGrounded == null) _lastGrounded = Transform.Position;
        var controller = gameController;
        if (controller != null && (!controller.gameStarted || controller.isPaused)) return;
        if (health <= 0) return;
        Transform.Position += Transform.Forward * speed * Time.DeltaTime;
    }

    /// <summary>
    /// The car dropped through the ground. On a bonus level that is the fall the level already ends with;
    /// anywhere else the ground failed the player, so the car is put back, at rest, where it last stood
    /// and drives on, with its hearts untouched.
    /// </summary>
    private void RecoverFromFall()
    {
        if (gameController?.curretLevelType == GameController.levelType.bonusLevel)
        {
            speed = 0f;
            StartSequence(BonusLevelLogic.instance.CarCrached());
        }
        Transform.Position = (_lastGrounded ?? new Vector3(Transform.Position.X, 0f, Transform.Position.Z)) + Vector3.UnitY * 0.5f;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Engine.Core.Log.Warning($"The player's car fell through the ground and was put back at {Transform.Position}");
    }

    /// <summary>The level is won and the car is out of play: nothing hurts it, throws it or gives it anything now.</summary>
    public bool OutOfPlay => gameController is { FinishBegun: true };

    public void OnContactBegin(Contact contact)
    {
        var other = contact.OtherObject;
        if (other.CompareTag(Constant.finishDoor) && finishCarAnimation != null)
        {
            StartSequence(finishCarAnimation.StopCarSequence());
        }
        if (OutOfPlay) return;
        if (other.CompareTag(Constant.bonusGround))
        {
            speed = 0f;
            playerParticle?.carExplosion?.Play();
            StartSequence(BonusLevelLogic.instance.CarCrached());
        }
        if (other.CompareTag(Constant.suv) && canHit)
        {
            ChangeHP(-1);
            StartSequence(HitSequence(RotateLeftAgainst(other), 750f));
        }
        if (other.CompareTag(Constant.building) && canHit)
        {
            StartSequence(HitSequence(RotateLeftAgainst(other), 500f));
        }
        if (other.CompareTag(Constant.ground) && !(groundChecker?.finishPart ?? false) && IsLanding())
        {
            StartSequence(JellyEffectSequence());
        }
        if (other.CompareTag(Constant.enemy))
        {
            ChangeHP(-1);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (OutOfPlay) return;
        var obj = other.SceneObject;
        if (obj.CompareTag(Constant.heart)) ChangeHP(+1);
        if (obj.CompareTag(Constant.moneyBag))
        {
            SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.coinBag);
            CollectedMoneyOnLevel.instance.AddCoin(50);
        }
        if (obj.CompareTag(Constant.coin)) CollectedMoneyOnLevel.instance.AddCoin(10);
        if (obj.CompareTag(Constant.finishPlate) && canStartAnim && AcceptsFinishPlate(obj.Transform))
        {
            canStartAnim = false;
            EventsController.Broadcast(EventsType.ChangeTargetForCops);
            if (finishCarAnimation != null) StartSequence(finishCarAnimation.FinishAnimationSequence());
        }
    }

    /// <summary>The plate counts only ahead of the car while the car heads towards +z within 35 degrees.</summary>
    public bool AcceptsFinishPlate(Transform plate)
    {
        // The heading is read on a 0 … 360 scale, so straight ahead lies at both ends of the
        // range: 20 and 340 pass, 90 fails.
        float yaw = Transform.EulerAngles.Y;
        return plate.Position.Z > Transform.Position.Z && (yaw < 35f || yaw > 325f);
    }

    /// <summary>
    /// A car rolling from one ground chunk onto the next begins a contact with the new chunk without ever
    /// leaving the road; only a contact that follows time in the air is a landing.
    /// </summary>
    private bool IsLanding() => _lastAirborne is not { } seen || Time.TimeSinceStart - seen <= LANDING_WINDOW;

    /// <summary>
    /// Compares the reversed heading with the other object's yaw: a car at 200 against an object at
    /// 90 gives 20 &lt; 90, so true; at 300 it gives 120 &lt; 90, so false.
    /// </summary>
    private bool RotateLeftAgainst(SceneObject other) => Transform.EulerAngles.Y - 180f < other.Transform.EulerAngles.Y;

    public void ChangeHP(int difference)
    {
        if (difference < 0 && (!canMakeMinusHP || health == 0 || OutOfPlay)) return;
        health += difference;

        var sound = SoundManagerController.instance;
        if (health != 0)
        {
            sound.PlaySound((int)(difference <= 0 ? SoundConstant.Sounds.collide : SoundConstant.Sounds.healSound));
        }
        else
        {
            sound.PlaySound((int)SoundConstant.Sounds.explode);
            Die();
        }
        StartSequence(HurtDelayCountSequence());
        EventsController.Broadcast(EventsType.ChangeHeartCount, health);

        var particles = playerParticle;
        particles?.carHit?.Play();
        particles?.smokeBlack?.Stop();
        particles?.smokeGrey?.Stop();
        particles?.deadSmoke?.Stop();
        var haptics = Haptics.For(Runtime);
        switch (health)
        {
            case 0:
                particles?.smokeBlack?.Play();
                particles?.carExplosion?.Play();
                particles?.deadSmoke?.Play();
                haptics.Impact(HapticImpact.Heavy);
                break;
            case 1:
                particles?.smokeBlack?.Play();
                haptics.Impact(HapticImpact.Medium);
                break;
            case 2:
                particles?.smokeGrey?.Play();
                haptics.Impact(HapticImpact.Medium);
                break;
            case 3:
                haptics.Impact(HapticImpact.Medium);
                break;
        }
    }

    /// <summary>
    /// The car object stays in the scene; Update stops driving it because health is no longer
    /// positive.
    /// </summary>
    public override void Die() => gameController?.LevelLose();

    public void ActivateOrDeactivateTireEffect(bool particleState)
    {
        var particles = playerParticle;
        if (particles == null) return;
        // Both effect arrays must hold at least two entries, though an entry itself may be null.
        for (int i = 0; i < 2; i++)
        {
            var dirt = particles.dirtSplatter[i];
            if (dirt != null && chassis != null)
            {
                var e = dirt.Transform.LocalEulerAngles;
                // Turns the dirt spray with the chassis lean, ten times magnified around 90: a
                // lean of 3 degrees gives 120.
                dirt.Transform.LocalEulerAngles = new Vector3(e.X, chassis.EulerAngles.Z * 10f + 90f, e.Z);
            }
            var line = particles.tireLine[i];
            if (!particleState)
            {
                // Also cancels a TireEffect still in its delay, which watches this flag.
                canActivateTire = false;
                line?.Pause();
                if (dirt != null) dirt.EmissionEnabled = false;
            }
            else if (line != null && !line.IsPlaying)
            {
                canActivateTire = true;
                // The line isn't playing yet during the delay, so calls keep arriving here;
                // canStartSequence keeps them from stacking more sequences once one is running.
                if (canStartSequence) StartSequence(TireEffect());
            }
        }
    }

    // Each started at a hit, a landing, a change of hearts, a jump or a skid: made once, run again and again.
    private readonly RoutinePool<Hit> _hits;
    private readonly RoutinePool<Flip> _flips;
    private readonly RoutinePool<Jelly> _jellies;
    private readonly RoutinePool<HurtDelay> _hurtDelays;
    private readonly RoutinePool<AirSpeed> _airSpeeds;
    private readonly RoutinePool<TireMarks> _tireMarks;

    public PlayerCar()
    {
        _hits = new RoutinePool<Hit>(() => new Hit(this));
        _flips = new RoutinePool<Flip>(() => new Flip(this));
        _jellies = new RoutinePool<Jelly>(() => new Jelly(this));
        _hurtDelays = new RoutinePool<HurtDelay>(() => new HurtDelay(this));
        _airSpeeds = new RoutinePool<AirSpeed>(() => new AirSpeed(this));
        _tireMarks = new RoutinePool<TireMarks>(() => new TireMarks(this));
    }

    /// <summary>Thrown aside: the car stops and turns half round over 0.5 s, pushed sideways and back, then drives on.</summary>
    public IEnumerator HitSequence(bool rotateLeft, float hitPower) =>
        _hits.Take().Aim(rotateLeft, hitPower);

    /// <summary>
    /// Upright again: moving up or down fast, it only looks again later; else a push up, the body turned level
    /// over 0.3 s, a push down, and another look.
    /// </summary>
    public IEnumerator FlipCarSequence() => _flips.Take();

    /// <summary>Squash, stretch and back, each over 0.15 s, one phase after another in the same frame.</summary>
    public IEnumerator JellyEffectSequence() => _jellies.Take();

    /// <summary>No heart lost for 1.5 s while the body flashes.</summary>
    public IEnumerator HurtDelayCountSequence() => _hurtDelays.Take();

    /// <summary>In the air, 5 a second slower; cruise speed again on the ground.</summary>
    public IEnumerator MakeSlowestCarSequence() => _airSpeeds.Take().Change(-5f);

    /// <summary>In the air, 3 a second faster up to cruise speed; cruise speed again on the ground.</summary>
    public IEnumerator PickupSpeedSequence() => _airSpeeds.Take().Change(+3f);


    /// <summary>The tyre marks and dirt begin after 0.3 s of steering, unless the steering stopped first.</summary>
    public IEnumerator TireEffect() => _tireMarks.Take();

    private sealed class Hit : Routine
    {
        private readonly PlayerCar _car;
        private bool _rotateLeft, _begun;
        private float _hitPower, _side, _y0, _timer;

        public Hit(PlayerCar car) : base(car) => _car = car;

        public Hit Aim(bool rotateLeft, float hitPower)
        {
            (_rotateLeft, _hitPower) = (rotateLeft, hitPower);
            return this;
        }

        public override void Begin() => _begun = false;

        public override bool MoveNext()
        {
            var car = _car;
            if (!_begun)
            {
                _begun = true;
                car.canHit = false;
                car.speed = 0f;
                _side = _rotateLeft ? -1f : 1f;
                _y0 = car.Transform.EulerAngles.Y;
                car.rb?.AddForce(_hitPower * (_side * car.Transform.Right - 2f * car.Transform.Forward), ForceMode.Acceleration);
                _timer = 0f;
            }
            if (_timer < HIT_TURN_SECONDS)
            {
                _timer += car.Time.DeltaTime;
                float yaw = _y0 + -_side * 180f * MathF.Min(_timer / HIT_TURN_SECONDS, 1f);
                car.Transform.Rotation = Angles.FromEuler(0f, yaw, 0f);
                Current = null;
                return true;
            }
            car.speed = CRUISE_SPEED;
            car.canHit = true;
            return false;
        }
    }

    private sealed class Flip : Routine
    {
        private readonly PlayerCar _car;
        private bool _begun;
        private Vector3 _from, _to;
        private float _timer;

        public Flip(PlayerCar car) : base(car) => _car = car;

        public override void Begin() => _begun = false;

        public override bool MoveNext()
        {
            var car = _car;
            if (!_begun)
            {
                _begun = true;
                if (car.rb != null && MathF.Abs(car.rb.Velocity.Y) >= 0.5f)
                {
                    LookAgain();
                    return false;
                }
                car.rb?.AddForce(new Vector3(0f, 300f, 0f), ForceMode.Acceleration);
                _from = car.Transform.LocalEulerAngles;
                _to = new Vector3(0f, _from.Y, 0f);
                _timer = 0f;
            }
            if (_timer < FLIP_SECONDS)
            {
                _timer += car.Time.DeltaTime;
                float t = Mathx.Clamp01(MathF.Sin(_timer / FLIP_SECONDS) * 0.5f * MathF.PI);
                car.Transform.LocalEulerAngles = _from + (_to - _from) * t;
                Current = null;
                return true;
            }
            car.rb?.AddForce(new Vector3(0f, -500f, 0f), ForceMode.Acceleration);
            LookAgain();
            return false;
        }

        private void LookAgain()
        {
            if (_car.canMakeFlip && _car.groundChecker != null) _car.StartSequence(_car.groundChecker.CheckGroundTimeSequence());
        }
    }

    private sealed class Jelly : Routine
    {
        private static readonly Vector3 Squash = new(1.2f, 0.8f, 1f);
        private static readonly Vector3 Stretch = new(0.9f, 1.1f, 1f);
        private readonly PlayerCar _car;
        private int _phase;
        private float _timer;

        public Jelly(PlayerCar car) : base(car) => _car = car;

        public override void Begin() => (_phase, _timer) = (0, 0f);

        public override bool MoveNext()
        {
            while (_phase < 3)
            {
                if (_timer < JELLY_PHASE_SECONDS)
                {
                    var (from, to) = _phase switch
                    {
                        0 => (Vector3.One, Squash),
                        1 => (Squash, Stretch),
                        _ => (Stretch, Vector3.One),
                    };
                    _car.Transform.LocalScale = from + (to - from) * Mathx.EaseOutQuarterSine(_timer, JELLY_PHASE_SECONDS);
                    _timer += _car.Time.DeltaTime;
                    Current = null;
                    return true;
                }
                _phase++;
                _timer = 0f;
            }
            return false;
        }
    }

    private sealed class HurtDelay : Routine
    {
        private readonly PlayerCar _car;
        private bool _begun, _hasRenderer;
        private float _remaining;

        public HurtDelay(PlayerCar car) : base(car) => _car = car;

        public override void Begin() => _begun = false;

        public override bool MoveNext()
        {
            var car = _car;
            if (!_begun)
            {
                _begun = true;
                _remaining = HURT_DELAY;
                car.canMakeMinusHP = false;
                _hasRenderer = car.GetComponentInChildren<MeshRenderer>(includeInactive: true) != null;
            }
            if (_remaining > 0f)
            {
                _remaining -= car.Time.DeltaTime;
                if (_hasRenderer)
                {
                    bool lit = (int)Math.Round(_remaining * 10f, MidpointRounding.ToEven) % 2 != 0;
                    foreach (var renderer in car.carMeshRenderer)
                    {
                        if (renderer != null) renderer.Material.EmissionColor = lit ? car.hurtFlashColor : Color.Black;
                    }
                }
                Current = null;
                return true;
            }
            car.canMakeMinusHP = true;
            return false;
        }
    }

    private sealed class AirSpeed : Routine
    {
        private readonly PlayerCar _car;
        private float _perSecond;

        public AirSpeed(PlayerCar car) : base(car) => _car = car;

        public AirSpeed Change(float perSecond)
        {
            _perSecond = perSecond;
            return this;
        }

        public override void Begin()
        {
        }

        public override bool MoveNext()
        {
            var car = _car;
            if (car.groundChecker == null || car.groundChecker.isGrounded)
            {
                car.speed = CRUISE_SPEED;
                return false;
            }
            if (_perSecond < 0f)
            {
                if (car.speed > 0f) car.speed -= -_perSecond * car.Time.DeltaTime;
            }
            else if (car.speed < CRUISE_SPEED)
            {
                car.speed += _perSecond * car.Time.DeltaTime;
            }
            Current = null;
            return true;
        }
    }

    private sealed class TireMarks : Routine
    {
        private readonly PlayerCar _car;
        private bool _begun;
        private float _timer;

        public TireMarks(PlayerCar car) : base(car) => _car = car;

        public override void Begin() => _begun = false;

        public override bool MoveNext()
        {
            var car = _car;
            if (!_begun)
            {
                _begun = true;
                car.canStartSequence = false;
                _timer = 0f;
            }
            if (_timer < TIRE_DELAY && car.canActivateTire)
            {
                _timer += car.Time.DeltaTime;
                Current = null;
                return true;
            }
            var particles = car.playerParticle;
            if (car.canActivateTire && particles != null)
            {
                particles.tireLine[0]?.Play();
                particles.tireLine[1]?.Play();
                foreach (var dirt in particles.dirtSplatter)
                {
                    if (dirt == null) continue;
                    dirt.Play();
                    dirt.EmissionEnabled = true;
                }
            }
            car.canStartSequence = true;
            return false;
        }
    }
}
