/*
 * Answers the manager without any SDK behind it. A request stores Loading or NoAds depending on
 * the connection, and a show marks the kind as Showing and reports Finished to the manager within
 * the same call. The two kinds keep separate states, and only the rewarded one checks the
 * connection again when it is polled.
 */
namespace Services.Ads;

/// <summary>
/// The engine vendor's own network, simulated: always initialised and always ready; a request loads while
/// online and finds no advert offline; a show runs to its end at once.
/// </summary>
public sealed class EngineAdsProvider : AdProviderBase, IInterstitialVideo, IRewardedVideo
{
    private AdState _stateInterstitial;
    private AdState _stateRewarded;

    public EngineAdsProvider(AdsManager _manager, AdProviderID _ids, float _probability)
        : base(_manager, _ids, _probability)
    {
    }

    public override Provider provider => Provider.EngineAds;

    public override bool IsInialized => true;

    public override void Initialize() => AdsManager.Log(Name + " Init = " + "True");

    public AdState GetStateInterstitial() => _stateInterstitial;

    public bool IsReadyInterstitial() => true;

    public void RequestInterstitial() => _stateInterstitial = Request();

    public void ShowInterstitial()
    {
        _stateInterstitial = AdState.Showing;
        manager.InvokeOnInterstitial(AdState.Finished);
    }

    public AdState GetStateRewarded()
    {
        // A poll while loading rechecks the connection, so a request made online turns to NoAds if
        // the connection has since gone; online it stays Loading.
        if (_stateRewarded == AdState.Loading) IsReadyRewardedVideo();
        return _stateRewarded;
    }

    public bool IsReadyRewardedVideo()
    {
        // The answer is true even offline; the connection affects only the stored state.
        if (!AdsManager.IsConnectedToInternet()) _stateRewarded = AdState.NoAds;
        return true;
    }

    public void RequestRewardedVideo() => _stateRewarded = Request();

    public void ShowRewardedVideo()
    {
        IsReadyRewardedVideo();
        // Set before the report, so a handler that reads the state during the call sees Showing.
        _stateRewarded = AdState.Showing;
        manager.InvokeOnRewardedVideo(AdState.Finished);
    }

    private AdState Request()
    {
        // Only returns the new state; the caller stores it in the field of its own kind.
        if (!AdsManager.IsConnectedToInternet()) return AdState.NoAds;
        if (!IsInialized) Initialize();
        return AdState.Loading;
    }
}
