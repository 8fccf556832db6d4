using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Sequences;

/// <summary>
/// A tutorial view: when the player's car first comes within 9 units of this object, every car stops, the
/// follow camera lets go and the camera glides onto the car, the remaining distance shrinking by 0.9 every
/// 1/15 of a second whatever the frame rate. After <see cref="VIEW_SECONDS"/> play resumes: the cars get
/// their speeds back and the follow camera takes over again, so the view never freezes the level. The
/// first level puts one on the first pickup it places (<see cref="ShowAtFirstPickup"/>).
/// </summary>
public class FirstPickupVisual : Component
{
    public const int REACH = 8;
    public const float VIEW_SECONDS = 1.5f;

    public Transform? camera;
    public CameraFollower? cameraFollower;
    public bool smth;

    private Transform? target;

    // The cars stopped by the view and the speeds they had, given back when it ends.
    private readonly List<(Car Car, float Speed)> _stopped = new();

    /// <summary>The view has run and play goes on.</summary>
    public bool Resumed { get; private set; }

    /// <summary>Puts the view on the first pickup the level placed, gliding the camera rig; null when there is none.</summary>
    public static FirstPickupVisual? ShowAtFirstPickup(Runtime runtime)
    {
        var pickup = runtime.Find<PickupStuff>();
        if (pickup == null) return null;
        var view = pickup.SceneObject.CreateChild("FirstPickupVisual").AddComponent<FirstPickupVisual>();
        var follower = runtime.Find<CameraFollower>();
        view.cameraFollower = follower;
        view.camera = follower?.Transform;
        return view;
    }

    protected override void Start()
    {
        target = GameController.instance.playerTransform;
        StartSequence(WaitForPlayerSequence());
    }

    private IEnumerator WaitForPlayerSequence()
    {
        if (target == null) yield break;
        while ((int)Vector3.Distance(target.Position, Transform.Position) > REACH) yield return null;
        var controller = GameController.instance;
        // A won level is not held up for a look at a pickup it can no longer take.
        if (controller.FinishBegun) yield break;
        Stop(controller.playerObject);
        foreach (var cop in SpawnAroundCops.instance.allCops) Stop(cop);
        smth = true;
        if (cameraFollower != null) cameraFollower.Enabled = false;
        yield return Wait.Seconds(VIEW_SECONDS);
        Resume();
    }

    private void Stop(Car? car)
    {
        if (car == null || !car.IsAlive) return;
        _stopped.Add((car, car.speed));
        car.speed = 0f;
    }

    private void Resume()
    {
        smth = false;
        Resumed = true;
        foreach (var (car, speed) in _stopped)
        {
            // A car the level has stopped for its own reasons meanwhile (lost, finishing) is left so.
            if (car.IsAlive && car.speed == 0f && !(car is PlayerCar { OutOfPlay: true })) car.speed = speed;
        }
        _stopped.Clear();
        if (cameraFollower != null) cameraFollower.Enabled = true;
    }

    protected override void LateUpdate()
    {
        if (!smth || camera == null || target == null) return;
        float a = MathF.Pow(0.9f, Time.DeltaTime * 15f);
        camera.Position = Vector3.Lerp(camera.Position, target.Position, Math.Clamp(1f - a, 0f, 1f));
    }
}
