using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where a point of the world lands on the screen as a camera draws it: the camera at its transform's
/// pose, looking along its forward with its own up, with its vertical field of view over the screen's
/// height. Screen pixels have their origin at the top left, y down (the pointer's space).
/// </summary>
public static class ScreenProjection
{
    /// <summary>
    /// The pixel <paramref name="world"/> lands on; answers false for a point behind the camera (or in its
    /// plane), whose pixel is then meaningless.
    /// </summary>
    public static bool ToScreen(Camera camera, Vector2 screen, Vector3 world, out Vector2 pixel)
    {
        var t = camera.Transform;
        var offset = world - t.Position;
        float depth = Vector3.Dot(offset, t.Forward);
        if (depth <= 1e-4f)
        {
            pixel = default;
            return false;
        }
        float pixelsPerUnit = PixelsPerUnitAt(camera, screen, depth);
        pixel = new Vector2(
            screen.X / 2f + Vector3.Dot(offset, t.Right) * pixelsPerUnit,
            screen.Y / 2f - Vector3.Dot(offset, t.Up) * pixelsPerUnit);
        return true;
    }

    /// <summary>How many screen pixels one world unit across the view covers at <paramref name="depth"/> in front of the camera.</summary>
    public static float PixelsPerUnitAt(Camera camera, Vector2 screen, float depth)
    {
        float halfHeight = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f) * MathF.Max(depth, 1e-4f);
        return screen.Y / 2f / halfHeight;
    }

    /// <summary>How far in front of the camera <paramref name="world"/> lies, along its forward.</summary>
    public static float DepthOf(Camera camera, Vector3 world) => Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
}
