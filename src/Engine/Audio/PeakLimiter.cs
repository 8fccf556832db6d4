namespace Engine.Audio;

/// <summary>
/// The master bus's last stage before 16-bit samples: a peak limiter. Its gain follows an envelope that
/// jumps up at once to any sample louder than <see cref="Ceiling"/> and lets go over
/// <see cref="ReleaseSeconds"/>, so a pile-up of sounds is turned down as a whole and keeps its shape
/// instead of having its peaks flattened into a square wave. Below the ceiling nothing is changed.
/// One limiter serves one stream of samples in order (it remembers the envelope between blocks).
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>The loudest sample that leaves the limiter: about −1 dB, under the 16-bit knee and full scale.</summary>
    public const float Ceiling = 0.89f;

    public const float ReleaseSeconds = 0.2f;

    // The envelope's share kept per sample while it lets go: e^(−1 / (release × rate)).
    private static readonly float Decay = MathF.Exp(-1f / (ReleaseSeconds * AudioClip.SampleRate));

    private float _envelope;

    /// <summary>The gain of the last sample: 1 while nothing is limited.</summary>
    public float Gain => _envelope > Ceiling ? Ceiling / _envelope : 1f;

    /// <summary>Limits <paramref name="input"/> into <paramref name="output"/> (they may be the same span). A sample that is not a number is silence.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output)
    {
        if (output.Length < input.Length) throw new ArgumentException("the output is shorter than the input", nameof(output));
        float envelope = _envelope;
        for (int i = 0; i < input.Length; i++)
        {
            float sample = float.IsFinite(input[i]) ? input[i] : 0f;
            // Attack at once: the envelope is never below the sample it limits, so nothing passes the ceiling.
            envelope = MathF.Max(MathF.Abs(sample), envelope * Decay);
            output[i] = envelope > Ceiling ? sample * (Ceiling / envelope) : sample;
        }
        _envelope = envelope < 1e-6f ? 0f : envelope;
    }
}
