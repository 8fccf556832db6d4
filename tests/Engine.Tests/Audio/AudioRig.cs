using Engine.Audio;
using Engine.Core;
using Testing;

namespace Engine.Tests.Audio;

/// <summary>A test runtime whose mixer output is recorded frame by frame.</summary>
public sealed class AudioRig : IDisposable, IAudioSink
{
    private readonly List<float[]> _frames = new();

    /// <param name="listening">False leaves the mixer without a sink until <see cref="Listen"/>.</param>
    public AudioRig(bool listening = true)
    {
        Mixer = AudioMixer.Of(Test.Runtime);
        Sounds = SoundManager.Of(Test.Runtime);
        if (listening) Listen();
    }

    /// <summary>Records the mixer's output from the next frame on.</summary>
    public void Listen() => Mixer.AddSink(this);

    public TestRuntime Test { get; } = new();

    public AudioMixer Mixer { get; }

    public SoundManager Sounds { get; }

    /// <summary>The samples of every frame so far, in order.</summary>
    public IReadOnlyList<float[]> Blocks => _frames;

    public float[] LastFrame => _frames[^1];

    public float[] AllSamples => _frames.SelectMany(f => f).ToArray();

    /// <summary>A clip that holds one value throughout, so the mix shows each gain as a plain number.</summary>
    public static AudioClip Constant(float value, float seconds, string name = "constant") =>
        new(name, Enumerable.Repeat(value, (int)(seconds * AudioClip.SampleRate)).ToArray());

    /// <summary>A clip whose sample i is i: the mix shows where each voice reads.</summary>
    public static AudioClip Ramp(int length) => new("ramp", Enumerable.Range(0, length).Select(i => (float)i).ToArray());

    public AudioSource Source(string name = "source", AudioClip? clip = null, float volume = 1f)
    {
        var source = Test.Create(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }

    public float[] Frame()
    {
        Test.Frame();
        return LastFrame;
    }

    public void Frames(int count) => Test.Frame(count);

    void IAudioSink.Write(ReadOnlySpan<float> samples) => _frames.Add(samples.ToArray());

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public void Dispose() => Test.Dispose();
}
