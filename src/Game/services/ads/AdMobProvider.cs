namespace Services.Ads;

/// <summary>A simulated network that is ready at once.</summary>
public sealed class AdMobProvider : AdProviderBase, IInterstitialVideo, IRewardedVideo
{
    public AdMobProvider(AdsManager _manager, AdProviderID _ids, float _probability)
        : base(_manager, _ids, _probability)
    {
    }

    public override Provider provider => Provider.AdMob;

    public override bool IsInialized => throw Pending();

    public override void Initialize() => throw Pending();

    public AdState GetStateInterstitial() => throw Pending();

    public bool IsReadyInterstitial() => throw Pending();

    public void RequestInterstitial() => throw Pending();

    public void ShowInterstitial() => throw Pending();

    public AdState GetStateRewarded() => throw Pending();

    public bool IsReadyRewardedVideo() => throw Pending();

    public void RequestRewardedVideo() => throw Pending();

    public void ShowRewardedVideo() => throw Pending();

    // The adapter's behaviour comes with the adapters' own work; until then every call says so.
    private static NotImplementedException Pending() => new("AdMobProvider is declared, not yet built");
}
