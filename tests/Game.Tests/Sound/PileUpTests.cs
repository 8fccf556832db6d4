/*
 * Plays both tunes, eight looping sirens and three rounds of every effect through one mixer, then
 * checks the mix twice: the raw peak from the rig, and the 16-bit samples the recorder sink wrote
 * to disk.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Testing;

namespace Game.Tests.Sound;

public class PileUpTests
{
    [Fact]
    public void Every_effect_at_once_over_both_tunes_and_a_pack_of_sirens_never_sits_at_full_scale()
    {
        using var folder = new TempFolder();
        string path = folder.File("pile-up.wav");
        float rawPeak;
        // Both are disposed when this block ends, before the WAV is read back; the peak is kept
        // outside for that reason.
        using (var rig = new SoundRig())
        using (var recorder = new WavRecorder(path))
        {
            AudioMixer.Of(rig.Runtime).AddSink(recorder);
            rig.Frame();
            rig.Controller.PlayMusic((int)SoundConstant.Music.backGroundGame);
            rig.Controller.PlayMusic((int)SoundConstant.Music.backGroundMain);
            for (int i = 0; i < 8; i++)
            {
                var siren = rig.Test.Create($"Siren_{i}").AddComponent<AudioSource>();
                siren.Clip = SirenClip.Clip;
                siren.Loop = true;
                siren.Play();
            }
            rig.Listen(60);
            // A crash into a pack of cops: every effect three times within a tenth of a second.
            for (int round = 0; round < 3; round++)
            {
                foreach (var id in Enum.GetValues<SoundConstant.Sounds>()) rig.Controller.PlaySound((int)id);
                rig.Listen(2);
            }
            rawPeak = SoundRig.Peak(rig.Listen(120));
        }

        // Guards the test itself: a quiet mix would meet the full-scale check below without any
        // limiting.
        Assert.True(rawPeak > 3f, $"the raw mix peaks at {rawPeak}: a real pile-up");
        var bytes = File.ReadAllBytes(path);
        // Skips 44 header bytes, then takes two per sample: 1044 bytes give 500 samples.
        var samples = new short[(bytes.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        Assert.True(FullScaleRuns.Longest(samples) <= 2, $"a run of {FullScaleRuns.Longest(samples)} samples at full scale");
        // Widened to int because Math.Abs throws on the short -32768; the peak must pass about
        // 27852.
        Assert.True(samples.Max(s => Math.Abs((int)s)) > 0.85f * 32767, "limited, not silenced");
    }
}
