using Engine.Core;
using Utilites;

/// <summary>
/// The game's advert calls. The interstitial rule between levels is here; the adverts themselves come with
/// the advert layer, and until then a request is counted and, where the game goes on after the advert
/// whatever its outcome, it goes on at once.
/// </summary>
public class AdsHelper : Singleton<AdsHelper>
{
    public int doubleCoinRequests;
    public int continueRequests;
    public int interstitialRequests;
    public int shopRewardRequests;

    public void ShowRewardToDoubleCoin() => doubleCoinRequests++;

    /// <summary>The shop's rewarded advert for coins.</summary>
    public void ShowRewardedShop() => shopRewardRequests++;

    /// <summary>The rewarded advert that continues a lost level; the popup stays until one succeeds.</summary>
    public void ShowRewardVideoToContinue(SceneObject popup) => continueRequests++;

    /// <summary>The next level, after an interstitial after the even levels below 15 and every level past 15.</summary>
    public void NextLevelInterstitial()
    {
        int completed = Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0);
        if (completed < 1)
        {
            ReloadActiveScene();
            Engine.Core.Log.Info("Next level Else");
        }
        else if ((completed < 15 && completed % 2 == 0) || completed > 15) ShowInterstitial();
        else ReloadActiveScene();
    }

    public void ShowInterstitial()
    {
        interstitialRequests++;
        ReloadActiveScene();
    }

    private void ReloadActiveScene() => Runtime.Scenes.Load(Runtime.Scenes.ActiveScene.Name);
}
