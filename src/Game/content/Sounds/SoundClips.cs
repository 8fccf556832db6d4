using Engine.Audio;
using Engine.Core;

/// <summary>
/// Every clip of the game, made once per process on first use and shared (clips are immutable). Rendering
/// them all takes about a third of a second on one core, so <see cref="Prepare"/> starts each one as
/// background work as soon as the game's content is registered: they render side by side on the other
/// cores while the first scene is built, and a clip asked for sooner is waited for only as long as its own
/// rendering still takes. The samples are the same whichever thread made them.
/// </summary>
public static class SoundClips
{
    private static readonly Lazy<AudioClip>[] SoundCache =
        Enum.GetValues<SoundConstant.Sounds>().Select(id => new Lazy<AudioClip>(() => SoundEffects.Make(id))).ToArray();

    private static readonly Lazy<AudioClip>[] MusicCache =
        Enum.GetValues<SoundConstant.Music>().Select(id => new Lazy<AudioClip>(() => MusicLoops.Make(id))).ToArray();

    private static readonly Lazy<AudioClip>[] Everything = MusicCache.Concat(SoundCache).Append(SirenClip.Made).ToArray();

    public static int SoundCount => SoundCache.Length;

    /// <summary>Starts rendering every clip not made yet, the long tunes first; call it on the main thread.</summary>
    public static void Prepare(Runtime runtime)
    {
        foreach (var clip in Everything)
        {
            if (!clip.IsValueCreated) runtime.Background.Run("sound synthesis", () => clip.Value);
        }
    }

    public static int MusicCount => MusicCache.Length;

    public static AudioClip Sound(SoundConstant.Sounds id) => SoundCache[(int)id].Value;

    public static AudioClip Music(SoundConstant.Music id) => MusicCache[(int)id].Value;
}
