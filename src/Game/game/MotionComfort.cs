using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

/// <summary>
/// The "reduce motion" preference ("ReduceMotion", 1 on, default 0): with it a hit no longer shakes the camera
/// and the cops' light bars glow slowly from one colour to the other instead of flashing.
/// </summary>
public static class MotionComfort
{
    public static bool IsReduced(Preferences preferences) => preferences.GetInt(Constant.REDUCE_MOTION, 0) == 1;

    /// <summary>Hands the stored choice to the engine's camera shake.</summary>
    public static void Apply(Runtime runtime) => Haptics.For(runtime).ShakeScale = IsReduced(runtime.Preferences) ? 0f : 1f;
}
