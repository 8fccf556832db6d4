using System.Collections;
using Core;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;

/// <summary>
/// One checkpoint of the chain. For its first 0.1 seconds it only checks where it landed: an obstacle or
/// a building there removes it and has the chain place another. Then it becomes the current target. The
/// player driving into it plays its burst and a pickup sound, hides it and advances the chain.
/// </summary>
public class CheckpointPart : Engine.Core.Component, ITriggerHandler
{
    public const float START_CHECK_SECONDS = 0.1f;
    public const float REMOVE_DELAY = 1f;

    public ParticleSystem? particle;
    public SceneObject? holder;
    public SphereCollider? colider;
    public Transform? playerTransform;
    public bool checkAtStart = true;

    // Several colliders of one car, or an obstacle and the car, can enter in the same physics step.
    private bool _used;

    protected override void Start()
    {
        playerTransform = GameController.instance.playerTransform;
        StartSequence(SetTargetSequence());
    }

    /// <summary>After <see cref="START_CHECK_SECONDS"/> the checkpoint, unless reached or rejected, becomes the target.</summary>
    public IEnumerator SetTargetSequence() => _targetings.Take();

    private static readonly Wait StartCheck = Wait.Seconds(START_CHECK_SECONDS);

    // Made once, and run again in every life of a checkpoint taken again from its pool.
    private readonly RoutinePool<Targeting> _targetings;

    public CheckpointPart() => _targetings = new RoutinePool<Targeting>(() => new Targeting(this));

    private sealed class Targeting : Routine
    {
        private readonly CheckpointPart _checkpoint;
        private bool _checked;

        public Targeting(CheckpointPart checkpoint) : base(checkpoint) => _checkpoint = checkpoint;

        public override void Begin() => _checked = false;

        public override bool MoveNext()
        {
            if (!_checked)
            {
                _checked = true;
                Current = StartCheck;
                return true;
            }
            var checkpoint = _checkpoint;
            checkpoint.checkAtStart = false;
            // A checkpoint already reached or rejected leads nowhere, and once the truck has been called for the
            // truck leads: a late step here would turn the arrow away from it.
            if (checkpoint._used || GameController.instance.FinishTruckCalled) return false;
            GameController.instance.currentTarget = checkpoint.Transform;
            EventsController.Broadcast(EventsType.SetCheckpoint, checkpoint.Transform);
            return false;
        }
    }

    public void SetCarTransform(Transform player) => playerTransform = player;

    protected override void Update()
    {
        if (playerTransform == null || !playerTransform.SceneObject.IsAlive) return;
        // Only the heading turns, so the gate stays upright when the car is on a ramp.
        var toPlayer = playerTransform.Position - Transform.Position;
        if (toPlayer.X * toPlayer.X + toPlayer.Z * toPlayer.Z < 1e-6f) return;
        Transform.Rotation = Engine.Mathematics.Angles.FromEuler(0f, Engine.Mathematics.Angles.YawOf(toPlayer), 0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_used) return;
        var obj = other.SceneObject;
        if ((obj.CompareTag(Constant.obstacle) || obj.CompareTag(Constant.building)) && checkAtStart)
        {
            _used = true;
            checkAtStart = false;
            SceneObject.Destroy();
            CheckpointLogic.instance.SpawnNewPoint(false);
        }
        else if (obj.CompareTag(Constant.player))
        {
            _used = true;
            particle?.Play();
            int sound = Random.RangeInclusive((int)SoundConstant.Sounds.pickupSound1, (int)SoundConstant.Sounds.pickupSound14);
            SoundManagerController.instance.PlaySound(sound);
            if (colider != null) colider.Enabled = false;
            holder?.SetActive(false);
            SceneObject.Destroy(REMOVE_DELAY);
            CheckpointLogic.instance.SpawnNewPoint(true);
        }
    }
}
