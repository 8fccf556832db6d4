namespace Services.Ads.Sdk;

/// <summary>Why the advert network could not load or show something: a code and a description.</summary>
public sealed record IronSourceError(int Code, string Description)
{
    public static readonly IronSourceError NoInternet = new(520, "No internet connection");
    public static readonly IronSourceError NotInitialized = new(508, "The network was not initialised");
    public static readonly IronSourceError NoAdsToShow = new(509, "No ads to show");
    public static readonly IronSourceError AlreadyShowing = new(1036, "An advert is already on screen");

    public override string ToString() => $"{Code}: {Description}";
}

/// <summary>Where a rewarded advert was shown and what it grants.</summary>
public sealed record IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount)
{
    public static readonly IronSourcePlacement Default = new("DefaultRewardedVideo", "Coins", 1);

    public override string ToString() => $"{PlacementName} ({RewardAmount} {RewardName})";
}

/// <summary>A banner's size in screen points: one of the network's own sizes or a custom one.</summary>
public sealed record IronSourceBannerSize(string Description, int Width, int Height)
{
    public static readonly IronSourceBannerSize Smart = new("SMART", 0, 50);
    public static readonly IronSourceBannerSize Banner = new("BANNER", 320, 50);
    public static readonly IronSourceBannerSize Large = new("LARGE", 320, 90);
    public static readonly IronSourceBannerSize Rectangle = new("RECTANGLE", 300, 250);

    public static IronSourceBannerSize Custom(int width, int height) => new("CUSTOM", width, height);
}

public enum IronSourceBannerPosition
{
    Top,
    Bottom,
}

/// <summary>The two full-screen kinds the network shows.</summary>
public enum AdvertKind
{
    Interstitial,
    RewardedVideo,
}
