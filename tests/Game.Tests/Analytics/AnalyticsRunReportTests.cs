/*
 * Runs the game headless through the launcher with its output captured, then compares the JSON
 * report it prints with the analytics files left in the temporary data folder, so a back-end whose
 * counters and file disagree fails here.
 */
using System.Text.Json.Nodes;
using Getaway;
using QEV.Services.Backends;
using Testing;

namespace Game.Tests.Analytics;

public sealed class AnalyticsRunReportTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_headless_run_reports_what_each_back_end_received_and_its_file_holds_the_same()
    {
        var stdout = new StringWriter();
        int code = Launcher.Run(new[] { "--headless", "--frames", "120", "--level", "4", "--data-dir", _dir.Path }, stdout, new StringWriter());

        Assert.Equal(Launcher.ExitOk, code);
        // The report is the last line printed; TrimEnd drops the closing line break, without which
        // Split would end in an empty element.
        var analytics = JsonNode.Parse(stdout.ToString().TrimEnd().Split('\n')[^1])!["analytics"]!;
        Assert.True((bool)analytics["initialised"]!);
        Assert.Equal("Available", (string)analytics["firebase"]!["status"]!);
        foreach (var name in new[] { "engine", "firebase", "facebook", "appsflyer" })
        {
            var backend = analytics["backends"]![name]!;
            var lines = AnalyticsRig.ReadLines(AnalyticsBackend.PathIn(_dir.Path, name));
            Assert.Equal(new[] { "level_start", "app_qiut" }, lines.Select(l => (string)l["event"]!));
            // The level may be written as 4 or as "4", depending on the back-end; trimming the
            // quotes accepts both.
            Assert.Equal("4", lines[0]["parameters"]!["level"]!.ToJsonString().Trim('"'));
            Assert.Equal(2, (int)backend["sent"]!);
            Assert.Equal(2, (int)backend["written"]!);
            Assert.Equal(1, (int)backend["events"]!["level_start"]!);
        }
    }
}
