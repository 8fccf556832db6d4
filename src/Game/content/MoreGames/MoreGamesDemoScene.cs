using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using QEV.Tools.MoreGames;
using static InterfaceBuilder;

/// <summary>
/// The development scene "MoreGamesDemo": the more-games panel on its own, as the menu will show it,
/// loading the catalogue at its first frame.
/// </summary>
public static class MoreGamesDemoScene
{
    public const string Name = "MoreGamesDemo";

    public static void Register(Runtime runtime)
    {
        MoreGamesPanel.Register(runtime);
        runtime.Scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
        camera.ClearColor = Color.FromHex("#2F6FD0");
        var canvas = Canvas(scene, "MoreGamesCanvas");
        canvas.SceneObject.AddComponent<GalleryScreenFit>();
        var column = Stretched(canvas, "Column");
        column.SceneObject.AddComponent<PortraitColumn>();

        var title = Element(column, "Title", new Vector2(0.5f, 1f), new Vector2(900f, 160f), new Vector2(0f, -100f));
        Label(title, "MORE GAMES", 110f, Color.White);

        var panelRect = Stretched(column, "MoreGamesPanel");
        panelRect.OffsetMin = new Vector2(40f, 60f);
        panelRect.OffsetMax = new Vector2(-40f, -240f);
        MoreGamesPanel.Build(panelRect);
        panelRect.SceneObject.AddComponent<MoreGamesDemoStart>();
    }
}

/// <summary>Loads the catalogue at the demo panel's first frame, as opening the menu's panel will.</summary>
public sealed class MoreGamesDemoStart : Component
{
    protected override void Start() => GetComponent<MoreGames>()?.LoadGames();
}
