using System.Text.Json.Nodes;
using Core;
using Engine.Platform;
using Testing;
using Getaway;

namespace Game.Tests.Launching;

/// <summary>
/// The game from the keyboard alone: a script of key taps goes from the menu through a won level (the bonus
/// level after five, which ends on its timer), the interstitial, a lost level and its popup, back to the menu.
/// </summary>
public sealed class KeysOnlyTourTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public KeysOnlyTourTests() => EventsController.ResetForTests();

    public void Dispose()
    {
        EventsController.ResetForTests();
        _dir.Dispose();
    }

    private static readonly string[] Tour =
    {
        """{"frame":60,"kind":"keyTap","key":"Enter"}""",    // the menu: PLAY
        """{"frame":150,"kind":"keyTap","key":"Enter"}""",   // the bonus level's tutorial: GOT IT!
        """{"frame":1150,"kind":"keyTap","key":"Enter"}""",  // level complete: NEXT LEVEL
        """{"frame":1250,"kind":"keyTap","key":"Enter"}""",  // the interstitial: close it
        """{"frame":3150,"kind":"keyTap","key":"Escape"}""", // the next level lost (nobody steers): home
        """{"frame":3300,"kind":"quit"}""",
    };

    [Fact]
    public void Key_taps_alone_go_from_the_menu_through_a_won_and_a_lost_level_back_to_the_menu()
    {
        string script = _dir.File("tour.jsonl");
        File.WriteAllLines(script, Tour);
        string trace = _dir.File("tour.trace");
        var stdout = new StringWriter();
        int code = Launcher.Run(new[] { "--headless", "--scene", "Preloader", "--level", "5", "--seed", "1", "--input", script, "--trace", trace, "--data-dir", _dir.Path }, stdout, new StringWriter());

        Assert.Equal(Launcher.ExitOk, code);
        var report = JsonNode.Parse(stdout.ToString().TrimEnd().Split('\n')[^1])!.AsObject();
        Assert.Equal("Menu", (string)report["scene"]!);
        Assert.Equal("MainPanel", (string)report["menu"]!["panel"]!);
        Assert.Equal(0, (int)report["errors"]!);
        Assert.Equal(6, (int)report["preferences"]!["ints"]!["CurrentLevelNumber"]!);

        var outcomes = File.ReadLines(trace)
            .Select(l => JsonNode.Parse(l)!.AsObject())
            .Where(l => l["event"] is JsonNode)
            .Select(l => $"{(string)l["event"]!} {(int)l["game"]!["levelNumber"]!}")
            .ToList();
        Assert.Equal(new[] { "levelWon 5", "levelLost 6" }, outcomes);
    }
}
