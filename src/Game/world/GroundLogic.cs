using Engine.Core;

/// <summary>The place of one ground chunk in the 3 × 3 grid: 1 to 9, row by row from the far left corner.</summary>
public sealed class GroundLogic : Component
{
    public int groundID;
}
