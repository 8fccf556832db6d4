using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Getaway.Bench;

/// <summary>
/// From the game's process start to its first drawn frame, as a player starts it: the published program
/// (the README's player's build, publish/getaway/Getaway) is started ten times for one frame of the menu,
/// and then of the busiest level in a 1280×720 window, and its own log line gives each time. Without a
/// published program the built one (src/Getaway, Release) is measured instead, and the figures say so.
/// </summary>
internal static partial class StartUp
{
    private const int Runs = 10;
    private const string Published = "../../../../../publish/getaway/Getaway";
    private const string Built = "../../../../../src/Getaway/bin/Release/net10.0/Getaway";

    private static readonly (string Label, string[] Arguments)[] Starts =
    {
        ("the menu", new[] { "--scene", "Menu" }),
        ("the busiest level", new[] { "--level", "23", "--seed", "5" }),
    };

    public static void Measure(TextWriter output)
    {
        string published = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, Published));
        string built = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, Built));
        string game = File.Exists(published) ? published : built;
        if (!File.Exists(game))
        {
            output.WriteLine($"start-up: skipped, publish the game first (see the README's player's build): {published} is missing");
            return;
        }
        string kind = game == published ? "published (ahead of time)" : "built (just in time; publish the game to measure the player's build)";
        foreach (var (label, arguments) in Starts)
        {
            var times = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                string folder = Directory.CreateTempSubdirectory("getaway-bench-").FullName;
                try
                {
                    if (FirstFrame(game, arguments, folder) is double ms) times.Add(ms);
                }
                finally
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            if (times.Count == 0)
            {
                output.WriteLine($"start-up, {label}: the game drew no frame");
                continue;
            }
            times.Sort();
            output.WriteLine($"start-up to the first drawn frame of {label}, {kind} program ({times.Count} of {Runs} runs drew): "
                + $"median {times[times.Count / 2]:F0} ms, best {times[0]:F0} ms, worst {times[^1]:F0} ms");
        }
    }

    private static double? FirstFrame(string game, string[] arguments, string dataFolder)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in arguments) start.ArgumentList.Add(arg);
        foreach (var arg in new[] { "--window", "1280x720", "--frames", "1", "--data-dir", dataFolder }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var match = FirstFrameLine().Match(errors);
        return match.Success ? double.Parse(match.Groups[1].Value) : null;
    }

    [GeneratedRegex(@"First frame drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrameLine();
}
