using System.Numerics;

/// <summary>
/// Where the target arrow stands on the screen: next to the car, on the side the target lies, clear of the
/// car's picture and inside the screen with a margin. All in screen pixels (origin top left, y down); the
/// arrow is taken as the circle it sweeps when it turns, so no turn of it leaves the screen or covers the car.
/// </summary>
public static class ArrowPlacement
{
    /// <summary>Space between the car's picture and the arrow's circle, as a share of the arrow's radius.</summary>
    public const float Gap = 0.2f;

    private const int Turns = 18;
    private const float TurnStep = MathF.PI / Turns;
    private const float ReachStep = 2f;

    /// <summary>
    /// The arrow's centre for a car whose picture covers the screen rectangle <paramref name="carMin"/> to
    /// <paramref name="carMax"/> and a target the way of <paramref name="pointing"/> (a unit vector) from the
    /// rectangle's middle. Where the screen's edge leaves no room that way (the car near an edge, or a target
    /// behind it with the car low on the screen), the arrow moves round the car to the nearest side with room.
    /// </summary>
    public static Vector2 Place(Vector2 carMin, Vector2 carMax, Vector2 pointing, float arrowRadius, Vector2 screen, float margin)
    {
        var middle = (carMin + carMax) / 2f;
        float clear = arrowRadius * (1f + Gap);
        var first = Inside(Beside(carMin, carMax, middle, pointing, clear), arrowRadius, screen, margin);
        if (Clearance(carMin, carMax, first) >= arrowRadius) return first;
        for (int turn = 1; turn <= Turns; turn++)
        {
            foreach (int side in Sides)
            {
                var spot = Inside(Beside(carMin, carMax, middle, Turned(pointing, side * turn * TurnStep), clear), arrowRadius, screen, margin);
                if (Clearance(carMin, carMax, spot) >= arrowRadius) return spot;
            }
        }
        // A window too small to hold both: the arrow at least stays on the screen.
        return first;
    }

    /// <summary>How far <paramref name="point"/> lies from the rectangle (0 inside it).</summary>
    public static float Clearance(Vector2 min, Vector2 max, Vector2 point)
    {
        float dx = MathF.Max(MathF.Max(min.X - point.X, point.X - max.X), 0f);
        float dy = MathF.Max(MathF.Max(min.Y - point.Y, point.Y - max.Y), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The point moved into the screen so that a circle of <paramref name="radius"/> round it keeps <paramref name="margin"/> from every edge.</summary>
    public static Vector2 Inside(Vector2 point, float radius, Vector2 screen, float margin)
    {
        float edge = radius + margin;
        return new Vector2(Within(point.X, edge, screen.X - edge), Within(point.Y, edge, screen.Y - edge));
    }

    /// <summary>The arrow's turn in canvas degrees (counter-clockwise, y up) for a screen direction (y down); the picture points up.</summary>
    public static float CanvasDegrees(Vector2 pointing) => MathF.Atan2(-pointing.X, -pointing.Y) * 180f / MathF.PI;

    // Kept in the program's data: an array field would be made the first time an arrow is crowded off its line, in the middle of a level.
    private static ReadOnlySpan<int> Sides => [1, -1];

    // The first point out from the middle along the way whose distance from the car's picture is clear.
    private static Vector2 Beside(Vector2 min, Vector2 max, Vector2 middle, Vector2 way, float clear)
    {
        float reach = 0f;
        float most = Vector2.Distance(min, max) + clear * 2f;
        while (reach < most && Clearance(min, max, middle + way * reach) < clear) reach += ReachStep;
        return middle + way * reach;
    }

    private static float Within(float value, float low, float high) => low > high ? (low + high) / 2f : Math.Clamp(value, low, high);

    private static Vector2 Turned(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
