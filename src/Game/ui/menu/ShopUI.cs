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

    /// <summary>Credits coins; the balance stops at the largest int, and the displays are told what it really gained.</summary>
    public void UpdateCoins(int plus)
    {
        int before = Preferences.GetInt(SkinsUI.PLAYER_MONEY_KEY, 0);
        int after = Utilites.Saturating.Add(before, plus);
        Preferences.SetInt(SkinsUI.PLAYER_MONEY_KEY, after);
        EventsController.Broadcast(EventsType.ChangeMoneyCount, after - before);
    }
}
