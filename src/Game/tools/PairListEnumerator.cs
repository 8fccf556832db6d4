using System.Collections;

namespace QEV.Tools;

/// <summary>
/// Walks a <see cref="PairListDictionary{TKey, TValue}"/> by position. It keeps no version of the
/// dictionary, so changes made during a walk shift the entries under it rather than failing it.
/// </summary>
public sealed class PairListEnumerator<TKey, TValue> : IEnumerator<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    private int _position;
    private PairListDictionary<TKey, TValue>? _dictionary;

    public PairListEnumerator(PairListDictionary<TKey, TValue> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        _dictionary = dictionary;
        _position = -1;
    }

    public KeyValuePair<TKey, TValue> Current
    {
        get
        {
            var dictionary = Dictionary;
            if (_position < 0 || _position >= dictionary.Count)
                throw new InvalidOperationException("The enumerator is not positioned on an entry.");
            return dictionary.GetPairAtIndex(_position);
        }
    }

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_position >= Dictionary.Count - 1)
            return false;
        _position++;
        return true;
    }

    public void Reset()
    {
        _ = Dictionary;
        _position = -1;
    }

    public void Dispose() => _dictionary = null;

    private PairListDictionary<TKey, TValue> Dictionary =>
        _dictionary ?? throw new ObjectDisposedException(nameof(PairListEnumerator<TKey, TValue>));
}
