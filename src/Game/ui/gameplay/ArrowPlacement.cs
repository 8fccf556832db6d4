using System.Numerics;

/// <summary>
/// Where the target arrow stands on the screen: next to the car, on the side the target lies, clear of the
/// car and inside the screen with a margin. All in screen pixels (origin top left, y down); the arrow is
/// taken as the circle it sweeps when it turns, so no turn of it leaves the screen or covers the car.
/// </summary>
public static class ArrowPlacement
{
    /// <summary>Space between the car's circle and the arrow's, as a share of the arrow's radius.</summary>
    public const float Gap = 0.2f;

    private const int Turns = 18;
    private const float TurnStep = MathF.PI / Turns;

    /// <summary>
    /// The arrow's centre for a car at <paramref name="car"/> (a circle of <paramref name="carRadius"/>) and a
    /// target the way of <paramref name="pointing"/> (a unit vector). Where the screen's edge leaves no room
    /// that way (the car near an edge, or a target behind it with the car low on the screen), the arrow
    /// moves round the car to the nearest side that has room.
    /// </summary>
    public static Vector2 Place(Vector2 car, Vector2 pointing, float carRadius, float arrowRadius, Vector2 screen, float margin)
    {
        float reach = carRadius + arrowRadius * (1f + Gap);
        float clear = carRadius + arrowRadius - 0.5f;
        var first = Inside(car + pointing * reach, arrowRadius, screen, margin);
        if (Vector2.Distance(first, car) >= clear) return first;
        for (int turn = 1; turn <= Turns; turn++)
        {
            foreach (int side in Sides)
            {
                var way = Turned(pointing, side * turn * TurnStep);
                var spot = Inside(car + way * reach, arrowRadius, screen, margin);
                if (Vector2.Distance(spot, car) >= clear) return spot;
            }
        }
        // A window too small to hold both: the arrow at least stays on the screen.
        return first;
    }

    /// <summary>The point moved into the screen so that a circle of <paramref name="radius"/> round it keeps <paramref name="margin"/> from every edge.</summary>
    public static Vector2 Inside(Vector2 point, float radius, Vector2 screen, float margin)
    {
        float edge = radius + margin;
        return new Vector2(Within(point.X, edge, screen.X - edge), Within(point.Y, edge, screen.Y - edge));
    }

    /// <summary>The arrow's turn in canvas degrees (counter-clockwise, y up) for a screen direction (y down); the picture points up.</summary>
    public static float CanvasDegrees(Vector2 pointing) => MathF.Atan2(-pointing.X, -pointing.Y) * 180f / MathF.PI;

    private static readonly int[] Sides = { 1, -1 };

    private static float Within(float value, float low, float high) => low > high ? (low + high) / 2f : Math.Clamp(value, low, high);

    private static Vector2 Turned(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
