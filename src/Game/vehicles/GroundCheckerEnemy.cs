using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>A cop's ground contact: grounded while its trigger touches the ground; leaving it pulls the cop down and slows it.</summary>
public class GroundCheckerEnemy : Component, ITriggerHandler
{
    public bool isGrounded;
    public EnemyCar? enemyCar;
    public bool finishPart;

    public void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.CompareTag(Constant.ground)) isGrounded = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(Constant.ground) || finishPart) return;
        isGrounded = false;
        AddForce();
        if (enemyCar != null) StartSequence(enemyCar.MakeSlowestCarSequence());
    }

    public void AddForce() => enemyCar?.rb?.AddForce(new Vector3(0f, -GroundCheckerPlayer.DOWN_FORCE, 0f), ForceMode.Force);
}
