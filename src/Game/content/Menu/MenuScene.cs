using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;
using static InterfaceBuilder;

/// <summary>
/// The menu scene "Menu", at the reference resolution (1080 × 1920, y up): five panels on one canvas, each
/// with a canvas of its own that the switcher enables — main (the selected car, play, the garage, the shop,
/// settings and the more-games tile), more games (a slot for the catalogue panel), settings, shop and
/// garage — then the sparkles, the fade's veil and the loading cover on top. The object "AdsManager"
/// carries the advert component the shop asks.
/// </summary>
public static class MenuScene
{
    public const string Name = GameplayUI.MENU_SCENE;
    public const string CanvasName = "MenuCanvas";
    public const string MakerName = "QEV GAMES";

    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        SoundManagerTemplate.FindOrCreate(runtime);
        scene.CreateObject("Main Camera").AddComponent<Camera>().ClearColor = Palette.DeepBlue;
        GameplayScene.AdsObject(scene);

        var canvas = Canvas(scene, CanvasName);
        var root = canvas.SceneObject;
        var layout = root.AddComponent<CanvasHelperMainUI>();
        var menu = root.AddComponent<MenuUI>();
        menu.internetError = runtime.Templates.Find(GameplayCanvas.InternetErrorPath);
        Stretched(canvas, "Backdrop").SceneObject.AddComponent<Image>().Color = Palette.ScreenBlue;

        var catalogue = CarCatalog.From(runtime);
        var main = MenuMainPanel.Build(canvas, menu, layout);
        var moreGames = MenuSettingsPanel.BuildMoreGames(canvas, menu);
        var settings = MenuSettingsPanel.Build(canvas, menu, runtime);
        var shop = MenuShopPanel.Build(canvas, menu, layout);
        var garage = MenuGaragePanel.Build(canvas, menu, layout, catalogue);
        layout.allBackgrounds = new[] { main.Card, moreGames.Card, settings.Card, shop.Card, garage.Card };

        (menu.mainUI, menu.mainCanvas) = (main.Rect, main.Canvas);
        (menu.moreGamesUI, menu.moreGamesCanvas) = (moreGames.Rect, moreGames.Canvas);
        (menu.settingsUI, menu.settingsCanvas) = (settings.Rect, settings.Canvas);
        (menu.shopUI, menu.shopCanvas) = (shop.Rect, shop.Canvas);
        (menu.skinsUI, menu.skinsCanvas) = (garage.Rect, garage.Canvas);

        var sparkles = Element(canvas, "Sparkles", Centre, new Vector2(10, 10), MenuMainPanel.CarPlace);
        InterfaceEffects.Sparkles(sparkles, 380f, 14f, 46f);
        menu.sparkles = sparkles.SceneObject;

        var veil = Stretched(canvas, "BlackScreen").SceneObject.AddComponent<Image>();
        veil.Color = new Color(0f, 0f, 0f, 0f);
        veil.RaycastTarget = false;
        menu.blackScreen = veil;
        menu.loading = GameplayCanvas.LoadingCover(canvas);
        root.AddComponent<MenuKeys>().menu = menu;
    }

    private static readonly Vector2 Centre = new(0.5f);
}
