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

    /// <summary>The set-up of one coin: its children are replaced by one copy of <paramref name="setParticle"/> and its parts are found.</summary>
    public void SetAll(ObjectTemplate? setParticle)
    {
        while (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.DestroyImmediate();
        Log.Info($"{Name}: {Transform.ChildCount} children left");
        if (Transform.ChildCount == 0 && setParticle != null)
        {
            var child = setParticle.Instantiate(Transform);
            child.Transform.LocalScale = System.Numerics.Vector3.One;
            child.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        mesh = GetComponent<MeshRenderer>();
        sphereCollider = GetComponent<SphereCollider>();
        particle = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>() : null;
    }
}
