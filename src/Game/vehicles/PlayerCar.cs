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
        float yaw = Transform.EulerAngles.Y;
        return plate.Position.Z > Transform.Position.Z && (yaw < 35f || yaw > 325f);
    }

    /// <summary>
    /// A car rolling from one ground chunk onto the next begins a contact with the new chunk without ever
    /// leaving the road; only a contact that follows time in the air is a landing.
    /// </summary>
    private bool IsLanding() => _lastAirborne is not { } seen || Time.TimeSinceStart - seen <= LANDING_WINDOW;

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

    public override void Die() => gameController?.LevelLose();

    public void ActivateOrDeactivateTireEffect(bool particleState)
    {
        var particles = playerParticle;
        if (particles == null) return;
        for (int i = 0; i < 2; i++)
        {
            var dirt = particles.dirtSplatter[i];
            if (dirt != null && chassis != null)
            {
                var e = dirt.Transform.LocalEulerAngles;
                dirt.Transform.LocalEulerAngles = new Vector3(e.X, chassis.EulerAngles.Z * 10f + 90f, e.Z);
            }
            var line = particles.tireLine[i];
            if (!particleState)
            {
                canActivateTire = false;
                line?.Pause();
                if (dirt != null) dirt.EmissionEnabled = false;
            }
            else if (line != null && !line.IsPlaying)
            {
                canActivateTire = true;
                if (canStartSequence) StartSequence(TireEffect());
            }
        }
    }

    public IEnumerator HitSequence(bool rotateLeft, float hitPower)
    {
        canHit = false;
        speed = 0f;
        float side = rotateLeft ? -1f : 1f;
        float y0 = Transform.EulerAngles.Y;
        rb?.AddForce(hitPower * (side * Transform.Right - 2f * Transform.Forward), ForceMode.Acceleration);
        float timer = 0f;
        while (timer < HIT_TURN_SECONDS)
        {
            timer += Time.DeltaTime;
            float yaw = y0 + -side * 180f * MathF.Min(timer / HIT_TURN_SECONDS, 1f);
            Transform.Rotation = Angles.FromEuler(0f, yaw, 0f);
            yield return null;
        }
        speed = CRUISE_SPEED;
        canHit = true;
    }

    public IEnumerator FlipCarSequence()
    {
        if (rb != null && MathF.Abs(rb.Velocity.Y) >= 0.5f)
        {
            if (canMakeFlip && groundChecker != null) StartSequence(groundChecker.CheckGroundTimeSequence());
            yield break;
        }
        rb?.AddForce(new Vector3(0f, 300f, 0f), ForceMode.Acceleration);
        var from = Transform.LocalEulerAngles;
        var to = new Vector3(0f, from.Y, 0f);
        float timer = 0f;
        while (timer < FLIP_SECONDS)
        {
            timer += Time.DeltaTime;
            float t = Mathx.Clamp01(MathF.Sin(timer / FLIP_SECONDS) * 0.5f * MathF.PI);
            Transform.LocalEulerAngles = from + (to - from) * t;
            yield return null;
        }
        rb?.AddForce(new Vector3(0f, -500f, 0f), ForceMode.Acceleration);
        if (canMakeFlip && groundChecker != null) StartSequence(groundChecker.CheckGroundTimeSequence());
    }

    /// <summary>Squash, stretch and back, one phase after another in the same frame; one iterator for all three, so a landing costs one allocation.</summary>
    public IEnumerator JellyEffectSequence()
    {
        var squash = new Vector3(1.2f, 0.8f, 1f);
        var stretch = new Vector3(0.9f, 1.1f, 1f);
        for (int phase = 0; phase < 3; phase++)
        {
            var (from, to) = phase switch
            {
                0 => (Vector3.One, squash),
                1 => (squash, stretch),
                _ => (stretch, Vector3.One),
            };
            float timer = 0f;
            while (timer < JELLY_PHASE_SECONDS)
            {
                Transform.LocalScale = from + (to - from) * Mathx.EaseOutQuarterSine(timer, JELLY_PHASE_SECONDS);
                timer += Time.DeltaTime;
                yield return null;
            }
        }
    }

    public IEnumerator HurtDelayCountSequence()
    {
        float remaining = HURT_DELAY;
        canMakeMinusHP = false;
        bool hasRenderer = GetComponentInChildren<MeshRenderer>(includeInactive: true) != null;
        while (remaining > 0f)
        {
            remaining -= Time.DeltaTime;
            if (hasRenderer)
            {
                bool lit = (int)Math.Round(remaining * 10f, MidpointRounding.ToEven) % 2 != 0;
                foreach (var renderer in carMeshRenderer)
                {
                    if (renderer != null) renderer.Material.EmissionColor = lit ? hurtFlashColor : Color.Black;
                }
            }
            yield return null;
        }
        canMakeMinusHP = true;
    }

    public IEnumerator MakeSlowestCarSequence()
    {
        while (true)
        {
            if (groundChecker == null || groundChecker.isGrounded)
            {
                speed = CRUISE_SPEED;
                yield break;
            }
            if (speed > 0f) speed -= 5f * Time.DeltaTime;
            yield return null;
        }
    }

    public IEnumerator PickupSpeedSequence()
    {
        while (true)
        {
            if (groundChecker == null || groundChecker.isGrounded)
            {
                speed = CRUISE_SPEED;
                yield break;
            }
            if (speed < CRUISE_SPEED) speed += 3f * Time.DeltaTime;
            yield return null;
        }
    }

    public IEnumerator TireEffect()
    {
        canStartSequence = false;
        float timer = 0f;
        while (timer < TIRE_DELAY && canActivateTire)
        {
            timer += Time.DeltaTime;
            yield return null;
        }
        var particles = playerParticle;
        if (canActivateTire && particles != null)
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
        canStartSequence = true;
    }
}
