using Getaway.Bench;

// Usage: dotnet run -c Release --project bench/Getaway.Bench -- [filter]
// Runs every benchmark whose name contains the filter (all of them without one).
var benchmarks = new IBenchmark[] { new PhysicsBenchmark(), new FrameBenchmark(), new ChaseBenchmark() };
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
