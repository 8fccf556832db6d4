namespace Engine.Audio;

/// <summary>
/// One clip sounding through one source: its read position, its own volume scale, a fade-in and a short
/// release when stopped. The source's volume, pitch and listener choice are read afresh for every block,
/// so changes made while it plays are heard at once.
/// </summary>
internal sealed class Voice
{
    /// <summary>About 10 ms: a stopped voice ramps down instead of cutting off with a click.</summary>
    public const int ReleaseSamples = 441;

    private int _fadeInSamples;
    private double _position;
    private long _elapsed;
    private int _releaseLeft = -1;
    private float _lastGain = float.NaN;

    /// <summary>
    /// Sets the voice up from its beginning: the mixer keeps finished voices and starts the next sound in one,
    /// so a sound started in the middle of play makes nothing.
    /// </summary>
    public void Begin(AudioSource source, AudioClip clip, VoiceKind kind, AudioBus bus, float scale, bool loop, float fadeInSeconds,
        float? busVolumeAtStart = null, bool keepAcrossLoads = false)
    {
        Source = source;
        Clip = clip;
        Kind = kind;
        Bus = bus;
        Scale = scale;
        Loop = loop;
        BusVolumeAtStart = busVolumeAtStart;
        KeepAcrossLoads = keepAcrossLoads;
        _fadeInSamples = fadeInSeconds > 0f ? Math.Max(1, (int)Math.Round(fadeInSeconds * AudioClip.SampleRate)) : 0;
        _position = 0d;
        _elapsed = 0;
        _releaseLeft = -1;
        _lastGain = float.NaN;
        Finished = false;
    }

    public AudioSource Source { get; private set; } = null!;

    public AudioClip Clip { get; private set; } = null!;

    public VoiceKind Kind { get; private set; }

    public AudioBus Bus { get; private set; }

    /// <summary>The bus volume this voice keeps from its start, whatever the bus does later; null follows the bus.</summary>
    public float? BusVolumeAtStart { get; private set; }

    public float Scale { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>Music whose source may go away with its scene: it then plays on with the volume it last had.</summary>
    public bool KeepAcrossLoads { get; private set; }

    public bool Finished { get; private set; }

    public bool Releasing => _releaseLeft >= 0;

    public void Release()
    {
        if (!Releasing && !Finished) _releaseLeft = ReleaseSamples;
    }

    public void Cut() => Finished = true;

    /// <summary>Adds this voice to <paramref name="mix"/>; <paramref name="gain"/> is everything but the fades.</summary>
    public void MixInto(Span<float> mix, float gain) => Play(mix, mix.Length, gain, sounding: true);

    /// <summary>
    /// Moves the voice on by <paramref name="samples"/> exactly as mixing them would (its read position, fades,
    /// release and end), without making a sound: for when nobody listens.
    /// </summary>
    public void Advance(int samples, float gain) => Play(Span<float>.Empty, samples, gain, sounding: false);

    private void Play(Span<float> mix, int count, float gain, bool sounding)
    {
        if (Finished) return;
        int length = Clip.SampleCount;
        if (length == 0)
        {
            Finished = true;
            return;
        }
        // Volume changes glide across the block rather than jump (no zipper noise).
        float startGain = float.IsNaN(_lastGain) ? gain : _lastGain;
        _lastGain = gain;
        double step = Source.Pitch;
        for (int i = 0; i < count; i++)
        {
            if (_position >= length)
            {
                if (!Loop)
                {
                    Finished = true;
                    return;
                }
                _position -= length * Math.Floor(_position / length);
            }
            if (_releaseLeft >= 0)
            {
                if (_releaseLeft == 0)
                {
                    Finished = true;
                    return;
                }
                _releaseLeft--;
            }
            if (sounding) mix[i] += Gain(startGain, gain, i, count) * Sample(length);
            _position += step;
            _elapsed++;
        }
    }

    /// <summary>The gain of sample <paramref name="i"/> of a block: the glide from the last block's, the fade-in and the release.</summary>
    private float Gain(float startGain, float gain, int i, int count)
    {
        float g = startGain + (gain - startGain) * ((i + 1) / (float)count);
        if (_fadeInSamples > 0 && _elapsed < _fadeInSamples) g *= _elapsed / (float)_fadeInSamples;
        // The release counter has already moved on past this sample.
        if (_releaseLeft >= 0) g *= (_releaseLeft + 1) / (float)ReleaseSamples;
        return g;
    }

    /// <summary>The clip at the read position, between two samples by straight-line blending.</summary>
    private float Sample(int length)
    {
        int i = (int)_position;
        float frac = (float)(_position - i);
        float a = Clip[i];
        if (frac == 0f) return a;
        int next = i + 1;
        float b = next < length ? Clip[next] : Loop ? Clip[0] : 0f;
        return a + (b - a) * frac;
    }
}

internal enum VoiceKind
{
    /// <summary>The source's own clip started by <see cref="AudioSource.Play"/>.</summary>
    Main,

    /// <summary>A one-shot: many may overlap on one source.</summary>
    OneShot,

    /// <summary>Looping music started by the sound manager.</summary>
    Music,
}
