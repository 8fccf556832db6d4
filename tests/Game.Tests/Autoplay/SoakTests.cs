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

    // Levels' starts differ by what they are built from (their type, band, data file, bonus platform) by up to a
    // hundred objects, but two starts built from the same content hold the same count to the object. What is
    // made once and kept (a template's prototype, what the first trip home makes) comes in the first ten
    // levels; past them, each start is weighed against the first start of the same content. The slack is for
    // a stray that outlives one level; an object left behind by every level, or by every trip home, grows
    // past it as soon as a content comes round again.
    private const int WarmUpLevels = SoakRun.Stride;
    private const int CountSlack = 1;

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
        // The check has teeth only where a content comes round again, and for a leak at each trip home only
        // where it comes round across more trips than the slack.
        var repeats = SameContentRises(samples.Samples, s => s.Objects, WarmUpLevels).ToList();
        Assert.True(repeats.Any(r => TripsHomeBetween(r.First, r.Later) > CountSlack),
            $"none of the {repeats.Count} starts after level {WarmUpLevels} that repeat an earlier one's content comes more than {CountSlack} trips home after it");
        AssertFlat(samples.Samples, s => s.Objects, "live scene objects");
        AssertFlat(samples.Samples, s => s.Components, "live components");

        var weighed = samples.Samples.Where(s => s.ManagedBytes != null).ToList();
        Assert.Equal(new[] { 1, 10, 20, 30, 40, 50 }, weighed.Select(s => s.Ordinal).Take(6));
        long atTenth = weighed.Single(s => s.Ordinal == SoakRun.Stride).ManagedBytes!.Value;
        long atLast = weighed.Single(s => s.Ordinal == Levels).ManagedBytes!.Value;
        Assert.True(atLast - atTenth < HeapGrowthBound, $"the managed heap grew by {(atLast - atTenth) / 1024} KB from level {SoakRun.Stride} to level {Levels}");
    }

    /// <summary>No start after the warm-up holds more than the slack above the first start of the same content.</summary>
    private static void AssertFlat(IReadOnlyList<LevelSample> samples, Func<LevelSample, int> count, string what)
    {
        var rises = SameContentRises(samples, count, WarmUpLevels).Where(r => r.Rise > CountSlack).ToList();
        Assert.True(rises.Count == 0, $"{what} rose at {rises.Count} level starts, past the slack of {CountSlack} over the first start of the same content after level {WarmUpLevels}:\n"
            + string.Join("\n", rises.Select(r => $"  level {r.Later.LevelNumber + 1} (start {r.Later.Ordinal}, {r.Later.Content}): {count(r.Later)}, {r.Rise} more than level {r.First.LevelNumber + 1} (start {r.First.Ordinal})")));
    }

    private static int TripsHomeBetween(LevelSample first, LevelSample later) => later.LevelNumber / SoakRun.Stride - first.LevelNumber / SoakRun.Stride;

    private static IEnumerable<(LevelSample First, LevelSample Later, int Rise)> SameContentRises(IReadOnlyList<LevelSample> samples, Func<LevelSample, int> count, int warmUp)
    {
        var first = new Dictionary<string, LevelSample>();
        foreach (var sample in samples.Where(s => s.LevelNumber >= warmUp))
        {
            if (first.TryGetValue(sample.Content, out var reference)) yield return (reference, sample, count(sample) - count(reference));
            else first.Add(sample.Content, sample);
        }
    }
}
