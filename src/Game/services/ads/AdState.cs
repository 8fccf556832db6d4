namespace Services.Ads;

/// <summary>The state of one kind of advert inside one adapter. 97 and above are failures.</summary>
public enum AdState
{
    None = 0,
    Init = 1,
    Loading = 2,
    Ready = 3,
    Showing = 4,

    /// <summary>Ran to its end (a rewarded advert earned its reward); for a banner, hidden.</summary>
    Finished = 5,

    /// <summary>Closed before its end: no reward.</summary>
    Skipped = 6,
    NoConnection = 97,

    /// <summary>No advert to show, or showing it failed.</summary>
    NoAds = 98,

    /// <summary>Loading failed.</summary>
    Failed = 99,
}
