/*
 * Keeps one state per advert kind and reports to the manager directly, with no SDK involved.
 * Requests and readiness checks initialise the adapter on first use, then look at the connection.
 * Showing an interstitial or rewarded video stores Finished and tells the manager in the same
 * call. The banner calls only move the banner's state and log when that state does not allow the
 * step.
 */
namespace Services.Ads;

/// <summary>
/// A simulated network with banners: interstitials and rewarded videos are ready once asked for and run to
/// their end at once; a banner set up here keeps loading, as nothing ever loads it.
/// </summary>
public sealed class FacebookAdNetworkProvider : AdProviderBase, IBannerAd, IInterstitialVideo, IRewardedVideo
{
    private bool _isInit;
    private AdState _stateBanner;
    private AdState _stateInterstitial;
    private AdState _stateRewarded;

    public FacebookAdNetworkProvider(AdsManager _manager, AdProviderID _ids, float _probability)
        : base(_manager, _ids, _probability)
    {
    }

    public override Provider provider => Provider.FacebookAdNetwork;

    public override bool IsInialized => _isInit;

    public override void Initialize()
    {
        // Requests and readiness checks may also get here, so a repeated call must do nothing.
        if (_isInit) return;
        _isInit = true;
        AdsManager.Log(Name + " Init = " + "True");
    }

    public void InitBanner(BannerPositon positon, BannerSize size, int width, int height) => _stateBanner = AdState.Loading;

    public AdState GetStateBanner() => _stateBanner;

    public void ShowBanner()
    {
        // A hidden banner is Finished, and showing it again is ignored without a log line; other
        // states that are not Ready are logged.
        if (_stateBanner == AdState.Finished) return;
        if (_stateBanner == AdState.Ready) _stateBanner = AdState.Showing;
        else AdsManager.Log($"FacebookAD can't show Banner! State = {_stateBanner}");
    }

    public void HideBanner()
    {
        if (_stateBanner == AdState.Showing) _stateBanner = AdState.Finished;
        else AdsManager.Log($"FacebookAD can't Hide Banner! State = {_stateBanner}");
    }

    public AdState GetStateInterstitial() => _stateInterstitial;

    public bool IsReadyInterstitial() => IsReady(ref _stateInterstitial);

    public void RequestInterstitial() => _stateInterstitial = Request();

    /// <summary>
    /// The assignment is evaluated before the call, so handlers that ask for the state already read
    /// Finished.
    /// </summary>
    public void ShowInterstitial() => manager.InvokeOnInterstitial(_stateInterstitial = AdState.Finished);

    public AdState GetStateRewarded() => _stateRewarded;

    public bool IsReadyRewardedVideo() => IsReady(ref _stateRewarded);

    public void RequestRewardedVideo() => _stateRewarded = Request();

    public void ShowRewardedVideo() => manager.InvokeOnRewardedVideo(_stateRewarded = AdState.Finished);

    /// <summary>
    /// Takes the state by reference so both kinds share it. Offline it stores NoConnection, online
    /// it leaves the state alone, and the answer is true either way.
    /// </summary>
    private bool IsReady(ref AdState state)
    {
        if (!_isInit) Initialize();
        if (!AdsManager.IsConnectedToInternet()) state = AdState.NoConnection;
        return true;
    }

    private AdState Request()
    {
        if (!_isInit) Initialize();
        // There is no loading phase: the state is Ready as soon as the request returns, or
        // NoConnection offline.
        return AdsManager.IsConnectedToInternet() ? AdState.Ready : AdState.NoConnection;
    }
}
