/*
 * Lets an adapter set up, show and hide a banner.
 */
namespace Services.Ads;

public interface IBannerAd : IProvider
{
    void InitBanner(BannerPositon positon, BannerSize size, int width, int height);

    AdState GetStateBanner();

    void ShowBanner();

    void HideBanner();
}
