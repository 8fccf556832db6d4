using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// What a perspective camera can see, in world axes: six planes facing inwards, each pushed out by a margin so
/// that a thing whose bounds only touch the edge of the picture is still drawn (no popping at the screen's
/// edges, whatever rounding the GPU does).
/// </summary>
internal readonly struct ViewVolume
{
    /// <summary>How far past each plane, in world units, a thing may reach and still be drawn.</summary>
    public const float Margin = 1f;

    private readonly Plane _near;
    private readonly Plane _far;
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _top;
    private readonly Plane _bottom;

    /// <param name="verticalFieldOfView">Degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public ViewVolume(Vector3 position, Vector3 forward, Vector3 up, Vector3 right, float verticalFieldOfView, float aspect, float near, float far)
    {
        float tanV = MathF.Tan(verticalFieldOfView * MathF.PI / 360f);
        float tanH = tanV * aspect;
        _near = Through(position, forward, near);
        _far = Through(position, -forward, -far);
        _left = Through(position, Vector3.Normalize(right + forward * tanH), 0f);
        _right = Through(position, Vector3.Normalize(-right + forward * tanH), 0f);
        _bottom = Through(position, Vector3.Normalize(up + forward * tanV), 0f);
        _top = Through(position, Vector3.Normalize(-up + forward * tanV), 0f);
    }

    /// <summary>
    /// Whether any of the box round a mesh's vertices (<paramref name="center"/> and half sizes
    /// <paramref name="extents"/> in its own space, placed by the row-vector matrix <paramref name="world"/>) may be seen.
    /// </summary>
    public bool MaySee(in Matrix4x4 world, Vector3 center, Vector3 extents)
    {
        var c = Vector3.Transform(center, world);
        var x = new Vector3(world.M11, world.M12, world.M13) * extents.X;
        var y = new Vector3(world.M21, world.M22, world.M23) * extents.Y;
        var z = new Vector3(world.M31, world.M32, world.M33) * extents.Z;
        return Inside(_near, c, x, y, z) && Inside(_far, c, x, y, z) && Inside(_left, c, x, y, z)
            && Inside(_right, c, x, y, z) && Inside(_top, c, x, y, z) && Inside(_bottom, c, x, y, z);
    }

    /// <summary>Whether any of a ball may be seen.</summary>
    public bool MaySee(Vector3 center, float radius) =>
        Reach(_near, center) >= -radius && Reach(_far, center) >= -radius && Reach(_left, center) >= -radius
        && Reach(_right, center) >= -radius && Reach(_top, center) >= -radius && Reach(_bottom, center) >= -radius;

    private static Plane Through(Vector3 position, Vector3 inward, float offset) =>
        new(inward, -Vector3.Dot(inward, position) - offset + Margin);

    private static float Reach(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    private static bool Inside(Plane plane, Vector3 c, Vector3 x, Vector3 y, Vector3 z)
    {
        var n = plane.Normal;
        float radius = MathF.Abs(Vector3.Dot(n, x)) + MathF.Abs(Vector3.Dot(n, y)) + MathF.Abs(Vector3.Dot(n, z));
        return Reach(plane, c) >= -radius;
    }
}
