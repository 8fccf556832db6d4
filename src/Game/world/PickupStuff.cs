using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Sequences;

/// <summary>
/// A heart or dollar pickup: its model bobs and spins above the ground and vanishes in a burst when the
/// player's car touches it. One left 100 units behind gives way to a fresh one near the player.
/// </summary>
public class PickupStuff : Collectible
{
    public const float REPLACE_DISTANCE = 100f;
    public const float REMOVE_DELAY = 1f;

    public Vector3 startPos = new(0f, 1.5f, 0f);
    public SceneObject? obj;
    public SceneObject? ray;
    public ParticleSystem? pickupEffect;
    public float speed = 5f;
    public float movePower = 0.5f;
    public Vector3 rotateVector = new(0f, 1f, 0f);
    public Transform? playerTransform;

    protected override void Start()
    {
        playerTransform = GameController.instance.playerTransform;
        StartSequence(DistanceWatch());
    }

    protected override void Update()
    {
        if (obj == null) return;
        float bob = movePower * MathF.Sin((float)Time.TimeSinceStart * speed);
        obj.Transform.LocalPosition = new Vector3(startPos.X, startPos.Y + bob, startPos.Z);
        obj.Transform.Rotate(rotateVector);
    }

    protected override void OnTaken()
    {
        Vanish(obj, ray, pickupEffect, REMOVE_DELAY);
        SpawnAroundHelpfullStuff.instance.CountTaken();
    }

    private IEnumerator DistanceWatch() => _distanceWatches.Take();

    // Made once, and run again in every life of a pickup taken again from its pool.
    private readonly RoutinePool<Watch> _distanceWatches;

    public PickupStuff() => _distanceWatches = new RoutinePool<Watch>(() => new Watch(this));

    /// <summary>Frame by frame until the player is <see cref="REPLACE_DISTANCE"/> away: then a fresh pickup near it, and this one goes.</summary>
    private sealed class Watch : Routine
    {
        private readonly PickupStuff _pickup;

        public Watch(PickupStuff pickup) : base(pickup) => _pickup = pickup;

        public override void Begin() { }

        public override bool MoveNext()
        {
            var pickup = _pickup;
            var player = pickup.playerTransform;
            if (player == null || player.SceneObject.IsDestroyed
                || DistanceOnTheGround(pickup.Transform.Position, player.Position) < REPLACE_DISTANCE)
            {
                Current = null;
                return true;
            }
            var spawner = SpawnAroundHelpfullStuff.instance;
            spawner.SetHelpfullStuffCount(spawner.helpfullStuffCount + 1);
            spawner.SpawnHelpfullStuff();
            pickup.SceneObject.Destroy();
            return false;
        }
    }

    // Measured across the ground, not through the air: a replacement stands on the ground 60 units from the
    // player, so a car high in the air would find every fresh pickup already 100 units away, and each one
    // would place the next within the same frame, without end.
    private static float DistanceOnTheGround(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
