using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A place sound comes from: a clip with a volume, a pitch and a loop flag. <see cref="Play"/> starts its
/// own clip (again from the beginning); <see cref="PlayOneShot"/> adds a clip that may overlap others. All
/// of its sound stops when it is stopped, disabled or destroyed. Position does not matter: the mix is mono.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = VolumeRange.Checked(value, _volume, $"'{Name}' source volume");
    }

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast. Kept within [1/16, 4].</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"'{Name}': ignored the non-finite pitch {value}; keeping {_pitch}");
                return;
            }
            _pitch = Math.Clamp(value, 1f / 16f, 4f);
        }
    }

    public bool Loop { get; set; }

    /// <summary>When set the listener volume does not scale this source (music that has a volume of its own).</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>The bus that <see cref="Play"/> and <see cref="PlayOneShot"/> use.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>True while any sound of this source is heard.</summary>
    public bool IsPlaying => IsAlive && Mixer.IsPlaying(this);

    internal AudioMixer Mixer => AudioMixer.Of(Runtime);

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing what an earlier Play started.</summary>
    public void Play()
    {
        var clip = Clip;
        if (!CanSound(clip, "play")) return;
        Mixer.Release(this, v => v.Kind == VoiceKind.Main);
        Mixer.Start(this, clip!, VoiceKind.Main, Bus, 1f, Loop, 0f);
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>, over whatever already sounds.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanSound(clip, "play a one-shot")) return;
        Mixer.Start(this, clip!, VoiceKind.OneShot, Bus, ScaleOf(volumeScale), false, 0f);
    }

    /// <summary>Stops every sound of this source.</summary>
    public void Stop()
    {
        if (IsAlive) Mixer.Release(this, _ => true);
    }

    internal bool CanSound(AudioClip? clip, string what)
    {
        if (clip == null)
        {
            Log.Warning($"'{Name}': the audio source has no clip to {what}");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"'{Name}': cannot {what} on an inactive or disabled audio source");
            return false;
        }
        return true;
    }

    internal static float ScaleOf(float volumeScale) => float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;

    protected override void OnDisable()
    {
        if (Runtime.FindService<AudioMixer>() is { } mixer) mixer.SourceGone(this);
    }
}
