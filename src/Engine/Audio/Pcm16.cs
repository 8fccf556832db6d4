namespace Engine.Audio;

/// <summary>
/// Float samples to signed 16-bit PCM, and silence for a non-finite value. Up to <see cref="Knee"/> a sample
/// passes as it is; above it the peak is bent smoothly towards full scale instead of being cut flat. The
/// mix reaches it through the master bus's <see cref="PeakLimiter"/>, whose ceiling lies under the knee, so
/// the knee is only a guard for samples that come from elsewhere.
/// </summary>
public static class Pcm16
{
    public const float Knee = 0.9f;

    public static short From(float sample) =>
        float.IsFinite(sample) ? (short)Math.Clamp(MathF.Round(Limit(sample) * 32767f), -32768f, 32767f) : (short)0;

    /// <summary>The sample after the soft knee: unchanged within ±<see cref="Knee"/>, never past ±1.</summary>
    public static float Limit(float sample)
    {
        float size = MathF.Abs(sample);
        if (size <= Knee) return sample;
        const float headroom = 1f - Knee;
        return MathF.CopySign(Knee + headroom * MathF.Tanh((size - Knee) / headroom), sample);
    }
}
