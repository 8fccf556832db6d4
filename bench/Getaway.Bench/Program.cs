using Engine.Desktop;
using Getaway.Bench;

// The window benchmark first asks a child of this process whether a window can be opened.
if (args.Length == 1 && args[0] == DisplayProbe.ProbeArgument && DisplayProbe.IsProbeChild) return DisplayProbe.RunProbe();

// Usage: dotnet run -c Release --project bench/Getaway.Bench -- [filter]
// Runs every benchmark whose name contains the filter (all of them without one).
var benchmarks = new IBenchmark[] { new PhysicsBenchmark(), new FrameBenchmark(), new ChaseBenchmark(), new WindowBenchmark() };
string filter = args.Length > 0 ? args[0] : "";
var chosen = benchmarks.Where(b => b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"No benchmark matches '{filter}'. Known: {string.Join(", ", benchmarks.Select(b => b.Name))}");
    return 2;
}
foreach (var benchmark in chosen)
{
    Console.WriteLine($"== {benchmark.Name}");
    benchmark.Run(Console.Out);
}
return 0;
