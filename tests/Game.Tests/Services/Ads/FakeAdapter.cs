using Services.Ads;

namespace Game.Tests.Services.Ads;

/// <summary>
/// An adapter of every kind whose answers the test sets: how its loads go, whether it is initialised, and
/// what it has been asked. Outcomes reach the manager only when the test reports them.
/// </summary>
internal sealed class FakeAdapter : AdProviderBase, IInterstitialVideo, IRewardedVideo, IBannerAd
{
    private readonly Provider _provider;

    public FakeAdapter(AdsManager manager, Provider provider, float weight = 1f)
        : base(manager, new AdProviderID { AppID = "fake" }, weight) => _provider = provider;

    public override Provider provider => _provider;

    /// <summary>Whether <see cref="Initialize"/> finishes the start at once; else the test sets <see cref="Initialised"/>.</summary>
    public bool InitialisesAtOnce { get; set; } = true;

    public bool Initialised { get; set; }

    public int InitializeCalls { get; private set; }

    public int InitializeThread { get; private set; }

    /// <summary>The state a request leaves each kind in (Loading: a load that never ends by itself).</summary>
    public AdState LoadsTo { get; set; } = AdState.Ready;

    public AdState Interstitial { get; set; } = AdState.None;

    public AdState Rewarded { get; set; } = AdState.None;

    public AdState Banner { get; set; } = AdState.None;

    /// <summary>The banner's state once set up (Loading: it never loads).</summary>
    public AdState BannerLoadsTo { get; set; } = AdState.Showing;

    public int InterstitialRequests { get; private set; }

    public int RewardedRequests { get; private set; }

    public int InterstitialShows { get; private set; }

    public int RewardedShows { get; private set; }

    public List<string> BannerCalls { get; } = new();

    public override bool IsInialized => Initialised;

    /// <summary>Its start throws, as a faulty SDK might.</summary>
    public bool Broken { get; set; }

    public override void Initialize()
    {
        if (Broken) throw new InvalidOperationException("broken adapter");
        InitializeCalls++;
        InitializeThread = Environment.CurrentManagedThreadId;
        if (InitialisesAtOnce) Initialised = true;
    }

    public AdState GetStateInterstitial() => Interstitial;

    public bool IsReadyInterstitial() => Interstitial == AdState.Ready;

    public void RequestInterstitial()
    {
        InterstitialRequests++;
        Interstitial = LoadsTo;
    }

    public void ShowInterstitial()
    {
        InterstitialShows++;
        Interstitial = AdState.Showing;
    }

    public AdState GetStateRewarded() => Rewarded;

    public bool IsReadyRewardedVideo() => Rewarded == AdState.Ready;

    public void RequestRewardedVideo()
    {
        RewardedRequests++;
        Rewarded = LoadsTo;
    }

    public void ShowRewardedVideo()
    {
        RewardedShows++;
        Rewarded = AdState.Showing;
    }

    public void InitBanner(BannerPositon positon, BannerSize size, int width, int height)
    {
        BannerCalls.Add($"init {positon} {size} {width}x{height}");
        Banner = BannerLoadsTo;
    }

    public AdState GetStateBanner() => Banner;

    public void ShowBanner()
    {
        BannerCalls.Add("show");
        Banner = AdState.Showing;
    }

    public void HideBanner()
    {
        BannerCalls.Add("hide");
        Banner = AdState.Finished;
    }

    /// <summary>Forgets the advert of <paramref name="kind"/> it had; every load from now on stays loading.</summary>
    public void LoadForever(AdType kind)
    {
        SetState(kind, AdState.None);
        LoadsTo = AdState.Loading;
    }

    // What the kind-neutral tests use.
    public AdState StateOf(AdType kind) => kind == AdType.Interstitial ? Interstitial : Rewarded;

    public void SetState(AdType kind, AdState state)
    {
        if (kind == AdType.Interstitial) Interstitial = state;
        else Rewarded = state;
    }

    public int RequestsOf(AdType kind) => kind == AdType.Interstitial ? InterstitialRequests : RewardedRequests;

    public int ShowsOf(AdType kind) => kind == AdType.Interstitial ? InterstitialShows : RewardedShows;
}

/// <summary>An adapter with interstitials only, to show that the banner list takes banner adapters alone.</summary>
internal sealed class InterstitialOnlyAdapter : AdProviderBase, IInterstitialVideo
{
    public InterstitialOnlyAdapter(AdsManager manager, Provider provider)
        : base(manager, new AdProviderID { AppID = "fake" }, 1f) => this.provider = provider;

    public override Provider provider { get; }

    public override bool IsInialized => true;

    public override void Initialize()
    {
    }

    public AdState GetStateInterstitial() => AdState.Ready;

    public bool IsReadyInterstitial() => true;

    public void RequestInterstitial()
    {
    }

    public void ShowInterstitial()
    {
    }
}
