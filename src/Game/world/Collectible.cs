using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Something the player's car takes by touching it: the first touch of a collider tagged "Player" takes it
/// and switches its trigger off, so the several colliders of a car cannot take it twice.
/// </summary>
public abstract class Collectible : Component, ITriggerHandler
{
    public bool Taken { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (Taken || !other.SceneObject.CompareTag(Constant.player) || IsOutOfPlay(other)) return;
        Taken = true;
        var trigger = GetComponent<Collider>();
        if (trigger != null) trigger.Enabled = false;
        OnTaken();
    }

    protected abstract void OnTaken();

    /// <summary>A car that has won its level passes through what it meets, so nothing is taken by it.</summary>
    public static bool IsOutOfPlay(Collider playerCollider) => playerCollider.SceneObject.GetComponentInParent<PlayerCar>() is { OutOfPlay: true };

    /// <summary>Hides the model and its ray, plays the burst and removes the object once the burst is over.</summary>
    protected void Vanish(SceneObject? model, SceneObject? ray, ParticleSystem? burst, float removeDelay)
    {
        model?.SetActive(false);
        ray?.SetActive(false);
        burst?.Play();
        SceneObject.Destroy(removeDelay);
    }
}
