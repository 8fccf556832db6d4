using Engine.Core;

namespace Engine.Audio;

/// <summary>The ear of the current runtime; its volume scales every source that does not ignore it.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => Mixer.ListenerVolume;
        set => Mixer.ListenerVolume = value;
    }

    private static AudioMixer Mixer =>
        AudioMixer.Of(Runtime.Current ?? throw new InvalidOperationException("No runtime is current"));
}
