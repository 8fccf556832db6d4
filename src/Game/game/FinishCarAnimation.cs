using System.Collections;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Sequences;

/// <summary>
/// The player car's finish: over the plate it turns about, from the side it came in on, and backs into the
/// trailer; one second after the plate the level is complete. Touching the trailer's door after the plate
/// parks it inside and tells the truck to close up.
/// </summary>
public class FinishCarAnimation : Component
{
    public const float TURN_RATE = 1.25f;
    public const float BACKING_SPEED = -16f;
    public const float TURN_SECONDS = 1f;
    public const float PARK_DELAY = 0.5f;

    /// <summary>How long a parked car may take to come to rest before it rides along regardless (the door closes in 1.5 s).</summary>
    public const float SETTLE_SECONDS = 1.4f;
    public const float SETTLED_SPEED = 0.05f;

    public PlayerCar? playerCar;
    public Transform? truck;
    public Transform? trailer;
    public bool canStartStopCarSequence;

    private static readonly Wait ParkDelay = Wait.Seconds(PARK_DELAY);

    protected override void OnEnable() => EventsController.AddListener<Transform, Transform>(EventsType.SetFinishTruck, SetTrailerAndFront);

    protected override void OnDisable() => EventsController.RemoveListener<Transform, Transform>(EventsType.SetFinishTruck, SetTrailerAndFront);

    public void SetTrailerAndFront(Transform trailerTransform, Transform truckTransform)
    {
        truck = truckTransform;
        trailer = trailerTransform;
        StartSequence(TruckIsHereUI.instance.TruckIsHereVisualSequence(false));
    }

    public IEnumerator FinishAnimationSequence()
    {
        canStartStopCarSequence = true;
        var car = playerCar;
        if (car == null) yield break;
        car.arrowHolder?.DeactivateArrow();
        bool fromLeft = Transform.EulerAngles.Y > 180f;
        car.canMakeMinusHP = false;
        var controller = GameController.instance;
        controller.isGameOver = true;
        controller.BeginFinish();
        EventsController.Broadcast(EventsType.ChangeCameratargetToTruck);
        float startSpeed = car.speed;
        float timer = 0f;
        while (timer < TURN_SECONDS)
        {
            float yaw = Transform.EulerAngles.Y;
            // Towards heading 180 from the side the car drove in on; once past it, the turn stops.
            if (yaw < 180f && !fromLeft) car.Rotate(TURN_RATE, true);
            else if (yaw > 180f && fromLeft) car.Rotate(-TURN_RATE, true);

            float backing = startSpeed + (BACKING_SPEED - startSpeed) * MathF.Min(timer, 1f);
            if (car.speed > 0f)
            {
                car.speed = backing;
                if (trailer != null)
                {
                    var p = Transform.Position;
                    Transform.Position = p with { X = p.X + (trailer.Position.X - p.X) * Mathx.Clamp01(timer) };
                }
            }
            else if (PastHalfTurn(Transform.EulerAngles.Y, fromLeft))
            {
                car.speed = backing;
            }
            timer += Time.DeltaTime;
            yield return null;
        }
        Transform.Rotation = Angles.FromEuler(0f, 180f, 0f);
        EventsController.Broadcast(EventsType.LevelComplete);
    }

    private static bool PastHalfTurn(float yaw, bool fromLeft) => fromLeft ? yaw < 180f : yaw > 180f;

    public IEnumerator StopCarSequence()
    {
        if (!canStartStopCarSequence) yield break;
        var car = playerCar;
        if (car?.groundChecker != null) car.groundChecker.finishPart = true;
        yield return ParkDelay;
        if (car != null) car.speed = 0f;
        if (trailer != null) Transform.SetParent(trailer, worldPositionStays: true);
        EventsController.Broadcast(EventsType.OpenOrLockTruckDoor, false);
        if (car?.rb != null) yield return RideAlongSequence(car.rb);
    }

    /// <summary>
    /// Once the car has come to rest on the trailer's floor (the door takes longer to close), its body stops
    /// answering to the physics: left to it, the car would bounce off whatever the truck drives over (a
    /// ramp of the road) and fall out.
    /// </summary>
    private IEnumerator RideAlongSequence(Rigidbody body)
    {
        float waited = 0f;
        while (waited < SETTLE_SECONDS && (MathF.Abs(body.Velocity.Y) > SETTLED_SPEED || !(playerCar?.groundChecker?.isGrounded ?? true)))
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        body.IsKinematic = true;
    }
}
