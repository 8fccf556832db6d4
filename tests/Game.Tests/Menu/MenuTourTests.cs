/*
 * Runs the built game headless through Launcher.Run, with a data folder holding stored coins and a
 * script of timed taps. The run leaves a JSON report as the last line of its output and a trace
 * with one JSON object per line. The test reads the end state from the report and what happened on
 * the way from the trace.
 */
using System.Text.Json.Nodes;
using Core;
using Getaway;
using Testing;

namespace Game.Tests.Menu;

/// <summary>The whole loop from outside: a script of taps from the preloader through the garage into a level and home again.</summary>
public sealed class MenuTourTests : IDisposable
{
    private readonly TempFolder _dir = new();

    /// <summary>
    /// The event listeners are static, so they are cleared before and after the test to keep one
    /// test's listeners out of another.
    /// </summary>
    public MenuTourTests() => EventsController.ResetForTests();

    public void Dispose()
    {
        EventsController.ResetForTests();
        _dir.Dispose();
    }

    /// <summary>The script: garage, the next car, buy it (which selects it), back, play, dismiss the tutorial, drive, pause, home.</summary>
    public static readonly string[] Tour =
    {
        """{"frame":60,"kind":"pointerTap","path":"MenuCanvas/MainPanel/GarageButton"}""",
        """{"frame":90,"kind":"pointerTap","path":"MenuCanvas/GaragePanel/RightButton"}""",
        """{"frame":120,"kind":"pointerTap","path":"MenuCanvas/GaragePanel/BuyButton"}""",
        """{"frame":150,"kind":"pointerTap","path":"MenuCanvas/GaragePanel/BackButton"}""",
        """{"frame":180,"kind":"pointerTap","path":"MenuCanvas/MainPanel/PlayButton"}""",
        """{"frame":300,"kind":"pointerTap","path":"GameplayUI/Tutorials/DefaultLevelTutorial/DismissButton"}""",
        """{"frame":480,"kind":"pointerTap","path":"GameplayUI/Pause/PauseButton"}""",
        """{"frame":560,"kind":"pointerTap","path":"GameplayUI/Pause/HomeButton"}""",
        """{"frame":620,"kind":"quit"}""",
    };

    [Fact]
    public void A_script_buys_a_car_with_stored_coins_plays_a_level_with_it_and_comes_back_to_the_menu()
    {
        File.WriteAllText(_dir.File("preferences.json"), """{"ints":{"PlayerMoney":600}}""");
        string script = _dir.File("tour.jsonl");
        File.WriteAllLines(script, Tour);
        string trace = _dir.File("tour.trace");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Launcher.Run(new[] { "--headless", "--input", script, "--trace", trace, "--data-dir", _dir.Path }, stdout, stderr);

        Assert.True(code == Launcher.ExitOk, stderr.ToString());
        var report = JsonNode.Parse(stdout.ToString().TrimEnd().Split('\n')[^1])!.AsObject();
        Assert.Equal(0, (int)report["errors"]!);
        Assert.Equal(MenuScene.Name, (string)report["scene"]!);
        var ints = report["preferences"]!["ints"]!;
        // 600 stored less 100 left means 500 went on the car. No tap selects it, so CurrentCar
        // below also shows that buying selects.
        Assert.Equal(100, (int)ints["PlayerMoney"]!);
        Assert.Equal(1, (int)ints["CarBuyed_1"]!);
        Assert.Equal(1, (int)ints["CurrentCar"]!);
        Assert.Equal("MainPanel", (string)report["menu"]!["panel"]!);

        var steps = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        // A step may have no menu, hence the null-tolerant lookups; viewedCar is read only once
        // the panel has matched.
        Assert.Contains(steps, s => s["menu"]?["panel"]?.GetValue<string>() == "GaragePanel" && (int)s["menu"]!["viewedCar"]! == 1);
        var inLevel = steps.Where(s => (string)s["scene"]! == GameplayScene.Name).ToList();
        // Assert.All passes on an empty list, so without this a run that never reached the level
        // would pass the car check.
        Assert.NotEmpty(inLevel);
        Assert.All(inLevel, s => Assert.Equal("Cars/Car_1", (string)s["game"]!["player"]!["car"]!));
        Assert.Contains(inLevel, s => (double)s["game"]!["player"]!["distance"]! > 10);
    }
}
