using System.Numerics;
using Engine.Interface;
using static InterfaceBuilder;

/// <summary>
/// The coin balance in its rounded backing at a top right corner, as the level's display and the menu's panels
/// show it: the count pulses about its own middle while it counts.
/// </summary>
public static class CoinCounter
{
    public static MoneyCountUI Build(RectTransform parent, Vector2 offset)
    {
        var panel = Element(parent, "Coins", new Vector2(1f, 1f), new Vector2(380, 120), offset);
        Panel(panel, Palette.DeepBlue.WithAlpha(0.82f), radius: 60f, outline: 6f);
        var counter = panel.SceneObject.AddComponent<MoneyCountUI>();
        var text = Element(panel, "Count", new Vector2(0f, 0.5f), new Vector2(240, 110), new Vector2(24, 0));
        text.Pivot = new Vector2(0.5f);
        text.AnchoredPosition = new Vector2(144, 0);
        counter.moneyCountText = Label(text, "0", 84, Palette.Gold);
        Icon(Element(panel, "Coin", new Vector2(1f, 0.5f), new Vector2(150, 150), new Vector2(20, 0)), Pictures.Coin);
        return counter;
    }
}
