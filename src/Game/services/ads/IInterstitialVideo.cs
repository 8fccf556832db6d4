/*
 * Lets an adapter request, check and show an interstitial advert.
 */
namespace Services.Ads;

public interface IInterstitialVideo : IProvider
{
    AdState GetStateInterstitial();

    bool IsReadyInterstitial();

    void RequestInterstitial();

    void ShowInterstitial();
}
