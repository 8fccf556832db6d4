using Utilites;

/// <summary>The game's advert calls. Only the double-coin request exists so far; adverts come with the advert layer.</summary>
public class AdsHelper : Singleton<AdsHelper>
{
    public int doubleCoinRequests;

    public void ShowRewardToDoubleCoin() => doubleCoinRequests++;

    public const string GAMEPLAY_SCENE = "Gameplay";

    /// <summary>The next-level button. Without the advert layer there is no interstitial: the next level starts at once.</summary>
    public void NextLevelInterstitial() => Runtime.Scenes.Load(GAMEPLAY_SCENE);
}
