using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Our mixer: sums every sounding voice into mono output samples at <see cref="AudioClip.SampleRate"/>.
/// At the end of each frame it makes exactly as many samples as the frame's unscaled time is long (735 for
/// 1/60 s, with the fraction carried to the next frame), hands them to every sink and counts them. Game
/// pauses (time scale 0) do not stop sound. Voice gain = source volume × voice scale × bus volume ×
/// listener volume (unless the source ignores it) × fade. The output is not clipped here; sinks that need
/// 16-bit samples (the sound card, the WAV recorder) pass it through the master bus's
/// <see cref="PeakLimiter"/> first. With no sink (headless, nothing recorded) nothing is mixed: the voices
/// only move on as mixing would have moved them, so what plays and ends, and what a sink added later hears,
/// stay the same.
/// </summary>
public sealed class AudioMixer : IRuntimeSystem
{
    /// <summary>Voices beyond this many replace the oldest one-shot, so a burst of sounds cannot grow the mix without end.</summary>
    public const int MaxVoices = 64;

    private readonly GameTime _time;
    private readonly List<Voice> _voices = new();
    private readonly List<IAudioSink> _sinks = new();
    private readonly List<Voice> _voicePass = new();
    // Finished voices, to be begun again for the next sounds.
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<IAudioSink> _sinkPass = new();
    private readonly float[] _busVolumes = { 1f, 1f };
    private float[] _block = Array.Empty<float>();
    private double _carry;
    private float _listenerVolume = 1f;

    public AudioMixer(GameTime time) => _time = time;

    /// <summary>The mixer of <paramref name="runtime"/>, made (and given its turn in the frame) on first use.</summary>
    public static AudioMixer Of(Runtime runtime) => runtime.GetService(r => new AudioMixer(r.Time));

    /// <summary>The listener volume: scales every source that does not ignore it.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = VolumeRange.Checked(value, _listenerVolume, "Listener volume");
    }

    /// <summary>Output samples made since the start.</summary>
    public long SamplesProduced { get; private set; }

    /// <summary>Output samples actually mixed since the start: those made while some sink listened.</summary>
    public long SamplesMixed { get; private set; }

    public int VoiceCount => _voices.Count;

    public float GetBusVolume(AudioBus bus) => _busVolumes[(int)bus];

    public void SetBusVolume(AudioBus bus, float value) =>
        _busVolumes[(int)bus] = VolumeRange.Checked(value, _busVolumes[(int)bus], $"{bus} volume");

    public void AddSink(IAudioSink sink)
    {
        if (!_sinks.Contains(sink)) _sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    void IRuntimeSystem.EndOfFrame() => MixFrame(_time.UnscaledDeltaTime);

    /// <summary>Makes the samples of <paramref name="seconds"/> of output and hands them to the sinks.</summary>
    public void MixFrame(float seconds)
    {
        if (!(seconds > 0f)) return;
        _carry += seconds * (double)AudioClip.SampleRate;
        // A hair of tolerance so that float frame times such as 1/60 give 735 and not 734.
        int count = (int)Math.Floor(_carry + 1e-6);
        _carry = Math.Max(0d, _carry - count);
        if (count == 0) return;
        SamplesProduced += count;
        if (_sinks.Count == 0)
        {
            Advance(count);
            return;
        }
        if (_block.Length < count) _block = new float[count];
        var block = _block.AsSpan(0, count);
        Mix(block);
        SamplesMixed += count;
        // Kept copies: a sink may remove itself, and mixing must not allocate every frame.
        _sinkPass.Clear();
        _sinkPass.AddRange(_sinks);
        foreach (var sink in _sinkPass) sink.Write(block);
        _sinkPass.Clear();
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix and moves every voice on.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        _voicePass.Clear();
        _voicePass.AddRange(_voices);
        foreach (var voice in _voicePass)
        {
            voice.MixInto(output, GainOf(voice));
        }
        _voicePass.Clear();
        SweepFinished();
    }

    /// <summary>Moves every voice on by <paramref name="samples"/> as <see cref="Mix"/> would, without a sound.</summary>
    private void Advance(int samples)
    {
        _voicePass.Clear();
        _voicePass.AddRange(_voices);
        foreach (var voice in _voicePass) voice.Advance(samples, GainOf(voice));
        _voicePass.Clear();
        SweepFinished();
    }

    public bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && !v.Finished && !v.Releasing) return true;
        }
        return false;
    }

    /// <summary>Starts a sound in a voice left over from a finished one, or in a new one while none is.</summary>
    internal Voice Start(AudioSource source, AudioClip clip, VoiceKind kind, AudioBus bus, float scale, bool loop, float fadeInSeconds,
        float? busVolumeAtStart = null, bool keepAcrossLoads = false)
    {
        if (_voices.Count >= MaxVoices)
        {
            int oldest = _voices.FindIndex(v => v.Kind == VoiceKind.OneShot);
            if (oldest < 0) oldest = 0;
            _spareVoices.Push(_voices[oldest]);
            _voices.RemoveAt(oldest);
        }
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Begin(source, clip, kind, bus, scale, loop, fadeInSeconds, busVolumeAtStart, keepAcrossLoads);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Voices that finished leave the mix, in one sweep that keeps the others' order, and wait to be begun again.</summary>
    private void SweepFinished()
    {
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Finished) _spareVoices.Push(voice);
            else _voices[kept++] = voice;
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    /// <summary>Lets the voices of <paramref name="source"/> that match ring out with a short release.</summary>
    internal void Release(AudioSource source, Func<Voice, bool> which)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source && which(v)) v.Release();
        }
    }

    internal Voice? FindVoice(AudioSource source, VoiceKind kind) =>
        _voices.Find(v => v.Source == source && v.Kind == kind && !v.Finished && !v.Releasing);

    /// <summary>A source went away (disabled or destroyed): its voices stop, except music kept across loads.</summary>
    internal void SourceGone(AudioSource source) => Release(source, v => !v.KeepAcrossLoads);

    private float GainOf(Voice voice)
    {
        var source = voice.Source;
        float listener = source.IgnoreListenerVolume ? 1f : _listenerVolume;
        return source.Volume * voice.Scale * (voice.BusVolumeAtStart ?? _busVolumes[(int)voice.Bus]) * listener;
    }
}
