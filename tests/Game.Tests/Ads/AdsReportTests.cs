/*
 * Runs the whole game through Launcher.Run and checks the "ads" object of the JSON report it
 * prints. Ads narrows what Report returns, and Report adds the headless and data-folder arguments,
 * insists on the success exit code and parses the printed text. Runs within one test share one
 * temporary folder.
 */
using System.Text.Json.Nodes;
using Getaway;
using Testing;

namespace Game.Tests.Ads;

/// <summary>The headless report's "ads" after runs that met the game's adverts.</summary>
public sealed class AdsReportTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private JsonObject Ads(params string[] args) => Report(args)["ads"]!.AsObject();

    private JsonObject Report(params string[] args)
    {
        var stdout = new StringWriter();
        Assert.Equal(Launcher.ExitOk, Launcher.Run(args.Concat(new[] { "--headless", "--data-dir", _dir.Path }).ToArray(), stdout, new StringWriter()));
        // The report is the last printed line. TrimEnd comes first because a final newline would
        // make the split end in an empty string, which does not parse.
        return JsonNode.Parse(stdout.ToString().TrimEnd().Split('\n')[^1])!.AsObject();
    }

    [Fact]
    public void Winning_the_first_level_after_one_brings_an_interstitial_that_closes_itself_and_is_counted_by_network()
    {
        var ads = Ads("--level", "1", "--autoplay", "--levels", "1", "--seconds", "120");

        Assert.True((bool)ads["initialized"]!);
        Assert.Equal(0, (int)ads["interstitials"]!["requested"]!);

        ads = Ads("--level", "1", "--autoplay", "--levels", "2", "--seconds", "200");
        Assert.Equal(1, (int)ads["interstitials"]!["requested"]!);
        Assert.Equal(1, (int)ads["interstitials"]!["shown"]!);
        Assert.Equal(1, (int)ads["byProvider"]!["IronSource"]!["interstitials"]!);
        Assert.Null(ads["overlay"]);
        // No overlay is left by now, yet this still reads 1, so it does not count open overlays.
        Assert.Equal(1, (int)ads["advertsOnScreen"]!);
    }

    [Fact]
    public void Offline_the_manager_never_starts_and_the_interstitial_fails_without_holding_the_next_level()
    {
        var report = Report("--offline", "--level", "1", "--autoplay", "--levels", "2", "--seconds", "200");
        var ads = report["ads"]!;

        // Two wins show that the failed advert between the levels did not block the second.
        Assert.Equal(2, (int)report["game"]!["levelsWon"]!);
        Assert.False((bool)ads["initialized"]!);
        Assert.Equal(1, (int)ads["interstitials"]!["failed"]!);
        Assert.Equal(0, (int)ads["advertsOnScreen"]!);
    }
}
