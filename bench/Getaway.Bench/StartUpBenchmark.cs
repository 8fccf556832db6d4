namespace Getaway.Bench;

/// <summary>The start of the player's build alone, without the window benchmark's levels.</summary>
internal sealed class StartUpBenchmark : IBenchmark
{
    public string Name => "startup";

    public void Run(TextWriter output) => StartUp.Measure(output);
}
