using Engine.Audio;

/// <summary>
/// Every clip of the game, made once per process on first use and shared (clips are immutable). The
/// tunes take a moment to render, so a scene may ask for them early with <see cref="Music"/>.
/// </summary>
public static class SoundClips
{
    private static readonly Lazy<AudioClip>[] SoundCache =
        Enum.GetValues<SoundConstant.Sounds>().Select(id => new Lazy<AudioClip>(() => SoundEffects.Make(id))).ToArray();

    private static readonly Lazy<AudioClip>[] MusicCache =
        Enum.GetValues<SoundConstant.Music>().Select(id => new Lazy<AudioClip>(() => MusicLoops.Make(id))).ToArray();

    public static int SoundCount => SoundCache.Length;

    public static int MusicCount => MusicCache.Length;

    public static AudioClip Sound(SoundConstant.Sounds id) => SoundCache[(int)id].Value;

    public static AudioClip Music(SoundConstant.Music id) => MusicCache[(int)id].Value;
}
