using Engine.Audio;
using static ClipBuilder;

/// <summary>The cop's siren: a two-tone wail up and down once a second and a bit, made to loop without a seam.</summary>
public static class SirenClip
{
    public const string Name = "siren";

    private static Lazy<AudioClip> _made = new(Make);

    internal static Lazy<AudioClip> Made => _made;

    public static AudioClip Clip => Made.Value;

    /// <summary>For tests: the next request synthesises the clip again (the same samples).</summary>
    internal static void Forget() => _made = new Lazy<AudioClip>(Make);

    private static AudioClip Make() => new ClipBuilder(1.2, loop: true)
        .Add(new Note(0, 0.6, 640, Wave.Square, 0.5f) { ToHz = 960, Cutoff = 2400, Attack = 0.02 })
        .Add(new Note(0.6, 0.6, 960, Wave.Square, 0.5f) { ToHz = 640, Cutoff = 2400, Attack = 0.02 })
        .Normalize(SoundEffects.Peak, SoundEffects.MaxRms)
        .Build(Name);
}
