using Core;
using Engine.Interface;
using Testing;

namespace Game.Tests.Support;

/// <summary>A coin counter authored like the scene's (its label set before it is created), on the stored balance given.</summary>
public static class CoinCounterRig
{
    public static (MoneyCountUI Counter, Text Label) Build(TestRuntime t, int balance)
    {
        t.Runtime.Preferences.SetInt(MoneyCountUI.PLAYER_MONEY_KEY, balance);
        var obj = t.Create("Coins");
        RectTransform.Of(obj);
        var label = obj.AddComponent<Text>();
        obj.SetActive(false);
        var counter = obj.AddComponent<MoneyCountUI>();
        counter.moneyCountText = label;
        obj.SetActive(true);
        t.Frame();
        return (counter, label);
    }
}
