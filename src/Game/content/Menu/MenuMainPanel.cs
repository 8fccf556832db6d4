/*
 * Builds the menu's opening panel in a single pass and hands its parts to the objects that drive
 * them later. Build creates the elements under one panel rect, adds the behaviour components, and
 * stores references in the caller's menu and layout, so both must exist before the call. The
 * returned tuple gives the caller the canvas and rect to switch panels with, the card, and the
 * more-games button.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using static InterfaceBuilder;
using static MenuWidgets;

/// <summary>The main panel: the game's name, the selected car (tap it to honk), PLAY, and the ways to the other panels.</summary>
public static class MenuMainPanel
{
    /// <summary>Where the car stands on the main panel and the garage, from the canvas centre.</summary>
    public static readonly Vector2 CarPlace = new(0f, 170f);

    public static (Canvas Canvas, RectTransform Rect, RectTransform Card, Engine.Interface.Button MoreGames) Build(Canvas root, MenuUI menu, CanvasHelperMainUI layout, Texture[] carPictures)
    {
        // The empty title makes Panel skip its own heading, leaving room for the larger name label
        // below.
        var (canvas, rect, card) = Panel(root, "MainPanel", "", Palette.PanelBlue.WithAlpha(0.35f), shown: true);
        Label(Element(rect, "Title", Top, new Vector2(1000, 240), new Vector2(0, -300)), "GETAWAY", 180, Color.White);
        var maker = Element(rect, "MakerName", Bottom, new Vector2(600, 70), new Vector2(0, 60));
        Label(maker, MenuScene.MakerName, 46, Color.White.WithAlpha(0.8f));
        layout.qevTextHolder = maker;
        Coins(rect);

        var main = rect.SceneObject.AddComponent<MainUI>();
        var holder = Element(rect, "CarButton", Centre, new Vector2(900, 520), CarPlace);
        var car = Element(holder, "Car", Centre, new Vector2(900, 520));
        main.cars = new Image?[CarTemplates.Designs.Length];
        // The pictures lie stacked in one place and are indexed by car id, so carPictures needs an
        // entry for every design; a shorter array throws here.
        for (int id = 0; id < main.cars.Length; id++) main.cars[id] = Icon(Stretched(car, $"Car{id}"), carPictures[id]);
        var tap = holder.SceneObject.AddComponent<Image>();
        // Fully clear, so it gives the button a surface to tap without hiding the car.
        tap.Color = new Color(0f, 0f, 0f, 0f);
        var button = holder.SceneObject.AddComponent<Engine.Interface.Button>();
        var honk = holder.SceneObject.AddComponent<CarInMainSceneSound>();
        honk.myselfButton = button;
        honk.carHolder = car;
        holder.SceneObject.AddComponent<EasterEggWithCar>();
        layout.carHolderMenuUI = holder;
        menu.mainUIScript = main;

        // Panel has already put a FocusGroup on this rect, which the lookup below relies on.
        var play = Button(rect, "PlayButton", Centre, new Vector2(620, 200), new Vector2(0, -300), "PLAY", Palette.ButtonGreen, menu.PlayButton);
        // Enter plays at once.
        rect.SceneObject.GetComponent<FocusGroup>()!.DefaultButton = play;
        // Buttons 420 wide centred at -240 and 240 leave a gap of 60 between them.
        Button(rect, "GarageButton", Bottom, new Vector2(420, 160), new Vector2(-240, 360), "GARAGE", Palette.ButtonPurple, menu.OpenSkinsUI);
        Button(rect, "ShopButton", Bottom, new Vector2(420, 160), new Vector2(240, 360), "SHOP", Palette.Gold, () => menu.OpenShopUI(true));

        var settings = Element(rect, "SettingsHolder", TopLeft, new Vector2(150, 150), new Vector2(40, -60));
        IconButton(settings, "SettingsButton", Centre, 140f, Vector2.Zero, Pictures.Gear, Palette.DeepBlue, menu.OpenSettingsUI);
        layout.settingsHolder = settings;

        var moreGames = Element(rect, "MoreGamesHolder", Bottom, new Vector2(560, 130), new Vector2(0, 170));
        var tile = Button(moreGames, "MoreGamesButton", Centre, new Vector2(560, 130), Vector2.Zero, "MORE GAMES", Palette.ButtonBrown, menu.OpenMoreGamesUI);
        tile.SceneObject.AddComponent<MoreGamesRotator>();
        layout.moreGamesHolder = moreGames;
        return (canvas, rect, card, tile);
    }
}
