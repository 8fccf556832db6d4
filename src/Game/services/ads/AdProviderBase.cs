namespace Services.Ads;

/// <summary>
/// The base of every ad-network adapter: its owner, its identifiers on this platform and its weight in the
/// manager's draws.
/// </summary>
public abstract class AdProviderBase : IProvider
{
    protected AdProviderBase(AdsManager _manager, AdProviderID _ids, float _probability)
    {
        manager = _manager;
        ids = _ids;
        probability = _probability;
    }

    public readonly AdsManager manager;

    /// <summary>The identifiers of the platform the game runs on.</summary>
    public readonly AdProviderID ids;

    /// <summary>The weight in the manager's draws.</summary>
    public float probability;

    public abstract Provider provider { get; }

    public virtual string Name => provider.ToString();

    public abstract bool IsInialized { get; }

    public abstract void Initialize();

    public virtual float GetProbability() => probability;

    public void SetProbability(float newProbability) => probability = newProbability;

    public AdProviderBase This() => this;
}
