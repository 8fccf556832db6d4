using System.Numerics;
using Engine.Core;
using Engine.Interface;

namespace QEV.Tools.MoreGames;

/// <summary>Where the panel's catalogue stands, for the report.</summary>
public enum CatalogueState
{
    NotAsked,
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// The more-games panel: asks the loader for the catalogue and keeps one tile per game in a grid, except
/// for this game's own entry. New tiles go first, so they stand in reverse catalogue order ahead of older
/// and static ones.
/// </summary>
public class MoreGames : Component
{
    public static int ICON_SIZE = 256;

    /// <summary>The most games taken from a catalogue, in its order; a longer one is cut with one line.</summary>
    public const int MAX_GAMES = 50;

    public SceneObject? LoadingIndicator;

    public RectTransform? Grid;

    public ObjectTemplate? ItemTemplate;

    /// <summary>Authored: this game's name in the catalogue; its entry gets no tile.</summary>
    public string CurrentGameName = "";

    public List<GameData> gamesData = new();

    public List<GameItem> gamesItems = new();

    public Action<bool>? OnDataSucces;

    public Action<string>? OnDataError;

    public CatalogueState State { get; private set; }

    public string? LastError { get; private set; }

    public void LoadGames()
    {
        LoadingIndicator?.SetActive(true);
        State = CatalogueState.Loading;
        GamesLoader.LoadGamesData(OnDataLoaded, OnDataLoadError);
    }

    protected virtual void OnDataLoaded(APIGames games, bool isNew)
    {
        // The panel may have gone with its scene while the catalogue was on its way.
        if (IsDestroyed) return;
        LoadingIndicator?.SetActive(false);
        State = CatalogueState.Loaded;
        // A kept catalogue still fills a panel that has no games yet (the menu was loaded again).
        if (isNew || gamesData.Count == 0)
        {
            UpdateGamesData(games);
            gamesItems = AllItemsUnderGrid();
            // Tiles placed by the designers do not stop the games from showing.
            if (!gamesItems.Exists(item => !item.isStatic))
            {
                RemoveOldItems();
                UpdateGamesItems();
            }
            recizeGridRect();
        }
        OnDataSucces?.Invoke(isNew);
    }

    protected virtual void OnDataLoadError(string error)
    {
        if (IsDestroyed) return;
        Log.Error("[MORE GAMES] data error: " + error);
        LoadingIndicator?.SetActive(false);
        State = CatalogueState.Failed;
        LastError = error;
        OnDataError?.Invoke(error);
    }

    /// <summary>One game per catalogue entry, in catalogue order, up to <see cref="MAX_GAMES"/>; each starts loading its thumbnail.</summary>
    public void UpdateGamesData(APIGames games)
    {
        var entries = games.games ?? new List<APIGameItem>();
        if (entries.Count > MAX_GAMES) Log.Warning($"[MORE GAMES] the catalogue lists {entries.Count} games; the panel shows the first {MAX_GAMES}");
        var list = new List<GameData>();
        foreach (var game in entries.Take(MAX_GAMES)) list.Add(new GameData(game));
        gamesData = list;
    }

    public void UpdateGamesItems()
    {
        foreach (var game in gamesData)
        {
            if (game.name == CurrentGameName) continue;
            var item = gamesItems.FindLast(i => i.data != null && i.data.name == game.name);
            if (item != null) item.Setup(game);
            else AddGameItem(game);
        }
    }

    public void RemoveOldItems()
    {
        foreach (var item in gamesItems)
        {
            if (item.isStatic || item.IsDestroyed) continue;
            if (!gamesData.Exists(g => g.name == item.data?.name)) UniversalDestroy(item.SceneObject);
        }
    }

    public void CreateGamesItems()
    {
        if (Grid == null) return;
        ClearGamesItems();
        UpdateGamesItems();
        recizeGridRect();
    }

    public void ClearGamesItems()
    {
        foreach (var item in AllItemsUnderGrid())
        {
            if (!item.isStatic) UniversalDestroy(item.SceneObject);
        }
        gamesItems = AllItemsUnderGrid();
    }

    private void AddGameItem(GameData _game)
    {
        if (Grid == null || ItemTemplate == null) return;
        var tile = ItemTemplate.Instantiate(Grid.Transform);
        tile.Name = "[Game] " + _game.name;
        var item = tile.GetComponent<GameItem>();
        if (item == null)
        {
            Log.Error($"[MORE GAMES] the tile template '{ItemTemplate.Path}' has no GameItem");
            UniversalDestroy(tile);
            return;
        }
        item.Setup(_game);
        tile.Transform.SetSiblingIndex(0);
        gamesItems.Add(item);
    }

    private static void UniversalDestroy(SceneObject obj)
    {
        // At once, so the grid's children and the layout agree in the same frame.
        obj.Runtime.DestroyImmediate(obj);
    }

    /// <summary>The tiles under the grid, inactive ones included, in sibling order.</summary>
    private List<GameItem> AllItemsUnderGrid()
    {
        var items = new List<GameItem>();
        if (Grid == null) return items;
        foreach (var child in Grid.Transform.Children)
        {
            var item = child.SceneObject.GetComponent<GameItem>();
            if (item != null && !item.IsDestroyed) items.Add(item);
        }
        return items;
    }

    /// <summary>Fits the grid's height to its rows of tiles; its width stays.</summary>
    public void recizeGridRect()
    {
        if (Grid == null || Grid.SceneObject.GetComponent<GridLayoutGroup>() is not GridLayoutGroup layout) return;
        layout.Apply();
        int n = Grid.Transform.Children.Count;
        int k = layout.ConstraintCount;
        int rows;
        switch (layout.Constraint)
        {
            case GridConstraint.FixedRowCount:
                rows = k;
                break;
            case GridConstraint.FixedColumnCount:
                rows = (n + k - 1) / k;
                break;
            default:
                GetColumnAndRow(layout, out _, out rows);
                break;
        }
        float height = (layout.CellSize.Y + layout.Spacing.Y) * rows + layout.Padding.Top + layout.Padding.Bottom;
        Grid.SizeDelta = new Vector2(Grid.SizeDelta.X, height);
    }

    /// <summary>Columns and rows of a grid that fills row by row, read from where its children stand.</summary>
    internal static void GetColumnAndRow(GridLayoutGroup glg, out int column, out int row)
    {
        var children = glg.Transform.Children;
        column = 0;
        row = 0;
        if (children.Count == 0) return;
        float x0 = RectTransform.Of(children[0].SceneObject).AnchoredPosition.X;
        row = 1;
        column = 1;
        bool rowEnded = false;
        for (int i = 1; i < children.Count; i++)
        {
            float x = RectTransform.Of(children[i].SceneObject).AnchoredPosition.X;
            if (x == x0)
            {
                row++;
                rowEnded = true;
            }
            else if (!rowEnded)
            {
                column++;
            }
        }
    }
}
