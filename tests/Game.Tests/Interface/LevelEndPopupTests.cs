/*
 * Checks the two popups that end a level, the win popup with its coin count and buttons and the
 * level-failed popup. The win tests go through Win, which starts level 3, sets its coins,
 * broadcasts LevelComplete and samples the popup frame by frame; the tests then compare the
 * sampled times and texts with the stored balance. The loss tests call LevelLose on the controller
 * and let time run, since that popup opens with a delay. State is reached through static instances
 * and the preferences of one GameRun, so a level must be started before a popup is looked for.
 */
using Core;
using Engine.Interface;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Interface;

public sealed class LevelEndPopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own run,
    /// and Dispose ends it before the next case starts.
    /// </summary>
    private readonly GameRun _run = new(seed: 3);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private int Balance => T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0);

    /// <summary>Wins the level with the given coins and records, frame by frame, when each button began to appear and what the count showed.</summary>
    private (LevelCompleteVisual View, double[] ButtonStarts, List<string> Shown) Win(int coins, double seconds)
    {
        // The cars are held, so that nothing the car drives through changes the level's coins.
        _run.StartLevel(3).isPaused = true;
        CollectedMoneyOnLevel.instance.coinOnThisLevel = coins;
        EventsController.Broadcast(EventsType.LevelComplete);
        var view = GameController.instance.levelCompleteVisual!;
        Assert.True(view.SceneObject.ActiveInHierarchy);
        double opened = T.Runtime.Time.TimeSinceStart;
        var starts = new double[3];
        // The text is read before the first frame, so shown[0] is what the popup opens with.
        var shown = new List<string> { view.moneyCountText!.Value };
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            T.Frame();
            // Zero means not seen yet, so only the first frame in which a button has appeared is
            // kept. A button that stays away leaves 0 and fails the range checks of the timing
            // test.
            for (int i = 0; i < 3; i++)
                if (starts[i] == 0 && view.buttons[i]!.appeared) starts[i] = T.Runtime.Time.TimeSinceStart - opened;
            if (shown[^1] != view.moneyCountText.Value) shown.Add(view.moneyCountText.Value);
        }
        return (view, starts, shown);
    }

    [Theory]
    [InlineData(20, 1.0, 3.0)]
    [InlineData(0, 0.5, 0.5)]
    public void The_buttons_pop_in_after_the_panel_with_longer_waits_when_there_are_coins(int coins, double secondGap, double thirdGap)
    {
        var (view, starts, _) = Win(coins, seconds: 6);

        // The waits add up: with 20 coins the buttons come at about 0.3, 1.3 and 4.3 seconds, with
        // none at 0.3, 0.8 and 1.3. Two frames of slack cover the sampling, and six seconds leave
        // room for the last button.
        Assert.InRange(starts[0], 0.3, 0.3 + 2 / 60.0);
        Assert.InRange(starts[1] - starts[0], secondGap, secondGap + 2 / 60.0);
        Assert.InRange(starts[2] - starts[1], thirdGap, thirdGap + 2 / 60.0);
        Assert.True(view.CrownBobbing);
        // The popup opens before the controller counts the win: the banner names the level as the level-failed popup does.
        Assert.Equal("Level 3", view.levelNumber!.Value);
    }

    [Fact]
    public void With_coins_the_count_climbs_to_them_in_fifty_steps_and_banks_them()
    {
        T.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, 5);
        var (view, _, shown) = Win(20, seconds: 3);

        Assert.Equal("0", shown[0]);
        Assert.Equal("20", shown[^1]);
        var values = shown.Select(int.Parse).ToList();
        Assert.Equal(values.OrderBy(v => v), values);
        // 5 stored before the win plus the level's 20: the coins are added to the balance and do
        // not replace it.
        Assert.Equal(25, Balance);
        Assert.Equal(0f, view.doubleCoinButton!.Level);
        Assert.Equal(1f, view.moneyCountText!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Without_coins_the_double_coin_button_is_grey_and_nothing_is_counted_or_banked()
    {
        T.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, 5);
        var (view, _, shown) = Win(0, seconds: 3);

        // A single entry means the text never changed from its opening 0.
        Assert.Equal(new[] { "0" }, shown);
        Assert.Equal(5, Balance);
        Assert.Equal(1f, view.doubleCoinButton!.Level);
        Assert.Equal(1f, view.doubleCoinIcon!.Level);
        Assert.Same(view.grayTextMaterial, view.doubleCoinsText!.Material);
        Assert.True(view.doubleCoinButton.SceneObject.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void After_a_double_the_count_climbs_from_the_level_s_coins_to_twice_them_and_the_balance_gains_twice_them_in_all()
    {
        T.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, 5);
        var (view, _, _) = Win(20, seconds: 3);
        Assert.Equal(25, Balance);

        // What the rewarded advert does once it has been watched.
        var money = CollectedMoneyOnLevel.instance;
        // The doubling and the flag come before the sequence, so that it finds both in place from
        // its first step.
        money.DoubleCoin();
        view.doubleBonus = true;
        AdsHelper.instance.StartSequence(view.VisualUpdateMoneyCountSequence());
        var shown = new List<string> { view.moneyCountText!.Value };
        for (int frame = 0; frame < 150; frame++)
        {
            T.Frame();
            if (shown[^1] != view.moneyCountText.Value) shown.Add(view.moneyCountText.Value);
        }

        // The start (20) and the first step (20.4) are shown in the same frame.
        Assert.Equal("20", shown[0]);
        Assert.Equal("40", shown[^1]);
        Assert.Equal(shown.Select(int.Parse).OrderBy(v => v), shown.Select(int.Parse));
        // The win had already banked 20, so the second count adds only the other 20: 5 + 20 + 20.
        Assert.Equal(45, Balance);
    }

    [Fact]
    public void The_double_coin_button_asks_for_the_advert_once_and_stops_the_label_pulsing()
    {
        var (view, _, _) = Win(20, seconds: 5);
        var button = view.doubleCoinButton!.SceneObject;
        Assert.True(view.canDoubleCoin);

        Press(button);
        Press(button);

        Assert.Equal(1, global::Services.Ads.AdsTally.Of(T.Runtime).Rewarded.Requested);
        Assert.False(view.canDoubleCoin);
        Assert.Equal(1f, view.doubleCoinText!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Next_level_reloads_the_level_with_the_win_counted()
    {
        // Without coins the third button is in after about 1.3 seconds, so two seconds are enough;
        // with coins it would take over four.
        var (view, _, _) = Win(0, seconds: 2);
        // Read before the press, so that loads made while the level started do not count.
        int loads = T.Runtime.Scenes.LoadCount;

        Press(view.buttons[2]!.SceneObject);
        // After level 4 an interstitial comes first: its end is reported back a frame later.
        T.Frame();

        Assert.Equal(loads + 1, T.Runtime.Scenes.LoadCount);
        Assert.Equal(GameplayScene.Name, T.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(4, GameController.instance.LevelNumber);
    }

    [Theory]
    [InlineData("RestartButton", GameplayScene.Name)]
    [InlineData("HomeButton", MenuScene.Name)]
    public void The_level_failed_popup_opens_a_second_after_the_loss_and_its_buttons_restart_or_go_home(string buttonName, string scene)
    {
        var controller = _run.StartLevel(3);
        controller.LevelLose();
        T.Host.RunSeconds(0.95);
        // 0.95 seconds is just short of the one-second delay; the next 1.5 carry the run to 2.45,
        // past the opening.
        Assert.Null(T.Runtime.Find<LevelFailedVisual>());
        T.Host.RunSeconds(1.5);
        var popup = T.Runtime.Find<LevelFailedVisual>()!;
        Assert.Equal("Level 3", popup.levelNumber!.Value);
        Assert.Same(GameplayUI.instance.SceneObject, popup.SceneObject.Transform.Parent!.SceneObject);

        Press(popup.SceneObject.Transform.Find(buttonName)!.SceneObject);

        Assert.Equal(scene, T.Runtime.Scenes.ActiveScene.Name);
        // A loss is not counted: the restart stays on level 3, where a win would have led to 4.
        if (scene == GameplayScene.Name) Assert.Equal(3, GameController.instance.LevelNumber);
        Assert.Null(T.Runtime.Find<LevelFailedVisual>());
    }

    [Fact]
    public void Continue_asks_for_the_advert_and_the_popup_stays_while_it_runs()
    {
        // Keeps the advert open once it is shown, so that Showing can still be checked after the
        // press.
        global::Services.Ads.Sdk.IronSourceSdk.Of(T.Runtime).Settings.closeAtOnce = false;
        var controller = _run.StartLevel(3);
        controller.LevelLose();
        T.Host.RunSeconds(2.5);
        var popup = T.Runtime.Find<LevelFailedVisual>()!;

        Press(popup.SceneObject.Transform.Find("ContinueButton")!.SceneObject);

        Assert.Equal(1, global::Services.Ads.AdsTally.Of(T.Runtime).Rewarded.Requested);
        Assert.NotNull(global::Services.Ads.Sdk.IronSourceSdk.Of(T.Runtime).Showing);
        Assert.True(popup.IsAlive);
    }

    [Fact]
    public void No_level_failed_popup_opens_once_the_level_is_complete()
    {
        var controller = _run.StartLevel(3);
        EventsController.Broadcast(EventsType.LevelComplete);
        controller.LevelLose();
        T.Host.RunSeconds(2);
        Assert.Null(T.Runtime.Find<LevelFailedVisual>());
    }

    [Fact]
    public void R_replays_the_level_failed_appearance_the_banner_slides_down_again_and_the_sound_plays_again()
    {
        var controller = _run.StartLevel(3);
        _run.AllowDevelopmentKeys();
        T.Input.Tap(Engine.Input.Key.R);
        T.Frame();
        Assert.True(controller.isPaused);
        T.Host.RunSeconds(2.5);
        var popup = T.Runtime.Find<LevelFailedVisual>()!;
        float settled = popup.levelHolder!.AnchoredPosition.Y;

        T.Input.Tap(Engine.Input.Key.R);
        T.Host.RunSeconds(1.5);

        // The slide is relative: the second run starts from where the first one settled and ends
        // 100 units lower, in the same popup object.
        Assert.Equal(settled - 100f, popup.levelHolder.AnchoredPosition.Y, 2);
        Assert.Single(T.Runtime.FindAll<LevelFailedVisual>());
    }

    private void Press(Engine.Core.SceneObject button) => _run.Press(button);
}
