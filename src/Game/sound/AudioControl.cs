using Engine.Audio;
using Engine.Core;
using Engine.Interface;

/// <summary>
/// A self-contained sound or music toggle button with volumes of its own: "SoundVolume" is the listener
/// volume, "MusicVolume" the volume of the music object's source (which ignores the listener volume). The
/// label of its child "Text" says which state it is in.
/// </summary>
public class AudioControl : Component
{
    public const string SOUND_VOLUME_KEY = "SoundVolume";
    public const string MUSIC_VOLUME_KEY = "MusicVolume";
    public const string MUSIC_TAG = "Music";
    public const string TEXT_CHILD = "Text";

    public static float currentSoundVolume = 1f;
    public static float currentMusicVolume = 1f;

    private AudioSource? musicSource;
    private Text? label;
    private Image? image;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        label = Transform.Find(TEXT_CHILD)?.SceneObject.GetComponent<Text>();
        var musicObject = Runtime.FindObjectsWithTag(MUSIC_TAG).FirstOrDefault();
        musicSource = musicObject?.GetComponent<AudioSource>();
        if (musicSource != null) musicSource.IgnoreListenerVolume = true;

        currentMusicVolume = Preferences.GetFloat(MUSIC_VOLUME_KEY, currentMusicVolume);
        if (musicSource != null) musicSource.Volume = currentMusicVolume;
        currentSoundVolume = Preferences.GetFloat(SOUND_VOLUME_KEY, currentSoundVolume);
        AudioListener.Volume = currentSoundVolume;

        if (label == null) return;
        if (label.Value.Contains("MUSIC", StringComparison.Ordinal)) label.Value = MusicLabel(currentMusicVolume > 0f);
        else if (label.Value.Contains("SOUND", StringComparison.Ordinal)) label.Value = SoundLabel(currentSoundVolume > 0f);
    }

    public void ToggleMusic()
    {
        currentMusicVolume = Flipped(currentMusicVolume);
        Show(currentMusicVolume, MusicLabel(currentMusicVolume == 1f));
        if (musicSource != null) musicSource.Volume = currentMusicVolume;
        Preferences.SetFloat(MUSIC_VOLUME_KEY, currentMusicVolume);
    }

    public void ToggleSound()
    {
        currentSoundVolume = Flipped(currentSoundVolume);
        Show(currentSoundVolume, SoundLabel(currentSoundVolume == 1f));
        AudioListener.Volume = currentSoundVolume;
        Preferences.SetFloat(SOUND_VOLUME_KEY, currentSoundVolume);
    }

    public static string MusicLabel(bool on) => on ? "MUSIC:ON" : "MUSIC:OFF";

    public static string SoundLabel(bool on) => on ? "SOUND:ON" : "SOUND:OFF";

    /// <summary>Anything but exactly 1 counts as off, so it turns on.</summary>
    private static float Flipped(float volume) => volume != 1f ? 1f : 0f;

    private void Show(float volume, string text)
    {
        if (image != null) image.Color = image.Color.WithAlpha(volume == 1f ? 1f : 0.5f);
        if (label != null) label.Value = text;
    }
}
