using Core;
using Engine.Core;

/// <summary>
/// Keeps its object on the player's car, for the camera arrangement. Following the car's heading and the
/// glide to the finish truck come with the camera and arrow; here it only follows the car's position.
/// </summary>
public class CameraFollower : Component
{
    public float cameraRotate;
    public Transform? playerObj;
    public bool changeTarget;

    protected override void OnEnable() => EventsController.AddListener<Transform>(EventsType.SetPlayerCarTransform, SetPlayerTransform);

    protected override void OnDisable() => EventsController.RemoveListener<Transform>(EventsType.SetPlayerCarTransform, SetPlayerTransform);

    public void SetPlayerTransform(Transform playerTransform) => playerObj = playerTransform;

    protected override void LateUpdate()
    {
        if (playerObj != null && playerObj.SceneObject.IsAlive && !changeTarget) Transform.Position = playerObj.Position;
    }
}
