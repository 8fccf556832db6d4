/*
 * Feeds generated sines to PeakLimiter and checks that sound under the ceiling passes unchanged,
 * loud sound is scaled without being bent, the gain recovers after a burst, and samples that are
 * not finite come out as zero. Sine builds the input and Limited runs it through in blocks and
 * returns the joined output. The limiter carries its envelope from call to call, so a test that
 * needs a clean start makes a new one, while the burst test passes the same instance twice on
 * purpose.
 */
using Engine.Audio;
using Testing;

namespace Engine.Tests.Audio;

public class PeakLimiterTests
{
    private static float[] Sine(float amplitude, float hertz, float seconds) =>
        Enumerable.Range(0, (int)(seconds * AudioClip.SampleRate))
            .Select(i => amplitude * MathF.Sin(2f * MathF.PI * hertz * i / AudioClip.SampleRate)).ToArray();

    private static float[] Limited(PeakLimiter limiter, float[] input)
    {
        var output = new float[input.Length];
        // In frame-sized blocks, as the mixer hands them over: the envelope carries across.
        for (int at = 0; at < input.Length; at += 735)
        {
            // The last block is shorter when the length is no multiple of 735, which keeps both
            // spans inside their arrays.
            int n = Math.Min(735, input.Length - at);
            limiter.Process(input.AsSpan(at, n), output.AsSpan(at, n));
        }
        return output;
    }

    [Theory]
    [InlineData(0.5f, 220f)]
    [InlineData(0.89f, 60f)]
    [InlineData(0.2f, 3000f)]
    public void A_mix_under_the_ceiling_passes_untouched(float amplitude, float hertz)
    {
        var input = Sine(amplitude, hertz, 0.5f);
        // The comparison is exact, so the gain has to be 1 itself and not merely close to it.
        Assert.Equal(input, Limited(new PeakLimiter(), input));
    }

    [Theory]
    [InlineData(1.2f, 220f)]
    [InlineData(3f, 110f)]
    [InlineData(12f, 440f)]
    [InlineData(40f, 60f)]
    public void A_loud_pile_up_is_turned_down_as_a_whole_and_keeps_its_shape(float amplitude, float hertz)
    {
        var input = Sine(amplitude, hertz, 1f);
        var output = Limited(new PeakLimiter(), input);
        Assert.True(output.Max(Math.Abs) <= PeakLimiter.Ceiling + 1e-6f, "nothing passes the ceiling");
        Assert.True(output.Max(Math.Abs) > PeakLimiter.Ceiling * 0.99f, "the peaks reach the ceiling: turned down, not silenced");
        // Past its first attack the gain barely moves within a cycle, so the sine stays a sine: a clipper's
        // gain would swing from 1 at the zero crossings to ceiling / amplitude at the peaks.
        float least = float.MaxValue, most = 0f;
        for (int i = AudioClip.SampleRate / 2; i < input.Length; i++)
        {
            // Near a zero crossing the ratio is mostly rounding noise, and 0 / 0 is not a number,
            // so samples under 5% of the amplitude are left out.
            if (MathF.Abs(input[i]) < amplitude * 0.05f) continue;
            float gain = output[i] / input[i];
            least = MathF.Min(least, gain);
            most = MathF.Max(most, gain);
        }
        Assert.True(most / least < 1.05f, $"the gain swings from {least} to {most} within the sound");
        Assert.Equal(0, FullScaleRuns.Longest(output));
    }

    [Fact]
    public void After_a_burst_the_gain_lets_go_and_quiet_sound_comes_back_unchanged()
    {
        var limiter = new PeakLimiter();
        Limited(limiter, Sine(4f, 200f, 0.2f));
        // Holding a peak of 4 takes a gain near Ceiling / 4, so this proves the burst engaged the
        // limiter before its release is looked at.
        Assert.True(limiter.Gain < 0.3f);
        var quiet = Sine(0.5f, 200f, 0.8f);
        var after = Limited(limiter, quiet);
        // Sample 0 of a sine is 0 at any gain, so sample 100 is the one that can show the
        // reduction.
        Assert.True(after[0] != quiet[0] || after[100] != quiet[100], "the release takes its time");
        int settled = (int)(0.45f * AudioClip.SampleRate);
        // From 0.45 s on the samples must be equal, not close: a release that only creeps towards
        // 1 fails here.
        Assert.Equal(quiet.Skip(settled), after.Skip(settled));
        Assert.Equal(1f, limiter.Gain);
    }

    [Fact]
    public void A_sample_that_is_not_a_number_is_silence_and_leaves_the_envelope_sound()
    {
        var limiter = new PeakLimiter();
        var output = new float[4];
        // The two bad samples come first, so an envelope spoiled by them would show in the
        // ordinary samples after them.
        limiter.Process(new[] { float.NaN, float.PositiveInfinity, 0.5f, -0.25f }, output);
        Assert.Equal(new[] { 0f, 0f, 0.5f, -0.25f }, output);
        Assert.Equal(1f, limiter.Gain);
    }
}
