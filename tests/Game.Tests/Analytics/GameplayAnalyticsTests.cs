/*
 * Starts levels through GameRun and checks which analytics events arrive at the back ends
 * registered with the runtime. One test compares the exact event counts of each back end, the
 * other reads the counts from the JSON report. xUnit builds a new instance of the class for each
 * test and disposes it afterwards, so no counts carry over between them.
 */
using Game.Tests.Support;
using QEV.Services;
using QEV.Services.Backends;

namespace Game.Tests.Analytics;

public sealed class GameplayAnalyticsTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The outer Select is lazy: the counts are read while the caller enumerates, so enumerate only
    /// after the level has ended.
    /// </summary>
    private IEnumerable<(string Backend, KeyValuePair<string, int>[] Events)> Received() =>
        AnalyticsBackends.Of(_run.T.Runtime).All.Select(b => (b.Name, b.SentByEvent().ToArray()));

    [Fact]
    public void A_level_reports_its_start_and_its_end_to_every_back_end()
    {
        var controller = _run.StartLevel(3);
        _run.T.Frame(60);
        controller.LevelComplete();

        Assert.True(QEV.Services.Analytics.IsInit);
        Assert.NotNull(_run.T.Runtime.FindObject(AnalyticsObject.Name)?.GetComponent<AppTracking>());
        foreach (var (backend, events) in Received())
        {
            // SequenceEqual compares order too, and level_complete is expected before level_start
            // although it happens later. The back end's name is the failure message.
            Assert.True(new[] { KeyValuePair.Create("level_complete", 1), KeyValuePair.Create("level_start", 1) }.SequenceEqual(events), backend);
        }
    }

    [Fact]
    public void A_lost_level_and_the_next_attempt_are_counted_in_the_report()
    {
        var controller = _run.StartLevel(4);
        _run.T.Frame(60);
        controller.LevelLose();
        _run.StartLevel(4);
        _run.T.Frame(60);

        var report = AnalyticsReport.Describe(_run.T.Runtime);
        var engine = report["backends"]!["engine"]!;
        Assert.Equal(2, engine["events"]!["level_start"]!.GetValue<int>());
        Assert.Equal(1, engine["events"]!["level_lose"]!.GetValue<int>());
        // Two starts and one loss make three events in total, and the firebase back end must have
        // sent the same three.
        Assert.Equal(3, report["events"]!.GetValue<int>());
        Assert.Equal("Available", report["firebase"]!["status"]!.GetValue<string>());
        Assert.Equal(3, report["backends"]!["firebase"]!["sent"]!.GetValue<int>());
        Assert.Equal(4, report["modules"]!.AsArray().Count);
    }
}
