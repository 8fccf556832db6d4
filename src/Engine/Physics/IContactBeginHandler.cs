namespace Engine.Physics;

/// <summary>
/// A component that hears of contacts that begin with the colliders of its object, or with those of the
/// body on its object. Called after the physics step, on the main thread.
/// </summary>
public interface IContactBeginHandler
{
    void OnContactBegin(Contact contact);
}
