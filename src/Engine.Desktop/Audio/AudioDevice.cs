using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Feeds the mixer's output to the sound card through a raylib audio stream. The mixer's blocks are queued
/// on the main thread each frame; the card's own thread takes them from the queue at its pace. Without a
/// sound card the game runs silently and says so once in the log.
/// </summary>
public sealed unsafe class AudioDevice : IWindowLayer, IAudioSink
{
    /// <summary>About 50 ms queued before the card starts, and at most about 200 ms of delay.</summary>
    public const int StartLevel = 2048;
    public const int QueueCapacity = 8192;

    // The card's callback is a plain function pointer, so it finds the open device here.
    private static AudioDevice? _open;
    private static float[] _scratch = new float[4096];

    private readonly AudioMixer _mixer;
    private readonly PeakLimiter _limiter = new();
    private float[] _limited = new float[4096];
    private AudioStream _stream;
    private bool _initialisedDevice;
    private bool _streaming;

    public AudioDevice(AudioMixer mixer)
    {
        _mixer = mixer;
        Queue = new SampleQueue(StartLevel, QueueCapacity);
    }

    public SampleQueue Queue { get; }

    /// <summary>True once the stream to the sound card plays.</summary>
    public bool IsStreaming => _streaming;

    public void Open()
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            _initialisedDevice = true;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound card could be opened: the game runs silently");
            return;
        }
        _stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warning("The sound card refused an audio stream: the game runs silently");
            return;
        }
        _open = this;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _streaming = true;
        _mixer.AddSink(this);
        Log.Info($"Sound plays through the sound card at {AudioClip.SampleRate} Hz");
    }

    public void Frame(int screenWidth, int screenHeight)
    {
    }

    /// <summary>Limited here, on the main thread, so the card's thread only converts what it reads.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (_limited.Length < samples.Length) _limited = new float[samples.Length];
        var limited = _limited.AsSpan(0, samples.Length);
        _limiter.Process(samples, limited);
        Queue.Write(limited);
    }

    public void Dispose()
    {
        _mixer.RemoveSink(this);
        if (_streaming)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streaming = false;
        }
        if (_open == this) _open = null;
        if (_initialisedDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        _initialisedDevice = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames);
        var device = _open;
        if (device == null)
        {
            output.Clear();
            return;
        }
        if (_scratch.Length < output.Length) _scratch = new float[output.Length];
        var samples = _scratch.AsSpan(0, output.Length);
        device.Queue.Read(samples);
        for (int i = 0; i < output.Length; i++) output[i] = Pcm16.From(samples[i]);
    }
}
