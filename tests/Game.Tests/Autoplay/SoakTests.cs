using Core;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Testing;
using Xunit.Abstractions;

namespace Game.Tests.Autoplay;

/// <summary>
/// Fifty levels in a row, as a player plays them: from the preloader through the menu, on through the
/// popups and home to the menu every ten wins, with adverts, analytics and notifications at work.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private const int Levels = 50;

    // Nearly twice what fifty levels take (about 56 simulated seconds each): a run that hangs in a menu or a popup ends here, not in the CI's timeout.
    private const long FrameLimit = Levels * 100L * 60L;

    // Levels' starts differ by what the level draws (its type, its file, the cops at hand), by a few dozen
    // objects; what is made once and kept (a template's prototype, what the first trip home makes) comes in
    // the first twenty levels. Past those, each ten levels' highest and lowest counts must stay where levels
    // 11-20 had them: an object left behind by every level would add thirty by the fiftieth.
    private const int CountSlack = 8;

    // The heap after a full collection rose by about 1.3 MB from the tenth level to the fiftieth (caches
    // filling, the run's own tallies); a level's scene kept alive weighs about 1 MB, so a scene kept at every
    // level adds some 40 MB. The bound leaves that noise room four times over.
    private const long HeapGrowthBound = 5L * 1024 * 1024;

    private readonly ITestOutputHelper _output;
    private readonly TempFolder _data = new();
    private readonly Logger _logger = new() { WriteToConsole = false };
    private readonly List<string> _errors = new();
    private readonly Runtime _runtime;

    public SoakTests(ITestOutputHelper output)
    {
        _output = output;
        EventsController.ResetForTests();
        // Only the error lines are kept: a capture of every line would itself grow the heap being watched.
        _logger.AddSink(e =>
        {
            if (e.Level == LogLevel.Error) _errors.Add(e.Message);
        });
        _runtime = new Runtime(new RuntimeOptions
        {
            // The starts of bonus levels differ by the platform drawn (one has six coins more, twelve objects),
            // and hard levels by their pickups: under this seed levels 11-20 hold both extremes.
            Seed = 6,
            DataFolder = _data.Path,
            Input = new ScriptedInput(),
            Logger = _logger,
            Network = new SettableReachability(true),
        });
        GameContent.Register(_runtime);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        _logger.Dispose();
        EventsController.ResetForTests();
        _data.Dispose();
    }

    [Fact]
    public void Fifty_levels_through_the_menu_and_the_popups_log_no_error_and_leave_nothing_behind()
    {
        var samples = SoakRun.Start(_runtime, Levels);
        var host = new HeadlessHost(_runtime);
        host.RunUntil(() => _runtime.IsQuitting, FrameLimit);
        _output.WriteLine(SoakRun.Figures(samples.Samples));

        var tally = LevelTally.Of(_runtime);
        Assert.True(_runtime.IsQuitting, $"the run did not end: {tally.LevelsWon} won, {tally.LevelsLost} lost in {host.Frames} frames");
        Assert.Equal(Levels, tally.LevelsWon);
        Assert.Empty(_errors);
        // The camera saw the car all the way: nothing unfaded covered it, and it never stood inside a block.
        var sight = _runtime.FindService<CameraSight>()!;
        Assert.True(sight.FramesWatched > Levels * 1000, $"the camera watched {sight.FramesWatched} frames");
        Assert.Equal(0, sight.BlockedFrames);
        Assert.Equal(0, sight.InsideFrames);
        Assert.Equal(Levels / SoakRun.Stride - 1, _runtime.FindService<LevelPlayOn>()!.HomeTrips);
        Assert.Equal(Levels / SoakRun.Stride, _runtime.Find<MenuAutopilot>()!.PlayPresses);
        Assert.Equal(Levels + tally.LevelsLost, samples.Samples.Count);
        AssertFlat(samples.Samples, s => s.Objects, "live scene objects");
        AssertFlat(samples.Samples, s => s.Components, "live components");

        var weighed = samples.Samples.Where(s => s.ManagedBytes != null).ToList();
        Assert.Equal(new[] { 1, 10, 20, 30, 40, 50 }, weighed.Select(s => s.Ordinal).Take(6));
        long atTenth = weighed.Single(s => s.Ordinal == SoakRun.Stride).ManagedBytes!.Value;
        long atLast = weighed.Single(s => s.Ordinal == Levels).ManagedBytes!.Value;
        Assert.True(atLast - atTenth < HeapGrowthBound, $"the managed heap grew by {(atLast - atTenth) / 1024} KB from level {SoakRun.Stride} to level {Levels}");
    }

    /// <summary>Each block of ten levels after the second starts its levels with no more objects than the second block did, give or take the slack, at its highest and its lowest.</summary>
    private static void AssertFlat(IReadOnlyList<LevelSample> samples, Func<LevelSample, int> count, string what)
    {
        var reference = samples.Skip(SoakRun.Stride).Take(SoakRun.Stride).Select(count).ToList();
        for (int start = 2 * SoakRun.Stride; start + SoakRun.Stride <= Levels; start += SoakRun.Stride)
        {
            var block = samples.Skip(start).Take(SoakRun.Stride).Select(count).ToList();
            Assert.True(block.Max() <= reference.Max() + CountSlack && block.Min() <= reference.Min() + CountSlack,
                $"{what} at the starts of levels {start + 1}-{start + SoakRun.Stride}: {block.Min()}..{block.Max()}, against {reference.Min()}..{reference.Max()} in levels {SoakRun.Stride + 1}-{2 * SoakRun.Stride}");
        }
    }
}
