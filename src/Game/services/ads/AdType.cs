/*
 * Selects the advert kind that AdsManager's calls act on.
 */
namespace Services.Ads;

public enum AdType
{
    /// <summary>
    /// ShowAd reports success at once, using no adapter.
    /// </summary>
    Test = 0,
    Interstitial = 1,
    RewardedVideo = 2,
    /// <summary>
    /// ShowAd fails this kind; ShowBannerAD shows it.
    /// </summary>
    Banner = 3,
}
