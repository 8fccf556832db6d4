/*
 * Follows the game's adverts from the button or call that asks for one, through AdsHelper or
 * ShopUI and AdsManager, to the simulated IronSource network, and back to the hearts, coins or
 * scene load they lead to. The three classes cover the gameplay scene, a scene with only the
 * advert object, and the menu. Most tests turn ClosesItself off, so that they decide when an
 * advert closes: before its end it counts as skipped, after it the reward is paid. AdsTally and
 * the log then show which requests were made and how they ended.
 */
using Core;
using Engine.Core;
using Engine.Platform;
using Game.Tests.Support;
using Services.Ads;
using Services.Ads.Sdk;
using Testing;

namespace Game.Tests.Ads;

/// <summary>The game's advert calls in the gameplay scene, with the real manager over the stand-in network.</summary>
public sealed class AdsHelperTests : IDisposable
{
    private readonly GameRun _run = new(seed: 8);

    private TestRuntime T => _run.T;

    private IronSourceSdk Sdk => IronSourceSdk.Of(T.Runtime);

    private AdsTally Tally => AdsTally.Of(T.Runtime);

    private bool Online
    {
        // Works only while the runtime's network is the settable kind; the cast throws for
        // another.
        set => ((SettableReachability)T.Runtime.Network).IsReachable = value;
    }

    public void Dispose() => _run.Dispose();

    /// <summary>A level whose cars are held, its adverts announced; the advert stays on screen until closed.</summary>
    private GameController Level(int completed)
    {
        // Set before the level starts, so no advert can close by itself in any test that begins
        // here.
        Sdk.ClosesItself = false;
        var controller = _run.StartLevel(completed);
        controller.isPaused = true;
        // Time for the manager to start its networks and load the first adverts; tests that show
        // one straight away depend on it.
        T.Host.RunSeconds(1.5);
        return controller;
    }

    /// <summary>
    /// Takes the last heart through ChangeHP, so that the level fails by the game's own route, then
    /// waits until the popup is up. Health is 0 afterwards, which the continue tests build on.
    /// </summary>
    private LevelFailedVisual Lose(GameController controller)
    {
        var car = controller.playerObject!;
        car.canMakeMinusHP = true;
        car.health = 1;
        car.ChangeHP(-1);
        T.Host.RunSeconds(1.6);
        return T.Runtime.Find<LevelFailedVisual>()!;
    }

    private void PressContinue(LevelFailedVisual popup) => _run.Press(popup.SceneObject.Transform.Find("ContinueButton")!.SceneObject);

    private bool LoadingShown => GameplayUI.instance.loading!.ActiveSelf;

    /// <summary>
    /// Counts the warning objects present in the scene, so a test can tell one warning from two.
    /// </summary>
    private int ConnectionWarnings => T.Runtime.FindAll<InternetConnectionError>().Count;

    [Fact]
    public void The_gameplay_scene_holds_the_advert_object_with_the_manager_and_the_game_s_calls()
    {
        Level(0);
        var ads = T.Runtime.FindObject(GameplayScene.AdsObjectName)!;
        var manager = ads.GetComponent<AdsManager>()!;

        // The helper must use the manager on its own object, and the static instance must be this
        // scene's helper, since game code reaches adverts through it.
        Assert.Same(manager, ads.GetComponent<AdsHelper>()!.manager);
        Assert.Same(ads.GetComponent<AdsHelper>(), AdsHelper.instance);
        Assert.True(manager.isInitialized);
        Assert.Equal(Provider.IronSource, manager.GetProviderType(AdType.Interstitial));
        Assert.True(manager.IsReady(AdType.RewardedVideo));
        Assert.True(T.Logger.Contains(LogLevel.Info, "[ADS] Init..."));
    }

    /// <summary>
    /// Up to 15 only even numbers bring an advert: 14 does, 13 and 15 do not. From 16 on parity no
    /// longer counts, so 17 does too.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(13, false)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    [InlineData(16, true)]
    [InlineData(17, true)]
    public void The_next_level_comes_after_an_interstitial_after_even_levels_below_15_and_every_level_past_it(int completed, bool interstitial)
    {
        // The level played here does not matter: NextLevel goes by the stored number, which is
        // written afterwards.
        Level(3);
        T.Runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, completed);
        // Starting the level has already loaded scenes, so only the difference from here counts.
        int loads = T.Runtime.Scenes.LoadCount;
        GameplayUI.instance.NextLevel();
        T.Frame(2);

        Assert.Equal(interstitial ? 1 : 0, Tally.Interstitials.Requested);
        Assert.Equal(interstitial, Sdk.Showing != null);
        // While the interstitial is on screen the load is held back; it follows once the advert is
        // closed.
        Assert.Equal(interstitial ? loads : loads + 1, T.Runtime.Scenes.LoadCount);
        if (!interstitial) return;

        Sdk.Showing!.Close();
        T.Frame(3);
        Assert.Equal(loads + 1, T.Runtime.Scenes.LoadCount);
        Assert.Equal(1, Tally.Interstitials.Shown);
        Assert.Equal(1, Tally.ByProvider["IronSource"].Interstitials);
        Assert.True(T.Logger.Contains(LogLevel.Info, "[ADS] Success! Showed Interstitial Ad: succes=True"));
    }

    [Fact]
    public void A_failed_interstitial_still_leads_to_the_next_level()
    {
        Level(3);
        T.Runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, 4);
        // Cut off before the preloaded interstitial is spent, so that closing it cannot fetch a
        // replacement.
        Online = false;
        int loads = T.Runtime.Scenes.LoadCount;
        // The preloaded interstitial is spent elsewhere, and offline no other comes.
        Sdk.ShowInterstitial();
        Sdk.Showing!.Close();
        T.Frame(2);
        GameplayUI.instance.NextLevel();
        T.Frame(3);

        Assert.Equal(loads + 1, T.Runtime.Scenes.LoadCount);
        // The one failure is NextLevel's request. The advert shown directly through the network
        // did not pass the manager and is not part of its tally.
        Assert.Equal(1, Tally.Interstitials.Failed);
        Assert.True(T.Logger.Contains(LogLevel.Error, "[ADS] Error to Show Interstitial Ad"));
    }

    [Fact]
    public void Continuing_through_an_advert_watched_to_its_end_restores_three_hearts_and_removes_the_popup()
    {
        var controller = Level(3);
        var popup = Lose(controller);
        PressContinue(popup);
        Assert.True(LoadingShown);
        Assert.NotNull(Sdk.Showing);
        // Runs just past the advert's length. It stays on screen, because it does not close
        // itself.
        T.Host.RunSeconds(Sdk.Settings.rewardedSeconds + 0.1);
        // Watching to the end is not enough: the reward comes when the advert closes, so the popup
        // must still be there.
        Assert.True(popup.IsAlive);
        Sdk.Showing!.Close();
        T.Frame(3);

        Assert.False(popup.IsAlive);
        Assert.False(controller.LevelFailed);
        Assert.False(controller.isPaused);
        Assert.Equal(3, controller.playerObject!.health);
        Assert.False(LoadingShown);
        Assert.Equal(1, Tally.ByProvider["IronSource"].Rewards);
    }

    [Fact]
    public void A_continue_advert_closed_before_its_end_keeps_the_popup_and_continues_nothing()
    {
        var controller = Level(3);
        var popup = Lose(controller);
        PressContinue(popup);
        // One second is less than the advert's length, so closing it now forfeits the reward.
        T.Host.RunSeconds(1);
        Sdk.Showing!.Close();
        T.Frame(3);

        Assert.True(popup.IsAlive);
        Assert.True(controller.LevelFailed);
        Assert.Equal(0, controller.playerObject!.health);
        Assert.False(LoadingShown);
        Assert.Equal(0, ConnectionWarnings);
        // A skipped advert was still shown, so it counts under both; it is no failure, hence no
        // connection warning either.
        Assert.Equal((1, 1), (Tally.Rewarded.Shown, Tally.Rewarded.Skipped));
        Assert.Equal(0, Tally.ByProvider["IronSource"].Rewards);
    }

    [Fact]
    public void Without_a_network_the_continue_shows_the_connection_warning_and_asks_for_nothing()
    {
        var controller = Level(3);
        var popup = Lose(controller);
        // Cut off only now, after the manager has started and loaded its adverts, so the refusal
        // comes from the missing connection and not from the lack of an advert.
        Online = false;
        PressContinue(popup);

        Assert.Equal(1, ConnectionWarnings);
        Assert.Null(Sdk.Showing);
        Assert.False(LoadingShown);
        // The connection is checked before the manager is asked, so the tally has no request.
        Assert.Equal(0, Tally.Rewarded.Requested);
        Assert.True(popup.IsAlive);
    }

    [Fact]
    public void A_rewarded_advert_that_fails_hides_the_loading_cover_and_shows_the_connection_warning()
    {
        var controller = Level(3);
        var popup = Lose(controller);
        // The network refuses a second advert while one is on screen (which also takes every press: the call is made directly).
        Sdk.ShowInterstitial();
        popup.ContinueWithAds();
        T.Frame(2);

        Assert.Equal((1, 1, "NoAds"), (Tally.Rewarded.Requested, Tally.Rewarded.Failed, Tally.Rewarded.LastFailure));
        Assert.False(LoadingShown);
        // The player sees the connection warning for a refused advert too, even though the network
        // is reachable here.
        Assert.Equal(1, ConnectionWarnings);
        Assert.Equal(1, Tally.Rewarded.Failed);
        Assert.Equal("NoAds", Tally.Rewarded.LastFailure);
        Assert.True(popup.IsAlive);
        Assert.True(T.Logger.Contains(LogLevel.Error, "[ADS] Error to Show Rewarded Ad"));
    }

    [Theory]
    [InlineData(true, 40)]
    [InlineData(false, 20)]
    public void Double_coins_doubles_the_level_s_coins_only_for_an_advert_watched_to_its_end(bool watched, int coins)
    {
        var controller = Level(3);
        // Set before the level is completed, so that the popup counts up from a known 20.
        CollectedMoneyOnLevel.instance.coinOnThisLevel = 20;
        EventsController.Broadcast(EventsType.LevelComplete);
        T.Host.RunSeconds(2);
        controller.DoubleCoin();
        Assert.True(LoadingShown);
        // When not watched, the advert is closed in the moment it appears, and the 20 coins stay
        // as they are.
        if (watched) T.Host.RunSeconds(Sdk.Settings.rewardedSeconds + 0.1);
        Sdk.Showing!.Close();
        T.Frame(3);

        Assert.Equal(coins, CollectedMoneyOnLevel.instance.coinOnThisLevel);
        Assert.Equal(watched, LevelCompleteVisual.instance.doubleBonus);
        Assert.False(LoadingShown);
    }

    // Pressed on the popup's button once its first count-up has banked the coins, or while it still runs:
    // either way the watched advert leaves the balance at least twice the level's coins above where it was.
    [Theory]
    [InlineData(5.0)]
    [InlineData(2.2)]
    public void A_watched_double_coins_advert_banks_at_least_twice_the_level_s_coins(double pressAfter)
    {
        Level(3);
        // A known starting balance: with 20 coins on the level, the end must be at least 100 + 2 *
        // 20 = 140.
        T.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, 100);
        CollectedMoneyOnLevel.instance.coinOnThisLevel = 20;
        EventsController.Broadcast(EventsType.LevelComplete);
        T.Host.RunSeconds(pressAfter);
        var popup = LevelCompleteVisual.instance;
        _run.Press(popup.SceneObject.Transform.Find("DoubleCoinButton")!.SceneObject);
        Assert.NotNull(Sdk.Showing);
        T.Host.RunSeconds(Sdk.Settings.rewardedSeconds + 0.1);
        Sdk.Showing!.Close();
        // Leaves time for the count-up that banks the doubled coins to run to its end.
        T.Host.RunSeconds(3);

        Assert.True(T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0) >= 100 + 2 * 20,
            $"the balance is {T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0)}");
        Assert.Equal(1, Tally.ByProvider["IronSource"].Rewards);
    }

    // Offline at the level's start, so the helper has not started the manager; the network comes back and, in
    // that same frame, before the helper looks again, the player asks for a rewarded advert (watched at once).
    // Without the helper's wait (switched off and on again, which ends it) only the request can start the manager.
    [Theory]
    [InlineData("continue", true)]
    [InlineData("double coins", true)]
    [InlineData("shop", true)]
    [InlineData("continue", false)]
    [InlineData("double coins", false)]
    [InlineData("shop", false)]
    public void A_rewarded_advert_asked_for_before_the_manager_started_starts_it_and_is_granted(string asked, bool helperWaits)
    {
        Online = false;
        // Started directly and not through Level, which would turn ClosesItself off: here adverts
        // must end on their own, as nothing below closes them.
        var controller = _run.StartLevel(3);
        var manager = T.Runtime.Find<AdsManager>()!;
        if (!helperWaits)
        {
            AdsHelper.instance.Enabled = false;
            AdsHelper.instance.Enabled = true;
        }
        T.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, 100);
        CollectedMoneyOnLevel.instance.coinOnThisLevel = 20;
        LevelFailedVisual? popup = asked == "continue" ? Lose(controller) : null;
        if (asked == "double coins")
        {
            EventsController.Broadcast(EventsType.LevelComplete);
            T.Host.RunSeconds(4);   // the popup's own count-up has banked the 20
        }
        Assert.False(manager.isInitialized);
        // Read after the popup has banked the level's coins, so the gain measured later is the
        // advert's alone.
        int balance = T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0);

        // No frame runs between this and the request, so the helper has no chance to notice the
        // network first.
        Online = true;
        switch (asked)
        {
            case "continue": popup!.ContinueWithAds(); break;
            case "double coins": controller.DoubleCoin(); break;
            default: AdsHelper.instance.ShowRewardedShop(); break;
        }
        // Has to cover the whole chain: the manager's start, the loading of the advert, its
        // showing and its closing.
        T.Host.RunSeconds(4);

        Assert.True(manager.isInitialized);
        Assert.Equal(1, Tally.Rewarded.Shown);
        int gained = T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0) - balance;
        switch (asked)
        {
            case "continue":
                Assert.False(popup!.IsAlive);
                Assert.Equal(3, controller.playerObject!.health);
                break;
            case "double coins":
                // A lower bound: the balance already holds the level's 20, and the advert must add
                // at least as much again.
                Assert.True(gained >= 20, $"the advert banked {gained} more");
                break;
            default:
                Assert.Equal(AdsHelper.SHOP_REWARD, gained);
                break;
        }
        Assert.False(LoadingShown);

        // And the next one is granted too.
        int before = T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0);
        // The manager is running by now, so a shorter wait will do; this shows that the first,
        // delayed request left nothing behind that blocks a second.
        AdsHelper.instance.ShowRewardedShop();
        T.Host.RunSeconds(2);
        Assert.Equal(before + AdsHelper.SHOP_REWARD, T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0));
        Assert.Equal(2, Tally.Rewarded.Shown);
    }

    [Fact]
    public void Offline_at_the_start_the_helper_says_so_once_across_scenes_then_starts_the_manager_once_the_network_comes()
    {
        Online = false;
        _run.StartLevel(3);
        T.Host.RunSeconds(0.5);
        // The next level, still offline: the state has not changed, so nothing more is said.
        _run.StartLevel(4);
        T.Host.RunSeconds(0.5);
        // Looked up only after the second level has loaded, so that it is the manager of the scene
        // now running.
        var manager = T.Runtime.Find<AdsManager>()!;
        Assert.False(manager.isInitialized);

        Online = true;
        // The helper looks at the network from time to time and not in each frame; the wait covers
        // its next look, the start and the first load.
        T.Host.RunSeconds(1.5);
        Assert.True(manager.isInitialized);
        Assert.True(manager.IsReady(AdType.RewardedVideo));
        // Keeps only the connection and start messages, in order. The exact comparison below fails
        // if the second offline level repeats the warning or the manager starts twice.
        var said = T.Logger.Captured.Where(e => e.Message.StartsWith("[ADS] Internet Connection", StringComparison.Ordinal) || e.Message == "[ADS] Init...")
            .Select(e => (e.Level, e.Message)).ToList();
        Assert.Equal(new[]
        {
            (LogLevel.Warning, "[ADS] Internet Connection = False"),
            (LogLevel.Info, "[ADS] Internet Connection = True"),
            (LogLevel.Info, "[ADS] Init..."),
        }, said);

        // Online from the start, a scene says nothing of the connection.
        _run.StartLevel(5);
        T.Host.RunSeconds(0.5);
        // Still the one False and the one True from before; the third level has added none.
        Assert.Equal(2, T.Logger.Captured.Count(e => e.Message.StartsWith("[ADS] Internet Connection", StringComparison.Ordinal)));
    }

}

/// <summary>The shop's rewarded advert, in a scene holding only the advert object, as the menu would.</summary>
public sealed class ShopAdvertTests : IDisposable
{
    private readonly GameRun _run = new(seed: 9);
    /// <summary>
    /// Each entry pairs the announced amount with the balance stored at that moment, which is how
    /// the test can tell that the announcement comes first.
    /// </summary>
    private readonly List<(int Amount, int StoredThen)> _told = new();
    /// <summary>
    /// Held in a field because removing a listener takes the same delegate that was added.
    /// </summary>
    private readonly Action<int> _listener;

    public ShopAdvertTests()
    {
        // The scene has no GameplayUI or level, so the shop's advert has to work with the advert
        // object alone.
        _run.T.Runtime.Scenes.Register("Shop", scene => GameplayScene.AdsObject(scene));
        _run.T.Runtime.Scenes.LoadNow("Shop");
        _run.T.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, 100);
        _listener = amount => _told.Add((amount, _run.T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0)));
        EventsController.AddListener(EventsType.ChangeMoneyCount, _listener);
        IronSourceSdk.Of(_run.T.Runtime).ClosesItself = false;
        // Lets the manager start and load a rewarded advert before a test asks for one.
        _run.T.Host.RunSeconds(1.5);
    }

    private IronSourceSdk Sdk => IronSourceSdk.Of(_run.T.Runtime);

    private int Balance => _run.T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0);

    public void Dispose()
    {
        // The event bus outlives this runtime, so a listener left on it would go on being called
        // in later tests.
        EventsController.RemoveListener(EventsType.ChangeMoneyCount, _listener);
        _run.Dispose();
    }

    [Theory]
    [InlineData(true, 125)]
    [InlineData(false, 100)]
    public void A_watched_shop_advert_tells_the_coin_display_of_25_before_storing_them(bool watched, int balance)
    {
        AdsHelper.instance.ShowRewardedShop();
        _run.T.Host.RunSeconds(watched ? Sdk.Settings.rewardedSeconds + 0.1 : 1);
        Sdk.Showing!.Close();
        _run.T.Frame(3);

        Assert.Equal(balance, Balance);
        // (25, 100) means 25 were announced while 100 were still stored; the balance of 125 comes
        // after. An unwatched advert announces nothing.
        Assert.Equal(watched ? new[] { (25, 100) } : Array.Empty<(int, int)>(), _told);
        Assert.True(_run.T.Logger.Contains(LogLevel.Info, "[ADS] Showing Rewarded Ad in Shop..."));
        Assert.Equal(watched, _run.T.Logger.Contains(LogLevel.Info, "[ADS] Success! Showed Rewarded Ad in Shop"));
    }

    [Fact]
    public void Offline_the_shop_asks_for_nothing()
    {
        ((SettableReachability)_run.T.Runtime.Network).IsReachable = false;
        AdsHelper.instance.ShowRewardedShop();
        _run.T.Frame(3);

        Assert.Null(Sdk.Showing);
        Assert.Equal(100, Balance);
        // Counted as offline and not as a request or a failure.
        Assert.Equal(1, AdsTally.Of(_run.T.Runtime).Rewarded.Offline);
        Assert.True(_run.T.Logger.Contains(LogLevel.Info, "Error. Check internet connection!"));
    }
}

/// <summary>The shop's advert button in the menu scene, through the menu's own advert object.</summary>
public sealed class MenuShopAdvertTests
{
    [Fact]
    public void The_menu_s_watch_button_shows_a_house_advert_and_grants_the_coins_under_the_menu_s_loading_cover()
    {
        // The rig takes the starting balance of 10 before the menu is built; the advert's 25 bring
        // it to 35.
        using var rig = new global::Game.Tests.Menu.MenuRig(p => p.SetInt(Constant.PLAYER_MONEY, 10));
        IronSourceSdk.Of(rig.T.Runtime).ClosesItself = false;
        rig.Seconds(1.5);
        Assert.True(rig.T.Runtime.FindObject(ShopUI.ADS_OBJECT)!.GetComponent<AdsManager>()!.isInitialized);
        rig.Menu.OpenShopUI(true);
        // Gives the shop panel time to open before its button is pressed.
        rig.Seconds(0.3);
        rig.Press("ShopPanel/ShopBack/WatchHolder/WatchAdButton");

        var sdk = IronSourceSdk.Of(rig.T.Runtime);
        Assert.NotNull(sdk.Showing);
        // The menu has its own loading cover, separate from the gameplay scene's, and it must stay
        // up until the advert has closed.
        Assert.True(rig.Menu.loading!.ActiveSelf);
        rig.Seconds(sdk.Settings.rewardedSeconds + 0.1);
        sdk.Showing!.Close();
        rig.T.Frame(3);

        Assert.Equal(35, rig.Prefs.GetInt(Constant.PLAYER_MONEY, 0));
        Assert.False(rig.Menu.loading.ActiveSelf);
    }

    // Offline the watch button asks for nothing; online, an advert the network refuses (another one is on screen:
    // the call is made as the button would, the overlay taking every press). Either way the player is told with
    // the connection warning, the cover is lifted and nothing is granted.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shop_advert_that_cannot_be_had_says_so_with_the_connection_warning_and_grants_nothing(bool online)
    {
        using var rig = new global::Game.Tests.Menu.MenuRig(p => p.SetInt(Constant.PLAYER_MONEY, 10));
        var sdk = IronSourceSdk.Of(rig.T.Runtime);
        sdk.ClosesItself = false;
        rig.Seconds(1.5);
        rig.Menu.OpenShopUI(true);
        rig.Seconds(0.3);
        // Taken beforehand because only the one warning added by this attempt is of interest.
        int warnings = rig.T.Runtime.FindAll<InternetConnectionError>().Count;

        if (online)
        {
            sdk.ShowInterstitial();
            rig.T.Runtime.Find<ShopUI>()!.ShowRewardedShop();
            rig.T.Frame(3);
        }
        else
        {
            ((SettableReachability)rig.T.Runtime.Network).IsReachable = false;
            rig.Press("ShopPanel/ShopBack/WatchHolder/WatchAdButton");
            Assert.Null(sdk.Showing);
        }

        Assert.Equal(warnings + 1, rig.T.Runtime.FindAll<InternetConnectionError>().Count);
        Assert.Equal(10, rig.Prefs.GetInt(Constant.PLAYER_MONEY, 0));
        Assert.False(rig.Menu.loading!.ActiveSelf);
        var rewarded = AdsTally.Of(rig.T.Runtime).Rewarded;
        // Online the request reaches the manager and fails; offline it is turned away earlier and
        // only the offline count rises.
        Assert.Equal(online ? (1, 1, 0) : (0, 0, 1), (rewarded.Requested, rewarded.Failed, rewarded.Offline));
        Assert.Equal(online, rig.T.Logger.Contains(LogLevel.Error, "[ADS] Error to Show Rewarded Ad in Shop"));
    }

    [Theory]
    // The press comes while the manager is still starting its networks (the first half second of the menu)...
    [InlineData(0.0)]
    [InlineData(0.1)]
    // ... while the first rewarded advert loads, and once it is ready.
    [InlineData(0.4)]
    [InlineData(2.0)]
    public void A_watch_press_at_any_moment_of_the_menu_s_start_gets_its_advert_and_so_does_the_next(double wait)
    {
        using var rig = new global::Game.Tests.Menu.MenuRig(p => p.SetInt(Constant.PLAYER_MONEY, 10));
        var sdk = IronSourceSdk.Of(rig.T.Runtime);
        sdk.ClosesItself = false;
        // The 0.3 s for opening the shop come on top, so the presses fall at about 0.3, 0.4, 0.7
        // and 2.3 s after the menu's start.
        rig.Seconds(wait);
        rig.Menu.OpenShopUI(true);
        rig.Seconds(0.3);

        // The second round shows that the first advert left no pending request or cover behind and
        // that another one gets loaded.
        for (int advert = 1; advert <= 2; advert++)
        {
            rig.Press("ShopPanel/ShopBack/WatchHolder/WatchAdButton");
            // The advert may still have to load, so this waits for it, up to 360 frames or six
            // seconds, instead of expecting it at once.
            Assert.True(rig.T.Host.RunUntil(() => sdk.Showing != null, 6 * 60), $"advert {advert} never came");
            rig.Seconds(sdk.Settings.rewardedSeconds + 0.1);
            sdk.Showing!.Close();
            rig.T.Frame(3);
            // The balance goes from 10 to 35 and then to 60: each advert pays once.
            Assert.Equal(10 + 25 * advert, rig.Prefs.GetInt(Constant.PLAYER_MONEY, 0));
            Assert.False(rig.Menu.loading!.ActiveSelf);
        }
    }
}
