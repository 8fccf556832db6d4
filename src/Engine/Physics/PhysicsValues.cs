using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Checks of values handed to the physics by code: a bad one gets a warning and a safe value.</summary>
internal static class PhysicsValues
{
    /// <summary>The smallest extent a collider is given when its size is unusable.</summary>
    public const float MinimumExtent = 0.01f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A finite vector as given; otherwise a warning and <paramref name="fallback"/>.</summary>
    public static Vector3 Finite(Vector3 value, Vector3 fallback, string owner, string what)
    {
        if (IsFinite(value)) return value;
        Log.Warning($"'{owner}': ignored a non-finite {what} {value}; keeping {fallback}");
        return fallback;
    }

    /// <summary>A positive extent: a negative one is mirrored, a zero or non-finite one becomes <see cref="MinimumExtent"/>.</summary>
    public static float Extent(float value, string owner, string what)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        float safe = float.IsFinite(value) && value < 0f ? -value : MinimumExtent;
        Log.Warning($"'{owner}': {what} {value} must be positive; using {safe}");
        return safe;
    }

    public static Vector3 Extents(Vector3 value, string owner, string what)
    {
        if (IsFinite(value) && value.X > 0f && value.Y > 0f && value.Z > 0f) return value;
        var safe = new Vector3(Fix(value.X), Fix(value.Y), Fix(value.Z));
        Log.Warning($"'{owner}': {what} {value} must be positive on every axis; using {safe}");
        return safe;

        static float Fix(float v) => float.IsFinite(v) && v != 0f ? MathF.Abs(v) : MinimumExtent;
    }

    /// <summary>A finite value of at least zero; otherwise a warning and <paramref name="fallback"/>.</summary>
    public static float NonNegative(float value, float fallback, string owner, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"'{owner}': {what} {value} must be finite and at least 0; using {fallback}");
        return fallback;
    }
}
