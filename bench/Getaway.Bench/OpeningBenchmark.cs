namespace Getaway.Bench;

/// <summary>The first 20 s of the hardest level alone, in a fresh process, as the stress bench begins.</summary>
internal sealed class OpeningBenchmark : IBenchmark
{
    public string Name => "opening";

    public void Run(TextWriter output) => StressBenchmark.Opening(output);
}
