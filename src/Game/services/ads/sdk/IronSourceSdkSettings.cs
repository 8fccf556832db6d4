using Engine.Core;
using Engine.Platform;

namespace Services.Ads.Sdk;

/// <summary>
/// How the stand-in network behaves, read from "Ads/IronSourceSdk" among the resources: how long a load
/// takes and how long each full-screen advert runs before it is watched to its end.
/// </summary>
public sealed class IronSourceSdkSettings
{
    public const string ResourcePath = "Ads/IronSourceSdk";

    /// <summary>Seconds on the runtime's clock from a load request to the advert being there.</summary>
    public float loadSeconds = 0.5f;

    /// <summary>Seconds of real time an interstitial runs before its end.</summary>
    public float interstitialSeconds = 3f;

    /// <summary>Seconds of real time a rewarded advert runs before it has earned its reward.</summary>
    public float rewardedSeconds = 5f;

    /// <summary>An advert that closes itself does so at once instead of after its countdown (watched to its end).</summary>
    public bool closeAtOnce;

    public static IronSourceSdkSettings Load(Runtime runtime)
    {
        var text = runtime.Resources.LoadText(ResourcePath);
        return (text == null ? null : Json.FromJson<IronSourceSdkSettings>(text, ResourcePath)) ?? new IronSourceSdkSettings();
    }
}
