/*
 * Checks that CycledQueue hands out the elements of its array in order and starts again after the
 * last, and that an empty or null array yields nothing instead of throwing.
 */
using Services.Ads.Utilites;

namespace Game.Tests.Services.Ads;

public sealed class CycledQueueTests
{
    [Fact]
    public void Next_goes_round_the_array_and_the_current_element_is_the_next_one_out()
    {
        var items = new[] { "x", "y", "z" };
        var queue = new CycledQueue<string>(items);
        var seen = new List<string>();

        // Seven steps over three elements wrap twice: at i = 6 the index is 0 again. GetCurrent
        // runs before Next, so it must peek without advancing.
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(items[i % 3], queue.GetCurrent());
            Assert.True(queue.Next(out var item));
            seen.Add(item!);
        }

        Assert.Equal(new[] { "x", "y", "z", "x", "y", "z", "x" }, seen);
        Assert.Equal(3, queue.Count);
        Assert.Same(items, queue.queue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_or_missing_array_gives_nothing(bool missing)
    {
        var queue = new CycledQueue<string>(missing ? null : Array.Empty<string>());

        Assert.False(queue.Next(out var item));
        Assert.Null(item);
        Assert.Null(queue.GetCurrent());
        Assert.Equal(0, queue.Count);
    }
}
