namespace Getaway.Bench;

/// <summary>One benchmark of the harness: builds its own scene, measures, and prints its figures.</summary>
internal interface IBenchmark
{
    string Name { get; }

    void Run(TextWriter output);
}
