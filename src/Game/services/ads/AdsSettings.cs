using System.Text.Json.Serialization;
using Engine.Platform;

namespace Services.Ads;

/// <summary>
/// The mediation's settings: one row per network, in the order the networks are initialised, listed and
/// drawn, and whether the manager starts by itself. Read from a text asset so the networks and their
/// weights can change without a build.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>The text asset the game's manager reads its settings from.</summary>
    public const string ASSET_PATH = "Ads/AdsSettings";

    public List<ProviderData> providers = new();
    public bool AutoStart = true;
    public bool PreloadInterstitial;
    public bool PreloadRewardedVideo;

    /// <summary>The settings in the asset at <paramref name="path"/>, or none (with the error logged).</summary>
    public static AdsSettings? Load(ResourceStore resources, string path = ASSET_PATH) =>
        Json.FromJson<AdsSettings>(resources.LoadText(path), path);

    /// <summary>One network: its weight when its adapter is made, and its identifiers per platform.</summary>
    public sealed class ProviderData
    {
        [JsonConverter(typeof(JsonStringEnumConverter<Provider>))]
        public Provider provider;
        public float defaultProbability;
        public AdProviderID Android = new();
        public AdProviderID iOS = new();

        /// <summary>The identifiers of the platform the game runs on; desktop builds use the Android ones.</summary>
        public AdProviderID CurrentPlatformID => OperatingSystem.IsIOS() ? iOS : Android;

        public bool isValid => provider != Provider.None && !string.IsNullOrEmpty(CurrentPlatformID?.AppID);

        public AdProviderBase? GetNewProviderInstance(AdsManager manager) => provider switch
        {
            Provider.EngineAds => new EngineAdsProvider(manager, CurrentPlatformID, defaultProbability),
            Provider.AdMob => new AdMobProvider(manager, CurrentPlatformID, defaultProbability),
            Provider.AdColony => new AdColonyProvider(manager, CurrentPlatformID, defaultProbability),
            Provider.IronSource => new IronSourceProvider(manager, CurrentPlatformID, defaultProbability),
            Provider.FacebookAdNetwork => new FacebookAdNetworkProvider(manager, CurrentPlatformID, defaultProbability),
            _ => null,
        };
    }
}
