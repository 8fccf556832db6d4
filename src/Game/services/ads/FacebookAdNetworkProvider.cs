namespace Services.Ads;

/// <summary>A simulated network with banners.</summary>
public sealed class FacebookAdNetworkProvider : AdProviderBase, IBannerAd, IInterstitialVideo, IRewardedVideo
{
    public FacebookAdNetworkProvider(AdsManager _manager, AdProviderID _ids, float _probability)
        : base(_manager, _ids, _probability)
    {
    }

    public override Provider provider => Provider.FacebookAdNetwork;

    public override bool IsInialized => throw Pending();

    public override void Initialize() => throw Pending();

    public void InitBanner(BannerPositon positon, BannerSize size, int width, int height) => throw Pending();

    public AdState GetStateBanner() => throw Pending();

    public void ShowBanner() => throw Pending();

    public void HideBanner() => throw Pending();

    public AdState GetStateInterstitial() => throw Pending();

    public bool IsReadyInterstitial() => throw Pending();

    public void RequestInterstitial() => throw Pending();

    public void ShowInterstitial() => throw Pending();

    public AdState GetStateRewarded() => throw Pending();

    public bool IsReadyRewardedVideo() => throw Pending();

    public void RequestRewardedVideo() => throw Pending();

    public void ShowRewardedVideo() => throw Pending();

    // The adapter's behaviour comes with the adapters' own work; until then every call says so.
    private static NotImplementedException Pending() => new("FacebookAdNetworkProvider is declared, not yet built");
}
