namespace Services.Ads;

/// <summary>
/// A simulated network that is ready at once: a request online makes its advert ready, offline the state
/// says there is no connection (yet it still answers ready), and a show runs to its end at once.
/// </summary>
public sealed class AdMobProvider : AdProviderBase, IInterstitialVideo, IRewardedVideo
{
    private bool _isInit;
    private AdState _stateInterstitial;
    private AdState _stateRewarded;

    public AdMobProvider(AdsManager _manager, AdProviderID _ids, float _probability)
        : base(_manager, _ids, _probability)
    {
    }

    public override Provider provider => Provider.AdMob;

    public override bool IsInialized => _isInit;

    public override void Initialize()
    {
        if (_isInit) return;
        _stateInterstitial = AdState.Init;
        _stateRewarded = AdState.Init;
        _isInit = true;
        AdsManager.Log(Name + " Init = " + "True");
    }

    public AdState GetStateInterstitial() => Refreshed(ref _stateInterstitial);

    public bool IsReadyInterstitial() => IsReady(ref _stateInterstitial);

    public void RequestInterstitial() => _stateInterstitial = Request();

    public void ShowInterstitial() => manager.InvokeOnInterstitial(AdState.Finished);

    public AdState GetStateRewarded() => Refreshed(ref _stateRewarded);

    public bool IsReadyRewardedVideo() => IsReady(ref _stateRewarded);

    public void RequestRewardedVideo() => _stateRewarded = Request();

    public void ShowRewardedVideo() => manager.InvokeOnRewardedVideo(AdState.Finished);

    /// <summary>Always ready; offline the state says there is no connection.</summary>
    private static bool IsReady(ref AdState state)
    {
        if (!AdsManager.IsConnectedToInternet()) state = AdState.NoConnection;
        return true;
    }

    /// <summary>A loading advert's state is brought up to date by a readiness check first.</summary>
    private static AdState Refreshed(ref AdState state)
    {
        if (state == AdState.Loading) IsReady(ref state);
        return state;
    }

    private AdState Request()
    {
        if (!AdsManager.IsConnectedToInternet()) return AdState.NoConnection;
        if (!_isInit) Initialize();
        return AdState.Ready;
    }
}
