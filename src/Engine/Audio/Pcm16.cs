namespace Engine.Audio;

/// <summary>Float samples to signed 16-bit PCM: clamped to the range, and silence for a non-finite value.</summary>
public static class Pcm16
{
    public static short From(float sample) =>
        float.IsFinite(sample) ? (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f) : (short)0;
}
