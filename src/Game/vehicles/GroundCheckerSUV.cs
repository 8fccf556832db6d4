using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>An SUV's ground contact: on the ground it keeps its speed; in the air it stands still and is pulled down.</summary>
public class GroundCheckerSUV : Component, ITriggerHandler
{
    public bool isGrounded;
    public SUVCar? suvCar;
    public float carSpeed;
    public bool finishPart;

    protected override void Start()
    {
        if (suvCar != null) carSpeed = suvCar.speed;
    }

    public void OnTriggerStay(Collider other)
    {
        if (!other.SceneObject.CompareTag(Constant.ground)) return;
        isGrounded = true;
        if (suvCar != null) suvCar.speed = carSpeed;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(Constant.ground) || finishPart) return;
        isGrounded = false;
        AddForce();
        if (suvCar != null) suvCar.speed = 0f;
    }

    public void AddForce() => suvCar?.rb?.AddForce(new Vector3(0f, -GroundCheckerPlayer.DOWN_FORCE, 0f), ForceMode.Force);
}
