/*
 * Checks weighted draws, in which each element owns a share as wide as its weight along a line
 * from 0 to the sum of the weights. Pick is tested with fixed values on and around the share
 * boundaries, GetRandom by counting many draws from a runtime with a fixed seed. The list stores
 * the sum, so some tests change a weight afterwards to show how draws go astray until
 * UpdateProbability is called.
 */
using Engine.Core;
using Services.Ads.Utilites;
using Testing;

namespace Game.Tests.Services.Ads;

public sealed class RandomListTests : IDisposable
{
    private readonly TestRuntime _t = new(seed: 5);

    public void Dispose() => _t.Dispose();

    private sealed class Weighted : IRandomElement
    {
        public Weighted(string name, float weight)
        {
            Name = name;
            Weight = weight;
        }

        public string Name { get; }

        public float Weight { get; set; }

        public float GetProbability() => Weight;
    }

    /// <summary>
    /// Names follow position: the first weight belongs to "a", the second to "b" and so on.
    /// </summary>
    private static Weighted[] Items(params float[] weights) =>
        weights.Select((w, i) => new Weighted(((char)('a' + i)).ToString(), w)).ToArray();

    private int NullLines => _t.Logger.Captured.Count(e => e.Level == LogLevel.Error && e.Message == "RandomList send null");

    [Theory]
    [InlineData(0f, "a")]
    [InlineData(0.999f, "a")]
    [InlineData(1f, "b")]
    [InlineData(1.999f, "b")]
    [InlineData(2f, "c")]
    [InlineData(3.999f, "c")]
    public void A_value_falls_to_the_element_whose_share_holds_it_and_a_boundary_to_the_later_one(float r, string expected)
    {
        // Weights 1, 1, 2 give the shares 0 to 1, 1 to 2 and 2 to 4, upper ends excluded, so 1.999
        // falls to "b" and 2 to "c".
        var list = new RandomList<Weighted>(Items(1, 1, 2));

        Assert.True(list.Pick(r, out var drawn));
        Assert.Equal(expected, drawn!.Name);
        Assert.Equal(0, NullLines);
    }

    [Theory]
    [InlineData(new float[] { 1, 1, 2 }, 4f)]
    [InlineData(new float[] { 0, 0, 0 }, 0f)]
    [InlineData(new float[] { 2, 0 }, 2f)]
    public void A_value_no_share_holds_fails_hands_out_the_first_element_and_says_so(float[] weights, float r)
    {
        var list = new RandomList<Weighted>(Items(weights));

        // The end of the line belongs to no share, and zero weights leave no share at all. An
        // element is still handed out on failure, so callers must look at the returned bool.
        Assert.False(list.Pick(r, out var drawn));
        Assert.Equal("a", drawn!.Name);
        Assert.Equal(1, NullLines);
    }

    [Fact]
    public void An_empty_list_fails_every_draw_with_nothing_handed_out()
    {
        var list = new RandomList<Weighted>(Array.Empty<Weighted>());

        Assert.Equal(0, list.Count);
        Assert.False(list.GetRandom(out var drawn));
        Assert.Null(drawn);
        Assert.Equal(1, NullLines);
    }

    [Fact]
    public void Draws_follow_the_weights_and_never_take_a_weightless_element()
    {
        var items = Items(1, 0, 1, 2);
        var list = new RandomList<Weighted>(items);
        var counts = items.ToDictionary(i => i.Name, _ => 0);

        // The weights add up to 4, so 4000 draws should give about 1000 each for "a" and "c" and
        // 2000 for "d"; the ranges leave room for chance.
        for (int i = 0; i < 4000; i++)
        {
            Assert.True(list.GetRandom(out var drawn));
            counts[drawn!.Name]++;
        }

        Assert.Equal(0, counts["b"]);
        Assert.InRange(counts["a"], 850, 1150);
        Assert.InRange(counts["c"], 850, 1150);
        Assert.InRange(counts["d"], 1850, 2150);
        Assert.Same(items, list.List);
        Assert.Equal(4f, list.probability_sum);
    }

    [Fact]
    public void A_stale_sum_larger_than_the_weights_makes_draws_fail_until_it_is_refreshed()
    {
        var items = Items(1, 1);
        var list = new RandomList<Weighted>(items);
        // The stored sum stays 2 while the weights now add up to 1, so 1.5 lies past the last
        // share.
        items[1].Weight = 0f;

        Assert.False(list.Pick(1.5f, out var drawn));
        Assert.Equal("a", drawn!.Name);
        // About half the draws fall between 1 and 2, where nothing is found: roughly 200 failures
        // in 400.
        int failures = Enumerable.Range(0, 400).Count(n => !list.GetRandom(out _));
        Assert.InRange(failures, 150, 250);

        list.UpdateProbability();
        Assert.Equal(1f, list.probability_sum);
        Assert.All(Enumerable.Range(0, 400), n => Assert.True(list.GetRandom(out _)));
    }

    [Fact]
    public void A_stale_sum_smaller_than_the_weights_starves_the_last_element_until_it_is_refreshed()
    {
        var items = Items(1, 1);
        var list = new RandomList<Weighted>(items);
        // The share of "a" now runs to 3 but draws still stop at the stored sum of 2, so "b", from
        // 3 to 4, is out of reach.
        items[0].Weight = 3f;

        Assert.DoesNotContain(Enumerable.Range(0, 400).Select(_ => list.GetRandom(out var d) ? d!.Name : "-"), n => n != "a");

        list.UpdateProbability();
        Assert.Contains(Enumerable.Range(0, 400).Select(_ => list.GetRandom(out var d) ? d!.Name : "-"), n => n == "b");
    }

    [Fact]
    public void The_draw_comes_from_the_game_random_generator_so_a_seed_repeats_it()
    {
        string Sequence(int seed)
        {
            // Reseeding inside the helper makes each sequence depend on its seed alone, not on
            // draws made earlier.
            _t.Runtime.Random.Reseed(seed);
            var list = new RandomList<Weighted>(Items(1, 1, 1));
            return string.Concat(Enumerable.Range(0, 30).Select(_ => list.GetRandom(out var d) ? d!.Name : "-"));
        }

        Assert.Equal(Sequence(3), Sequence(3));
        Assert.NotEqual(Sequence(3), Sequence(4));
    }
}
