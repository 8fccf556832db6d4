/*
 * Stores each pair as a mutable entry object in a single list, which lookups, edits and copies
 * share. Keyed lookups pass through FindEntry, which rejects a null key, and both adding and
 * positional inserting pass through CheckKeyIsNew, so a key already found is not stored again.
 * Enumeration reads back through Count and GetPairAtIndex at each step instead of holding the
 * list.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace QEV.Tools;

/// <summary>
/// A dictionary kept as an ordered list of entries: insertion order is kept, entries can be read and
/// inserted by position, and every keyed operation is a linear scan. Meant for small dictionaries.
/// Keys are compared by the stored key's own Equals.
/// </summary>
public sealed class PairListDictionary<TKey, TValue> : IDictionary<TKey, TValue>
    where TKey : notnull
{
    private const string DUPLICATE_KEY_MESSAGE = "An item with the same key has already been added. Key: {0}";

    private readonly List<PairListEntry<TKey, TValue>> _items = [];

    public TValue this[TKey key]
    {
        get => FindEntry(key) is { } entry
            ? entry.Value
            : throw new KeyNotFoundException($"The key '{key}' was not present in the dictionary.");
        set
        {
            // An existing key keeps its position and only its value changes; a new key goes to the
            // end.
            if (FindEntry(key) is { } entry)
                entry.SetValue(value);
            else
                _items.Add(new PairListEntry<TKey, TValue>(key, value));
        }
    }

    /// <summary>
    /// ConvertAll builds a new list on each read, so the result is a snapshot that later changes do
    /// not reach.
    /// </summary>
    public ICollection<TKey> Keys => _items.ConvertAll(entry => entry.Key);

    public ICollection<TValue> Values => _items.ConvertAll(entry => entry.Value);

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public bool ContainsKey(TKey key) => FindEntry(key) is not null;

    public bool Contains(KeyValuePair<TKey, TValue> item) => _items.Exists(entry => entry.Equals(item));

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (FindEntry(key) is { } entry)
        {
            value = entry.Value;
            return true;
        }
        value = default;
        return false;
    }

    public KeyValuePair<TKey, TValue> GetPairAtIndex(int index)
    {
        CheckIndex(index);
        return _items[index].KeyValuePair;
    }

    /// <summary>Inserts the pair at <paramref name="index"/>; the entries from there on move up by one.</summary>
    public void SetPairAtIndex(int index, KeyValuePair<TKey, TValue> pair)
    {
        // Count itself is refused, so this cannot append: with three entries, 0 to 2 are accepted,
        // and an empty dictionary accepts no index.
        CheckIndex(index);
        CheckKeyIsNew(pair.Key);
        _items.Insert(index, new PairListEntry<TKey, TValue>(pair.Key, pair.Value));
    }

    public void Add(TKey key, TValue value)
    {
        CheckKeyIsNew(key);
        _items.Add(new PairListEntry<TKey, TValue>(key, value));
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        // Checked before copying so that a short array is left untouched.
        if (array.Length - arrayIndex < _items.Count)
            throw new ArgumentException("The array has no room for every entry from the given index on.", nameof(array));
        // With five slots, start 3 and three entries, 5 - 3 = 2 is below 3, so the check above
        // throws before this loop.
        for (var i = 0; i < _items.Count; i++)
            array[arrayIndex + i] = _items[i].KeyValuePair;
    }

    public bool Remove(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return RemoveFirst(entry => entry.HasKey(key));
    }

    /// <summary>
    /// The value must match too; a pair with the right key but another value removes nothing and
    /// returns false.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => RemoveFirst(entry => entry.Equals(item));

    public void Clear() => _items.Clear();

    /// <summary>
    /// Removing the current entry during a walk skips the next: at position 1 of A, B, C, removing
    /// B moves C to 1, and MoveNext then returns false.
    /// </summary>
    public PairListEnumerator<TKey, TValue> GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private PairListEntry<TKey, TValue>? FindEntry(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _items.Find(entry => entry.HasKey(key));
    }

    private bool RemoveFirst(Predicate<PairListEntry<TKey, TValue>> match)
    {
        var index = _items.FindIndex(match);
        if (index < 0)
            return false;
        _items.RemoveAt(index);
        return true;
    }

    /// <summary>
    /// A null key fails earlier, with ArgumentNullException from FindEntry.
    /// </summary>
    private void CheckKeyIsNew(TKey key)
    {
        if (ContainsKey(key))
            throw new ArgumentException(string.Format(null, DUPLICATE_KEY_MESSAGE, key));
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _items.Count)
            throw new InvalidOperationException($"Index {index} is outside the {_items.Count} entries.");
    }
}
