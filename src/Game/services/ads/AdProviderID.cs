namespace Services.Ads;

/// <summary>A network's identifiers on one platform. Only the application's identifier is read.</summary>
public sealed class AdProviderID
{
    public string AppID = "";
    public string BannerID = "";
    public string InterstitialID = "";
    public string RewardID = "";
}
