namespace Services.Ads;

public enum BannerSize
{
    SMART = 0,
    BANNER = 1,
    LARGE = 2,
    RECTANGLE = 3,

    /// <summary>The width and height given with the request.</summary>
    CUSTOM = 4,
}
