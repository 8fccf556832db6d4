/*
 * Drives menu panels, popups and the more-games list by key taps, and checks which button holds
 * the focus and what state the game is left in. A test starts its own GameRun, brings it to a
 * named state with Reach, taps keys through Tap and reads the focus by object name. Tap runs a
 * single frame, so tests that expect a panel or scene to change run the host on before they look.
 * The scrolling test also compares screen rectangles and ends with a pointer drag.
 */
using Engine.Input;
using Engine.Interface;
using Game.Tests.Support;

namespace Game.Tests.Interface;

/// <summary>
/// Every popup and panel by keys alone: where the focus lands when it comes up, the walk Tab takes through
/// its buttons (and round again), and what Escape does there.
/// </summary>
public sealed class FocusWalkTests
{
    private static void Reach(GameRun run, string state) => InterfaceStates.Reach(run, state);

    private static string? Focused(GameRun run) => InterfaceSystem.For(run.T.Runtime).Focus.Current?.SceneObject.Name;

    /// <summary>
    /// The frame after the tap lets the game handle it before the caller reads the focus or taps
    /// again, so a loop of calls is a row of separate presses.
    /// </summary>
    private static void Tap(GameRun run, Key key)
    {
        run.T.Input.Tap(key);
        run.T.Frame();
    }

    /// <summary>
    /// The landing button need not be the first of the walk: the menu lands on PlayButton, third in
    /// its row, while the walk is listed from SettingsButton.
    /// </summary>
    [Theory]
    [InlineData("menu", "PlayButton", new[] { "SettingsButton", "CarButton", "PlayButton", "GarageButton", "ShopButton", "MoreGamesButton" })]
    [InlineData("shop", "WatchAdButton", new[] { "WatchAdButton", "BackButton" })]
    [InlineData("garage", "LeftButton", new[] { "LeftButton", "RightButton", "BackButton" })]
    [InlineData("settings", "SoundToggle", new[] { "SoundToggle", "MusicToggle", "ReduceMotionToggle", "AboutButton", "RateButton", "BackButton" })]
    [InlineData("tutorial", "DismissButton", new[] { "LeftButton", "RightButton", "DismissButton" })]
    [InlineData("pause", "ResumeButton", new[] { "ResumeButton", "HomeButton" })]
    [InlineData("complete", "NextLevelButton", new[] { "DoubleCoinButton", "HomeButton", "NextLevelButton" })]
    [InlineData("failed", "RestartButton", new[] { "ContinueButton", "HomeButton", "RestartButton" })]
    [InlineData("advert", "CloseAdvertButton", new[] { "CloseAdvertButton", "GetItButton" })]
    public void Focus_lands_on_the_main_button_and_Tab_walks_every_button_in_reading_order(string state, string landing, string[] walk)
    {
        using var run = new GameRun();
        Reach(run, state);
        Assert.Equal(landing, Focused(run));

        // Tab from the first button in reading order round the panel and back to it.
        var focus = InterfaceSystem.For(run.T.Runtime).Focus;
        Assert.True(focus.FocusOn(focus.Candidates[0].Button));
        var seen = new List<string?> { Focused(run) };
        // One tap per button gives one name more than the walk has: for the pause that is
        // ResumeButton, HomeButton, ResumeButton, the last proving the wrap.
        for (int i = 0; i < walk.Length; i++)
        {
            Tap(run, Key.Tab);
            seen.Add(Focused(run));
        }
        Assert.Equal(walk.Append(walk[0]), seen);
        Assert.True(focus.Shown);
    }

    [Theory]
    [InlineData("shop", Key.Escape)]
    [InlineData("garage", Key.Escape)]
    [InlineData("settings", Key.GamepadB)]
    [InlineData("moreGames", Key.Escape)]
    public void Escape_or_B_takes_a_menu_panel_back_to_the_main_panel(string state, Key key)
    {
        using var run = new GameRun();
        Reach(run, state);
        var menu = run.T.Runtime.Find<MenuUI>()!;
        // Without this, a state that never left the main panel would pass the checks below with
        // the key doing nothing.
        Assert.NotSame(menu.mainCanvas, menu.currentCanvas);
        Tap(run, key);
        run.T.Host.RunSeconds(0.5);
        Assert.Same(menu.mainCanvas, menu.currentCanvas);
        Assert.Equal("PlayButton", Focused(run));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    [InlineData(Key.GamepadStart)]
    [InlineData(Key.Enter)]
    public void Every_way_out_of_the_pause_resumes_once(Key key)
    {
        using var run = new GameRun();
        Reach(run, "pause");
        var pause = run.T.Runtime.Find<PauseLogicUI>()!;
        Tap(run, key);
        run.T.Host.RunSeconds(1);
        // Popup, controller and clock each hold their own sign of the pause, and a resume has to
        // clear the three together.
        Assert.False(pause.IsPauseActive);
        Assert.False(GameController.instance.isPaused);
        Assert.Equal(1f, run.T.Runtime.Time.TimeScale);

        // One resume, not two: the next Escape pauses again and stays paused.
        Tap(run, Key.Escape);
        run.T.Host.RunSeconds(1);
        Assert.True(pause.IsPauseActive);
    }

    /// <summary>
    /// The state picks the outcome to check: Escape on complete and B on failed both end in the
    /// menu scene through the default branch, while Enter on failed stays in the gameplay scene.
    /// </summary>
    [Theory]
    [InlineData("tutorial", Key.Escape)]
    [InlineData("tutorial", Key.Enter)]
    [InlineData("tutorial", Key.GamepadA)]
    [InlineData("advert", Key.Escape)]
    [InlineData("advert", Key.Space)]
    [InlineData("complete", Key.Escape)]
    [InlineData("failed", Key.GamepadB)]
    [InlineData("failed", Key.Enter)]
    public void Escape_closes_a_popup_and_Enter_presses_its_main_button(string state, Key key)
    {
        using var run = new GameRun();
        Reach(run, state);
        Tap(run, key);
        run.T.Host.RunSeconds(0.5);
        switch (state)
        {
            case "tutorial":
                Assert.False(run.T.Runtime.Find<TutorialUI>()!.IsOpen);
                Assert.False(GameController.instance.isPaused);
                break;
            case "advert":
                Assert.Null(run.T.Runtime.Find<global::Services.Ads.Sdk.AdvertOverlay>());
                break;
            case "failed" when key == Key.Enter:
                // RESTART: the level again, from its start.
                Assert.Equal(GameplayScene.Name, run.T.Runtime.Scenes.ActiveScene.Name);
                // A lost level shares the scene name, so the cleared flag is what tells a
                // restarted level from the old one.
                Assert.False(GameController.instance.LevelFailed);
                break;
            default:
                Assert.Equal(MenuScene.Name, run.T.Runtime.Scenes.ActiveScene.Name);
                break;
        }
    }

    [Fact]
    public void While_the_level_runs_the_menu_keys_press_nothing_on_the_display()
    {
        using var run = new GameRun();
        Reach(run, "level");
        // Tab and Down come ahead of press keys so that, if the display had anything to focus, a
        // following Enter, Space or A would press it and show up below.
        foreach (var key in new[] { Key.Tab, Key.Enter, Key.Space, Key.Down, Key.GamepadA, Key.GamepadB }) Tap(run, key);
        run.T.Frame(10);

        Assert.Null(Focused(run));
        // With a default of 1, a setting that was never written reads as on, so the check fails
        // when a toggle was pressed and stored 0.
        Assert.Equal(1, run.T.Runtime.Preferences.GetInt("Sounds", 1));
        Assert.Equal(1, run.T.Runtime.Preferences.GetInt("Music", 1));
        Assert.False(GameController.instance.isPaused);
    }

    [Fact]
    public void In_the_garage_the_left_and_right_keys_browse_the_cars_and_leave_the_focus_where_it_is()
    {
        using var run = new GameRun();
        Reach(run, "garage");
        var garage = run.T.Runtime.Find<SkinsUI>()!;
        int viewed = garage.currentStateId;
        Tap(run, Key.Right);
        run.T.Host.RunSeconds(0.5);
        Assert.Equal(viewed + 1, garage.currentStateId);
        Assert.Equal("LeftButton", Focused(run));
        Tap(run, Key.Down);
        Assert.Equal("BackButton", Focused(run));
    }

    [Fact]
    public void In_the_tutorial_the_steering_keys_press_the_practice_buttons()
    {
        using var run = new GameRun();
        Reach(run, "tutorial");
        var hand = run.T.Runtime.Find<TutorialHandLogic>()!;
        Tap(run, Key.A);
        // The hand's active flag is the witness for the practice buttons: A leaves it on and
        // Right, tapped after it, turns it off.
        Assert.True(hand.SceneObject.ActiveSelf);
        Tap(run, Key.Right);
        Assert.False(hand.SceneObject.ActiveSelf);
        Assert.Equal("DismissButton", Focused(run));
    }
}

/// <summary>The more-games list by keys: each row the focus reaches scrolls whole into view, so the rows below come within reach.</summary>
public sealed class ScrollingFocusTests
{
    [Fact]
    public void Walking_down_the_games_by_keys_scrolls_the_list_to_its_last_tile()
    {
        using var run = new GameRun();
        // The maker's catalogue served from inside the process, as a start without --catalogue-host has it.
        Assert.True(CatalogueHost.Use(run.T.Runtime, null));
        InterfaceStates.Reach(run, "moreGames");
        var games = run.T.Runtime.Find<QEV.Tools.MoreGames.MoreGames>()!;
        // Loading takes an unknown number of frames; the loop stops at the first loaded one or
        // after 600, and the assert after it turns running out into a failure.
        for (int i = 0; i < 600 && games.State != QEV.Tools.MoreGames.CatalogueState.Loaded; i++) run.T.Frame();
        Assert.Equal(QEV.Tools.MoreGames.CatalogueState.Loaded, games.State);
        run.T.Frame(5);

        var scroll = run.T.Runtime.Find<ScrollView>()!;
        var tiles = games.Grid!.Transform.Children.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => c.SceneObject.Name).ToList();
        // If everything fitted the window, no row would need scrolling and the view checks below
        // would prove nothing.
        Assert.True(scroll.MaxOffset > 0f, "the list is taller than its window");
        var focus = InterfaceSystem.For(run.T.Runtime).Focus;
        var seen = new HashSet<string>();
        // Two stops per tile leave room for buttons outside the grid: with 8 tiles, 16 stops cover
        // the round as long as there are at most 8 others.
        for (int i = 0; i < 2 * tiles.Count; i++)
        {
            seen.Add(focus.Current!.SceneObject.Name);
            var shown = RectTransform.Of(focus.Current.SceneObject).ScreenBounds();
            var view = RectTransform.Of(scroll.SceneObject).ScreenBounds();
            // Half a pixel of slack absorbs rounding. Buttons that are not tiles, such as
            // BackButton, are left out because they need not lie in the list's window.
            if (tiles.Contains(focus.Current.SceneObject.Name)) Assert.True(shown.YMin >= view.YMin - 0.5f && shown.YMax <= view.YMax + 0.5f, $"{focus.Current.SceneObject.Name} is whole in view");
            run.T.Input.Tap(Key.Tab);
            run.T.Frame();
        }

        Assert.Superset(tiles.ToHashSet(), seen);
        Assert.Contains("BackButton", seen);

        // A press and a drag of the list by the pointer leave it where the pointer puts it: the focus going
        // back to its landing place (the first tile) does not pull the list back to the top.
        var last = games.Grid.Transform.Children.Last(c => c.SceneObject.ActiveInHierarchy).SceneObject.GetComponent<Engine.Interface.Button>()!;
        Assert.True(focus.FocusOn(last));
        // No frame runs between the focus call and this reading, so the scroll has to be done by
        // the time FocusOn returns.
        float bottom = scroll.Offset;
        Assert.True(bottom > scroll.MaxOffset * 0.8f, $"the last tile scrolled the list down ({bottom} of {scroll.MaxOffset})");
        var window = RectTransform.Of(scroll.SceneObject).ScreenBounds();
        run.T.Input.SetPointer(window.Center);
        run.T.Frame();
        run.T.Input.SetPointerButton(0, true);
        run.T.Frame();
        run.T.Input.SetPointer(window.Center + new System.Numerics.Vector2(0f, 30f));
        run.T.Frame(2);
        run.T.Input.SetPointerButton(0, false);
        run.T.Frame(3);
        // The 200 units allow for the 30-pixel drag; a list pulled back to the top would read
        // about 0, which fails as long as bottom is above 200.
        Assert.True(scroll.Offset > bottom - 200f, $"the list stays near the bottom ({scroll.Offset}, was {bottom})");
    }
}
