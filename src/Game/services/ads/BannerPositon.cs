namespace Services.Ads;

/// <summary>Where a banner sits; there is deliberately no zero value.</summary>
#pragma warning disable CA1008 // a banner is always at the top or the bottom
public enum BannerPositon
#pragma warning restore CA1008
{
    TOP = 1,
    BOTTOM = 2,
}
