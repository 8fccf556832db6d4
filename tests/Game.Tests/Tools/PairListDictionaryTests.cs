/*
 * Pins down PairListDictionary, a dictionary that keeps its entries in insertion order and also
 * lets them be read and inserted by position. Most tests start from the three entries of Abc,
 * perform one operation, and compare the whole content as text through Order, so a wrong order
 * fails as surely as a wrong value. Failing operations are checked for their exception and for
 * leaving the entries untouched. The last test uses a key type with one-sided equality to show
 * which key's Equals is asked.
 */
using QEV.Tools;

namespace Game.Tests.Tools;

public class PairListDictionaryTests
{
    private const string DUPLICATE_B = "An item with the same key has already been added. Key: b";

    private static PairListDictionary<string, int> Abc() => new() { { "a", 1 }, { "b", 2 }, { "c", 3 } };

    /// <summary>
    /// Relies on enumeration following the stored order, so one string comparison covers keys,
    /// values and positions.
    /// </summary>
    private static string Order<TValue>(PairListDictionary<string, TValue> dictionary) =>
        string.Join(",", dictionary.Select(pair => $"{pair.Key}={pair.Value}"));

    [Fact]
    public void Indexer_write_keeps_an_existing_key_in_place_and_appends_a_new_one()
    {
        var dictionary = Abc();

        dictionary["a"] = 10;
        dictionary["d"] = 4;

        Assert.Equal("a=10,b=2,c=3,d=4", Order(dictionary));
        Assert.Equal(10, dictionary["a"]);
    }

    [Fact]
    public void A_missing_key_is_not_found_by_any_lookup()
    {
        var dictionary = Abc();

        Assert.Throws<KeyNotFoundException>(() => dictionary["z"]);
        Assert.False(dictionary.ContainsKey("z"));
        // On a miss the out value is reset to the default, 0 for int.
        Assert.False(dictionary.TryGetValue("z", out var value));
        Assert.Equal(0, value);
        Assert.True(dictionary.TryGetValue("c", out value));
        Assert.Equal(3, value);
    }

    [Theory]
    [InlineData(0, "x=9,a=1,b=2,c=3")]
    [InlineData(2, "a=1,b=2,x=9,c=3")]
    public void SetPairAtIndex_inserts_and_shifts_the_rest_up(int index, string expected)
    {
        var dictionary = Abc();

        dictionary.SetPairAtIndex(index, new("x", 9));

        Assert.Equal(expected, Order(dictionary));
        Assert.Equal(new KeyValuePair<string, int>("x", 9), dictionary.GetPairAtIndex(index));
    }

    /// <summary>
    /// Each entry is a label and a write of key b, which Abc already holds at index 1. Writing b at
    /// its own index fails as well, because SetPairAtIndex inserts rather than replaces.
    /// </summary>
    public static TheoryData<string, Action<PairListDictionary<string, int>>> DuplicateKeyWrites => new()
    {
        { "Add(key, value)", d => d.Add("b", 20) },
        { "Add(pair)", d => d.Add(new KeyValuePair<string, int>("b", 20)) },
        { "SetPairAtIndex at the key's own index", d => d.SetPairAtIndex(1, new("b", 20)) },
        { "SetPairAtIndex elsewhere", d => d.SetPairAtIndex(0, new("b", 20)) },
    };

    [Theory]
    [MemberData(nameof(DuplicateKeyWrites))]
    public void Writing_a_present_key_through_a_checked_operation_fails_and_changes_nothing(
        string operation, Action<PairListDictionary<string, int>> write)
    {
        var dictionary = Abc();

        var error = Assert.Throws<ArgumentException>(() => write(dictionary));

        // Assert.True is used for its message argument, so a failure names the operation that
        // caused it.
        Assert.True(error.Message == DUPLICATE_B, operation);
        Assert.Equal("a=1,b=2,c=3", Order(dictionary));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Positions_outside_the_entries_fail_with_invalid_operation(int index)
    {
        var dictionary = Abc();

        Assert.Throws<InvalidOperationException>(() => dictionary.GetPairAtIndex(index));
        Assert.Throws<InvalidOperationException>(() => dictionary.SetPairAtIndex(index, new("x", 9)));
        Assert.Equal("a=1,b=2,c=3", Order(dictionary));
    }

    [Fact]
    public void SetPairAtIndex_checks_the_position_before_the_key()
    {
        var dictionary = Abc();

        // Both arguments are bad here, index 3 and the present key b, so the exception type
        // reveals which check comes first.
        Assert.Throws<InvalidOperationException>(() => dictionary.SetPairAtIndex(3, new("b", 9)));
    }

    [Fact]
    public void SetPairAtIndex_cannot_insert_into_an_empty_dictionary()
    {
        var dictionary = new PairListDictionary<string, int>();

        // Index 0 equals the count of an empty dictionary and is out of range like any other index
        // at the end. The first entry has to come from Add or the indexer.
        Assert.Throws<InvalidOperationException>(() => dictionary.SetPairAtIndex(0, new("x", 9)));
        Assert.Empty(dictionary);
    }

    [Fact]
    public void Keys_and_Values_are_copies_taken_when_read()
    {
        var dictionary = Abc();
        var keys = dictionary.Keys;
        var values = dictionary.Values;

        dictionary.Remove("a");
        dictionary["d"] = 4;
        // Clearing the copied keys must not reach the dictionary, just as the changes above must
        // not reach the copied values.
        keys.Clear();

        Assert.Equal([1, 2, 3], values);
        Assert.Equal(["b", "c", "d"], dictionary.Keys);
        Assert.Equal([2, 3, 4], dictionary.Values);
    }

    [Theory]
    [InlineData("b", 2, true)]
    [InlineData("b", 3, false)]
    [InlineData("z", 2, false)]
    public void Pair_operations_need_both_key_and_value_to_match(string key, int value, bool matches)
    {
        var dictionary = Abc();
        var pair = new KeyValuePair<string, int>(key, value);

        Assert.Equal(matches, dictionary.Contains(pair));
        Assert.Equal(matches, dictionary.Remove(pair));
        Assert.Equal(matches ? 2 : 3, dictionary.Count);
        // The pair b=2 is gone only in the matching row. A right key with a wrong value, such as
        // b=3, must remove nothing.
        Assert.Equal(!matches, dictionary.Contains(new KeyValuePair<string, int>("b", 2)));
    }

    [Fact]
    public void Remove_by_key_answers_whether_it_removed()
    {
        var dictionary = Abc();

        Assert.True(dictionary.Remove("b"));
        Assert.False(dictionary.Remove("b"));
        Assert.Equal("a=1,c=3", Order(dictionary));

        dictionary.Clear();
        Assert.Empty(dictionary);
        Assert.False(dictionary.Remove("a"));
    }

    [Fact]
    public void Pairs_with_null_values_are_compared_without_failing()
    {
        var dictionary = new PairListDictionary<string, string?> { { "a", null }, { "b", "x" } };

        bool Holds(string key, string? value) => dictionary.Contains(new(key, value));

        // Null is tried on both sides of the comparison: stored null against null, stored null
        // against text, and stored text against null.
        Assert.True(Holds("a", null));
        Assert.False(Holds("a", "x"));
        Assert.False(Holds("b", null));
        Assert.True(dictionary.Remove(new KeyValuePair<string, string?>("a", null)));
        Assert.Equal("b=x", Order(dictionary));
    }

    [Fact]
    public void CopyTo_writes_the_pairs_in_order_from_the_given_position()
    {
        // Five slots for three pairs starting at index 1 leave one slot free at each end, which
        // shows that nothing outside the range is written.
        var array = new KeyValuePair<string, int>[5];

        Abc().CopyTo(array, 1);

        Assert.Equal(
            [default, new("a", 1), new("b", 2), new("c", 3), default],
            array);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void CopyTo_an_array_without_room_fails_and_writes_nothing(int length, int arrayIndex)
    {
        var array = new KeyValuePair<string, int>[length];

        Assert.Throws<ArgumentException>(() => Abc().CopyTo(array, arrayIndex));
        Assert.All(array, pair => Assert.Equal(default, pair));
    }

    [Fact]
    public void Null_keys_are_refused()
    {
        var dictionary = new PairListDictionary<string, int>();

        Assert.Throws<ArgumentNullException>(() => dictionary.Add(null!, 1));
        Assert.Throws<ArgumentNullException>(() => dictionary[null!] = 1);
        // Neither refused write may leave an entry behind.
        Assert.Empty(dictionary);
    }

    [Fact]
    public void The_stored_key_decides_equality()
    {
        // A prefix key matches every longer name it starts, but not the other way round.
        var dictionary = new PairListDictionary<PrefixKey, int> { { new PrefixKey("car"), 1 } };

        // The lookup succeeds only if Equals is called on the stored key with the searched key as
        // argument: "car_red" starts with "car". Asked the other way round, it would fail.
        Assert.True(dictionary.ContainsKey(new PrefixKey("car_red")));
        Assert.Equal(1, dictionary[new PrefixKey("car_blue")]);
        Assert.Throws<ArgumentException>(() => dictionary.Add(new PrefixKey("car_red"), 2));

        var reversed = new PairListDictionary<PrefixKey, int> { { new PrefixKey("car_red"), 1 } };
        // Here the stored "car_red" is asked about "car", which does not start with it, so there
        // is no match.
        Assert.False(reversed.ContainsKey(new PrefixKey("car")));
    }

    private sealed class PrefixKey(string name)
    {
        public string Name { get; } = name;

        /// <summary>
        /// Deliberately one-sided, unlike a normal Equals, so that the direction of the comparison
        /// becomes visible.
        /// </summary>
        public override bool Equals(object? obj) =>
            obj is PrefixKey other && other.Name.StartsWith(Name, StringComparison.Ordinal);

        /// <summary>
        /// A constant, because keys that match must share a hash code and "car" matches names of
        /// any length.
        /// </summary>
        public override int GetHashCode() => 0;

        public override string ToString() => Name;
    }
}
