using System.Numerics;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Keeps its object on the player's car and, with a positive <see cref="cameraRotate"/>, on its heading.
/// At the finish it takes the camera over from the follow-camera rig (its brain is switched off) and glides
/// to the finish truck's trailer, carrying the camera that hangs under it.
/// </summary>
public class CameraFollower : Engine.Core.Component
{
    /// <summary>The share of the remaining way to the truck that is left after one second of gliding.</summary>
    public const float GLIDE_BASE = 0.9f;
    public const float GLIDE_RATE = 5f;

    public float cameraRotate;
    public Transform? playerObj;
    public bool changeTarget;
    public Vector3 truckPosition;
    public CameraBrain? cameraBrain;

    protected override void OnEnable()
    {
        EventsController.AddListener<Transform>(EventsType.SetPlayerCarTransform, SetPlayerTransform);
        EventsController.AddListener<Transform, Transform>(EventsType.SetFinishTruck, SetTruckTransform);
        EventsController.AddListener(EventsType.ChangeCameratargetToTruck, ChangeTarget);
    }

    protected override void OnDisable()
    {
        EventsController.RemoveListener<Transform>(EventsType.SetPlayerCarTransform, SetPlayerTransform);
        EventsController.RemoveListener<Transform, Transform>(EventsType.SetFinishTruck, SetTruckTransform);
        EventsController.RemoveListener(EventsType.ChangeCameratargetToTruck, ChangeTarget);
    }

    public void SetPlayerTransform(Transform playerTransform) => playerObj = playerTransform;

    public void SetTruckTransform(Transform truckTransform, Transform doNotNeedIt) => truckPosition = truckTransform.Position;

    public void ChangeTarget()
    {
        changeTarget = true;
        if (cameraBrain != null) cameraBrain.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (playerObj == null || !playerObj.SceneObject.IsAlive) return;
        float dt = Time.DeltaTime;
        if (!changeTarget)
        {
            Transform.Position = playerObj.Position;
            if (cameraRotate > 0f)
            {
                float yaw = Car.LerpAngle(Transform.EulerAngles.Y, playerObj.EulerAngles.Y, dt * cameraRotate);
                Transform.Rotation = Angles.FromEuler(0f, yaw, 0f);
            }
            return;
        }
        // Raised to the frame time, the share closed per frame adds up to the same glide at any frame rate.
        float share = Math.Clamp(1f - MathF.Pow(GLIDE_BASE, dt * GLIDE_RATE), 0f, 1f);
        Transform.Position += (truckPosition - Transform.Position) * share;
    }
}
