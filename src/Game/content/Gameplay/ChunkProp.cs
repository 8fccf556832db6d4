using System.Numerics;
using Engine.Graphics;

/// <summary>What a piece of a ground chunk is: it decides the tag, the collider and how it is drawn.</summary>
public enum PropKind
{
    /// <summary>A pastel block the car bounces off (tag "Building").</summary>
    Building,

    /// <summary>A wooden crate (tag "Obstacle", like every kind below but the ramp).</summary>
    Crate,

    /// <summary>A red and white barrier; barriers keep their heading.</summary>
    Barrier,

    /// <summary>A traffic cone.</summary>
    Cone,

    /// <summary>A tree: trunk and crown, solid like an obstacle.</summary>
    Tree,

    /// <summary>A wedge the car drives up and jumps from.</summary>
    Ramp,

    /// <summary>Flat paint on the ground: roads, markings, grass; no collider.</summary>
    Paint,

    /// <summary>A place where the finish truck may be put.</summary>
    TruckPoint,
}

/// <summary>
/// One piece of a chunk, in the chunk's own coordinates (origin at the chunk's centre on the ground, x right,
/// z forward). <see cref="Size"/> is the full extent; y of <see cref="Position"/> is the bottom of the piece.
/// </summary>
public readonly record struct ChunkProp(PropKind Kind, Vector3 Position, Vector3 Size, float Yaw, Color Color)
{
    public bool IsSolid => Kind is PropKind.Building or PropKind.Tree || IsObstacle;

    /// <summary>Tagged "Obstacle": cops steer round it, checkpoints and the truck refuse to stand on it.</summary>
    public bool IsObstacle => Kind is PropKind.Crate or PropKind.Barrier or PropKind.Cone or PropKind.Tree;

    /// <summary>The footprint on the ground as (min x, min z, max x, max z), ignoring the yaw's small turns.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Footprint
    {
        get
        {
            // A yawed footprint is covered by the circle round it.
            float hx = Size.X / 2, hz = Size.Z / 2;
            if (Yaw % 180f != 0f) hx = hz = MathF.Sqrt(hx * hx + hz * hz);
            return (Position.X - hx, Position.Z - hz, Position.X + hx, Position.Z + hz);
        }
    }
}
