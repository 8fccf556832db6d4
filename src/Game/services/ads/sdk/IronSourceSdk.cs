using Engine.Core;

namespace Services.Ads.Sdk;

/// <summary>
/// Our stand-in for the advert network's SDK on the desktop, one per runtime. It loads and shows house
/// adverts for the game's own cars as a full-screen overlay, and, like the real thing, it reports on a thread
/// of its own: every report is raised on a background thread, so whoever listens has to hand it to the main
/// thread. Its own state (what is loaded, what is on screen) changes on the main thread only.
/// A report goes out at the end of the frame in which it is due, as background work that raises its events
/// in order; a headless host finishes that work before the next frame, so every run sees the same frames.
/// </summary>
public sealed class IronSourceSdk : IRuntimeSystem
{
    public const string OverlayTemplate = "Ads/Overlay";
    public const string BannerTemplate = "Ads/Banner";

    private readonly Runtime _runtime;
    private readonly List<Report> _waiting = new();
    private readonly List<Report> _due = new();
    private bool _interstitialLoading;
    private bool _rewardedLoading;
    private SceneObject? _banner;
    private bool _bannerLoading;

    private IronSourceSdk(Runtime runtime)
    {
        _runtime = runtime;
        Settings = IronSourceSdkSettings.Load(runtime);
        IsOnline = () => runtime.Network.IsReachable;
    }

    public static IronSourceSdk Of(Runtime runtime) => runtime.GetService(r => new IronSourceSdk(r));

    public IronSourceSdkSettings Settings { get; set; }

    /// <summary>
    /// Whether a full-screen advert closes itself when nobody is there to close it: after its countdown, or at
    /// once with <see cref="IronSourceSdkSettings.closeAtOnce"/>. Only a window with a person at it clears this.
    /// </summary>
    public bool ClosesItself { get; set; } = true;

    /// <summary>Whether the network can be reached; asked on the main thread when something is to be loaded.</summary>
    public Func<bool> IsOnline { get; set; }

    public bool IsInitialized { get; private set; }

    public string? AppKey { get; private set; }

    public bool AdaptersDebug { get; private set; }

    public int IntegrationValidations { get; private set; }

    public bool InterstitialLoaded { get; private set; }

    public bool RewardedVideoLoaded { get; private set; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public AdvertOverlay? Showing { get; private set; }

    /// <summary>Full-screen adverts put on screen so far; the house advert shows the cars in turn by it.</summary>
    public int AdvertsShown { get; private set; }

    public bool BannerVisible => _banner is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Reports that are waiting for their time or for the end of the frame.</summary>
    public int ReportsWaiting => _waiting.Count;

    // Banner reports.
    public event Action? OnBannerAdLoaded;
    public event Action<IronSourceError>? OnBannerAdLoadFailed;
    public event Action? OnBannerAdClicked;
    public event Action? OnBannerAdScreenPresented;
    public event Action? OnBannerAdScreenDismissed;
    public event Action? OnBannerAdLeftApplication;

    // Interstitial reports.
    public event Action? OnInterstitialAdReady;
    public event Action<IronSourceError>? OnInterstitialAdLoadFailed;
    public event Action? OnInterstitialAdShowSucceeded;
    public event Action? OnInterstitialAdClicked;
    public event Action? OnInterstitialAdOpened;
    public event Action? OnInterstitialAdClosed;
    public event Action<IronSourceError>? OnInterstitialAdShowFailed;

    // Rewarded video reports.
    public event Action? OnRewardedVideoAdOpened;
    public event Action? OnRewardedVideoAdClosed;
    public event Action? OnRewardedVideoAdStarted;
    public event Action<bool>? OnRewardedVideoAvailabilityChanged;
    public event Action? OnRewardedVideoAdEnded;
    public event Action<IronSourcePlacement>? OnRewardedVideoAdRewarded;
    public event Action<IronSourceError>? OnRewardedVideoAdShowFailed;

    public void SetAdaptersDebug(bool enabled) => AdaptersDebug = enabled;

    public void ValidateIntegration()
    {
        IntegrationValidations++;
        Log.Info("IronSource stand-in: integration checked, the house adverts are in place");
    }

    /// <summary>Starts the network; it then loads a rewarded video by itself.</summary>
    public void Init(string appKey)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        AppKey = appKey;
        LoadRewardedVideo();
    }

    // ---- Interstitial ----

    public void LoadInterstitial()
    {
        if (!IsInitialized)
        {
            Send(0f, null, () => OnInterstitialAdLoadFailed?.Invoke(IronSourceError.NotInitialized));
            return;
        }
        if (InterstitialLoaded)
        {
            Send(0f, null, () => OnInterstitialAdReady?.Invoke());
            return;
        }
        if (_interstitialLoading) return;
        if (!IsOnline())
        {
            Send(0f, null, () => OnInterstitialAdLoadFailed?.Invoke(IronSourceError.NoInternet));
            return;
        }
        _interstitialLoading = true;
        Send(Settings.loadSeconds, () =>
        {
            _interstitialLoading = false;
            InterstitialLoaded = true;
        }, () => OnInterstitialAdReady?.Invoke());
    }

    public bool IsInterstitialReady() => InterstitialLoaded;

    public void ShowInterstitial()
    {
        var refused = Refusal(InterstitialLoaded);
        if (refused != null)
        {
            Send(0f, null, () => OnInterstitialAdShowFailed?.Invoke(refused));
            return;
        }
        InterstitialLoaded = false;
        var overlay = Open(AdvertKind.Interstitial, Settings.interstitialSeconds, IronSourcePlacement.Default);
        if (overlay == null)
        {
            Send(0f, null, () => OnInterstitialAdShowFailed?.Invoke(IronSourceError.NoAdsToShow));
            return;
        }
        Send(0f, null, () => OnInterstitialAdOpened?.Invoke());
        CloseAtOnceIfAsked(overlay);
    }

    // ---- Rewarded video ----

    /// <summary>Whether a rewarded video can be shown; when none is there and none is coming, a load starts.</summary>
    public bool IsRewardedVideoAvailable()
    {
        if (!RewardedVideoLoaded) LoadRewardedVideo();
        return RewardedVideoLoaded;
    }

    public void ShowRewardedVideo() => ShowRewardedVideo(IronSourcePlacement.Default);

    public void ShowRewardedVideo(IronSourcePlacement placement)
    {
        var refused = Refusal(RewardedVideoLoaded);
        if (refused != null)
        {
            Send(0f, null, () => OnRewardedVideoAdShowFailed?.Invoke(refused));
            return;
        }
        RewardedVideoLoaded = false;
        var overlay = Open(AdvertKind.RewardedVideo, Settings.rewardedSeconds, placement);
        if (overlay == null)
        {
            Send(0f, null, () => OnRewardedVideoAdShowFailed?.Invoke(IronSourceError.NoAdsToShow));
            return;
        }
        Send(0f, null, () =>
        {
            OnRewardedVideoAdOpened?.Invoke();
            OnRewardedVideoAdStarted?.Invoke();
        });
        CloseAtOnceIfAsked(overlay);
    }

    // Closed in the same frame, so that its reports go out with the opening ones and nothing waits a frame for it.
    private void CloseAtOnceIfAsked(AdvertOverlay overlay)
    {
        if (ClosesItself && Settings.closeAtOnce) overlay.Close();
    }

    private void LoadRewardedVideo()
    {
        if (!IsInitialized || RewardedVideoLoaded || _rewardedLoading) return;
        if (!IsOnline())
        {
            Send(0f, null, () => OnRewardedVideoAvailabilityChanged?.Invoke(false));
            return;
        }
        _rewardedLoading = true;
        Send(Settings.loadSeconds, () =>
        {
            _rewardedLoading = false;
            RewardedVideoLoaded = true;
        }, () => OnRewardedVideoAvailabilityChanged?.Invoke(true));
    }

    // ---- Banner ----

    public void LoadBanner(IronSourceBannerSize? size, IronSourceBannerPosition position)
    {
        if (!IsInitialized || !IsOnline())
        {
            var error = IsInitialized ? IronSourceError.NoInternet : IronSourceError.NotInitialized;
            Send(0f, null, () => OnBannerAdLoadFailed?.Invoke(error));
            return;
        }
        if (_bannerLoading) return;
        _bannerLoading = true;
        Send(Settings.loadSeconds, () =>
        {
            _bannerLoading = false;
            PlaceBanner(size ?? IronSourceBannerSize.Banner, position);
        }, () => OnBannerAdLoaded?.Invoke());
    }

    public void DisplayBanner() => _banner?.SetActive(true);

    public void HideBanner() => _banner?.SetActive(false);

    public void DestroyBanner()
    {
        _banner?.Destroy();
        _banner = null;
    }

    /// <summary>The banner was pressed: the network reports the click, the page it opens and the way back.</summary>
    public void BannerPressed() => Send(0f, null, () =>
    {
        OnBannerAdClicked?.Invoke();
        OnBannerAdScreenPresented?.Invoke();
        OnBannerAdLeftApplication?.Invoke();
        OnBannerAdScreenDismissed?.Invoke();
    });

    private void PlaceBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        if (_banner is { IsDestroyed: false }) _banner.Destroy();
        _banner = _runtime.Templates.Find(BannerTemplate)?.Instantiate();
        if (_banner == null) return;
        _banner.KeepAcrossLoads();
        _banner.GetComponent<AdvertBanner>()?.Place(this, size, position);
    }

    // ---- The overlay's side ----

    /// <summary>The advert on screen was pressed.</summary>
    internal void OverlayClicked(AdvertOverlay overlay)
    {
        if (overlay.Kind == AdvertKind.Interstitial) Send(0f, null, () => OnInterstitialAdClicked?.Invoke());
    }

    /// <summary>The advert on screen was closed, by its button or by itself; <paramref name="watchedToEnd"/> once its countdown had run out.</summary>
    internal void OverlayClosed(AdvertOverlay overlay, bool watchedToEnd)
    {
        if (Showing == overlay) Showing = null;
        if (overlay.Kind == AdvertKind.Interstitial)
        {
            Send(0f, null, () =>
            {
                if (watchedToEnd) OnInterstitialAdShowSucceeded?.Invoke();
                OnInterstitialAdClosed?.Invoke();
            });
            return;
        }
        var placement = overlay.Placement;
        // The reward goes out ahead of the close, in the same report, so that it can never be overtaken.
        Send(0f, null, () =>
        {
            if (watchedToEnd)
            {
                OnRewardedVideoAdEnded?.Invoke();
                OnRewardedVideoAdRewarded?.Invoke(placement);
            }
            OnRewardedVideoAdClosed?.Invoke();
        });
        LoadRewardedVideo();
    }

    private IronSourceError? Refusal(bool loaded)
    {
        if (!IsInitialized) return IronSourceError.NotInitialized;
        if (Showing != null) return IronSourceError.AlreadyShowing;
        return loaded ? null : IronSourceError.NoAdsToShow;
    }

    private AdvertOverlay? Open(AdvertKind kind, float seconds, IronSourcePlacement placement)
    {
        var template = _runtime.Templates.Find(OverlayTemplate);
        if (template == null)
        {
            Log.Error($"IronSource stand-in: no advert overlay is registered at '{OverlayTemplate}'");
            return null;
        }
        var root = template.Instantiate();
        root.KeepAcrossLoads();
        var overlay = root.GetComponent<AdvertOverlay>()!;
        Showing = overlay;
        overlay.Begin(this, kind, AdvertsShown, seconds, placement);
        AdvertsShown++;
        return overlay;
    }

    // ---- Reports ----

    private void Send(float afterSeconds, Action? onMainThread, Action raise)
    {
        var due = afterSeconds <= 0f ? 0L : _runtime.Clock.GetTimestamp() + (long)(afterSeconds * _runtime.Clock.TimestampFrequency);
        _waiting.Add(new Report(due, onMainThread, raise));
    }

    void IRuntimeSystem.EndOfFrame()
    {
        if (_waiting.Count == 0) return;
        long now = _runtime.Clock.GetTimestamp();
        // By hand rather than with a predicate: a lambda over now would cost an allocation every frame.
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Due > now) continue;
            _due.Add(_waiting[i]);
            _waiting.RemoveAt(i--);
        }
        if (_due.Count == 0) return;
        var raising = new Action[_due.Count];
        for (int i = 0; i < _due.Count; i++)
        {
            _due[i].OnMainThread?.Invoke();
            raising[i] = _due[i].Raise;
        }
        _due.Clear();
        RaiseInTurn(raising);
    }

    /// <summary>One piece of work for the frame's reports, so that they are raised in the order they were made.</summary>
    private void RaiseInTurn(Action[] raising) => _runtime.Background.Run("IronSource stand-in reports", () =>
    {
        foreach (var raise in raising) RaiseLogged(raise);
    });

    private static void RaiseLogged(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Error($"IronSource stand-in: a listener threw {e.GetType().Name}: {e.Message}", e); }
    }

    private readonly record struct Report(long Due, Action? OnMainThread, Action Raise);
}
