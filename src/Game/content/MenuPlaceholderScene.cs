using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

/// <summary>
/// The scene "Menu" until the real menu is built: the game's name and a play button that opens the level,
/// so the home buttons lead somewhere a player can come back from.
/// </summary>
public static class MenuPlaceholderScene
{
    public const string Name = GameplayUI.MENU_SCENE;

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
        camera.ClearColor = Color.FromHex("#2F6FD0");
        var canvas = InterfaceBuilder.Canvas(scene, "MenuCanvas");
        var title = InterfaceBuilder.Element(canvas, "Title", new Vector2(0.5f, 0.7f), new Vector2(900f, 240f));
        InterfaceBuilder.Label(title, "GETAWAY", 170f, Color.White);
        var (button, _) = InterfaceBuilder.Button(canvas, "PlayButton", new Vector2(0.5f, 0.4f), new Vector2(560f, 180f), Vector2.Zero,
            "PLAY", Palette.MoneyGreen);
        button.Click.AddListener(() => scene.Runtime.Scenes.Load(GameplayScene.Name));
    }
}
