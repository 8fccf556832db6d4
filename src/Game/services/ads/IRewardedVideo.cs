/*
 * Lets an adapter request, check and show a rewarded video.
 */
namespace Services.Ads;

public interface IRewardedVideo : IProvider
{
    AdState GetStateRewarded();

    bool IsReadyRewardedVideo();

    void RequestRewardedVideo();

    void ShowRewardedVideo();
}
