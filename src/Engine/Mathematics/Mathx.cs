namespace Engine.Mathematics;

/// <summary>Small scalar helpers shared by engine and game code.</summary>
public static class Mathx
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>The blend factor of the interface's ease-out quarter sine: clamp(sin(t / d × π/2), 0, 1).</summary>
    public static float EaseOutQuarterSine(float timer, float duration) =>
        duration <= 0f ? 1f : Clamp01(MathF.Sin(timer / duration * MathF.PI / 2f));
}
