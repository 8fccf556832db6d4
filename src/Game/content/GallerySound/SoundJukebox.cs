/*
 * Plays through the whole set of sounds and then the tunes as one sequence that Start launches.
 * Each step shows a name, starts playback and waits before the next. The controller must be
 * assigned before Start, or the sequence logs an error and ends. ToggleMusic is separate: it works
 * on the controller it is given and leaves nowPlaying and the label alone.
 */
using System.Collections;
using Engine.Core;
using Engine.Interface;
using Engine.Sequences;

/// <summary>Plays every sound id in turn, then each tune for <see cref="MUSIC_SECONDS"/>, and shows the name of what plays.</summary>
public class SoundJukebox : Component
{
    public const float GAP_SECONDS = 0.2f;
    public const float MUSIC_SECONDS = 6f;

    public Text? label;
    public SoundManagerController? controller;

    /// <summary>What plays now: an id's name, or "" before the first and after the last.</summary>
    public string nowPlaying = "";

    public static void ToggleMusic(SoundManagerController controller, SoundConstant.Music id)
    {
        // The id's number is the index into the sources; an empty slot or a silent source goes on
        // to PlayMusic.
        var source = controller.musicAudioSources[(int)id];
        if (source != null && source.IsPlaying) controller.StopMusic((int)id);
        else controller.PlayMusic((int)id);
    }

    protected override void Start() => StartSequence(JukeboxSequence());

    private IEnumerator JukeboxSequence()
    {
        if (controller == null)
        {
            Log.Error("SoundJukebox has no sound player");
            yield break;
        }
        foreach (var id in Enum.GetValues<SoundConstant.Sounds>())
        {
            Show(id.ToString());
            controller.PlaySound((int)id);
            // The wait follows the clip's length, so a 1.5-second sound holds the sequence for 1.7
            // seconds.
            yield return Wait.Seconds(SoundClips.Sound(id).LengthSeconds + GAP_SECONDS);
        }
        foreach (var id in Enum.GetValues<SoundConstant.Music>())
        {
            Show(id.ToString());
            controller.PlayMusic((int)id);
            yield return Wait.Seconds(MUSIC_SECONDS);
            controller.StopMusic((int)id);
        }
        Show("");
    }

    private void Show(string name)
    {
        nowPlaying = name;
        if (label != null) label.Value = name.Length == 0 ? "" : "Now playing: " + name;
        if (name.Length > 0) Log.Info($"GallerySound: {name}");
    }
}
