/*
 * Checks a single key/value entry by itself: its text is key, colon, value, it equals a
 * KeyValuePair only when both key and value match, and SetValue replaces the value while the key
 * stays.
 */
using QEV.Tools;

namespace Game.Tests.Tools;

public class PairListEntryTests
{
    [Fact]
    public void An_entry_shows_and_replaces_its_value_and_equals_a_pair_with_the_same_key_and_value()
    {
        var entry = new PairListEntry<string, int>("speed", 12);

        Assert.Equal("speed:12", entry.ToString());
        Assert.True(entry.Equals(new KeyValuePair<string, int>("speed", 12)));
        Assert.False(entry.Equals(new KeyValuePair<string, int>("speed", 13)));
        Assert.False(entry.Equals(new KeyValuePair<string, int>("size", 12)));

        entry.SetValue(13);

        Assert.Equal(new KeyValuePair<string, int>("speed", 13), entry.KeyValuePair);
        Assert.Equal("speed:13", entry.ToString());
    }
}
