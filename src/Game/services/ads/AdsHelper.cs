using Utilites;

/// <summary>The game's advert calls. Only the double-coin request exists so far; adverts come with the advert layer.</summary>
public class AdsHelper : Singleton<AdsHelper>
{
    public int doubleCoinRequests;

    public void ShowRewardToDoubleCoin() => doubleCoinRequests++;
}
