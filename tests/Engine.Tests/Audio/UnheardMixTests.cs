using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// With nobody listening (headless, no --audio-out) the mixer makes no sound, yet every voice moves on as if
/// it had: sirens that check whether they still play, sounds that end, releases and fades all keep their
/// timing, and a listener that joins later hears exactly what it would have heard.
/// </summary>
public class UnheardMixTests
{
    private const int Frames = 90;
    private const int JoinsAt = 37;

    /// <summary>A siren at an odd pitch, a one-shot that ends, music fading in, and the siren stopped (released) later.</summary>
    private static void Play(AudioRig rig, int frame, AudioSource siren, AudioSource horn, AudioSource radio)
    {
        if (frame == 0)
        {
            siren.Pitch = 1.37f;
            siren.Loop = true;
            siren.Play();
            rig.Sounds.PlayMusic(radio, 0.8f, fadeSeconds: 0.7f, keepAcrossLoads: false);
        }
        if (frame == 5) horn.PlayOneShot(AudioRig.Constant(0.4f, 0.31f, "horn"), 0.9f);
        if (frame == 52) siren.Stop();
        if (frame == 60) rig.Sounds.StopMusic(radio);
    }

    [Fact]
    public void Voices_move_on_unheard_exactly_as_they_would_have_sounded()
    {
        using var heard = new AudioRig();
        using var unheard = new AudioRig(listening: false);
        var rigs = new[] { heard, unheard };
        var sources = rigs.Select(r => (
            Siren: r.Source("siren", new AudioClip("siren", Enumerable.Range(0, 1234).Select(i => MathF.Sin(i * 0.031f)).ToArray())),
            Horn: r.Source("horn"),
            Radio: r.Source("radio", new AudioClip("tune", Enumerable.Range(0, 20000).Select(i => MathF.Sin(i * 0.007f) * 0.5f).ToArray())))).ToArray();

        for (int frame = 0; frame < Frames; frame++)
        {
            if (frame == JoinsAt) unheard.Listen();
            for (int r = 0; r < 2; r++) Play(rigs[r], frame, sources[r].Siren, sources[r].Horn, sources[r].Radio);
            heard.Frames(1);
            unheard.Frames(1);
            Assert.True(heard.Mixer.VoiceCount == unheard.Mixer.VoiceCount, $"frame {frame}: {heard.Mixer.VoiceCount} voices heard, {unheard.Mixer.VoiceCount} unheard");
            Assert.Equal(sources[0].Siren.IsPlaying, sources[1].Siren.IsPlaying);
            Assert.Equal(heard.Sounds.IsMusicPlaying(sources[0].Radio), unheard.Sounds.IsMusicPlaying(sources[1].Radio));
        }

        // The horn ended and the siren rang out in both; what the late listener heard is what the first heard then.
        Assert.False(sources[1].Siren.IsPlaying);
        Assert.Equal(Frames - JoinsAt, unheard.Blocks.Count);
        for (int i = 0; i < unheard.Blocks.Count; i++) Assert.Equal(heard.Blocks[JoinsAt + i], unheard.Blocks[i]);
        Assert.Contains(heard.Blocks.Skip(JoinsAt), block => AudioRig.Peak(block) > 0.1f);
    }

    [Fact]
    public void Nothing_is_mixed_while_no_sink_listens()
    {
        using var rig = new AudioRig(listening: false);
        var siren = rig.Source("siren", AudioRig.Constant(0.5f, 2f));
        siren.Loop = true;
        siren.Play();

        rig.Frames(60);

        Assert.Equal(44100, rig.Mixer.SamplesProduced);
        Assert.Equal(0, rig.Mixer.SamplesMixed);
        Assert.True(siren.IsPlaying);
        rig.Listen();
        rig.Frames(1);
        Assert.Equal(735, rig.Mixer.SamplesMixed);
    }
}
