using Getaway.Bench;

// The difficulty table is a measurement of the game, not of its speed: it runs only when asked for by name.
if (args.Length > 0 && args[0] == DifficultyTable.PlayCommand) return DifficultyTable.Play(args[1..], Console.Out);
if (args.Length > 0 && args[0] == DifficultyTable.Command) return DifficultyTable.Run(args[1..], Console.Out, Console.Error);

// Usage: dotnet run -c Release --project bench/Getaway.Bench -- [filter] [soak levels]
// Runs every benchmark whose name contains the filter (all of them without one).
string filter = args.Length > 0 ? args[0] : "";
int soakLevels = SoakBenchmark.DefaultLevels;
if (args.Length > 1 && (!int.TryParse(args[1], out soakLevels) || soakLevels < 1))
{
    Console.Error.WriteLine($"The soak's level count must be a whole number >= 1, not '{args[1]}'");
    return 2;
}
var benchmarks = new IBenchmark[] { new PhysicsBenchmark(), new FrameBenchmark(), new ChaseBenchmark(), new WindowBenchmark(), new SoakBenchmark(soakLevels), new StressBenchmark(), new StartUpBenchmark(), new OpeningBenchmark() };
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
