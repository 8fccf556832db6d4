namespace Engine.Core;

/// <summary>The one seeded random generator of the game: the same seed gives the same run.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = NewStream(seed);
    }

    public int Seed { get; private set; }

    /// <summary>
    /// A seeded generator of its own, for a part that must never move the game's draws (particle scatter).
    /// </summary>
    public static Random NewStream(int seed)
    {
        // The one place a System.Random is made: every stream is seeded, so runs repeat.
#pragma warning disable RS0030
        return new Random(seed);
#pragma warning restore RS0030
    }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = NewStream(seed);
    }

    /// <summary>A uniform value in [0, 1] (both ends included).</summary>
    public float Value => (float)(_random.Next(0, 16_777_217) / 16_777_216d);

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer with both bounds included; the bounds may come in either order.</summary>
    public int RangeInclusive(int min, int max)
    {
        if (min > max) (min, max) = (max, min);
        return (int)_random.NextInt64(min, (long)max + 1);
    }

    public bool Chance(float probability) => Value < probability;
}
