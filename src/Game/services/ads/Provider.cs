namespace Services.Ads;

/// <summary>The ad networks; an adapter's name is its value's name.</summary>
public enum Provider
{
    None = 0,

    /// <summary>The engine vendor's own network.</summary>
    EngineAds = 1,
    AdMob = 2,
    AdColony = 3,
    IronSource = 4,
    FacebookAdNetwork = 5,
}
