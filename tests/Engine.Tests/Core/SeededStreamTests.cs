using Engine.Core;

namespace Engine.Tests.Core;

public sealed class SeededStreamTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(21)]
    [InlineData(161803398)]
    [InlineData(-161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(unchecked((int)0x9E3779B9))]
    public void It_draws_what_a_generator_made_with_the_same_seed_draws_and_again_after_a_new_seed(int seed)
    {
        // Seeded again from another seed first: nothing of the last stream may be left in the table.
        var stream = new SeededStream(12345);
        for (int i = 0; i < 70; i++) stream.NextSingle();
        stream.Reseed(seed);
        var reference = GameRandom.NewStream(seed);

        // Past 56 draws the table has been walked round more than once.
        for (int i = 0; i < 500; i++)
        {
            if (i % 3 == 0) Assert.Equal(reference.NextDouble(), stream.NextDouble());
            else Assert.Equal(reference.NextSingle(), stream.NextSingle());
        }
    }

    [Fact]
    public void Seeding_again_and_drawing_allocate_nothing()
    {
        var stream = new SeededStream(1);
        float sum = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int seed = 0; seed < 20; seed++)
        {
            stream.Reseed(seed);
            sum += stream.NextSingle();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(sum, 0f, 20f);
    }
}
