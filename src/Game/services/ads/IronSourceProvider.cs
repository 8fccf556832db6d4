/*
 * Adapts IronSourceSdk to the manager's banner, interstitial and rewarded-video interfaces, with
 * one AdState for each of the three. The manager's calls set a state and then drive the SDK; the
 * SDK's events, wired up in Subscribe, set the state again and, for the two full-screen kinds,
 * tell the manager. Initialize has to come first, because it captures the scheduler that
 * OnMainThread needs; the readiness checks run it themselves, InitBanner does not. The SDK belongs
 * to the runtime and outlives a scene's adapter, so an adapter whose manager is destroyed removes
 * its handlers at the next report passing through OnMainThread.
 */
using Engine.Core;
using Services.Ads.Sdk;

namespace Services.Ads;

/// <summary>
/// The network driven through its SDK. The SDK reports on threads of its own: a report that changes a state
/// the manager hears of is handed to the main thread through the task scheduler captured when the adapter
/// was initialised, in the order the reports came, so that a reward is always counted before the close that
/// follows it. Reports that only log, raise a click or set the banner's state are handled where they arrive.
/// </summary>
public sealed class IronSourceProvider : AdProviderBase, IBannerAd, IInterstitialVideo, IRewardedVideo
{
    // Shared by every instance: the main thread's scheduler, and whether the rewarded video on screen has earned its reward.
    private static TaskScheduler? _context;
    private static bool _isReward;

    /// <summary>
    /// Per adapter, while the SDK keeps its own flag per runtime: in a later scene a new adapter
    /// still has to subscribe, although the SDK is already running.
    /// </summary>
    private bool _isInit;
    /// <summary>
    /// Volatile because banner reports write it on the SDK's thread while the manager reads it on
    /// another; reports change the other two states only inside OnMainThread.
    /// </summary>
    private volatile AdState _stateBanner;
    private AdState _stateInterstitial;
    private AdState _stateRewarded;
    // Whether the interstitial on screen has already reported its end, so that its close does not report it again.
    private bool _interstitialFinished;
    private IronSourceSdk? _sdk;

    public IronSourceProvider(AdsManager _manager, AdProviderID _ids, float _probability)
        : base(_manager, _ids, _probability)
    {
    }

    public override Provider provider => Provider.IronSource;

    public override bool IsInialized => _isInit;

    /// <summary>Whether the rewarded video on screen has earned its reward (for tools and tests).</summary>
    public static bool RewardEarned => _isReward;

    /// <summary>
    /// Fetched at first use and then kept. There is one SDK per runtime, so adapters of successive
    /// scenes find the adverts an earlier one had loaded.
    /// </summary>
    private IronSourceSdk Sdk => _sdk ??= IronSourceSdk.Of(manager.Runtime);

    private static bool Online => AdsManager.IsConnectedToInternet();

    /// <summary>
    /// Call it on the main thread, since the scheduler captured here is where every later state
    /// change runs. A second call returns at once; without that guard each handler would be
    /// subscribed twice and each report handled twice.
    /// </summary>
    public override void Initialize()
    {
        if (_isInit) return;
        _context = MainThreadScheduler(manager.Runtime);
        _stateBanner = AdState.Init;
        _stateInterstitial = AdState.Init;
        _stateRewarded = AdState.Init;
        // Handlers go on before Init, because Init starts loading a rewarded video and its
        // availability report should find a listener.
        Subscribe(Sdk);
        if (AdsManager.IsDebug)
        {
            Sdk.SetAdaptersDebug(true);
            Sdk.ValidateIntegration();
        }
        // Does nothing when an earlier adapter has already started the SDK. No new availability
        // report need follow then, and the state catches up through IsReady instead.
        Sdk.Init(ids.AppID);
        _isInit = true;
        AdsManager.Log(Name + " Init = " + "True");
    }

    // ---- Banner ----

    public void InitBanner(BannerPositon positon, BannerSize size, int width, int height)
    {
        // Set before the call, so that a report arriving on the SDK's thread is not overwritten by
        // Loading.
        _stateBanner = AdState.Loading;
        Sdk.LoadBanner(GetBannerSize(size, width, height), positon == BannerPositon.BOTTOM ? IronSourceBannerPosition.Bottom : IronSourceBannerPosition.Top);
    }

    /// <summary>
    /// A custom size needs both sides positive: 300 by 100 is passed on, 300 by 0 becomes the
    /// standard banner. A value outside the enum gives null, which the SDK also loads as the
    /// standard banner.
    /// </summary>
    public static IronSourceBannerSize? GetBannerSize(BannerSize size, int width, int height) => size switch
    {
        BannerSize.SMART => IronSourceBannerSize.Smart,
        BannerSize.BANNER => IronSourceBannerSize.Banner,
        BannerSize.LARGE => IronSourceBannerSize.Large,
        BannerSize.RECTANGLE => IronSourceBannerSize.Rectangle,
        BannerSize.CUSTOM => width > 0 && height > 0 ? IronSourceBannerSize.Custom(width, height) : IronSourceBannerSize.Banner,
        _ => null,
    };

    public AdState GetStateBanner() => _stateBanner;

    /// <summary>
    /// Brings back a hidden banner only. Loading already puts it on screen, so the states run
    /// Loading, Showing, Finished after HideBanner, and Showing again after this; a call in any
    /// other state is logged and ignored.
    /// </summary>
    public void ShowBanner()
    {
        if (_stateBanner != AdState.Finished)
        {
            AdsManager.Log($"IronSrc can't show Banner! State = {_stateBanner}");
            return;
        }
        _stateBanner = AdState.Showing;
        Sdk.DisplayBanner();
    }

    public void HideBanner()
    {
        if (_stateBanner != AdState.Showing)
        {
            AdsManager.Log($"IronSrc can't Hide Banner! State = {_stateBanner}");
            return;
        }
        _stateBanner = AdState.Finished;
        Sdk.HideBanner();
    }

    // ---- Interstitial ----

    public bool IsReadyInterstitial() => IsReady(ref _stateInterstitial, Sdk.IsInterstitialReady);

    /// <summary>
    /// Asks the SDK while loading, so a caller polling the state can see Ready before the report
    /// has come through, or NoConnection if the network has gone. Other states are returned as they
    /// stand.
    /// </summary>
    public AdState GetStateInterstitial()
    {
        if (_stateInterstitial == AdState.Loading) IsReadyInterstitial();
        return _stateInterstitial;
    }

    public void RequestInterstitial()
    {
        // Comes before the state is set below, because Initialize puts all three states back to
        // Init.
        if (!_isInit) Initialize();
        if (!Online)
        {
            _stateInterstitial = AdState.NoConnection;
            return;
        }
        _stateInterstitial = AdState.Loading;
        // If an interstitial is already loaded, the SDK just reports it ready again, so a repeated
        // request ends in Ready too.
        Sdk.LoadInterstitial();
    }

    public void ShowInterstitial()
    {
        if (!IsReadyInterstitial())
        {
            // Replaces whatever the readiness check left, so a failed show reads NoAds even when
            // the cause was a lost connection.
            _stateInterstitial = AdState.NoAds;
            manager.InvokeOnInterstitial(AdState.NoAds);
            return;
        }
        _stateInterstitial = AdState.Showing;
        // Rearms FinishInterstitial for this showing; left true from the last one, it would
        // swallow the Finished report and the manager would never hear the end.
        _interstitialFinished = false;
        Sdk.ShowInterstitial();
        manager.InvokeOnInterstitial(AdState.Showing);
    }

    // ---- Rewarded video ----

    public bool IsReadyRewardedVideo() => IsReady(ref _stateRewarded, Sdk.IsRewardedVideoAvailable);

    /// <summary>The SDK's answer; offline the state says so first, and a ready advert is ready unless it is on screen.</summary>
    private bool IsReady(ref AdState state, Func<bool> sdkHasOne)
    {
        // The state is passed by reference, so one check serves both kinds. Offline with an advert
        // loaded, it goes to NoConnection and then Ready, and the result is true; offline with
        // none it stays NoConnection and the result is false; online with none it is left alone,
        // so Loading remains Loading.
        if (!_isInit) Initialize();
        if (!Online) state = AdState.NoConnection;
        if (!sdkHasOne()) return false;
        if (state != AdState.Showing) state = AdState.Ready;
        return true;
    }

    public AdState GetStateRewarded()
    {
        if (_stateRewarded == AdState.Loading) IsReadyRewardedVideo();
        return _stateRewarded;
    }

    /// <summary>The SDK loads rewarded videos by itself and announces them; a request only waits for that.</summary>
    public void RequestRewardedVideo()
    {
        if (!Online)
        {
            _stateRewarded = AdState.NoConnection;
            return;
        }
        if (!_isInit) Initialize();
        // If the video was loaded earlier, no new report has to come: GetStateRewarded polls the
        // SDK while this state lasts and turns it to Ready.
        _stateRewarded = AdState.Loading;
    }

    public void ShowRewardedVideo()
    {
        if (!IsReadyRewardedVideo())
        {
            _stateRewarded = AdState.NoAds;
            manager.InvokeOnRewardedVideo(AdState.NoAds);
            return;
        }
        // Cleared before the advert opens, so that a reward left from an earlier video cannot pay
        // for this one.
        _isReward = false;
        _stateRewarded = AdState.Showing;
        Sdk.ShowRewardedVideo();
        manager.InvokeOnRewardedVideo(AdState.Showing);
    }

    // ---- The SDK's reports ----

    private void Subscribe(IronSourceSdk sdk)
    {
        sdk.OnBannerAdLoaded += BannerLoaded;
        sdk.OnBannerAdLoadFailed += BannerLoadFailed;
        sdk.OnBannerAdClicked += BannerClicked;
        sdk.OnBannerAdScreenPresented += BannerScreenPresented;
        sdk.OnBannerAdScreenDismissed += BannerScreenDismissed;
        sdk.OnBannerAdLeftApplication += BannerLeftApplication;

        sdk.OnInterstitialAdReady += InterstitialReady;
        sdk.OnInterstitialAdLoadFailed += InterstitialLoadFailed;
        sdk.OnInterstitialAdShowSucceeded += InterstitialShowSucceeded;
        sdk.OnInterstitialAdClicked += InterstitialClicked;
        sdk.OnInterstitialAdOpened += InterstitialOpened;
        sdk.OnInterstitialAdClosed += InterstitialClosed;
        sdk.OnInterstitialAdShowFailed += InterstitialShowFailed;

        sdk.OnRewardedVideoAdOpened += RewardedOpened;
        sdk.OnRewardedVideoAdClosed += RewardedClosed;
        sdk.OnRewardedVideoAdStarted += RewardedStarted;
        sdk.OnRewardedVideoAvailabilityChanged += RewardedAvailabilityChanged;
        sdk.OnRewardedVideoAdEnded += RewardedEnded;
        sdk.OnRewardedVideoAdRewarded += RewardedRewarded;
        sdk.OnRewardedVideoAdShowFailed += RewardedShowFailed;
    }

    /// <summary>
    /// Has to mirror Subscribe line for line: a handler missing here would keep a dead adapter
    /// referenced by the SDK and called for the rest of the run.
    /// </summary>
    private void Unsubscribe(IronSourceSdk sdk)
    {
        sdk.OnBannerAdLoaded -= BannerLoaded;
        sdk.OnBannerAdLoadFailed -= BannerLoadFailed;
        sdk.OnBannerAdClicked -= BannerClicked;
        sdk.OnBannerAdScreenPresented -= BannerScreenPresented;
        sdk.OnBannerAdScreenDismissed -= BannerScreenDismissed;
        sdk.OnBannerAdLeftApplication -= BannerLeftApplication;

        sdk.OnInterstitialAdReady -= InterstitialReady;
        sdk.OnInterstitialAdLoadFailed -= InterstitialLoadFailed;
        sdk.OnInterstitialAdShowSucceeded -= InterstitialShowSucceeded;
        sdk.OnInterstitialAdClicked -= InterstitialClicked;
        sdk.OnInterstitialAdOpened -= InterstitialOpened;
        sdk.OnInterstitialAdClosed -= InterstitialClosed;
        sdk.OnInterstitialAdShowFailed -= InterstitialShowFailed;

        sdk.OnRewardedVideoAdOpened -= RewardedOpened;
        sdk.OnRewardedVideoAdClosed -= RewardedClosed;
        sdk.OnRewardedVideoAdStarted -= RewardedStarted;
        sdk.OnRewardedVideoAvailabilityChanged -= RewardedAvailabilityChanged;
        sdk.OnRewardedVideoAdEnded -= RewardedEnded;
        sdk.OnRewardedVideoAdRewarded -= RewardedRewarded;
        sdk.OnRewardedVideoAdShowFailed -= RewardedShowFailed;
    }

    // An adapter outlives nothing: once its manager has gone with its scene, it stops listening.
    private bool Listening => !manager.IsDestroyed;

    private void BannerLoaded()
    {
        if (!Listening) return;
        AdsManager.Log("IronSrc OnBanner Loaded");
        // Showing rather than Ready, because the SDK places the banner on screen as part of
        // loading it.
        _stateBanner = AdState.Showing;
    }

    private void BannerLoadFailed(IronSourceError error)
    {
        if (!Listening) return;
        AdsManager.Log("IronSrc OnBanner Failed: " + error);
        _stateBanner = AdState.Failed;
    }

    private void BannerClicked()
    {
        if (!Listening) return;
        AdsManager.Log("IronSrc OnBanner Clicked");
        // Runs on the SDK's thread, so a listener that touches scene objects has to move to the
        // main thread itself.
        manager.OnClickAd?.Invoke(AdType.Banner, Provider.IronSource);
    }

    private void BannerScreenPresented() => AdsManager.Log("IronSrc OnBanner Screen Presented");

    private void BannerScreenDismissed() => AdsManager.Log("IronSrc OnBanner Screen Dismissed");

    private void BannerLeftApplication() => AdsManager.Log("IronSrc OnBanner Left Application");

    private void InterstitialReady()
    {
        AdsManager.Log("IronSrc OnInterstitial Ready ");
        OnMainThread(() =>
        {
            _stateInterstitial = AdState.Ready;
            manager.InvokeOnInterstitial(AdState.Ready);
        });
    }

    private void InterstitialLoadFailed(IronSourceError error)
    {
        AdsManager.Log("IronSrc OnInterstitial LoadFailed - code: " + error.Code + " message: " + error.Description);
        OnMainThread(() => FailInterstitial());
    }

    private void InterstitialShowSucceeded()
    {
        AdsManager.Log("IronSrc OnInterstitial ShowSucceeded ");
        // The SDK raises this just ahead of the close, and only when the countdown ran out; an
        // advert closed early reports the close alone. Both lead to FinishInterstitial, so either
        // way the manager hears one Finished.
        OnMainThread(FinishInterstitial);
    }

    private void InterstitialClicked()
    {
        if (!Listening) return;
        AdsManager.Log("IronSrc OnInterstitial Clicked ");
        manager.OnClickAd?.Invoke(AdType.Interstitial, Provider.IronSource);
    }

    private void InterstitialOpened() => AdsManager.Log("IronSrc OnInterstitial Opened ");

    private void InterstitialClosed()
    {
        AdsManager.Log("IronSrc OnInterstitial Closed ");
        OnMainThread(FinishInterstitial);
    }

    private void InterstitialShowFailed(IronSourceError error)
    {
        AdsManager.Log("IronSrc OnInterstitial ShowFailed ");
        OnMainThread(() => FailInterstitial());
    }

    private void FinishInterstitial()
    {
        // The flag covers what the state alone would miss: if the next request has set Loading
        // between the two reports, the close is still ignored and does not overwrite it.
        if (_interstitialFinished || _stateInterstitial == AdState.Finished) return;
        _interstitialFinished = true;
        _stateInterstitial = AdState.Finished;
        manager.InvokeOnInterstitial(AdState.Finished);
    }

    /// <summary>
    /// Shared by failed loads and failed shows; the manager hears NoAds for both, and the SDK's
    /// error goes no further than the handler.
    /// </summary>
    private void FailInterstitial()
    {
        _stateInterstitial = AdState.NoAds;
        manager.InvokeOnInterstitial(AdState.NoAds);
    }

    private void RewardedOpened() => AdsManager.Log("IronSrc OnRewardVideo Opened ");

    private void RewardedStarted() => AdsManager.Log("IronSrc OnRewardVideo Started ");

    private void RewardedEnded() => AdsManager.Log("IronSrc OnRewardVideo Ended ");

    private void RewardedAvailabilityChanged(bool available)
    {
        AdsManager.Log("IronSrc OnRewardVideo AvailabilityChanged " + (available ? "True" : "False"));
        OnMainThread(() =>
        {
            _stateRewarded = available ? AdState.Ready : AdState.NoAds;
            // Losing availability changes only the state; the manager is told just when a video
            // has arrived.
            if (available) manager.InvokeOnRewardedVideo(AdState.Ready);
        });
    }

    private void RewardedRewarded(IronSourcePlacement placement)
    {
        AdsManager.Log("IronSrc OnRewardVideo Rewarded " + placement);
        // Queued like the close that follows it, so RewardedClosed finds the flag already set.
        OnMainThread(() => _isReward = true);
    }

    private void RewardedClosed()
    {
        AdsManager.Log("IronSrc OnRewardVideo Closed ");
        OnMainThread(() =>
        {
            // Watched to the end, the flag is true and the manager hears Finished; closed early,
            // no reward report came and it hears Skipped.
            _stateRewarded = _isReward ? AdState.Finished : AdState.Skipped;
            manager.InvokeOnRewardedVideo(_stateRewarded);
            // Cleared after the manager has been told, so RewardEarned still answers true while it
            // handles the close.
            _isReward = false;
        });
    }

    private void RewardedShowFailed(IronSourceError error)
    {
        AdsManager.Log("IronSrc OnRewardVideo FailedToLoad - code: " + error.Code + " message: " + error.Description);
        OnMainThread(() =>
        {
            _stateRewarded = AdState.NoAds;
            manager.InvokeOnRewardedVideo(AdState.NoAds);
        });
    }

    /// <summary>
    /// Hands a state change to the main thread: a task that does nothing, with the change as its continuation
    /// on the captured scheduler. The continuation is queued at once, so changes keep the order of their reports.
    /// </summary>
    private void OnMainThread(Action change)
    {
        // Copied once, so the null test and the use see the same scheduler even if another
        // adapter's Initialize replaces the shared field meanwhile. With none captured the change
        // is dropped.
        var context = _context;
        if (context == null) return;
        Task.CompletedTask.ContinueWith(_ =>
        {
            // Checked when the change runs, not when it is queued, because the manager can be
            // destroyed in between. Several queued changes may each unsubscribe; removing a
            // handler that is already gone does nothing.
            if (!Listening)
            {
                Unsubscribe(Sdk);
                return;
            }
            // Nobody awaits the continuation, so an exception escaping from a manager's listener
            // would otherwise go unnoticed.
            try { change(); }
            catch (Exception e) { Log.Error($"IronSrc: a report failed on the main thread: {e.GetType().Name}: {e.Message}", e); }
        }, CancellationToken.None, TaskContinuationOptions.None, context);
    }

    /// <summary>The calling thread's scheduler; outside a frame, where no context is current, the runtime's main-thread one.</summary>
    private static TaskScheduler MainThreadScheduler(Runtime runtime)
    {
        if (SynchronizationContext.Current != null) return TaskScheduler.FromCurrentSynchronizationContext();
        // FromCurrentSynchronizationContext throws when no context is current, so the runtime's is
        // installed just for the call. The scheduler keeps the context it captured, and the thread
        // gets back the null it had before, even on failure.
        SynchronizationContext.SetSynchronizationContext(runtime.MainThread);
        try { return TaskScheduler.FromCurrentSynchronizationContext(); }
        finally { SynchronizationContext.SetSynchronizationContext(null); }
    }
}
