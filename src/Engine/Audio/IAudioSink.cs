namespace Engine.Audio;

/// <summary>Receives every block of output samples the mixer makes (the sound card feeder, a WAV recorder).</summary>
public interface IAudioSink
{
    /// <summary>Called on the main thread with the block just mixed; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> samples);
}
