using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Services.Ads.Utilites;

/// <summary>
/// A weighted random draw over a fixed array. The sum of the weights is kept from the last
/// <see cref="UpdateProbability"/>, while each draw reads the weights as they are now: after a weight changes,
/// draws use the old sum until the sum is refreshed.
/// </summary>
public sealed class RandomList<T> where T : IRandomElement
{
    private readonly GameRandom? _random;

    /// <summary>A list that draws from the current runtime's random generator.</summary>
    public RandomList(T[] queue)
        : this(queue, null)
    {
    }

    public RandomList(T[] queue, GameRandom? random)
    {
        this.queue = queue;
        _random = random;
        UpdateProbability();
    }

    /// <summary>The caller's own array, not a copy.</summary>
    public T[] queue { get; }

    public float probability_sum { get; private set; }

    public int Count => queue.Length;

    public T[] List => queue;

    public void UpdateProbability()
    {
        float sum = 0f;
        for (int i = 0; i < queue.Length; i++) sum += queue[i].GetProbability();
        probability_sum = sum;
    }

    /// <summary>
    /// Draws an element with a chance in proportion to its weight. On failure (nothing matched the draw) the
    /// first element is handed out, or none for an empty list, and the answer is false.
    /// </summary>
    public bool GetRandom([MaybeNullWhen(false)] out T randomItem)
    {
        var random = _random ?? Runtime.Current?.Random ?? throw new InvalidOperationException("RandomList needs a runtime to draw from");
        return Pick(random.Range(0f, probability_sum), out randomItem);
    }

    /// <summary>The element that the value <paramref name="r"/>, between 0 and the sum, falls to.</summary>
    internal bool Pick(float r, [MaybeNullWhen(false)] out T randomItem)
    {
        float cumulative = 0f;
        for (int i = 0; i < queue.Length; i++)
        {
            cumulative += queue[i].GetProbability();
            // Strictly less: a value on a boundary belongs to the later element, and the whole sum to none.
            if (r < cumulative)
            {
                randomItem = queue[i];
                return true;
            }
        }
        Log.Error("RandomList send null");
        randomItem = queue.Length > 0 ? queue[0] : default;
        return false;
    }
}
