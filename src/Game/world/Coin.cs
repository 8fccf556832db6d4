using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>A coin: the first touch of the car plays its sound and burst, switches it off and counts it off the bonus level's coins.</summary>
public class Coin : Component, ITriggerHandler
{
    public const float REMOVE_DELAY = 2f;

    public ParticleSystem? particle;
    public MeshRenderer? mesh;
    public SphereCollider? sphereCollider;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Constant.player) || Collectible.IsOutOfPlay(other)) return;
        // Several colliders of the car may enter in the same step; the first one takes the coin.
        if (sphereCollider != null && !sphereCollider.Enabled) return;
        SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.pickupCoin);
        if (mesh != null) mesh.Enabled = false;
        if (sphereCollider != null) sphereCollider.Enabled = false;
        particle?.Play();
        BonusLevelLogic.instance.MinusCoin();
        SceneObject.Destroy(REMOVE_DELAY);
    }

    /// <summary>The name of the child that carries the coin's disc and spins, while the coin and its trigger stay still.</summary>
    public const string FaceName = "Face";

    /// <summary>
    /// The set-up of one coin: its children but the spinning disc are replaced by one copy of
    /// <paramref name="setParticle"/>, made its first child, and its parts are found.
    /// </summary>
    public void SetAll(ObjectTemplate? setParticle)
    {
        // The disc is the coin's look, not a part of what the set-up replaces; every other child goes at once.
        var face = Transform.Find(FaceName);
        int index = 0;
        while (index < Transform.ChildCount)
        {
            var child = Transform.GetChild(index);
            if (child == face) index++;
            else child.SceneObject.DestroyImmediate();
        }
        int left = Transform.ChildCount - (face != null ? 1 : 0);
        Log.Info($"{Name}: {left} children left");
        if (left == 0 && setParticle != null)
        {
            var child = setParticle.Instantiate(Transform);
            child.Transform.LocalScale = System.Numerics.Vector3.One;
            child.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            child.Transform.SetAsFirstSibling();
        }
        mesh = face?.SceneObject.GetComponent<MeshRenderer>() ?? GetComponent<MeshRenderer>();
        sphereCollider = GetComponent<SphereCollider>();
        var first = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        particle = first != null && first != face ? first.SceneObject.GetComponent<ParticleSystem>() : null;
    }
}
