namespace Engine.Audio;

/// <summary>
/// A sound held in memory: mono PCM samples in [-1, 1] at <see cref="SampleRate"/> per second. Clips are
/// immutable once made, so one clip can be shared by any number of sources and voices.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        _samples = samples;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    public float LengthSeconds => _samples.Length / (float)SampleRate;

    internal float this[int index] => _samples[index];

    public override string ToString() => $"AudioClip '{Name}' ({LengthSeconds:0.###} s)";
}
