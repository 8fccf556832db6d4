using Engine.Core;

/// <summary>A set-up tool: on request, gives every listed coin a fresh particle child.</summary>
public class SetAllCoins : Component
{
    public Coin?[] allcoins = Array.Empty<Coin?>();
    public ObjectTemplate? particle;
    public bool set;

    protected override void Update()
    {
        if (!set) return;
        set = false;
        foreach (var coin in allcoins) coin?.SetAll(particle);
    }
}
