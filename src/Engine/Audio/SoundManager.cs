using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The sound-manager facility: one-shot sounds on the effects bus and looping music on the music bus, with
/// a global volume for each. One-shots overlap freely; each source carries at most one piece of music.
/// </summary>
public sealed class SoundManager
{
    private readonly AudioMixer _mixer;

    private SoundManager(AudioMixer mixer) => _mixer = mixer;

    public static SoundManager Of(Runtime runtime) => runtime.GetService(r => new SoundManager(AudioMixer.Of(r)));

    /// <summary>Volume of every one-shot (the effects bus), 0 … 1.</summary>
    public float GlobalSoundVolume
    {
        get => _mixer.GetBusVolume(AudioBus.Effects);
        set => _mixer.SetBusVolume(AudioBus.Effects, value);
    }

    /// <summary>Volume of all music (the music bus), 0 … 1.</summary>
    public float GlobalMusicVolume
    {
        get => _mixer.GetBusVolume(AudioBus.Music);
        set => _mixer.SetBusVolume(AudioBus.Music, value);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once through <paramref name="source"/> at its volume × <paramref name="volumeScale"/>
    /// × the global sound volume as it is now: a later change of that volume does not reach a sound already
    /// playing, so a click played just before sounds are switched off is still heard, one just after is not.
    /// </summary>
    public void PlaySound(AudioSource source, AudioClip? clip, float volumeScale)
    {
        if (!source.CanSound(clip, "play a sound")) return;
        _mixer.Start(source, clip!, VoiceKind.OneShot, AudioBus.Effects, AudioSource.ScaleOf(volumeScale), false, 0f, busVolumeAtStart: GlobalSoundVolume);
    }

    /// <summary>
    /// Loops the clip of <paramref name="source"/> at its volume × <paramref name="volumeScale"/> × the global
    /// music volume, fading in over <paramref name="fadeSeconds"/>. Music already playing on that source goes
    /// on as it is (no restart, no second copy). With <paramref name="keepAcrossLoads"/> the music goes on
    /// when the source's scene is unloaded.
    /// </summary>
    public void PlayMusic(AudioSource source, float volumeScale, float fadeSeconds, bool keepAcrossLoads)
    {
        if (!source.CanSound(source.Clip, "play music")) return;
        if (_mixer.FindVoice(source, VoiceKind.Music) != null) return;
        float fade = float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : 0f;
        _mixer.Start(source, source.Clip!, VoiceKind.Music, AudioBus.Music, AudioSource.ScaleOf(volumeScale), true, fade, keepAcrossLoads: keepAcrossLoads);
    }

    /// <summary>Stops the music started on <paramref name="source"/>; nothing happens when none plays.</summary>
    public void StopMusic(AudioSource source) => _mixer.Release(source, v => v.Kind == VoiceKind.Music);

    public bool IsMusicPlaying(AudioSource source) => _mixer.FindVoice(source, VoiceKind.Music) != null;
}
