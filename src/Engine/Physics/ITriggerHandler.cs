namespace Engine.Physics;

/// <summary>
/// A component that hears of trigger overlaps of the colliders of its object, or of those of the body on its
/// object: from either side, <paramref name="other"/> being the collider on the far side. Enter comes once,
/// stay every physics step while the overlap lasts (the step of the enter included), exit once when it ends
/// or when either collider leaves the world.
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
