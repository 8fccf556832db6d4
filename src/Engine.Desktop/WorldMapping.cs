using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The world is left-handed and OpenGL is right-handed: every point and direction goes to raylib with its
/// z negated, so the picture is the same as the world describes. Matrices go transposed, because raylib
/// multiplies column vectors.
/// </summary>
internal static class WorldMapping
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world object matrix (row vectors) as raylib's model matrix for geometry already in raylib's axes.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror * localToWorld * Mirror);

    public static RlColor ToRl(Engine.Graphics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static Vector4 ToVector(Engine.Graphics.Color c) => new(c.R, c.G, c.B, c.A);
}
