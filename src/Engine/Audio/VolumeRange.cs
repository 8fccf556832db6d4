using Engine.Core;

namespace Engine.Audio;

/// <summary>Volumes are factors in [0, 1]; anything else is clamped, and a non-finite value is refused.</summary>
internal static class VolumeRange
{
    public static float Checked(float value, float current, string what)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"{what}: ignored the non-finite volume {value}; keeping {current}");
            return current;
        }
        return Math.Clamp(value, 0f, 1f);
    }
}
