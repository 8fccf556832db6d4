/*
 * Checks how the music and sound toggles carry volumes between the preferences, the audio objects
 * and the button's look. Music is switched through the volume of the tagged source, sounds through
 * the listener's volume, which that source ignores so that the two stay independent. The nested
 * Toggle builds the scene and adds the AudioControl last; tests then look at what its creation
 * applied, or call a toggle and check the volume, the stored value, the label and the image.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

namespace Game.Tests.Sound;

public class AudioControlTests
{
    /// <summary>A music object (tagged, with its looping source) and a toggle button with an image and a "Text" label.</summary>
    private sealed class Toggle : IDisposable
    {
        public Toggle(string label, Action<Preferences>? stored = null)
        {
            Rig = new SoundRig(stored, withPlayer: false);
            var musicObject = Rig.Test.Create("GlobalMusic");
            musicObject.Tag = AudioControl.MUSIC_TAG;
            Music = musicObject.AddComponent<AudioSource>();
            Music.Clip = SoundClips.Sound(SoundConstant.Sounds.pickupSound1);
            // No test expects 0.7, so a source the control failed to touch shows up.
            Music.Volume = 0.7f;

            var button = Rig.Test.Create("Toggle", Rig.Test.Create("Canvas").AddComponent<Canvas>().Transform);
            Image = button.AddComponent<Image>();
            Image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            Label = button.CreateChild("Text").AddComponent<Text>();
            Label.Value = label;
            // Creation already applies the stored volumes to the source and the label, so both
            // must exist before this component is added.
            Control = button.AddComponent<AudioControl>();
        }

        public SoundRig Rig { get; }

        public AudioSource Music { get; }

        public Image Image { get; }

        public Text Label { get; }

        public AudioControl Control { get; }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void At_creation_the_music_source_ignores_the_listener_and_both_stored_volumes_are_applied()
    {
        using var t = new Toggle("MUSIC", p =>
        {
            p.SetFloat("MusicVolume", 0f);
            p.SetFloat("SoundVolume", 0.5f);
        });
        Assert.True(t.Music.IgnoreListenerVolume);
        Assert.Equal(0f, t.Music.Volume);
        Assert.Equal(0f, AudioControl.currentMusicVolume);
        Assert.Equal(0.5f, AudioControl.currentSoundVolume);
        Assert.Equal(0.5f, AudioListener.Volume);
        Assert.Equal("MUSIC:OFF", t.Label.Value);
    }

    /// <summary>
    /// Any volume above zero counts as on, as 0.3 shows. A label naming both follows the music, and
    /// one naming neither is left as it is.
    /// </summary>
    [Theory]
    [InlineData("MUSIC", 1f, 1f, "MUSIC:ON")]
    [InlineData("MUSIC", 0f, 1f, "MUSIC:OFF")]
    [InlineData("SOUND", 1f, 0f, "SOUND:OFF")]
    [InlineData("SOUND", 0f, 0.3f, "SOUND:ON")]
    [InlineData("MUSIC & SOUND", 0f, 1f, "MUSIC:OFF")]
    [InlineData("Volume", 0f, 0f, "Volume")]
    public void The_label_shows_the_state_of_what_it_names(string label, float music, float sound, string shown)
    {
        using var t = new Toggle(label, p =>
        {
            p.SetFloat("MusicVolume", music);
            p.SetFloat("SoundVolume", sound);
        });
        Assert.Equal(shown, t.Label.Value);
    }

    [Fact]
    public void Unstored_volumes_keep_the_process_wide_values()
    {
        using var t = new Toggle("SOUND");
        Assert.Equal(1f, AudioControl.currentMusicVolume);
        // The source began at 0.7, so with nothing stored the static volume of 1 still overwrites
        // it.
        Assert.Equal(1f, t.Music.Volume);
        Assert.Equal("SOUND:ON", t.Label.Value);
    }

    [Fact]
    public void ToggleMusic_from_a_stored_half_volume_turns_it_fully_on_and_a_second_toggle_turns_it_off()
    {
        // A half volume counts as not fully on, so the first toggle goes to 1 rather than 0, and
        // just the second one switches off.
        using var t = new Toggle("MUSIC", p => p.SetFloat("MusicVolume", 0.5f));
        Assert.Equal(0.5f, t.Music.Volume);

        t.Control.ToggleMusic();
        Assert.Equal(1f, AudioControl.currentMusicVolume);
        Assert.Equal(1f, t.Music.Volume);
        // The fallback of -1 is no volume a toggle stores, so a value that was never written
        // cannot pass for 0 or 1.
        Assert.Equal(1f, t.Rig.Preferences.GetFloat("MusicVolume", -1f));
        Assert.Equal("MUSIC:ON", t.Label.Value);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), t.Image.Color);

        t.Control.ToggleMusic();
        Assert.Equal(0f, t.Music.Volume);
        Assert.Equal(0f, t.Rig.Preferences.GetFloat("MusicVolume", -1f));
        Assert.Equal("MUSIC:OFF", t.Label.Value);
        // Off is shown by an alpha of 0.5 alone; the unequal red, green and blue reveal any change
        // to the tint.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), t.Image.Color);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void ToggleSound_switches_the_listener_volume_and_leaves_the_music_alone()
    {
        using var t = new Toggle("SOUND");
        t.Control.ToggleSound();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0f, t.Rig.Preferences.GetFloat("SoundVolume", -1f));
        Assert.Equal("SOUND:OFF", t.Label.Value);
        Assert.Equal(0.5f, t.Image.Color.A);

        // The music source ignores the listener: it is still heard with sounds off.
        t.Music.Loop = true;
        // Looping keeps the short pickup clip from running out while the rig listens.
        t.Music.Play();
        Assert.True(SoundRig.Peak(t.Rig.Listen(5)) > 0.3f);

        t.Control.ToggleSound();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal("SOUND:ON", t.Label.Value);
    }

    [Fact]
    public void Without_a_music_object_or_a_label_the_toggles_still_keep_their_volumes()
    {
        using var rig = new SoundRig(withPlayer: false);
        // This object has no image or label and no tagged music source exists, yet both volumes
        // must still go from 1 to 0.
        var control = rig.Test.Create("Bare").AddComponent<AudioControl>();
        control.ToggleMusic();
        control.ToggleSound();
        Assert.Equal(0f, rig.Preferences.GetFloat("MusicVolume", -1f));
        Assert.Equal(0f, AudioListener.Volume);
    }
}
