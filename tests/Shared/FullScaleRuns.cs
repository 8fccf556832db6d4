using Engine.Audio;

namespace Testing;

/// <summary>Runs of samples at 16-bit full scale, the mark of a mix flattened into a square wave.</summary>
public static class FullScaleRuns
{
    public static int Longest(IEnumerable<float> samples) => Longest(samples.Select(Pcm16.From));

    public static int Longest(IEnumerable<short> samples)
    {
        int longest = 0, run = 0;
        foreach (var s in samples)
        {
            run = s is short.MaxValue or short.MinValue or -short.MaxValue ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }
}
