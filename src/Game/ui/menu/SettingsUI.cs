using Engine.Audio;
using Engine.Core;

/// <summary>
/// The settings panel: the sound and music toggles over the stored "Sounds" and "Music" (1 on, 0 off), the
/// "reduce motion" toggle over "ReduceMotion" (1 on, default 0: off), the maker's about page and the store
/// page to rate the game.
/// </summary>
public class SettingsUI : Component
{
    public SettingsButtonUI? sounds;
    public SettingsButtonUI? music;
    public SettingsButtonUI? reduceMotion;

    /// <summary>The addresses the links open (settings of the build).</summary>
    public MenuLinks links = new();

    // The toggles are made on (their own creation step) before this runs.
    protected override void Start()
    {
        Apply(sounds, SoundManagerController.SOUNDS_KEY);
        Apply(music, SoundManagerController.MUSIC_KEY);
        Apply(reduceMotion, Constant.REDUCE_MOTION, 0);
    }

    /// <summary>
    /// The toggle's click is played before the volume changes and once more after it, so exactly one of the
    /// two is heard whichever way the sounds are switched.
    /// </summary>
    public void OffOnSound()
    {
        sounds?.ChangeState();
        int v = Flip(SoundManagerController.SOUNDS_KEY);
        SoundManager.Of(Runtime).GlobalSoundVolume = v;
        PlayToggle();
    }

    public void OffOnMusic()
    {
        PlayToggle();
        music?.ChangeState();
        int v = Flip(SoundManagerController.MUSIC_KEY);
        SoundManager.Of(Runtime).GlobalMusicVolume = v;
    }

    public void OffOnReduceMotion()
    {
        reduceMotion?.ChangeState();
        Flip(Constant.REDUCE_MOTION, 0);
        MotionComfort.Apply(Runtime);
        PlayToggle();
    }

    public void OpenAboutURL() => Runtime.Links.Open(links.aboutUrl);

    /// <summary>The game's page in the store application, else on the store's web site.</summary>
    public void RateusBtn()
    {
        if (Runtime.Links.Open(links.StoreAppLink)) return;
        Runtime.Links.Open(links.StoreWebLink);
    }

    private void Apply(SettingsButtonUI? toggle, string key, int byDefault = 1)
    {
        if (toggle == null) return;
        if (Preferences.GetInt(key, byDefault) == 1) toggle.Show();
        else toggle.Hide();
    }

    private int Flip(string key, int byDefault = 1)
    {
        int v = Math.Abs(Preferences.GetInt(key, byDefault) - 1);
        Preferences.SetInt(key, v);
        return v;
    }

    private static void PlayToggle() => SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.toggle);
}
