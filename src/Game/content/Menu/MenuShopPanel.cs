/*
 * Builds the hidden shop panel and shares it between two components: ShopUI, added here, answers
 * the watch button, and the layout helper receives the card, its title and the six content parts.
 * The parts are children of the card, so they move with it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using static InterfaceBuilder;
using static MenuWidgets;

/// <summary>The shop: a card offering 25 coins for a short video, with the coin balance above it.</summary>
public static class MenuShopPanel
{
    /// <summary>
    /// The reward label is made from this number, so the text on the card follows it.
    /// </summary>
    public const int REWARD_COINS = 25;

    public static (Canvas Canvas, RectTransform Rect, RectTransform Card) Build(Canvas root, MenuUI menu, CanvasHelperMainUI layout)
    {
        // No title is given to Panel, because "SHOP" is written on the card itself and passed to
        // the layout.
        var (canvas, rect, card) = Panel(root, "ShopPanel", "", Palette.DeepBlue.WithAlpha(0.5f), shown: false);
        Coins(rect);
        var shop = rect.SceneObject.AddComponent<ShopUI>();

        // The card spans the panel's height (the tall layout takes it to the edges) and keeps its width.
        var back = RectTransform.Of(rect.SceneObject).CreateChild("ShopBack");
        back.AnchorMin = new Vector2(0.5f, 0f);
        back.AnchorMax = new Vector2(0.5f, 1f);
        back.OffsetMin = new Vector2(-460, 280);
        // The two anchors share x = 0.5, which fixes the width at 920; at a height of 1920 the
        // card is 1420 high (1920 - 280 - 220).
        back.OffsetMax = new Vector2(460, -220);
        InterfaceBuilder.Panel(back, Palette.PanelBlue, radius: 60f, outline: 8f);
        layout.shopBack = back;
        var title = Element(back, "ShopText", Top, new Vector2(800, 180), new Vector2(0, -60));
        Label(title, "SHOP", 140, Color.White);
        layout.shopText = title;

        var parts = new RectTransform[6];
        parts[0] = Element(back, "CoinBag", Centre, new Vector2(360, 360), new Vector2(0, 330));
        Icon(parts[0], Pictures.CoinBag);
        parts[1] = Element(back, "Reward", Centre, new Vector2(600, 160), new Vector2(0, 80));
        Label(parts[1], $"+{REWARD_COINS}", 140, Palette.Gold);
        parts[2] = Element(back, "Offer", Centre, new Vector2(900, 100), new Vector2(0, -40));
        Label(parts[2], "FREE COINS", 80, Color.White);
        parts[3] = Element(back, "Video", Centre, new Vector2(160, 160), new Vector2(0, -170));
        Icon(parts[3], PopupPictures.Video);
        parts[4] = Element(back, "WatchHolder", Centre, new Vector2(640, 180), new Vector2(0, -360));
        Button(parts[4], "WatchAdButton", Centre, new Vector2(640, 180), Vector2.Zero, "WATCH AD", Palette.ButtonGreen, shop.ShowRewardedShop);
        parts[5] = Element(back, "Note", Centre, new Vector2(900, 80), new Vector2(0, -500));
        Label(parts[5], "Watch a short video to the end", 48, Color.White.WithAlpha(0.85f));
        // The array is handed over once all six slots are filled. The order runs from the top of
        // the card to the bottom, so a new part needs a larger array and its own place in that
        // order.
        layout.shopParts = parts;

        BackButton(rect, menu.OpenMainUI);
        return (canvas, rect, card);
    }
}
