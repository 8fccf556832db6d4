/*
 * Pins how the dictionary's enumerator behaves at its edges: before the first step, past the end,
 * after Reset, after Dispose and while the dictionary changes. The tests step it by hand through
 * MoveNext and Current, or let foreach and LINQ do so. Together they describe a cursor that reads
 * the live list by position, so a change made during a walk shows up in it and raises no error of
 * its own.
 */
using System.Collections;
using QEV.Tools;

namespace Game.Tests.Tools;

public class PairListEnumeratorTests
{
    private static PairListDictionary<string, int> Abc() => new() { { "a", 1 }, { "b", 2 }, { "c", 3 } };

    [Fact]
    public void Enumerates_in_insertion_order_typed_and_untyped()
    {
        var dictionary = new PairListDictionary<string, int> { { "c", 3 }, { "a", 1 } };
        // Setting an absent key through the indexer appends it, so b comes last instead of between
        // a and c.
        dictionary["b"] = 2;

        Assert.Equal([new("c", 3), new("a", 1), new("b", 2)], dictionary.ToList());
        Assert.Equal(
            [new KeyValuePair<string, int>("c", 3), new KeyValuePair<string, int>("a", 1), new KeyValuePair<string, int>("b", 2)],
            ((IEnumerable)dictionary).Cast<object>());
    }

    [Fact]
    public void An_empty_dictionary_ends_at_once_and_has_no_current_entry()
    {
        using var enumerator = new PairListDictionary<string, int>().GetEnumerator();

        Assert.Throws<InvalidOperationException>(() => enumerator.Current);
        Assert.False(enumerator.MoveNext());
        Assert.Throws<InvalidOperationException>(() => enumerator.Current);
    }

    [Fact]
    public void Current_fails_before_the_first_step_and_past_the_end_and_the_end_is_sticky()
    {
        using var enumerator = Abc().GetEnumerator();

        Assert.Throws<InvalidOperationException>(() => enumerator.Current);
        Assert.Throws<InvalidOperationException>(() => ((IEnumerator)enumerator).Current);
        for (var i = 0; i < 3; i++)
            Assert.True(enumerator.MoveNext());
        Assert.Equal(new("c", 3), enumerator.Current);
        // Failed steps leave the position on the last entry, so Current still gives c afterwards,
        // whereas it throws before the first step.
        Assert.False(enumerator.MoveNext());
        Assert.False(enumerator.MoveNext());
        Assert.Equal(new("c", 3), enumerator.Current);
    }

    [Fact]
    public void Reset_starts_the_walk_again()
    {
        using var enumerator = Abc().GetEnumerator();
        enumerator.MoveNext();
        enumerator.MoveNext();

        enumerator.Reset();

        Assert.Throws<InvalidOperationException>(() => enumerator.Current);
        Assert.True(enumerator.MoveNext());
        Assert.Equal(new("a", 1), enumerator.Current);
    }

    [Fact]
    public void Removing_during_a_walk_shifts_the_later_entries_under_the_enumerator()
    {
        var dictionary = new PairListDictionary<string, int> { { "a", 1 }, { "b", 2 }, { "c", 3 }, { "d", 4 } };
        var seen = new List<string>();

        foreach (var pair in dictionary)
        {
            seen.Add(pair.Key);
            // When b at index 1 is removed, c slides into index 1. The next step goes to index 2,
            // which now holds d, so c is skipped.
            if (pair.Key == "b")
                dictionary.Remove("b");
        }

        Assert.Equal(["a", "b", "d"], seen);
    }

    [Fact]
    public void Shrinking_below_the_position_leaves_no_current_entry()
    {
        var dictionary = Abc();
        using var enumerator = dictionary.GetEnumerator();
        enumerator.MoveNext();
        enumerator.MoveNext();

        // The enumerator stands on index 1 while the count drops to 0, so Current has nothing to
        // read and must throw.
        dictionary.Clear();

        Assert.Throws<InvalidOperationException>(() => enumerator.Current);
        Assert.False(enumerator.MoveNext());
    }

    [Fact]
    public void A_disposed_enumerator_refuses_further_use()
    {
        var enumerator = Abc().GetEnumerator();
        enumerator.MoveNext();

        enumerator.Dispose();

        Assert.Throws<ObjectDisposedException>(() => enumerator.MoveNext());
        Assert.Throws<ObjectDisposedException>(() => enumerator.Current);
    }
}
