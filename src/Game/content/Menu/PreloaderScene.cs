/*
 * Lays out the start screen: a camera, one canvas with a scaling component, a background and three
 * labels. Build starts no timer and loads no scene itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using static InterfaceBuilder;

/// <summary>The scene a run starts in: the game's name on the menu's colours for half a second, then the menu.</summary>
public static class PreloaderScene
{
    public const string Name = "Preloader";

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").AddComponent<Camera>().ClearColor = Palette.DeepBlue;
        var canvas = Canvas(scene, "PreloaderCanvas");
        canvas.SceneObject.AddComponent<PreloaderCanvasSceler>();
        // Created before the labels so that they are drawn over it.
        var back = Stretched(canvas, "Background");
        back.SceneObject.AddComponent<Engine.Interface.Image>().Color = Palette.ScreenBlue;
        Label(Element(canvas, "Title", new Vector2(0.5f, 0.6f), new Vector2(1000, 240)), "GETAWAY", 170, Color.White);
        // Title and loading text are anchored at shares of the height, 1152 and about 806 from the
        // bottom at 1920.
        Label(Element(canvas, "Loading", new Vector2(0.5f, 0.42f), new Vector2(900, 120)), "LOADING...", 80, Palette.Gold);
        Label(Element(canvas, "Maker", new Vector2(0.5f, 0f), new Vector2(600, 70), new Vector2(0, 80)), MenuScene.MakerName, 46, Color.White.WithAlpha(0.8f));
    }
}
