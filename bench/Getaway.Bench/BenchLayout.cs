using System.Numerics;
using Engine.Mathematics;

namespace Getaway.Bench;

/// <summary>
/// The busy level of the physics benchmark, as plain numbers, so that the bridge and the raw library build
/// the same bodies, and the driving rule both of them follow.
/// </summary>
internal sealed class BenchLayout
{
    public const int CarLayer = 8;
    public const float Step = 0.02f;
    public static readonly Vector3 ChunkSize = new(100f, 1f, 100f);
    public static readonly Vector3 ObstacleSize = new(3f, 2f, 3f);
    public static readonly Vector3 CarSize = new(2f, 1.2f, 4f);
    public static readonly Vector3 CheckerSize = new(1.8f, 0.4f, 3.6f);
    public static readonly Vector3 CheckerOffset = new(0f, -0.6f, 0f);
    public const float PickupRadius = 3f;
    public const float CarMass = 1000f;

    public BenchLayout()
    {
        var random = new Random(7);
        for (int row = -1; row <= 1; row++)
        {
            for (int column = -1; column <= 1; column++) Chunks.Add(new Vector3(column * 100f, -0.5f, row * 100f));
        }
        for (int i = 0; i < 60; i++) Obstacles.Add((new Vector3(Spread(random, 140f), 1f, Spread(random, 140f)), random.NextSingle() * 360f));
        for (int i = 0; i < 30; i++) Pickups.Add(new Vector3(Spread(random, 140f), 1f, Spread(random, 140f)));
        for (int i = 0; i < 40; i++) Cars.Add((new Vector3(Spread(random, 120f), 0.6f, Spread(random, 120f)), random.NextSingle() * 360f));
    }

    public List<Vector3> Chunks { get; } = new();

    public List<(Vector3 Position, float Yaw)> Obstacles { get; } = new();

    public List<Vector3> Pickups { get; } = new();

    public List<(Vector3 Position, float Yaw)> Cars { get; } = new();

    /// <summary>
    /// Game-style driving: each car moves along its forward axis and steers. A car thrown off the ground
    /// block is put back on it, as the spawner replaces lost cars, so the scene stays a busy level. True when
    /// the car was put back (its velocities are then to be cleared).
    /// </summary>
    public static bool Drive(int car, int step, Random random, ref Vector3 position, ref Quaternion rotation)
    {
        float yaw = Angles.YawOf(Vector3.Transform(Vector3.UnitZ, rotation)) + MathF.Sin((step + car * 37) * 0.01f) * 60f * Step;
        rotation = Angles.FromEuler(0f, yaw, 0f);
        var next = position + Vector3.Transform(Vector3.UnitZ, rotation) * 14f * Step;
        if (MathF.Abs(next.X) > 140f || MathF.Abs(next.Z) > 140f)
        {
            rotation = Angles.FromEuler(0f, yaw + 180f, 0f);
            next = position;
        }
        if (next.Y < -2f || next.Y > 20f)
        {
            position = new Vector3(Spread(random, 120f), 0.6f, Spread(random, 120f));
            return true;
        }
        position = next;
        return false;
    }

    private static float Spread(Random random, float half) => (random.NextSingle() * 2f - 1f) * half;
}
