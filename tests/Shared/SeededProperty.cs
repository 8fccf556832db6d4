using CsCheck;

namespace Testing;

/// <summary>
/// Property checks that try the same inputs on every run: input i is drawn from a seed made from i and the
/// check's stream, so CI and a developer see the same run. Only a failure goes on to draw at random, from
/// the failing seed, to shrink it to a small input for the report.
/// </summary>
public static class SeededProperty
{
    /// <param name="shrinkIterations">Draws tried to shrink a failure; 0 reports the failing input as it is (for checks whose failure is slow).</param>
    public static void Check<T>(Gen<T> gen, Action<T> assert, int iterations, uint stream, Func<T, string>? print = null, int shrinkIterations = 3000)
    {
        for (int i = 0; i < iterations; i++)
        {
            var seed = new PCG(stream, (ulong)i).ToString();
            try
            {
                gen.Sample(assert, seed: seed, iter: 1, threads: 1, print: print);
            }
            catch (Exception)
            {
                if (shrinkIterations > 0) gen.Sample(assert, seed: seed, iter: shrinkIterations, threads: 1, print: print);
                throw;
            }
        }
    }

    /// <summary>The input the check draws as its <paramref name="index"/>-th, for tables built from drawn files.</summary>
    public static T Draw<T>(Gen<T> gen, uint stream, int index) => gen.Generate(new PCG(stream, (ulong)index), null!, out _);
}
