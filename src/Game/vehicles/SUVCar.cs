using Engine.Core;
using Engine.Physics;

/// <summary>
/// An SUV: sent head-on at the player by the spawner, it drives straight ahead for its lifetime, rams
/// whatever it meets and is removed. It never steers.
/// </summary>
public class SUVCar : Car, IContactBeginHandler
{
    public const float RAM_BOOST = 10f;

    public Rigidbody? rb;
    public Transform? targetPlayer;
    public float timer;
    public float duration = 15f;

    protected override void Start()
    {
        base.Start();
        targetPlayer = gameController?.playerTransform;
    }

    protected override void Update()
    {
        if (FallLine.IsBelow(Transform.Position))
        {
            Remove();
            return;
        }
        if (gameController != null && gameController.isPaused) return;
        if (timer < duration)
        {
            timer += Time.DeltaTime;
            Transform.Position += Transform.Forward * speed * Time.DeltaTime;
            return;
        }
        Remove();
    }

    private void Remove()
    {
        SpawnAroundCops.instance.RemoveFromList(this);
        SceneObject.Destroy();
    }

    public void OnContactBegin(Contact contact)
    {
        var body = contact.OtherRigidbody?.SceneObject ?? contact.OtherObject;
        if (body.CompareTag(Constant.player)) speed += RAM_BOOST;
    }
}
