using System.Collections;
using System.Numerics;
using Engine.Core;

/// <summary>
/// A tutorial view: when the player's car first comes within 9 units of this object, every car stops, the
/// follow camera lets go and the camera glides onto the car, the remaining distance shrinking by 0.9 every
/// 1/15 of a second whatever the frame rate.
/// </summary>
public class FirstPickupVisual : Component
{
    public const int REACH = 8;

    public Transform? camera;
    public CameraFollower? cameraFollower;
    public bool smth;

    private Transform? target;

    protected override void Start()
    {
        target = GameController.instance.playerTransform;
        StartSequence(WaitForPlayerSequence());
    }

    private IEnumerator WaitForPlayerSequence()
    {
        if (target == null) yield break;
        while ((int)Vector3.Distance(target.Position, Transform.Position) > REACH) yield return null;
        var player = GameController.instance.playerObject;
        if (player != null) player.speed = 0f;
        foreach (var cop in SpawnAroundCops.instance.allCops)
            if (cop != null) cop.speed = 0f;
        smth = true;
        if (cameraFollower != null) cameraFollower.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (!smth || camera == null || target == null) return;
        float a = MathF.Pow(0.9f, Time.DeltaTime * 15f);
        camera.Position = Vector3.Lerp(camera.Position, target.Position, Math.Clamp(1f - a, 0f, 1f));
    }
}
