/*
 * Checks that a voice freed by one sound plays the next as a new voice would, and that replaying
 * finished sounds allocates nothing. The theory records the same two sounds in a fresh rig and in
 * one where an earlier sound has come and gone, then compares the samples. The earlier sound must
 * be completely over first, so the voice count is checked to be zero before the second recording.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A finished voice is begun again for the next sound: nothing of its last sound may carry over.</summary>
public sealed class VoiceReuseTests
{
    /// <summary>
    /// Each name picks a case of the switch in the test; the last has none of its own and runs the
    /// default branch, as would a name added here without a case.
    /// </summary>
    public static TheoryData<string> LastSounds => new() { "one-shot ran out", "faded-in music stopped", "looping main stopped", "sound at a lowered volume" };

    [Theory]
    [MemberData(nameof(LastSounds))]
    public void A_sound_in_a_voice_left_by_another_sounds_as_in_a_new_voice(string last)
    {
        float[] Next(AudioRig rig)
        {
            var source = rig.Source("next", volume: 0.8f);
            // The one-shot follows the bus; it takes the voice a sound with a bus volume of its own left.
            source.PlayOneShot(AudioRig.Ramp(2000), 0.25f);
            rig.Sounds.PlaySound(source, AudioRig.Ramp(3000), 0.5f);
            // Counting from here leaves out the frames the earlier sound filled, so both
            // recordings start at the same point of the new sounds.
            int from = rig.Blocks.Count;
            // Six frames of 735 samples are 4410, longer than both ramps, so the recording also
            // covers how each sound ends.
            rig.Frames(6);
            return rig.Blocks.Skip(from).SelectMany(b => b).ToArray();
        }

        using var fresh = new AudioRig();
        var expected = Next(fresh);

        using var reused = new AudioRig();
        var before = reused.Source("before", AudioRig.Constant(0.5f, 0.5f));
        switch (last)
        {
            case "one-shot ran out":
                // The bus-volume sound starts first and the one-shot second, the reverse of the
                // order in Next.
                reused.Sounds.PlaySound(before, AudioRig.Constant(0.5f, 0.02f), 1f);
                before.PlayOneShot(AudioRig.Constant(0.3f, 0.02f));
                break;
            case "faded-in music stopped":
                reused.Sounds.PlayMusic(before, 1f, fadeSeconds: 2f, keepAcrossLoads: true);
                // Two frames into a two-second fade the music is still far from full volume, so
                // the voice is left with an unfinished fade.
                reused.Frames(2);
                reused.Sounds.StopMusic(before);
                break;
            case "looping main stopped":
                before.Loop = true;
                before.Play();
                reused.Frames(2);
                before.Stop();
                break;
            default:
                reused.Sounds.GlobalSoundVolume = 0.2f;
                reused.Sounds.PlaySound(before, AudioRig.Constant(0.5f, 0.02f), 1f);
                reused.Frames(3);
                // The volume is restored only after the sound has ended, so a difference in the
                // next sound can come only from what the voice kept.
                reused.Sounds.GlobalSoundVolume = 1f;
                break;
        }
        reused.Frames(3);
        Assert.Equal(0, reused.Mixer.VoiceCount);

        Assert.Equal(expected, Next(reused));
    }

    [Fact]
    public void Sounds_started_after_the_first_ones_finished_make_nothing()
    {
        // Without a sink the rig records nothing; its copy of each block would otherwise count as
        // an allocation below.
        using var rig = new AudioRig(listening: false);
        var source = rig.Source("hits");
        var clip = AudioRig.Constant(0.5f, 0.05f);
        // Three overlapping sounds in the unmeasured round bring up as many voices as each
        // measured round needs.
        for (int i = 0; i < 3; i++) rig.Sounds.PlaySound(source, clip, 1f);
        rig.Frames(6);
        Assert.Equal(0, rig.Mixer.VoiceCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 3; i++) rig.Sounds.PlaySound(source, clip, 1f);
            rig.Frames(6);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, rig.Mixer.VoiceCount);
    }
}
