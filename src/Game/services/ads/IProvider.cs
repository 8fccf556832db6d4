using Services.Ads.Utilites;

namespace Services.Ads;

/// <summary>An ad-network adapter as the manager sees it.</summary>
public interface IProvider : IRandomElement
{
    AdProviderBase This();
}
