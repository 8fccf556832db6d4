/*
 * Builds the garage panel and connects its parts to a SkinsUI component, which receives the arrow,
 * swipe and buy presses. The cars sit on a strip inside a masked window, and SkinsUI is given the
 * strip and per-car arrays to work on. Cars after the first also get a SkinBuyVisual with a clip
 * that brings the colour in. Those arrays are indexed differently, so a change to the number or
 * order of cars has to respect both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;
using static InterfaceBuilder;
using static MenuWidgets;

/// <summary>
/// The garage: a window onto a strip of the four cars side by side, one car every 1500 units, with arrows and
/// a swipe to browse, and the buy or use button under it. The cars not yet bought are grey; buying brings
/// the colour in.
/// </summary>
public static class MenuGaragePanel
{
    /// <summary>
    /// Creates the panel hidden and returns its canvas, rectangle and card for the caller to keep.
    /// SkinsUI is added early because the swipe, the arrows and the buy button all bind to it.
    /// </summary>
    public static (Canvas Canvas, RectTransform Rect, RectTransform Card) Build(Canvas root, MenuUI menu, CanvasHelperMainUI layout, CarHolder catalogue)
    {
        var (canvas, rect, card) = Panel(root, "GaragePanel", "GARAGE", Palette.ButtonPurple.WithAlpha(0.3f), shown: false);
        Coins(rect);
        var skins = rect.SceneObject.AddComponent<SkinsUI>();
        skins.carHolderScript = catalogue;

        var window = Element(rect, "CarWindow", Centre, new Vector2(1000, 620), MenuMainPanel.CarPlace);
        // Clips the strip to the window. With 1500 between centres and cars 900 wide, the next car
        // begins at 1050, well past the window's edge at 500.
        window.SceneObject.AddComponent<RectMask>();
        // Invisible, but it gives the window a surface that receives the pointer for the swipe.
        window.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        layout.carHolderSkinUI = window;
        var swipe = window.SceneObject.AddComponent<SkinSwipeController>();
        swipe.skinsUI = skins;
        var events = window.SceneObject.AddComponent<PointerEvents>();
        events.Down.AddListener(swipe.OnPointerDown);
        events.Drag.AddListener(swipe.OnDrag);

        var strip = Element(window, "Strip", Centre, new Vector2(1000, 620));
        skins.carHolder = strip;
        // Ids start at zero, so the count is one more than the last id.
        int count = SkinsUI.LAST_CAR_ID + 1;
        skins.carsAppearScale = new AppearScaleUI?[count];
        // One shorter than the car array, because car 0 has no purchase visual: car 3 is found at
        // index 2.
        skins.skinBuyVisuals = new SkinBuyVisual?[count - 1];
        for (int id = 0; id < count; id++)
        {
            // Car 2 stands at x = 3000 on the strip, so the strip has to move to -3000 to bring it
            // to the middle.
            var car = Element(strip, $"Car{id}", Centre, new Vector2(900, 520), new Vector2(id * SkinsUI.CAR_SPACING, 0));
            car.Pivot = new Vector2(0.5f);
            var picture = Icon(car, Pictures.Car(id));
            var appear = car.SceneObject.AddComponent<AppearScaleUI>();
            appear.defaultAppear = false;
            // The car that SkinsUI currently points to starts at full size and counts as appeared;
            // the others start at zero size. The two flags must stay opposite.
            bool viewed = id == skins.currentStateId;
            appear.startSizeZero = !viewed;
            appear.appeared = viewed;
            if (id > 0) skins.skinBuyVisuals[id - 1] = BuyVisual(car, picture, id);
            skins.carsAppearScale[id] = appear;
        }

        // Created after the window, whose edges the arrows overlap, so that they lie over it.
        var left = IconButton(rect, "LeftButton", Centre, 150f, new Vector2(-440, MenuMainPanel.CarPlace.Y), Pictures.ArrowLeft, Palette.DeepBlue, skins.LeftButton);
        var right = IconButton(rect, "RightButton", Centre, 150f, new Vector2(440, MenuMainPanel.CarPlace.Y), Pictures.ArrowRight, Palette.DeepBlue, skins.RightButton);
        // The arrows themselves dim, not the round buttons under them.
        skins.leftButton = left.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        // Depends on IconButton naming its picture child "Icon"; with another name Find gives
        // nothing and this line fails.
        skins.rightButton = right.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();

        BuyButton(rect, skins);
        BackButton(rect, menu.OpenMainUI);
        return (canvas, rect, card);
    }

    /// <summary>The grey picture of a car for sale, with its colour copy over it that the buy flourish fades in.</summary>
    private static SkinBuyVisual BuyVisual(RectTransform car, Image grey, int id)
    {
        // Greys the car's own picture. The colour copy is a separate child image without a tone,
        // so it keeps its colours.
        var tone = car.SceneObject.AddComponent<ColorTone>();
        tone.Level = 1f;
        // The clip below finds this child by the name "Colour", so the two must be renamed
        // together.
        var colour = Icon(Stretched(car, "Colour"), Pictures.Car(id));
        colour.Color = Color.White.WithAlpha(0f);
        var animator = car.SceneObject.AddComponent<Animator>();
        // The copy fades in over 0.4 s while it swells to 1.15 at 0.2 s and returns to normal
        // size.
        animator.AddClip(new AnimationClip(SkinBuyVisual.BUY_STATE)
            .Alpha("Colour", (0f, 0f), (0.4f, 1f))
            .Scale("Colour", (0f, Vector3.One), (0.2f, new Vector3(1.15f)), (0.4f, Vector3.One)));
        var visual = car.SceneObject.AddComponent<SkinBuyVisual>();
        // The real car id, not the position in skinBuyVisuals, which is one lower.
        visual.carID = id;
        visual.colorImage = colour;
        visual.toneEffect = tone;
        visual.anim = animator;
        return visual;
    }

    /// <summary>
    /// One button serves both purposes: price with coin, and the word USE, are built on top of each
    /// other, and SkinsUI holds references to both sets.
    /// </summary>
    private static void BuyButton(RectTransform rect, SkinsUI skins)
    {
        var button = Element(rect, "BuyButton", Centre, new Vector2(560, 180), new Vector2(0, -330));
        // Qualified by class, since the plain Panel call in Build makes a whole menu panel. The
        // result is kept to attach the tone to.
        var back = InterfaceBuilder.Panel(button, Palette.ButtonGreen, radius: 90f);
        var press = button.SceneObject.AddComponent<Engine.Interface.Button>();
        press.Click.AddListener(skins.BuyOrUseButton);
        button.SceneObject.AddComponent<ButtonSound>();
        button.SceneObject.AddComponent<ButtonScaler>();

        skins.priceText = Label(Element(button, "Price", new Vector2(0.42f, 0.5f), new Vector2(320, 150)), "0", 90, Color.White);
        var coin = Icon(Element(button, "Coin", new Vector2(0.82f, 0.5f), new Vector2(120, 120)), Pictures.Coin);
        skins.moneyImage = coin;
        skins.useText = Label(Stretched(button, "Use", 8f), "USE", 90, Color.White);
        // The order counts: outlined is index 0 and grey is index 1.
        skins.buyTextMaterials = new FontMaterial?[] { FontMaterial.Outlined, FontMaterial.Grey };
        var backTone = back.SceneObject.AddComponent<ColorTone>();
        var coinTone = coin.SceneObject.AddComponent<ColorTone>();
        // Background and coin have separate tones and must change together; the price text turns
        // grey through its font material instead.
        skins.greyButton = new ColorTone?[] { backTone, coinTone };
        skins.button = button.SceneObject;
    }
}
