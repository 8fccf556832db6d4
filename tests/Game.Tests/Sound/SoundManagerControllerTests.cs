/*
 * Exercises SoundManagerController, the player that turns sound and music ids into playing
 * sources, mostly on the instance SoundRig builds from the template. Tests usually store
 * preferences, run one frame so that the controller applies them, call it, and then judge the
 * result by the recorded mix, the global volumes and the preferences. The source arrays are
 * indexed by the enum values, so their order matters throughout. Later tests cover clips that
 * arrive late, ids out of range, and keeping a single player across scene loads.
 */
using Engine.Audio;
using Engine.Core;

namespace Game.Tests.Sound;

public class SoundManagerControllerTests
{
    private static int Id(SoundConstant.Sounds id) => (int)id;

    private static int Id(SoundConstant.Music id) => (int)id;

    [Fact]
    public void The_template_holds_a_source_per_id_in_id_order_and_the_arrays_match_the_hierarchy()
    {
        using var rig = new SoundRig();
        var c = rig.Controller;
        var sounds = c.Transform.Children[0].Children;
        var music = c.Transform.Children[1].Children;
        Assert.Equal(37, sounds.Count);
        Assert.Equal(2, music.Count);
        // An id's number is used both as child position and as array index, so a reordered
        // hierarchy or enum would play the wrong sound. Name, source and clip are checked
        // separately to catch a slip in any one of them.
        foreach (var id in Enum.GetValues<SoundConstant.Sounds>())
        {
            Assert.Equal(id.ToString(), sounds[(int)id].SceneObject.Name);
            Assert.Same(sounds[(int)id].SceneObject.GetComponent<AudioSource>(), c.soundAudioSources[(int)id]);
            Assert.Equal(id.ToString(), c.soundAudioSources[(int)id]!.Clip!.Name);
        }
        Assert.Equal(new[] { "backGroundMain", "backGroundGame" }, c.musicAudioSources.Select(s => s!.Clip!.Name));

        // The arrays are copied before the call, because comparing with the same array objects
        // would prove nothing if they were refilled in place.
        var authored = (c.soundAudioSources.ToArray(), c.musicAudioSources.ToArray());
        c.SetAllSoundsAndMusic();
        Assert.Equal(authored.Item1, c.soundAudioSources);
        Assert.Equal(authored.Item2, c.musicAudioSources);
    }

    [Theory]
    [InlineData(1, 1, 1f, 1f)]
    [InlineData(0, 1, 0f, 1f)]
    [InlineData(1, 0, 1f, 0f)]
    [InlineData(null, null, 1f, 1f)]
    public void The_first_frame_applies_the_stored_settings_to_the_global_volumes(int? sounds, int? music, float soundVolume, float musicVolume)
    {
        using var rig = new SoundRig(p =>
        {
            if (sounds is int s) p.SetInt("Sounds", s);
            if (music is int m) p.SetInt("Music", m);
        });
        // 0.3 is neither on nor off, so the values read afterwards can only come from the frame
        // that runs next.
        rig.Facility.GlobalSoundVolume = 0.3f;
        rig.Facility.GlobalMusicVolume = 0.3f;
        rig.Frame();
        Assert.Equal(soundVolume, rig.Facility.GlobalSoundVolume);
        Assert.Equal(musicVolume, rig.Facility.GlobalMusicVolume);
    }

    [Fact]
    public void With_sounds_stored_off_the_one_shot_is_issued_but_silent_and_switching_back_on_makes_the_next_one_heard()
    {
        using var rig = new SoundRig(p => p.SetInt("Sounds", 0));
        rig.Frame();
        var coin = rig.Controller.soundAudioSources[Id(SoundConstant.Sounds.pickupCoin)]!;

        rig.Controller.PlaySound(Id(SoundConstant.Sounds.pickupCoin));
        // Sounds switched off still start their source; only the global volume makes the mix zero.
        Assert.True(coin.IsPlaying);
        Assert.Equal(0f, SoundRig.Peak(rig.Listen(10)));

        rig.Controller.SoundVolumeChanged();
        // The fallback of -1 tells a stored value from a missing key.
        Assert.Equal(1, rig.Preferences.GetInt("Sounds", -1));
        rig.Controller.PlaySound(Id(SoundConstant.Sounds.pickupCoin));
        Assert.True(SoundRig.Peak(rig.Listen(10)) > 0.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void SoundVolumeChanged_twice_restores_the_stored_value_and_the_global_volume(int stored)
    {
        using var rig = new SoundRig(p => p.SetInt("Sounds", stored));
        rig.Frame();
        rig.Controller.SoundVolumeChanged();
        // The switch flips between 0 and 1: stored 1 gives 0 after the first call and 1 again
        // after the second. The global volume must follow each time.
        Assert.Equal(1 - stored, rig.Preferences.GetInt("Sounds", -1));
        Assert.Equal(1 - stored, rig.Facility.GlobalSoundVolume);
        rig.Controller.SoundVolumeChanged();
        Assert.Equal(stored, rig.Preferences.GetInt("Sounds", -1));
        Assert.Equal(stored, rig.Facility.GlobalSoundVolume);
    }

    [Theory]
    [InlineData(1, false, 0f)]
    [InlineData(0, false, 1f)]
    [InlineData(null, false, 1f)]
    [InlineData(1, true, 1f)]
    public void MusicVolumeChanged_silences_music_only_when_asked_without_storing_and_music_is_stored_on(int? stored, bool changeStored, float expected)
    {
        using var rig = new SoundRig(p => { if (stored is int m) p.SetInt("Music", m); });
        rig.Frame();
        // The first frame has already applied the stored setting, which would be 0 in the second
        // row, so the volume is set to a known 1 before the call.
        rig.Facility.GlobalMusicVolume = 1f;
        rig.Controller.MusicVolumeChanged(changeStored);
        Assert.Equal(expected, rig.Facility.GlobalMusicVolume);
        // The preference must be unchanged, and a key that was missing must still be missing.
        Assert.Equal(stored ?? -1, rig.Preferences.GetInt("Music", -1));
    }

    [Fact]
    public void Music_plays_looping_with_a_one_second_fade_in_and_stops_by_id()
    {
        using var rig = new SoundRig();
        rig.Frame();
        var menu = rig.Controller.musicAudioSources[Id(SoundConstant.Music.backGroundMain)]!;
        rig.Controller.PlayMusic(Id(SoundConstant.Music.backGroundMain));
        var firstSecond = rig.Listen(60);
        // 4410 samples are the first 0.1 s at 44100 per second. A straight one-second fade would
        // have reached about a tenth of full level by then, so the limit of a quarter leaves room
        // for the tune's own shape.
        float early = SoundRig.Peak(firstSecond.Take(4410));
        float late = SoundRig.Peak(rig.Listen(60));
        Assert.True(early < late * 0.25f, $"the first 0.1 s ({early}) is still faded against full level ({late})");

        // 25 more seconds, on top of the two already heard, carry playback past the end of the
        // tune, so it still plays only if it loops.
        rig.Test.Frame(60 * 25);
        Assert.True(menu.IsPlaying, "loops past the end of the tune");
        Assert.True(SoundRig.Peak(rig.Listen(30)) > 0.1f);

        rig.Controller.StopMusic(Id(SoundConstant.Music.backGroundMain));
        // The frame in which the stop takes effect is kept out of the silence check that follows.
        rig.Frame();
        Assert.Equal(0f, SoundRig.Peak(rig.Listen(5)));
        Assert.False(menu.IsPlaying);
    }

    [Fact]
    public void A_tune_still_rendering_reaches_its_source_later_and_plays_then_if_it_was_asked_for_and_not_stopped()
    {
        using var rig = new SoundRig(withPlayer: false);
        // The window's player, made while its tunes render in the background: its music sources have no clip yet.
        var root = rig.Test.Create("Player");
        // The object stays inactive until its clips are removed, so the controller first becomes
        // active with music sources that have none.
        root.SetActive(false);
        SoundManagerTemplate.Build(root);
        var controller = root.GetComponent<SoundManagerController>()!;
        foreach (var source in controller.musicAudioSources) source!.Clip = null;
        root.SetActive(true);
        var game = controller.musicAudioSources[Id(SoundConstant.Music.backGroundGame)]!;
        var menu = controller.musicAudioSources[Id(SoundConstant.Music.backGroundMain)]!;

        controller.PlayMusic(Id(SoundConstant.Music.backGroundGame));
        controller.PlayMusic(Id(SoundConstant.Music.backGroundMain));
        // One tune is only requested and the other is requested and then stopped, both before any
        // clip exists. A stop must therefore cancel a waiting request, not just a playing source.
        controller.StopMusic(Id(SoundConstant.Music.backGroundMain));
        Assert.False(game.IsPlaying);
        Assert.False(rig.Test.Logger.Contains(LogLevel.Warning, "clip"));

        rig.Test.Frame(2);
        // Both sources receive their clip, the stopped one too; only the request decides which of
        // them plays.
        Assert.Same(SoundClips.Music(SoundConstant.Music.backGroundGame), game.Clip);
        Assert.Same(SoundClips.Music(SoundConstant.Music.backGroundMain), menu.Clip);
        Assert.True(rig.Facility.IsMusicPlaying(game), "the tune asked for plays once it arrives");
        Assert.False(menu.IsPlaying, "a tune stopped before it arrived stays silent");
    }

    [Fact]
    public void A_sound_is_heard_at_its_source_volume_times_its_own_volume_copy()
    {
        using var rig = new SoundRig();
        rig.Frame();
        var click = rig.Controller.soundAudioSources[Id(SoundConstant.Sounds.buttonClick)]!;
        rig.Controller.PlaySound(Id(SoundConstant.Sounds.buttonClick));
        float full = SoundRig.Peak(rig.Listen(10));

        // The copy of the volume was taken when the controller was created, so only the source's live volume changes now.
        click.Volume = 0.5f;
        rig.Controller.PlaySound(Id(SoundConstant.Sounds.buttonClick));
        // Halving the source's volume must halve the peak, compared to four decimals to allow for
        // float rounding.
        Assert.Equal(full * 0.5f, SoundRig.Peak(rig.Listen(10)), 4);
    }

    [Theory]
    [InlineData("sound", -1)]
    [InlineData("sound", 37)]
    [InlineData("sound", 1000)]
    [InlineData("music", 2)]
    [InlineData("music", -5)]
    [InlineData("stop", 2)]
    public void An_id_without_a_source_logs_an_error_and_plays_nothing(string call, int id)
    {
        using var rig = new SoundRig();
        rig.Frame();
        switch (call)
        {
            case "sound": rig.Controller.PlaySound(id); break;
            case "music": rig.Controller.PlayMusic(id); break;
            default: rig.Controller.StopMusic(id); break;
        }
        Assert.True(rig.Test.Logger.Contains(LogLevel.Error, $"no {(call == "sound" ? "sound" : "music")} source for id {id}"));
        // No voice may have been started, which a silent mix alone would not prove.
        Assert.Equal(0, AudioMixer.Of(rig.Runtime).VoiceCount);
        Assert.Equal(0f, SoundRig.Peak(rig.Listen(3)));
    }

    [Fact]
    public void The_player_survives_a_scene_load_and_a_second_one_destroys_itself()
    {
        using var rig = new SoundRig();
        // This scene's builder makes a player of its own, so loading it produces the second
        // controller that has to give way.
        rig.Runtime.Scenes.Register("WithItsOwnPlayer", _ => rig.NewPlayer());
        rig.Frame();
        var first = rig.Controller;
        rig.Controller.PlayMusic(Id(SoundConstant.Music.backGroundGame));
        Assert.Same(first, SoundManagerController.instance);

        rig.Runtime.Scenes.Load("WithItsOwnPlayer");
        rig.Test.Frame(3);

        Assert.False(first.IsDestroyed);
        Assert.Same(first, SoundManagerController.instance);
        Assert.Single(rig.Runtime.FindAll<SoundManagerController>());
        Assert.True(first.musicAudioSources[Id(SoundConstant.Music.backGroundGame)]!.IsPlaying, "the music goes on through the load");
        // Playing through the first controller shows that its sources still work after the
        // duplicate is gone.
        first.PlaySound(Id(SoundConstant.Sounds.toggle));
        Assert.True(SoundRig.Peak(rig.Listen(3)) > 0f);
    }

    [Fact]
    public void A_scene_builder_finds_the_kept_player_instead_of_making_a_second()
    {
        using var rig = new SoundRig();
        rig.Frame();
        Assert.Same(rig.Controller, SoundManagerTemplate.FindOrCreate(rig.Runtime));

        // With no player present, the first call must build one and the second must return that
        // same one.
        using var fresh = new SoundRig(withPlayer: false);
        var made = SoundManagerTemplate.FindOrCreate(fresh.Runtime);
        Assert.Equal(37, made.soundAudioSources.Length);
        Assert.Same(made, SoundManagerTemplate.FindOrCreate(fresh.Runtime));
    }
}
