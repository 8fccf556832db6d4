namespace Engine.Core;

/// <summary>
/// A seeded generator of its own for a part that must never move the game's draws (particle scatter), which
/// can be seeded again without making anything: a <see cref="System.Random"/> cannot, and a new one at every
/// seeding is an object and its table of 56 numbers. It draws exactly what a <see cref="System.Random"/> made
/// with the same seed draws (the runtime's subtractive generator for seeded instances), so a scatter looks the
/// same as it always did.
/// </summary>
public sealed class SeededStream
{
    private const int Seedling = 161803398;
    private readonly int[] _table = new int[56];
    private int _next, _nextPrime;

    public SeededStream(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var table = _table;
        Array.Clear(table);
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = Seedling - subtraction;
        table[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = table[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                table[i] -= table[1 + n];
                if (table[i] < 0) table[i] += int.MaxValue;
            }
        }
        _next = 0;
        _nextPrime = 21;
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float NextSingle() => (float)Sample();

    /// <summary>A uniform double in [0, 1).</summary>
    public double NextDouble() => Sample();

    private double Sample() => NextInt() * (1.0 / int.MaxValue);

    private int NextInt()
    {
        int next = _next + 1;
        if (next >= 56) next = 1;
        int nextPrime = _nextPrime + 1;
        if (nextPrime >= 56) nextPrime = 1;
        int value = _table[next] - _table[nextPrime];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _table[next] = value;
        _next = next;
        _nextPrime = nextPrime;
        return value;
    }
}
