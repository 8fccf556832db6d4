using System.Numerics;

/// <summary>
/// The height below which a car has left the world: well under the bonus platform's ground sheet (ten units
/// below the deck) and every ramp, so only a car that dropped through the ground reaches it. Such a car
/// would otherwise fall for ever, and the level with it.
/// </summary>
public static class FallLine
{
    public const float Y = -40f;

    public static bool IsBelow(Vector3 position) => position.Y < Y;
}
