using Engine.Audio;
using Engine.Core;

/// <summary>
/// The sound player as authored: the controller on the root, a child "Sounds" with one child per sound id
/// in id order and a child "Music" with one per music id, each holding its source and generated clip (a
/// tune still rendering is handed to its source by the controller when it is done).
/// </summary>
public static class SoundManagerTemplate
{
    public const string Path = "Sound/SoundManagerController";

    /// <summary>Authored source volumes. The controller plays each id at its source's volume times that same volume.</summary>
    public const float EffectVolume = 1f;
    public const float MusicVolume = 0.8f;

    /// <summary>
    /// For scene builders: the sound player kept from an earlier scene, else a fresh copy of this template.
    /// (A blind copy would also work, since a second player destroys itself, but would leave its sources behind.)
    /// </summary>
    public static SoundManagerController FindOrCreate(Runtime runtime) =>
        runtime.Find<SoundManagerController>()
        ?? runtime.Templates.Get(Path).Instantiate().GetComponent<SoundManagerController>()!;

    public static void Build(SceneObject root)
    {
        var controller = root.AddComponent<SoundManagerController>();
        var sounds = root.CreateChild("Sounds");
        foreach (var id in Enum.GetValues<SoundConstant.Sounds>())
        {
            AddSource(sounds, id.ToString(), SoundClips.Sound(id), EffectVolume);
        }
        var music = root.CreateChild("Music");
        foreach (var id in Enum.GetValues<SoundConstant.Music>())
        {
            var source = AddSource(music, id.ToString(), SoundClips.MusicIfReady(id), MusicVolume);
            source.Loop = true;
            source.Bus = AudioBus.Music;
        }
        controller.SetAllSoundsAndMusic();
    }

    private static AudioSource AddSource(SceneObject holder, string name, AudioClip? clip, float volume)
    {
        var source = holder.CreateChild(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }
}
