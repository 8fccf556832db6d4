using Engine.Core;

namespace Services.Ads;

/// <summary>
/// What became of the game's advert calls in this run, across scene loads: per kind how many were asked for,
/// shown (to the end or closed early) and failed, and per network the adverts shown and rewards granted.
/// The headless report reads it.
/// </summary>
public sealed class AdsTally
{
    private readonly SortedDictionary<string, NetworkCounts> _byProvider = new(StringComparer.Ordinal);

    private AdsTally()
    {
    }

    public static AdsTally Of(Runtime runtime) => runtime.GetService(_ => new AdsTally());

    public KindCounts Interstitials { get; } = new();

    public KindCounts Rewarded { get; } = new();

    public IReadOnlyDictionary<string, NetworkCounts> ByProvider => _byProvider;

    public void Requested(AdType type) => Of(type).Requested++;

    /// <summary>An advert of <paramref name="type"/> was shown by <paramref name="provider"/>; <paramref name="toTheEnd"/> when it was not closed early.</summary>
    public void Shown(AdType type, Provider provider, bool toTheEnd)
    {
        var kind = Of(type);
        kind.Shown++;
        if (!toTheEnd) kind.Skipped++;
        var network = Network(provider);
        if (type == AdType.Interstitial) network.Interstitials++;
        else network.RewardedVideos++;
        if (type == AdType.RewardedVideo && toTheEnd) network.Rewards++;
    }

    public void Failed(AdType type, string reason)
    {
        var kind = Of(type);
        kind.Failed++;
        kind.LastFailure = reason;
    }

    /// <summary>An advert was not even asked for: the network could not be reached.</summary>
    public void Offline(AdType type) => Of(type).Offline++;

    private KindCounts Of(AdType type) => type == AdType.Interstitial ? Interstitials : Rewarded;

    private NetworkCounts Network(Provider provider)
    {
        string name = provider.ToString();
        if (!_byProvider.TryGetValue(name, out var counts)) _byProvider[name] = counts = new NetworkCounts();
        return counts;
    }

    public sealed class KindCounts
    {
        public int Requested { get; internal set; }

        public int Shown { get; internal set; }

        public int Skipped { get; internal set; }

        public int Failed { get; internal set; }

        public int Offline { get; internal set; }

        public string? LastFailure { get; internal set; }
    }

    public sealed class NetworkCounts
    {
        public int Interstitials { get; internal set; }

        public int RewardedVideos { get; internal set; }

        public int Rewards { get; internal set; }
    }
}
