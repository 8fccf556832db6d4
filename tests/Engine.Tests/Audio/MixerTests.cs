/*
 * Checks how sources, one-shots and music turn into samples, by comparing the mixed output with
 * numbers worked out beforehand. The tests build their own AudioRig, start sounds through the
 * sound manager or the source itself, and step frames where samples are wanted; the rig is also a
 * sink of the mixer, so the mixed blocks pile up in it for reading. Constant clips make the mix
 * show the sum of the gains, and ramp clips make it show the position being read. A change is
 * heard only in frames mixed after it.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class MixerTests
{
    [Fact]
    public void A_frame_of_one_sixtieth_second_makes_735_samples_and_the_fraction_carries_over()
    {
        using var rig = new AudioRig();
        // Sixty frames make one second: 44100 / 60 = 735 samples each, with nothing left over.
        rig.Frames(60);
        Assert.All(rig.Blocks, f => Assert.Equal(735, f.Length));
        Assert.Equal(44100, rig.Mixer.SamplesProduced);

        // 1/7 s is 6300 samples; the float frame time is not exact, and the carry keeps the total exact anyway.
        long before = rig.Mixer.SamplesProduced;
        // MixFrame is called directly because the frames stepped through the rig are a sixtieth of
        // a second long, and this part needs a length that a float cannot hold exactly.
        for (int i = 0; i < 7; i++) rig.Mixer.MixFrame(1f / 7f);
        Assert.Equal(44100, rig.Mixer.SamplesProduced - before);
    }

    /// <summary>
    /// The expected level is clip value times source volume times scale, for example 0.5 * 1 * 0.5
    /// = 0.25. The scale of zero must give silence and not fall back to full level.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void A_one_shot_sounds_at_the_source_volume_times_its_scale(float scale, float expected)
    {
        using var rig = new AudioRig();
        var source = rig.Source(volume: 1f);
        rig.Sounds.PlaySound(source, AudioRig.Constant(0.5f, 1f), scale);
        var frame = rig.Frame();
        Assert.All(frame, s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void A_one_shot_at_half_scale_is_half_as_loud_as_at_full_scale()
    {
        float PeakAt(float scale)
        {
            using var rig = new AudioRig();
            var source = rig.Source(volume: 0.8f);
            var clip = new AudioClip("tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.05f)).ToArray());
            rig.Sounds.PlaySound(source, clip, scale);
            // Six frames are 6 * 735 = 4410 samples, the whole length of the clip, so both runs
            // take their peak over the same stretch of the tone.
            rig.Frames(6);
            return AudioRig.Peak(rig.AllSamples);
        }

        float full = PeakAt(1f);
        // The tone peaks near 0.8, the source volume. Without this check two silent runs would
        // pass the comparison below, as 0 is half of 0.
        Assert.True(full > 0.5f);
        Assert.Equal(full / 2f, PeakAt(0.5f), 5);
    }

    [Fact]
    public void Global_sound_volume_zero_silences_effects_and_leaves_music()
    {
        using var rig = new AudioRig();
        var effect = rig.Source("effect");
        var music = rig.Source("music", AudioRig.Constant(0.25f, 2f));
        // The volume must be zero before the effect starts, because a one-shot takes its level at
        // the start. Only the music's 0.25 is then left in the mix; with the effect it would be
        // 0.75.
        rig.Sounds.GlobalSoundVolume = 0f;
        rig.Sounds.PlaySound(effect, AudioRig.Constant(0.5f, 1f), 1f);
        rig.Sounds.PlayMusic(music, 1f, 0f, false);
        var frame = rig.Frame();
        Assert.All(frame, s => Assert.Equal(0.25f, s, 5));

        // Music off and sound on: the effect started while sounds were off stays silent (a one-shot keeps the
        // volume it started with); one started now is the only thing heard.
        rig.Sounds.GlobalSoundVolume = 1f;
        rig.Sounds.GlobalMusicVolume = 0f;
        // This frame is mixed but not judged, which leaves the music room to settle at its new
        // volume before silence is demanded.
        rig.Frame();
        Assert.All(rig.Frame(), s => Assert.Equal(0f, s, 5));
        rig.Sounds.PlaySound(effect, AudioRig.Constant(0.5f, 1f), 1f);
        Assert.All(rig.Frame(), s => Assert.Equal(0.5f, s, 5));
    }

    [Fact]
    public void A_one_shot_keeps_the_sound_volume_it_started_with()
    {
        using var rig = new AudioRig();
        var effect = rig.Source("effect");
        rig.Sounds.PlaySound(effect, AudioRig.Constant(0.5f, 1f), 1f);
        // The volume drops after the first start but before anything is mixed. If it were read
        // while mixing, both sounds would be silent; if it were ignored, the two would add up to
        // more than 0.5.
        rig.Sounds.GlobalSoundVolume = 0f;
        rig.Sounds.PlaySound(effect, AudioRig.Constant(0.5f, 1f), 1f);
        // The first is heard whole, the second not at all.
        Assert.All(rig.Frame(), s => Assert.Equal(0.5f, s, 5));
        Assert.All(rig.Frame(), s => Assert.Equal(0.5f, s, 5));
    }

    /// <summary>
    /// The fade lasts 1 s, or 44100 samples, which is just what 60 frames produce. Halfway, at
    /// sample 22050, the gain is 0.5 and the level 0.5 * 0.5 = 0.25; the last sample, 44099, is a
    /// hair below the full 0.5. The 61st frame lies past the fade and must be level.
    /// </summary>
    [Fact]
    public void Music_fades_in_over_the_fade_time_and_holds_full_level_after_it()
    {
        using var rig = new AudioRig();
        var music = rig.Source("music", AudioRig.Constant(0.5f, 3f), volume: 1f);
        rig.Sounds.PlayMusic(music, 1f, 1f, false);
        rig.Frames(60);
        var all = rig.AllSamples;
        Assert.Equal(0f, all[0], 5);
        Assert.Equal(0.25f, all[22050], 3);
        Assert.True(all[44099] > 0.4999f && all[44099] <= 0.5f);
        Assert.All(all.Zip(all.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-6f, "the fade never dips"));
        Assert.All(rig.Frame(), s => Assert.Equal(0.5f, s, 5));
    }

    [Fact]
    public void Stopping_music_ends_it_within_a_frame_and_looping_music_never_ends_by_itself()
    {
        using var rig = new AudioRig();
        var music = rig.Source("music", AudioRig.Constant(0.5f, 0.1f));
        rig.Sounds.PlayMusic(music, 1f, 0f, false);
        // The clip is 0.1 s long and 30 frames are 0.5 s, so it has been through five times. The
        // source's Loop is not set here: PlayMusic alone makes it repeat.
        rig.Frames(30);
        Assert.True(music.IsPlaying);
        Assert.All(rig.LastFrame, s => Assert.Equal(0.5f, s, 5));

        rig.Sounds.StopMusic(music);
        Assert.False(music.IsPlaying);
        // IsPlaying is already false, yet this frame still carries the release ramp. After
        // Voice.ReleaseSamples the output must be exactly zero, hence no tolerance, and the voice
        // must have left the mixer.
        var release = rig.Frame();
        Assert.True(release[0] > 0.4f, "ramps down rather than clicks");
        Assert.All(release.Skip(Voice.ReleaseSamples), s => Assert.Equal(0f, s));
        Assert.All(rig.Frame(), s => Assert.Equal(0f, s));
        Assert.Equal(0, rig.Mixer.VoiceCount);
    }

    [Fact]
    public void Overlapping_one_shots_on_one_source_sum()
    {
        using var rig = new AudioRig();
        var source = rig.Source();
        var clip = AudioRig.Constant(0.2f, 1f);
        rig.Sounds.PlaySound(source, clip, 1f);
        rig.Frame();
        rig.Sounds.PlaySound(source, clip, 1f);
        rig.Sounds.PlaySound(source, clip, 0.5f);
        // 0.2 from the sound begun a frame earlier, 0.2 from the second and 0.1 from the one at
        // half scale make 0.5.
        Assert.All(rig.Frame(), s => Assert.Equal(0.5f, s, 5));
    }

    [Fact]
    public void Listener_volume_scales_sources_except_those_that_ignore_it()
    {
        using var rig = new AudioRig();
        var plain = rig.Source("plain", AudioRig.Constant(0.5f, 1f));
        var own = rig.Source("own", AudioRig.Constant(0.25f, 1f));
        own.IgnoreListenerVolume = true;
        AudioListener.Volume = 0.5f;
        plain.Play();
        own.Play();
        // The plain source gives 0.5 * 0.5 and the other keeps its 0.25. Scaling both would give
        // 0.375, scaling neither 0.75.
        Assert.All(rig.Frame(), s => Assert.Equal(0.25f + 0.25f, s, 5));
    }

    [Fact]
    public void A_played_clip_ends_after_its_length_and_a_looped_one_wraps_without_a_gap()
    {
        using var rig = new AudioRig();
        var once = rig.Source("once", AudioRig.Ramp(600));
        once.Play();
        var frame = rig.Frame();
        // The ramp's last sample is 599 at index 599, and the rest of the 735-sample frame is
        // silence. The source stops counting as playing within that same frame.
        Assert.Equal(599f, frame[599]);
        Assert.Equal(0f, frame[600]);
        Assert.False(once.IsPlaying);

        var looped = rig.Source("looped", AudioRig.Ramp(500));
        rig.Frame();
        looped.Loop = true;
        looped.Play();
        frame = rig.Frame();
        // Index 499 holds 499 and index 500 holds 0 again, so a gap or a repeated sample at the
        // seam would show.
        Assert.Equal(Enumerable.Range(0, 735).Select(i => (float)(i % 500)), frame);
        Assert.True(looped.IsPlaying);
    }

    /// <summary>
    /// At pitch 2 every second sample is read. At 0.5 the position falls between samples and the
    /// value is interpolated, so halfway from 0 to 1 gives 0.5. These values are exact in floating
    /// point and are compared without tolerance.
    /// </summary>
    [Theory]
    [InlineData(2f, new float[] { 0, 2, 4, 6 })]
    [InlineData(0.5f, new float[] { 0, 0.5f, 1, 1.5f })]
    public void Pitch_reads_the_clip_faster_or_slower(float pitch, float[] expected)
    {
        using var rig = new AudioRig();
        var source = rig.Source(clip: AudioRig.Ramp(4000));
        source.Pitch = pitch;
        source.Play();
        Assert.Equal(expected, rig.Frame().Take(4));
    }

    [Fact]
    public void Play_restarts_the_source_clip_and_stop_silences_one_shots_too()
    {
        using var rig = new AudioRig();
        var source = rig.Source(clip: AudioRig.Ramp(44100));
        source.Play();
        rig.Frame();
        source.Play();
        var frame = rig.Frame();
        Assert.True(frame[Voice.ReleaseSamples] < 1000f, "the earlier play was replaced, not added to");
        // The earlier play would have reached 735 + 500 = 1235 here, so the two added together
        // would give 1735.
        Assert.Equal(500f, frame[500], 3);

        source.PlayOneShot(AudioRig.Constant(0.5f, 1f));
        source.Stop();
        // The frame right after Stop may hold the release ramp, so silence is asked of the next
        // one.
        rig.Frame();
        Assert.All(rig.Frame(), s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_sound_but_music_kept_across_loads_goes_on()
    {
        using var rig = new AudioRig();
        var disabled = rig.Source("disabled", AudioRig.Constant(0.1f, 5f));
        var destroyed = rig.Source("destroyed", AudioRig.Constant(0.1f, 5f));
        var kept = rig.Source("kept", AudioRig.Constant(0.25f, 5f));
        var music = rig.Source("music", AudioRig.Constant(0.1f, 5f));
        disabled.Play();
        destroyed.Play();
        rig.Sounds.PlayMusic(music, 1f, 0f, keepAcrossLoads: false);
        rig.Sounds.PlayMusic(kept, 1f, 0f, keepAcrossLoads: true);
        rig.Frame();

        disabled.Enabled = false;
        rig.Test.Runtime.Scenes.Register("Next", _ => { });
        rig.Test.Runtime.Scenes.Load("Next");
        rig.Frames(2);
        // The load destroys the source of the kept music as well: its sound outlives the component
        // that started it. Any other source still sounding would add 0.1 to the 0.25.
        Assert.True(destroyed.IsDestroyed && music.IsDestroyed && kept.IsDestroyed);
        Assert.All(rig.LastFrame, s => Assert.Equal(0.25f, s, 5));
    }

    [Fact]
    public void Music_already_playing_on_a_source_is_not_started_twice()
    {
        using var rig = new AudioRig();
        var music = rig.Source("music", AudioRig.Constant(0.25f, 1f));
        rig.Sounds.PlayMusic(music, 1f, 0f, false);
        rig.Frame();
        // The second call asks for a one-second fade. A restart would drop the level to near zero,
        // and a second voice would raise it above 0.25.
        rig.Sounds.PlayMusic(music, 1f, 1f, false);
        Assert.All(rig.Frame(), s => Assert.Equal(0.25f, s, 5));
    }

    /// <summary>
    /// NaN leaves the earlier 0.5 in place, while numbers out of range are clamped to the nearer
    /// end. Starting from 0.5 tells a refused value from a clamped one.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Volumes_stay_within_zero_and_one(float asked, float kept)
    {
        using var rig = new AudioRig();
        rig.Sounds.GlobalSoundVolume = 0.5f;
        rig.Sounds.GlobalSoundVolume = asked;
        Assert.Equal(kept, rig.Sounds.GlobalSoundVolume);
    }

    [Fact]
    public void Sounding_without_a_clip_or_on_an_inactive_source_is_a_warning_and_silence()
    {
        using var rig = new AudioRig();
        var empty = rig.Source("empty");
        empty.Play();
        var asleep = rig.Source("asleep", AudioRig.Constant(0.5f, 1f));
        asleep.SceneObject.SetActive(false);
        rig.Sounds.PlayMusic(asleep, 1f, 0f, false);
        Assert.All(rig.Frame(), s => Assert.Equal(0f, s));
        Assert.True(rig.Test.Logger.Contains(LogLevel.Warning, "'empty': the audio source has no clip"));
        Assert.True(rig.Test.Logger.Contains(LogLevel.Warning, "'asleep': cannot play music"));
    }

    [Fact]
    public void Sound_goes_on_while_the_game_is_paused()
    {
        using var rig = new AudioRig();
        // With the time scale at 0 the frame must still be 735 samples long, so the mixer's frame
        // length does not come from scaled game time.
        rig.Test.Runtime.Time.TimeScale = 0f;
        var source = rig.Source(clip: AudioRig.Constant(0.5f, 1f));
        source.Play();
        Assert.Equal(735, rig.Frame().Length);
        Assert.All(rig.LastFrame, s => Assert.Equal(0.5f, s, 5));
    }
}
