/*
 * Gathers the tally, the network and the manager from a runtime into one JSON object. Describe
 * looks up the three separately, since a run may have some and not others, and Kind turns one
 * tally group into counts. It reads their state and changes none of it.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Services.Ads;
using Services.Ads.Sdk;

/// <summary>The headless report's "ads": what became of the game's advert calls, and the network's state now.</summary>
public static class AdsReport
{
    /// <summary>Null when the run never met the advert layer.</summary>
    public static JsonObject? Describe(Runtime runtime)
    {
        var tally = runtime.FindService<AdsTally>();
        var sdk = runtime.FindService<IronSourceSdk>();
        var manager = runtime.Find<AdsManager>();
        // One of the three is enough for a report; whatever is absent is then written as false,
        // zeros or an empty object.
        if (tally == null && sdk == null && manager == null) return null;
        var report = new JsonObject
        {
            ["initialized"] = manager?.isInitialized ?? false,
            ["interstitials"] = Kind(tally?.Interstitials),
            ["rewarded"] = Kind(tally?.Rewarded),
        };
        var byProvider = new JsonObject();
        if (tally != null)
        {
            foreach (var (name, counts) in tally.ByProvider)
            {
                byProvider[name] = new JsonObject
                {
                    ["interstitials"] = counts.Interstitials,
                    ["rewarded"] = counts.RewardedVideos,
                    ["rewards"] = counts.Rewards,
                };
            }
        }
        report["byProvider"] = byProvider;
        // Without the network these two keys are left out, while a null "overlay" means the
        // network exists but shows no advert.
        if (sdk != null)
        {
            report["overlay"] = sdk.Showing == null ? null : sdk.Showing.Kind.ToString();
            report["advertsOnScreen"] = sdk.AdvertsShown;
        }
        return report;
    }

    /// <summary>
    /// Null counts give the same keys with zeros, so readers need not test for missing ones.
    /// </summary>
    private static JsonObject Kind(AdsTally.KindCounts? counts) => new()
    {
        ["requested"] = counts?.Requested ?? 0,
        ["shown"] = counts?.Shown ?? 0,
        ["skipped"] = counts?.Skipped ?? 0,
        ["failed"] = counts?.Failed ?? 0,
        ["offline"] = counts?.Offline ?? 0,
    };
}
