namespace Engine.Audio;

/// <summary>The two groups the mixer sums separately, so that music and effects have volumes of their own.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
