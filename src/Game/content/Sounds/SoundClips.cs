using Engine.Audio;
using Engine.Core;

/// <summary>
/// Every clip of the game, made once per process on first use and shared (clips are immutable). Rendering
/// them all takes half a second or more on one core, most of it the menu's tune, so the window calls
/// <see cref="Prepare"/> before its first scene is built: every clip then renders as background work, side
/// by side on the other cores; an effect asked for sooner is waited for only as long as its own rendering
/// still takes, and a tune is not waited for at all (<see cref="MusicIfReady"/>: its source gets it, and
/// starts playing if asked to, when it is done). Without <see cref="Prepare"/> (headless runs, tests) a clip
/// is made where it is first asked for, as before. The samples are the same whichever thread made them.
/// </summary>
public static class SoundClips
{
    private static readonly Lazy<AudioClip>[] SoundCache =
        Enum.GetValues<SoundConstant.Sounds>().Select(id => new Lazy<AudioClip>(() => SoundEffects.Make(id))).ToArray();

    private static readonly Lazy<AudioClip>[] MusicCache =
        Enum.GetValues<SoundConstant.Music>().Select(id => new Lazy<AudioClip>(() => MusicLoops.Make(id))).ToArray();

    private static Lazy<AudioClip>[] Everything => MusicCache.Concat(SoundCache).Append(SirenClip.Made).ToArray();

    // What a level's cars, pickups and effects take when they first appear: the sound player's effects are
    // made with the player, but the siren only with the first cop.
    private static Lazy<AudioClip>[] ForPlay => SoundCache.Append(SirenClip.Made).ToArray();

    // Set once the clips render in the background (never cleared: they stay in the process).
    private static volatile bool _preparing;

    public static int SoundCount => SoundCache.Length;

    /// <summary>Starts rendering every clip not made yet, the long tunes first; call it on the main thread.</summary>
    public static void Prepare(Runtime runtime)
    {
        _preparing = true;
        foreach (var clip in Everything) RenderInBackground(runtime, clip);
    }

    /// <summary>
    /// Starts rendering, as background work, the clips a level's spawns take that are not made yet, so that the
    /// first cop does not stop its frame to synthesise its siren. Tunes are left to their own hand-over.
    /// </summary>
    public static void PrepareForPlay(Runtime runtime)
    {
        foreach (var clip in ForPlay) RenderInBackground(runtime, clip);
    }

    // Clips handed to background work once, so that a second request (the level's after the window's Prepare)
    // does not hold a pool thread waiting for the first.
    private static readonly HashSet<Lazy<AudioClip>> Started = new();

    private static void RenderInBackground(Runtime runtime, Lazy<AudioClip> clip)
    {
        lock (Started)
        {
            if (clip.IsValueCreated || !Started.Add(clip)) return;
        }
        runtime.Background.Run("sound synthesis", () => clip.Value);
    }

    /// <summary>The tune if it is made; null while it renders in the background after <see cref="Prepare"/>.</summary>
    public static AudioClip? MusicIfReady(SoundConstant.Music id)
    {
        var clip = MusicCache[(int)id];
        return clip.IsValueCreated || !_preparing ? clip.Value : null;
    }

    public static int MusicCount => MusicCache.Length;

    public static AudioClip Sound(SoundConstant.Sounds id) => SoundCache[(int)id].Value;

    public static AudioClip Music(SoundConstant.Music id) => MusicCache[(int)id].Value;
}
