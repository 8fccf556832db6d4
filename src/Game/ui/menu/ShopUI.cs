using Core;
using Engine.Core;

/// <summary>The shop: coins for watching a rewarded advert (through the advert component on "AdsManager"), and credited coins.</summary>
public class ShopUI : Component
{
    public const string ADS_OBJECT = "AdsManager";

    public AdsHelper? adsHelper;

    protected override void Start() => adsHelper = Runtime.FindObject(ADS_OBJECT)?.GetComponent<AdsHelper>();

    public void ShowRewardedShop()
    {
        if (adsHelper == null)
        {
            Engine.Core.Log.Error($"ShopUI: no AdsHelper on '{ADS_OBJECT}'");
            return;
        }
        adsHelper.ShowRewardedShop();
    }

    public void UpdateCoins(int plus)
    {
        Preferences.SetInt(SkinsUI.PLAYER_MONEY_KEY, Preferences.GetInt(SkinsUI.PLAYER_MONEY_KEY, 0) + plus);
        EventsController.Broadcast(EventsType.ChangeMoneyCount, plus);
    }
}
