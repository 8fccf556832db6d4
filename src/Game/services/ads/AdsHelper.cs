using System.Collections;
using Core;
using Engine.Core;
using Engine.Sequences;
using Services.Ads;
using Utilites;

/// <summary>
/// The game's side of the advert mediation: it starts the scene's manager once the network is there, shows an
/// interstitial between levels by the level rule, and turns the outcome of each rewarded advert into the game's
/// actions (continue a lost level, double a won level's coins, the shop's coins), with the loading indicator
/// and the connection warning of the screen that asked. It talks to the manager only through Init and ShowAd.
/// </summary>
public class AdsHelper : Singleton<AdsHelper>
{
    public const int SHOP_REWARD = 25;
    public const float START_RETRY_SECONDS = 0.1f;

    /// <summary>Below this many completed levels no interstitial comes.</summary>
    public const int FIRST_INTERSTITIAL_LEVEL = 1;

    /// <summary>Up to here only the even level counts bring an interstitial; past it every one does.</summary>
    public const int EVERY_LEVEL_AFTER = 15;

    private static readonly Wait StartRetry = Wait.Seconds(START_RETRY_SECONDS);

    /// <summary>The scene's mediation manager (an authored value).</summary>
    public AdsManager? manager;

    private AdsTally Tally => AdsTally.Of(Runtime);

    protected override void Start() => StartSequence(InitManagerSequence());

    /// <summary>
    /// Waits for the network, checking every 0.1 s of game time, then starts the manager with both preloads.
    /// The log hears of the connection when it comes and goes, not at every check.
    /// </summary>
    public IEnumerator InitManagerSequence()
    {
        var connection = ConnectionStateLog.Of(Runtime);
        while (!AdsManager.IsConnectedToInternet())
        {
            connection.Note(false);
            yield return StartRetry;
        }
        connection.Note(true);
        Engine.Core.Log.Info("[ADS] Init...");
        if (manager != null) manager.Init(true, true);
    }

    /// <summary>The next level, after an interstitial after the even levels below 15 and every level past 15.</summary>
    public void NextLevelInterstitial()
    {
        string scene = Runtime.Scenes.ActiveScene.Name;
        int completed = Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0);
        if (completed < FIRST_INTERSTITIAL_LEVEL)
        {
            Runtime.Scenes.Load(scene);
            Engine.Core.Log.Info("Next level Else");
        }
        else if ((completed < EVERY_LEVEL_AFTER && completed % 2 == 0) || completed > EVERY_LEVEL_AFTER) ShowInterstitial();
        else Runtime.Scenes.Load(scene);
    }

    /// <summary>An interstitial, then the active scene again whatever became of it.</summary>
    public void ShowInterstitial()
    {
        var runtime = Runtime;
        var tally = Tally;
        string scene = runtime.Scenes.ActiveScene.Name;
        tally.Requested(AdType.Interstitial);
        if (manager == null)
        {
            runtime.Scenes.Load(scene);
            return;
        }
        var ads = manager;
        ads.ShowAd(AdType.Interstitial, success =>
        {
            Engine.Core.Log.Info("[ADS] Success! Showed Interstitial Ad: succes=" + (success ? "True" : "False"));
            tally.Shown(AdType.Interstitial, ads.currentProvider, success);
            runtime.Scenes.Load(scene);
        }, reason =>
        {
            Engine.Core.Log.Error("[ADS] Error to Show Interstitial Ad");
            tally.Failed(AdType.Interstitial, reason);
            runtime.Scenes.Load(scene);
        });
    }

    /// <summary>The rewarded advert that continues a lost level with three hearts; the popup stays unless it was watched to its end.</summary>
    public void ShowRewardVideoToContinue(SceneObject popup)
    {
        if (!CanAskForReward()) return;
        Engine.Core.Log.Info("ShowRewardVideoToContinue ELSE");
        StartManagerIfNeeded("INIT");
        ShowRewarded(rewarded =>
        {
            Engine.Core.Log.Error("[ADS] success RevartToContinue");
            if (rewarded)
            {
                GameplayUI.instance.LoadingActive(false);
                GameController.instance.ContinueWithAds();
                popup.Destroy();
            }
            GameplayUI.instance.LoadingActive(false);
        });
    }

    /// <summary>The rewarded advert that doubles a won level's coins; the popup counts them up again from half.</summary>
    public void ShowRewardToDoubleCoin()
    {
        if (!CanAskForReward()) return;
        StartManagerIfNeeded(null);
        ShowRewarded(rewarded =>
        {
            if (rewarded)
            {
                CollectedMoneyOnLevel.instance.DoubleCoin();
                var popup = LevelCompleteVisual.instance;
                popup.doubleBonus = true;
                StartSequence(popup.VisualUpdateMoneyCountSequence());
                Engine.Core.Log.Info("[ADS] Success! Showed Rewarded Ad");
            }
            GameplayUI.instance.LoadingActive(false);
        });
    }

    /// <summary>The shop's rewarded advert: 25 coins, told to the coin display before they are stored; a failure shows the connection warning.</summary>
    public void ShowRewardedShop()
    {
        Engine.Core.Log.Info("[ADS] Showing Rewarded Ad in Shop...");
        if (!AdsManager.IsConnectedToInternet())
        {
            Engine.Core.Log.Info("Error. Check internet connection!");
            Tally.Offline(AdType.RewardedVideo);
            MenuUI.instance.InernetErrorVisual();
            return;
        }
        StartManagerIfNeeded("INIT manager");
        var preferences = Preferences;
        ShowRewarded(MenuUI.instance.LoadingActive, rewarded =>
        {
            if (rewarded)
            {
                int before = preferences.GetInt(Constant.PLAYER_MONEY, 0);
                int after = Utilites.Saturating.Add(before, SHOP_REWARD);
                EventsController.Broadcast(EventsType.ChangeMoneyCount, after - before);
                preferences.SetInt(Constant.PLAYER_MONEY, after);
                SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.coinBag);
                Engine.Core.Log.Info("[ADS] Success! Showed Rewarded Ad in Shop");
            }
            MenuUI.instance.LoadingActive(false);
        }, () =>
        {
            // Said on screen as in a level: a press that only lifts the loading cover looks like a dead button.
            MenuUI.instance.LoadingActive(false);
            MenuUI.instance.InernetErrorVisual();
            Engine.Core.Log.Error("[ADS] Error to Show Rewarded Ad in Shop");
        });
    }

    /// <summary>Without a network nothing is asked for: the level's display shows its connection warning.</summary>
    private bool CanAskForReward()
    {
        if (AdsManager.IsConnectedToInternet()) return true;
        Engine.Core.Log.Info("Error. Check internet connection!");
        Tally.Offline(AdType.RewardedVideo);
        GameplayUI.instance.InernetErrorVisual();
        return false;
    }

    private void StartManagerIfNeeded(string? line)
    {
        if (manager == null || manager.isInitialized) return;
        if (line != null) Engine.Core.Log.Info(line);
        manager.Init(true, true);
    }

    /// <summary>A rewarded advert in a level, under its loading cover; a failure hides it and shows the connection warning.</summary>
    private void ShowRewarded(Action<bool> onShown) => ShowRewarded(GameplayUI.instance.LoadingActive, onShown, () =>
    {
        GameplayUI.instance.LoadingActive(false);
        GameplayUI.instance.InernetErrorVisual();
        Engine.Core.Log.Error("[ADS] Error to Show Rewarded Ad");
    });

    /// <summary>A rewarded advert under the asking screen's loading cover, counted; <paramref name="onFailed"/> hears a failure.</summary>
    private void ShowRewarded(Action<bool> loading, Action<bool> onShown, Action onFailed)
    {
        loading(true);
        var tally = Tally;
        tally.Requested(AdType.RewardedVideo);
        void Fail(string reason)
        {
            tally.Failed(AdType.RewardedVideo, reason);
            onFailed();
        }
        if (manager == null)
        {
            Fail(nameof(AdState.NoAds));
            return;
        }
        var ads = manager;
        ads.ShowAd(AdType.RewardedVideo, rewarded =>
        {
            tally.Shown(AdType.RewardedVideo, ads.currentProvider, rewarded);
            onShown(rewarded);
        }, Fail);
    }
}
