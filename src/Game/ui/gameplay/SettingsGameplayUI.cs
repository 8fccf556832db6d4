using Core;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

/// <summary>
/// The sound and music toggles of the level. Each flips its stored setting ("Sounds", "Music": 1 on, 0 off),
/// applies it to the sound manager's volume and shows its picture (entry 0 off, entry 1 on); the sound toggle
/// also tells the sirens through <c>ChangeSoundsState</c>.
/// </summary>
public class SettingsGameplayUI : Component
{
    public const string SOUNDS_KEY = "Sounds";
    public const string MUSIC_KEY = "Music";

    public Image? sounds;
    public Image? music;
    public Texture?[] soundsSprite = new Texture?[2];
    public Texture?[] musicSprite = new Texture?[2];

    protected override void Awake()
    {
        ShowState(sounds, soundsSprite, Preferences.GetInt(SOUNDS_KEY, 1));
        ShowState(music, musicSprite, Preferences.GetInt(MUSIC_KEY, 1));
    }

    public void ChangeSoundsState()
    {
        int state = Flip(SOUNDS_KEY);
        SoundManager.Of(Runtime).GlobalSoundVolume = state;
        ShowState(sounds, soundsSprite, state);
        EventsController.Broadcast(EventsType.ChangeSoundsState);
    }

    public void ChangeMusicState()
    {
        int state = Flip(MUSIC_KEY);
        SoundManager.Of(Runtime).GlobalMusicVolume = state;
        ShowState(music, musicSprite, state);
    }

    private int Flip(string key)
    {
        int state = Math.Abs(Preferences.GetInt(key, 1) - 1);
        Preferences.SetInt(key, state);
        return state;
    }

    // A stored value other than 0 or 1 (a hand-edited file) shows the "on" picture rather than failing.
    private static void ShowState(Image? image, Texture?[] pictures, int state)
    {
        if (image == null || pictures.Length < 2) return;
        image.Picture = pictures[state == 0 ? 0 : 1];
    }
}
