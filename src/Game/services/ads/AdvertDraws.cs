using Engine.Core;

namespace Services.Ads;

/// <summary>
/// The random stream the advert managers draw their networks from: one per run, seeded from the run's seed
/// at the first draw and going on across scene loads. Each scene has a manager of its own; a stream started
/// afresh with every manager would repeat its first draw in every scene, and one network would get every
/// advert of the run.
/// </summary>
public sealed class AdvertDraws
{
    private AdvertDraws(int seed) => Random = new GameRandom(seed);

    /// <summary>Drawing from the game's own stream would shift every later gameplay draw whenever an advert is chosen.</summary>
    public GameRandom Random { get; }

    public static GameRandom Of(Runtime runtime) => runtime.GetService(r => new AdvertDraws(r.Random.Seed)).Random;
}
