using Engine.Core;

/// <summary>Sits on the root of a bonus coin platform: how many coins the platform carries.</summary>
public class BonusCoinCountHolder : Component
{
    public int coinCount;
}
