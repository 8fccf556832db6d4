using System.Text.Json.Nodes;
using Engine.Input;
using Game.Tests.Support;
using Getaway;
using Testing;

namespace Game.Tests.Interface;

/// <summary>The development keys of a level act with --dev only: in a normal run a stray key does nothing.</summary>
public sealed class DevelopmentKeysTests : IDisposable
{
    private readonly GameRun _run = new(seed: 6);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>Presses the key in a running level (R on its lost popup: "popup R") and answers whether its development effect came.</summary>
    private bool KeyActs(string key)
    {
        var controller = _run.StartLevel(3, keepTutorial: key == "C");
        if (key == "C")
        {
            T.Host.RunSeconds(1);
            T.Runtime.Find<TutorialUI>()!.DeactiveAll();
        }
        T.Host.RunSeconds(0.5);
        if (key == "popup R") return PopupReplays(controller);
        T.Input.Tap(Enum.Parse<Key>(key));
        T.Frame();
        return key switch
        {
            // Lost at once: paused under the level-failed popup to come.
            "R" => controller.LevelFailed && controller.isPaused,
            "Q" => controller.PlacedTruck != null,
            "C" => controller.isPaused,
            _ => T.Runtime.FindAll<InternetConnectionError>().Count == 1,
        };
    }

    /// <summary>On a lost level's popup R replays its appearance: the banner slides down again.</summary>
    private bool PopupReplays(GameController controller)
    {
        controller.LevelLose();
        T.Host.RunSeconds(2.5);
        var popup = T.Runtime.Find<LevelFailedVisual>()!;
        float settled = popup.levelHolder!.AnchoredPosition.Y;
        T.Input.Tap(Key.R);
        T.Host.RunSeconds(1.5);
        return Math.Abs(popup.levelHolder.AnchoredPosition.Y - (settled - 100f)) < 0.01f;
    }

    [Theory]
    [InlineData("R", false)]
    [InlineData("R", true)]
    [InlineData("Q", false)]
    [InlineData("Q", true)]
    [InlineData("C", false)]
    [InlineData("C", true)]
    [InlineData("Z", false)]
    [InlineData("Z", true)]
    [InlineData("popup R", false)]
    [InlineData("popup R", true)]
    public void A_development_key_in_a_level_acts_only_with_dev(string key, bool dev)
    {
        if (dev) _run.AllowDevelopmentKeys();

        Assert.Equal(dev, KeyActs(key));
        Assert.Equal(0, T.Logger.ErrorCount);
    }

    [Theory]
    [InlineData("Gameplay", false, false)]
    [InlineData("BonusLevel", false, false)]
    [InlineData("Menu", false, false)]
    [InlineData("Preloader", false, false)]
    [InlineData("Gameplay", true, true)]
    [InlineData("Menu", true, true)]
    // The development scenes are there to look at things: their keys act without --dev.
    [InlineData("Gallery", false, true)]
    [InlineData("AdsDemo", false, true)]
    public void The_keys_act_in_the_development_scenes_and_with_dev_everywhere(string scene, bool dev, bool acts)
    {
        var keys = DevelopmentKeys.Of(T.Runtime);
        keys.Enabled = dev;
        T.Runtime.Scenes.LoadNow(scene);
        T.Frame();

        Assert.Equal(acts, keys.ActNow(T.Runtime));
    }
}

/// <summary>The launcher's --dev, from outside: a scripted R in a level.</summary>
public sealed class DevelopmentOptionTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scripted_R_loses_the_level_with_dev_and_does_nothing_without(bool dev)
    {
        string script = Path.Combine(_dir.Path, "r.jsonl");
        File.WriteAllText(script, "{\"frame\":120,\"kind\":\"keyTap\",\"key\":\"R\"}\n{\"frame\":180,\"kind\":\"quit\"}\n");
        var args = new List<string> { "--headless", "--level", "3", "--input", script, "--data-dir", Path.Combine(_dir.Path, "data") };
        if (dev) args.Add("--dev");
        var stdout = new StringWriter();

        Assert.Equal(Launcher.ExitOk, Launcher.Run(args, stdout, new StringWriter()));
        var game = JsonNode.Parse(stdout.ToString().TrimEnd().Split('\n')[^1])!["game"]!;
        Assert.Equal(dev, (bool)game["levelFailed"]!);
        Assert.Equal(dev, (bool)game["paused"]!);
    }
}
