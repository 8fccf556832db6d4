using Engine.Physics;

/// <summary>
/// Beside the player's car's own pickup handling: when a heart, a coin or a bag is taken, it tells the
/// display what the pickup really added (the change of the car's hearts or the level's coins that the car's
/// handling, called first, has just made) and where it was, for the "+N" and the counter's pulse.
/// </summary>
public class PickupFeedback : Engine.Core.Component, ITriggerHandler
{
    public PlayerCar? car;

    private int _hearts;
    private int _coins;

    protected override void Start() => Remember();

    protected override void LateUpdate() => Remember();

    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        bool heart = obj.CompareTag(Constant.heart);
        bool coins = obj.CompareTag(Constant.coin) || obj.CompareTag(Constant.moneyBag);
        if (!heart && !coins) return;
        var popups = Runtime.Find<PickupPopups>();
        int heartsGained = Hearts() - _hearts;
        int coinsGained = Coins() - _coins;
        Remember();
        if (popups == null) return;
        if (heart) popups.Hearts(obj.Transform.Position, heartsGained);
        else popups.Coins(obj.Transform.Position, coinsGained);
    }

    private void Remember()
    {
        _hearts = Hearts();
        _coins = Coins();
    }

    private int Hearts() => car?.health ?? 0;

    // Looked up, not made: a car outside a level has no level's coins.
    private int Coins() => Runtime.Find<CollectedMoneyOnLevel>()?.coinOnThisLevel ?? 0;
}
