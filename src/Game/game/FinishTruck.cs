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
/// The finish truck. A truck that lands on an obstacle or a building in its first tenth of a second is
/// replaced by a fresh placement; after that it is the level's target. Once the car is parked inside, the
/// door closes behind it and the truck drives off with it.
/// </summary>
public class FinishTruck : Component, IContactBeginHandler
{
    public const float TARGET_DELAY = 0.1f;
    public const float LOCK_DELAY = 0.5f;
    public const float DOOR_SECONDS = 1f;
    public const float DRIVE_OFF_SECONDS = 10f;

    /// <summary>How far the truck drives each frame (per frame, not per second).</summary>
    public const float DRIVE_STEP = 0.2f;

    public static readonly Vector3 OpenDoorScale = new(1f, 1.4f, 1f);

    public Transform? truckDoor;
    public Transform? truckFront;
    public Transform? truckTrailer;
    public Vector3 rot1 = Vector3.Zero;
    public Vector3 rot2 = new(-113f, 0f, 0f);
    public SpriteRenderer? arrowVisual;
    public bool checkAtStart = true;
    public bool locked;
    public bool canMoveTruck = true;

    private static readonly Wait TargetDelay = Wait.Seconds(TARGET_DELAY);
    private static readonly Wait LockDelay = Wait.Seconds(LOCK_DELAY);

    protected override void OnEnable() => EventsController.AddListener<bool>(EventsType.OpenOrLockTruckDoor, OpenOrLockDoor);

    protected override void OnDisable() => EventsController.RemoveListener<bool>(EventsType.OpenOrLockTruckDoor, OpenOrLockDoor);

    protected override void Start() => StartSequence(SetTargetSequence());

    public IEnumerator SetTargetSequence()
    {
        yield return TargetDelay;
        // Rejected in this very frame, before its removal is committed: its replacement is the one to announce.
        if (!checkAtStart) yield break;
        GameController.instance.currentTarget = Transform;
        EventsController.Broadcast(EventsType.SetFinishTruck, truckTrailer, truckFront);
        EventsController.Broadcast(EventsType.SetCheckpoint, Transform);
        EventsController.Broadcast(EventsType.ActivateCarArrow);
        checkAtStart = false;
    }

    public void OnContactBegin(Contact contact)
    {
        if (!checkAtStart || SceneObject.IsDestroyed) return;
        var other = contact.OtherObject;
        if (!other.CompareTag(Constant.obstacle) && !other.CompareTag(Constant.building)) return;
        // The new placement runs under the level controller: this truck is gone before it ends.
        checkAtStart = false;
        var controller = GameController.instance;
        controller.StartSequence(controller.SpawnFinishTruck());
        SceneObject.Destroy();
    }

    public void OpenOrLockDoor(bool openDoor)
    {
        if (!openDoor && !locked) StartSequence(LockTruckSequence());
    }

    public IEnumerator LockTruckSequence()
    {
        locked = true;
        yield return LockDelay;
        float timer = 0f;
        while (timer < DOOR_SECONDS)
        {
            timer += Time.DeltaTime;
            float t = Mathx.EaseOutQuarterSine(timer, DOOR_SECONDS);
            if (arrowVisual != null) arrowVisual.Color = Color.Lerp(Color.White, new Color(1f, 1f, 1f, 0f), timer);
            if (truckDoor != null)
            {
                truckDoor.LocalEulerAngles = rot2 + (rot1 - rot2) * t;
                truckDoor.LocalScale = OpenDoorScale + (Vector3.One - OpenDoorScale) * t;
            }
            yield return null;
        }
        StartSequence(MoveTruckSequence());
    }

    public IEnumerator MoveTruckSequence()
    {
        if (!canMoveTruck) yield break;
        canMoveTruck = false;
        float timer = 0f;
        while (timer <= DRIVE_OFF_SECONDS)
        {
            timer += Time.DeltaTime;
            Transform.Position += Transform.Forward * DRIVE_STEP;
            yield return null;
        }
    }
}
