using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;

namespace Getaway.Bench;

/// <summary>
/// The soak at length: the self-driving run of the test suite's fifty levels, for as many levels as asked
/// (200 unless the second argument says otherwise), in a data folder of its own. Prints, per ten levels, the
/// live scene objects and components at the levels' starts and the managed heap after a full collection,
/// then the run's wins, losses, error lines and wall time.
/// </summary>
internal sealed class SoakBenchmark : IBenchmark
{
    public const int DefaultLevels = 200;

    private readonly int _levels;

    public SoakBenchmark(int levels) => _levels = levels;

    public string Name => "soak";

    public void Run(TextWriter output)
    {
        var data = Directory.CreateTempSubdirectory("getaway-soak-");
        try
        {
            Play(data.FullName, output);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private void Play(string dataFolder, TextWriter output)
    {
        int errors = 0;
        var logger = new Logger { WriteToConsole = false };
        logger.AddSink(e =>
        {
            if (e.Level != LogLevel.Error) return;
            errors++;
            output.WriteLine($"error: {e.Message}");
        });
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using (var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 4,
            DataFolder = dataFolder,
            Input = new ScriptedInput(),
            Logger = logger,
            Clock = new SteppedClock(),
            Network = new SettableReachability(true),
        }))
        {
            GameContent.Register(runtime);
            var samples = SoakRun.Start(runtime, _levels);
            var host = new HeadlessHost(runtime);
            int printed = 0;
            while (!runtime.IsQuitting)
            {
                host.RunFrame();
                // A block's line as soon as its ten levels have started, so a long run shows as it goes.
                if (samples.Samples.Count >= printed + SoakRun.Stride)
                {
                    output.Write(SoakRun.Figures(samples.Samples.Skip(printed).Take(SoakRun.Stride).ToList()));
                    printed += SoakRun.Stride;
                }
            }
            var tally = LevelTally.Of(runtime);
            output.WriteLine($"{tally.LevelsWon} levels won, {tally.LevelsLost} lost, {errors} error lines, {host.Frames} frames in {wall.Elapsed.TotalSeconds:F0} s");
        }
        logger.Dispose();
    }
}
