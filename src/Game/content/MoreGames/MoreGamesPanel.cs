using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using QEV.Tools.MoreGames;
using static InterfaceBuilder;

/// <summary>
/// The more-games panel as the menu shows it: the tile template and the panel built inside a rectangle.
/// Two tiles are placed by hand, so an offline run still shows them.
/// </summary>
public static class MoreGamesPanel
{
    public const string TilePath = "UI/MoreGamesTile";

    /// <summary>The games the designers placed as static tiles.</summary>
    public static readonly string[] StaticGames = ["Sky Hopper", "Tiny Harbor"];

    public static void Register(Runtime runtime)
    {
        if (runtime.Templates.Find(TilePath) == null) runtime.Templates.Register(TilePath, BuildTile);
    }

    /// <summary>
    /// The panel inside <paramref name="panelRect"/> (any size): a rounded blue card holding a two-column
    /// grid of tiles that scrolls, two static tiles and a loading indicator. Nothing is loaded until
    /// <see cref="MoreGames.LoadGames"/> is called (the menu calls it when it opens the panel).
    /// </summary>
    public static MoreGames Build(RectTransform panelRect)
    {
        Panel(panelRect, Palette.PanelBlue);
        var panel = panelRect.SceneObject.AddComponent<MoreGames>();
        panel.CurrentGameName = MakerCatalogue.THIS_GAME;
        panel.ItemTemplate = panelRect.Runtime.Templates.Get(TilePath);

        var viewport = Stretched(panelRect, "Viewport", 16f);
        // A see-through graphic, so drags anywhere over the panel reach the scroll view.
        viewport.SceneObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();

        var grid = viewport.CreateChild("Grid");
        grid.AnchorMin = new Vector2(0f, 1f);
        grid.AnchorMax = new Vector2(1f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        grid.AnchoredPosition = Vector2.Zero;
        grid.SizeDelta = new Vector2(0f, 600f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(430f, 520f);
        layout.Spacing = new Vector2(40f, 40f);
        layout.Padding = new Padding(30f, 30f, 40f, 0f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.ChildAlignment = Alignment.UpperCenter;
        scroll.Content = grid;
        panel.Grid = grid;

        foreach (var name in StaticGames) AddStaticTile(panel, name);
        panel.recizeGridRect();

        var loading = Element(panelRect, "LoadingIndicator", new Vector2(0.5f, 0f), new Vector2(700f, 120f), new Vector2(0f, 120f));
        Panel(loading, Palette.DeepBlue, radius: 60f, outline: 4f);
        Label(Stretched(loading, "Label", 10f), "LOADING...", 60f, Color.White);
        loading.SceneObject.SetActive(false);
        panel.LoadingIndicator = loading.SceneObject;
        return panel;
    }

    /// <summary>A tile placed by hand for one of the maker's games, with its picture drawn here.</summary>
    private static void AddStaticTile(MoreGames panel, string name)
    {
        var game = MakerCatalogue.Games.First(g => g.Name == name);
        var tile = panel.ItemTemplate!.Instantiate(panel.Grid!.Transform);
        tile.Name = "[Static] " + name;
        var item = tile.GetComponent<GameItem>()!;
        item.isStatic = true;
        item.Setup(new GameData(name, MakerCatalogue.StoreLink(game), MakerCatalogue.Picture(game, MoreGames.ICON_SIZE)));
    }

    /// <summary>A tile: a white card with the game's picture above its name; a tap opens the game's page.</summary>
    private static void BuildTile(SceneObject root)
    {
        var rect = RectTransform.Of(root);
        rect.SizeDelta = new Vector2(430f, 520f);
        var card = Panel(rect, Color.White, radius: 40f, outline: 5f);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = card;
        var item = root.AddComponent<GameItem>();

        var picture = rect.CreateChild("Picture");
        picture.Place(new Vector2(0.5f, 1f), new Vector2(380f, 380f), new Vector2(0f, -22f));
        item.RawImage = picture.SceneObject.AddComponent<RawImage>();
        item.RawImage.RaycastTarget = false;

        var label = rect.CreateChild("Name");
        label.Place(new Vector2(0.5f, 0f), new Vector2(410f, 100f), new Vector2(0f, 14f));
        item.GameName = Label(label, "", 50f, Palette.DeepBlue, FontMaterial.Normal);
        button.Click.AddListener(item.OnLinkClick);
    }
}
