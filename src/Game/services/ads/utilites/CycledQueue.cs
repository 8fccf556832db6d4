using System.Diagnostics.CodeAnalysis;

namespace Services.Ads.Utilites;

/// <summary>A cursor that goes round a fixed array, element after element.</summary>
public sealed class CycledQueue<T>
{
    private int index;

    public CycledQueue(T[]? queue)
    {
        this.queue = queue;
        index = 0;
    }

    /// <summary>The caller's own array, not a copy.</summary>
    public T[]? queue { get; }

    public int Count => queue?.Length ?? 0;

    /// <summary>The element under the cursor, and the cursor moves on (back to the first after the last).</summary>
    public bool Next([MaybeNullWhen(false)] out T obj)
    {
        if (queue == null || index < 0 || index >= queue.Length)
        {
            obj = default;
            return false;
        }
        obj = queue[index];
        index++;
        if (index >= queue.Length) index = 0;
        return true;
    }

    public T? GetCurrent() => queue != null && index >= 0 && index < queue.Length ? queue[index] : default;
}
