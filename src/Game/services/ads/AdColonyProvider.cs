using Engine.Core;

namespace Services.Ads;

/// <summary>
/// A simulated network that never reports: always ready, a request does nothing, and a show puts its state
/// to showing and tells the manager nothing, so the request stays pending until another report of its kind.
/// </summary>
public sealed class AdColonyProvider : AdProviderBase, IInterstitialVideo, IRewardedVideo
{
    private bool _configured;
    private AdState _stateInterstitial;
    private AdState _stateRewarded;

    public AdColonyProvider(AdsManager _manager, AdProviderID _ids, float _probability)
        : base(_manager, _ids, _probability)
    {
    }

    public override Provider provider => Provider.AdColony;

    public override bool IsInialized => _configured;

    public override void Initialize()
    {
        if (_configured) return;
        // Written whatever the manager's debug flag says.
        Log.Warning(" Initializing AdColony");
        _configured = true;
    }

    public AdState GetStateInterstitial() => _stateInterstitial;

    public bool IsReadyInterstitial() => true;

    public void RequestInterstitial()
    {
    }

    public void ShowInterstitial() => _stateInterstitial = AdState.Showing;

    public AdState GetStateRewarded() => _stateRewarded;

    public bool IsReadyRewardedVideo() => true;

    public void RequestRewardedVideo()
    {
    }

    public void ShowRewardedVideo() => _stateRewarded = AdState.Showing;
}
