using Engine.Audio;
using Engine.Core;
using Utilites;

/// <summary>
/// Plays every sound effect and music track of the game by id (<see cref="SoundConstant"/>). It lives on a
/// scene object kept across scene loads; the on/off settings "Sounds" and "Music" are applied to the sound
/// manager's global volumes at its first frame, and whoever flips them later sets those volumes directly.
/// </summary>
public class SoundManagerController : SingletonPersistent<SoundManagerController>
{
    public const string SOUNDS_KEY = "Sounds";
    public const string MUSIC_KEY = "Music";
    public const float MUSIC_FADE_SECONDS = 1f;

    /// <summary>Entry i is the source of sound id i (at least 37).</summary>
    public AudioSource?[] soundAudioSources = Array.Empty<AudioSource?>();

    /// <summary>Entry i is the source of music id i (at least 2).</summary>
    public AudioSource?[] musicAudioSources = Array.Empty<AudioSource?>();

    private float[] soundsVolume = Array.Empty<float>();
    private float[] musicVolume = Array.Empty<float>();

    // Music ids asked to play while their tune was still rendering: they start when it arrives.
    private readonly HashSet<int> musicWaiting = new();

    private SoundManager Facility => SoundManager.Of(Runtime);

    /// <summary>Rebuilds both source arrays from the hierarchy: the first child's children are the sounds, the second child's the music.</summary>
    public void SetAllSoundsAndMusic()
    {
        var children = Transform.Children;
        if (children.Count < 2)
        {
            Engine.Core.Log.Error($"SoundManagerController on '{Name}' needs two children (sounds, music) but has {children.Count}");
            return;
        }
        soundAudioSources = SourcesUnder(children[0]);
        musicAudioSources = SourcesUnder(children[1]);
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        SetSoundsAndMusicVolume();
        for (int i = 0; i < musicAudioSources.Length; i++)
        {
            if (musicAudioSources[i] is { Clip: null } source) HandTuneOver(i, source);
        }
    }

    /// <summary>A tune still rendering in the background reaches its source when done, and plays if it was asked to.</summary>
    private async void HandTuneOver(int index, AudioSource source)
    {
        var id = (SoundConstant.Music)index;
        var clip = await Runtime.Background.Run($"music {id}", () => SoundClips.Music(id));
        if (IsDestroyed || source.IsDestroyed) return;
        source.Clip = clip;
        if (musicWaiting.Remove(index)) PlayMusic(index);
    }

    protected override void Start()
    {
        Facility.GlobalSoundVolume = Preferences.GetInt(SOUNDS_KEY, 1);
        Facility.GlobalMusicVolume = Preferences.GetInt(MUSIC_KEY, 1);
    }

    public void PlaySound(int index)
    {
        var source = SourceAt(soundAudioSources, soundsVolume, index, "sound");
        if (source == null) return;
        Facility.PlaySound(source, source.Clip, soundsVolume[index]);
    }

    public void PlayMusic(int index)
    {
        var source = SourceAt(musicAudioSources, musicVolume, index, "music");
        if (source == null) return;
        if (source.Clip == null)
        {
            musicWaiting.Add(index);
            return;
        }
        Facility.PlayMusic(source, musicVolume[index], MUSIC_FADE_SECONDS, false);
    }

    public void StopMusic(int index)
    {
        var source = SourceAt(musicAudioSources, musicVolume, index, "music");
        if (source == null) return;
        musicWaiting.Remove(index);
        Facility.StopMusic(source);
    }

    /// <summary>Flips the stored sound setting and applies it to the global sound volume.</summary>
    public void SoundVolumeChanged()
    {
        int v = Math.Abs(Preferences.GetInt(SOUNDS_KEY, 1) - 1);
        Preferences.SetInt(SOUNDS_KEY, v);
        Facility.GlobalSoundVolume = v;
    }

    /// <summary>
    /// With <paramref name="changeStoredSetting"/> false and music stored on, silences the music for now and
    /// leaves the stored setting alone. The form with true has no effect.
    /// </summary>
    public void MusicVolumeChanged(bool changeStoredSetting)
    {
        if (!changeStoredSetting && Preferences.GetInt(MUSIC_KEY, 0) == 1)
        {
            Facility.GlobalMusicVolume = Math.Abs(Preferences.GetInt(MUSIC_KEY, 1) - 1);
        }
    }

    private void SetSoundsAndMusicVolume()
    {
        soundsVolume = VolumesOf(soundAudioSources);
        musicVolume = VolumesOf(musicAudioSources);
    }

    private static float[] VolumesOf(AudioSource?[] sources) => sources.Select(s => s?.Volume ?? 0f).ToArray();

    private static AudioSource?[] SourcesUnder(Transform holder) =>
        holder.Children.Select(c => c.SceneObject.GetComponent<AudioSource>()).ToArray();

    /// <summary>The source of an id, or null with an error line when the id has none (the frame goes on, nothing plays).</summary>
    private AudioSource? SourceAt(AudioSource?[] sources, float[] volumes, int index, string kind)
    {
        if (index < 0 || index >= sources.Length || index >= volumes.Length)
        {
            Engine.Core.Log.Error($"SoundManagerController: no {kind} source for id {index} (there are {Math.Min(sources.Length, volumes.Length)})");
            return null;
        }
        var source = sources[index];
        if (source == null || source.IsDestroyed)
        {
            Engine.Core.Log.Error($"SoundManagerController: the {kind} source of id {index} is missing");
            return null;
        }
        return source;
    }
}
