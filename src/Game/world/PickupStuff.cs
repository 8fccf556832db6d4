using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A heart or dollar pickup: its model bobs and spins above the ground and vanishes in a burst when the
/// player's car touches it. One left 100 units behind gives way to a fresh one near the player.
/// </summary>
public class PickupStuff : Component, ITriggerHandler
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

    /// <summary>The pickup was taken; its trigger is off so the car cannot take it twice.</summary>
    public bool Taken { get; private set; }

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

    public void OnTriggerEnter(Collider other)
    {
        if (Taken || !other.SceneObject.CompareTag(Constant.player)) return;
        Taken = true;
        var trigger = GetComponent<Collider>();
        if (trigger != null) trigger.Enabled = false;
        obj?.SetActive(false);
        ray?.SetActive(false);
        pickupEffect?.Play();
        SpawnAroundHelpfullStuff.instance.CountTaken();
        SceneObject.Destroy(REMOVE_DELAY);
    }

    private IEnumerator DistanceWatch()
    {
        while (playerTransform == null || playerTransform.SceneObject.IsDestroyed
            || Vector3.Distance(Transform.Position, playerTransform.Position) < REPLACE_DISTANCE)
        {
            yield return null;
        }
        var spawner = SpawnAroundHelpfullStuff.instance;
        spawner.SetHelpfullStuffCount(spawner.helpfullStuffCount + 1);
        spawner.SpawnHelpfullStuff();
        SceneObject.Destroy();
    }
}
