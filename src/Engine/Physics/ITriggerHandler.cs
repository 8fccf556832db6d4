namespace Engine.Physics;

/// <summary>
/// A component that hears of trigger overlaps of the colliders of its object, or of those of the body on its
/// object, from either side: the argument is the collider on the far side. Enter comes in the first physics
/// step of an overlap, stay in every later step while it lasts, exit once when it ends or when either
/// collider leaves the world (disabled, deactivated or destroyed).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
