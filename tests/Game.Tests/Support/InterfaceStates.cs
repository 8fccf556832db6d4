using Core;
using Engine.Interface;
using global::Services.Ads.Sdk;

namespace Game.Tests.Support;

/// <summary>Brings a run to a screen of its own: a menu panel, a level with or without a popup, an advert over a level.</summary>
public static class InterfaceStates
{
    public static readonly string[] All = { "menu", "shop", "garage", "settings", "moreGames", "level", "tutorial", "pause", "complete", "failed", "advert" };

    public static void Reach(GameRun run, string state)
    {
        var t = run.T;
        switch (state)
        {
            case "menu" or "shop" or "garage" or "settings" or "moreGames":
                t.Runtime.Scenes.LoadNow(MenuScene.Name);
                t.Frame();
                string? button = state switch
                {
                    "shop" => "ShopButton",
                    "garage" => "GarageButton",
                    "settings" => "SettingsHolder/SettingsButton",
                    "moreGames" => "MoreGamesHolder/MoreGamesButton",
                    _ => null,
                };
                if (button != null) run.Press(ElementPath.Find(t.Runtime, $"{MenuScene.CanvasName}/MainPanel/{button}")!);
                break;
            case "tutorial":
                // One stored level opens the checkpoint level's tutorial.
                run.StartLevel(1, keepTutorial: true);
                break;
            case "advert":
                // The continue's rewarded advert over the level-failed popup, as in front of a player: it stays until closed.
                run.StartLevel(3);
                GameController.instance.LevelLose();
                var sdk = IronSourceSdk.Of(t.Runtime);
                sdk.ClosesItself = false;
                sdk.Settings.closeAtOnce = false;
                sdk.Init("app");
                t.Host.RunSeconds(0.6);
                sdk.ShowRewardedVideo();
                break;
            default:
                run.StartLevel(3);
                if (state == "pause") t.Runtime.Find<PauseLogicUI>()!.PressPauseButton();
                if (state == "complete") EventsController.Broadcast(EventsType.LevelComplete);
                if (state == "failed") GameController.instance.LevelLose();
                break;
        }
        // Every pop-in over.
        t.Host.RunSeconds(2.5);
    }
}
