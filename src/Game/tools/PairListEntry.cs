namespace QEV.Tools;

/// <summary>One mutable key/value entry of a <see cref="PairListDictionary{TKey, TValue}"/>.</summary>
public sealed class PairListEntry<TKey, TValue>
    where TKey : notnull
{
    private readonly TKey _key;
    private TValue _value;

    public PairListEntry(TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _key = key;
        _value = value;
    }

    public TKey Key => _key;

    public TValue Value => _value;

    public KeyValuePair<TKey, TValue> KeyValuePair => new(_key, _value);

    public void SetValue(TValue new_value) => _value = new_value;

    /// <summary>Whether this entry's key is asked to equal the given key (the stored key decides).</summary>
    public bool HasKey(TKey key) => _key.Equals(key);

    /// <summary>Whether this entry's value equals the given one; a stored null equals only null.</summary>
    public bool HasValue(TValue value) => _value is null ? value is null : _value.Equals(value);

    public bool Equals(KeyValuePair<TKey, TValue> pair) => HasKey(pair.Key) && HasValue(pair.Value);

    public override string ToString() => $"{_key}:{_value}";
}
