/*
 * Launches the built game several times, one run after another, and reports the median, best and
 * worst start-up time. Each run gets a fresh data folder, and its figure is parsed from the
 * child's error stream; a run without that line is left out of the statistics.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Getaway.Bench;

/// <summary>
/// From the game's process start to its first drawn frame: the built game (src/Getaway, Release) is started
/// a few times on the busiest level in a 1280×720 window for one frame, and its own log line gives the time.
/// </summary>
internal static partial class StartUp
{
    private const int Runs = 5;

    public static void Measure(TextWriter output)
    {
        // Five levels up lead from bin/Release/net10.0 of this project to the repository root, so
        // the path depends on that output layout.
        string game = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Getaway/bin/Release/net10.0/Getaway"));
        if (!File.Exists(game))
        {
            output.WriteLine($"start-up: skipped, build the game first (dotnet build -c Release src/Getaway): {game} is missing");
            return;
        }
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            string folder = Directory.CreateTempSubdirectory("getaway-bench-").FullName;
            try
            {
                if (FirstFrame(game, folder) is double ms) times.Add(ms);
            }
            finally
            {
                // FirstFrame has waited for the game to exit by now, so the folder is no longer in
                // its use.
                Directory.Delete(folder, recursive: true);
            }
        }
        if (times.Count == 0)
        {
            output.WriteLine("start-up: the game drew no frame");
            return;
        }
        times.Sort();
        // With five times the median is index 2, the middle one; with four it is also index 2, the
        // upper of the middle two.
        output.WriteLine($"start-up to the first drawn frame ({times.Count} runs): median {times[times.Count / 2]:F0} ms, best {times[0]:F0} ms, worst {times[^1]:F0} ms");
    }

    private static double? FirstFrame(string game, string dataFolder)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--level", "23", "--seed", "5", "--window", "1280x720", "--frames", "1", "--data-dir", dataFolder }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Drained in the background, as a full output pipe would block the game while the error
        // stream is read to its end.
        process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var match = FirstFrameLine().Match(errors);
        return match.Success ? double.Parse(match.Groups[1].Value) : null;
    }

    [GeneratedRegex(@"First frame drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrameLine();
}
