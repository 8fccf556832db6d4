/// <summary>The blend factors the in-level interface animates with.</summary>
public static class UiEasing
{
    /// <summary>Ease-out quarter sine: fast at first, settling at the end, clamped to [0, 1].</summary>
    public static float QuarterSine(float timer, float duration) =>
        Math.Clamp(MathF.Sin(timer / duration * 1.5707964f), 0f, 1f);

    /// <summary>
    /// The progress markers' blend: the sine of the plain ratio scaled by π/2, so it reaches 1 at about 0.69 of
    /// the duration and the marker rests on its target for the rest of the phase.
    /// </summary>
    public static float MarkerSine(float timer, float duration) =>
        Math.Clamp(MathF.Sin(timer / duration) * 0.5f * 3.1415927f, 0f, 1f);
}
