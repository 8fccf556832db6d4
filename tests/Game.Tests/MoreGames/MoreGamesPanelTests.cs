/*
 * Tests the panel on a small hand-built scene, with a loopback server giving the catalogue and
 * pictures. BuildPanel makes the scene each time "Panel" is loaded, and LoadGames serves a
 * catalogue and runs frames until the panel has loaded or failed. Tests then compare the grid's
 * children, the panel's own lists, the requests sent and the links opened. Calls that start a load
 * are posted to the main thread through the fixture, and the answers arrive only as further frames
 * run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Engine.Platform;
using QEV.Tools.MoreGames;
using Panel = QEV.Tools.MoreGames.MoreGames;

namespace Game.Tests.MoreGames;

/// <summary>
/// The test framework makes a new instance for each test, so the server, the runtime and the static
/// tile names start afresh. The loader's kept catalogue is static, and the fixture clears it at
/// both ends.
/// </summary>
public sealed class MoreGamesPanelTests : IDisposable
{
    private readonly CatalogueFixture _f = new();

    public MoreGamesPanelTests()
    {
        MoreGamesDemoScene.Register(_f.T.Runtime);
        _f.T.Runtime.Scenes.Register("Panel", BuildPanel);
        // Builds a first panel without static tiles. A test that wants some sets _staticTiles and
        // loads the scene again, because the names are read only while the scene is built.
        _f.T.Runtime.Scenes.LoadNow("Panel");
        _f.ServePicture("/img/A.png", new Engine.Graphics.Texture(64, 64));
        _f.ServePicture("/img/B.png", new Engine.Graphics.Texture(64, 64));
        _f.ServePicture("/img/C.png", new Engine.Graphics.Texture(64, 64));
    }

    public void Dispose() => _f.Dispose();

    private Runtime R => _f.T.Runtime;

    /// <summary>
    /// Looked up on each use, so after a reload it gives the new panel. Callbacks set on the
    /// earlier one do not carry over.
    /// </summary>
    private Panel Panel => R.Find<Panel>()!;

    /// <summary>Names under the grid, in order.</summary>
    private List<string> Tiles() => Panel.Grid!.Transform.Children.Select(c => c.SceneObject.Name).ToList();

    /// <summary>Static tiles the next built panel starts with.</summary>
    private string[] _staticTiles = [];

    private void BuildPanel(Scene scene)
    {
        var canvas = InterfaceBuilder.Canvas(scene, "Canvas");
        var rect = InterfaceBuilder.Stretched(canvas, "Panel");
        var panel = rect.SceneObject.AddComponent<Panel>();
        // The catalogue's "C" stands for the running game: its data and thumbnail are loaded, but
        // it gets no tile.
        panel.CurrentGameName = "C";
        panel.ItemTemplate = scene.Runtime.Templates.Get(MoreGamesPanel.TilePath);
        var loading = InterfaceBuilder.Element(rect, "Loading", new Vector2(0.5f), new Vector2(10f));
        // Starts hidden, so a test that finds it active knows that the load turned it on.
        loading.SceneObject.SetActive(false);
        panel.LoadingIndicator = loading.SceneObject;
        var grid = rect.CreateChild("Grid");
        grid.AnchorMin = new Vector2(0f, 1f);
        grid.AnchorMax = new Vector2(1f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(300f, 400f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        panel.Grid = grid;
        foreach (var name in _staticTiles)
        {
            var tile = panel.ItemTemplate.Instantiate(grid.Transform);
            // Tiles() reads these names back, and the prefix tells static tiles from the "[Game] "
            // ones the panel makes.
            tile.Name = "[Static] " + name;
            var item = tile.GetComponent<GameItem>()!;
            item.isStatic = true;
            // The page and the 8 by 8 picture are the tile's own, so it can show without a
            // catalogue, and a test can tell when the catalogue has replaced the link.
            item.Setup(new GameData(name, "https://static.example/" + name, new Engine.Graphics.Texture(8, 8)));
        }
    }

    /// <summary>
    /// Returns once the state leaves Loading, which a failure does too, and pictures may still be
    /// on their way then. A catalogue the loader already keeps is used instead of the one served
    /// here, unless ClearApiData is called first.
    /// </summary>
    private void LoadGames(string catalogue)
    {
        _f.Serve(GamesLoader.GAMES_PATH, catalogue);
        _f.OnMainThread(() => Panel.LoadGames());
        Assert.True(_f.FramesUntil(() => Panel.State != CatalogueState.Loading), "the catalogue never came");
    }

    [Fact]
    public void New_tiles_stand_in_reverse_catalogue_order_and_this_game_gets_none()
    {
        LoadGames(CatalogueFixture.Catalogue(("A", "GooglePlay"), ("B", "GooglePlay"), ("C", "GooglePlay")));

        // The grid ends up as if each new tile were put in front: A gives [A], then B gives [B,
        // A]. The panel's item list stays in catalogue order, and its data list keeps C as well.
        Assert.Equal(["[Game] B", "[Game] A"], Tiles());
        Assert.Equal(["A", "B"], Panel.gamesItems.Select(i => i.data!.name));
        Assert.Equal(["A", "B", "C"], Panel.gamesData.Select(g => g.name));
        Assert.Equal("B", Tiles().Count == 2 ? Panel.Grid!.Transform.Children[0].SceneObject.GetComponent<GameItem>()!.GameName!.Value : null);
    }

    [Fact]
    public void Every_thumbnail_is_asked_for_once_when_the_catalogue_arrives_and_its_tile_waits_for_it_then_shown_white()
    {
        // Stays at -1 if the callback never runs, which cannot be mistaken for a count of
        // requests.
        int sentAtArrival = -1;
        Panel.OnDataSucces = _ => sentAtArrival = HttpService.Of(R).Sent;
        LoadGames(CatalogueFixture.Catalogue(("A", "GooglePlay"), ("B", "GooglePlay"), ("C", "GooglePlay")));

        // The catalogue and a thumbnail for each of its three games; the two tiles wait for theirs, never fetching it again.
        Assert.Equal(1 + 3, sentAtArrival);
        var items = Panel.gamesItems;
        // Checked before any more frames run: a tile without its picture is fully transparent, not
        // a white square.
        Assert.All(items, i => Assert.Equal(0f, i.RawImage!.Color.A));

        Assert.True(_f.FramesUntil(() => items.All(i => i.RawImage!.Texture != null)));
        Assert.All(items, i =>
        {
            // The server sent 64 by 64, so 256 by 256 shows that small pictures are scaled up to
            // the tile size too.
            Assert.Equal((256, 256), (i.RawImage!.Texture!.Width, i.RawImage.Texture.Height));
            Assert.Equal(Engine.Graphics.Color.White, i.RawImage.Color);
            Assert.Same(i.RawImage.Texture, i.data!.iconTexture);
        });
        Assert.True(_f.FramesUntil(() => Panel.gamesData[2].iconTexture != null), "this game's own picture still loads with its data");
        Assert.Equal(1 + 3, HttpService.Of(R).Sent);
        // Sorted before comparing, because the thumbnails are requested together and may reach the
        // server in any order.
        Assert.Equal(["/api/v1.0/games", "/img/A.png", "/img/B.png", "/img/C.png"], _f.Paths.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_tile_opens_its_page_for_this_platform_and_a_game_only_on_another_platform_opens_nothing()
    {
        LoadGames(CatalogueFixture.Catalogue(("A", "GooglePlay"), ("B", "tvOS AppStore")));
        var opener = (RecordingUrlOpener)R.Links;

        foreach (var item in Panel.gamesItems) item.OnLinkClick();

        Assert.Equal(["https://store.example/A"], opener.Opened);
        Assert.Null(Panel.gamesItems.Single(i => i.data!.name == "B").data!.link);
    }

    [Theory]
    [InlineData("market://details?id=x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void A_link_that_is_not_a_web_page_is_not_opened(string link)
    {
        LoadGames(CatalogueFixture.Catalogue(("A", "GooglePlay")));
        var item = Panel.gamesItems.Single();
        // Swapped in after loading, so the click meets the link directly. The platform stays
        // "GooglePlay", the one whose link opens in the test above; with another, nothing would
        // open whatever the address.
        item.data!.platforms = [new PlatformData { platform = "GooglePlay", link = link }];

        item.OnLinkClick();

        Assert.Empty(((RecordingUrlOpener)R.Links).Opened);
        // A game without a link for this platform opens nothing either, so the warning is what
        // shows that the address itself was turned down.
        Assert.True(_f.T.Logger.Contains(LogLevel.Warning, "[MORE GAMES] not a web page"));
    }

    [Fact]
    public void Static_tiles_stay_and_take_the_catalogue_entry_of_their_name_while_the_other_games_come_before_them()
    {
        _staticTiles = ["B", "Z"];
        R.Scenes.LoadNow("Panel");

        LoadGames(CatalogueFixture.Catalogue(("A", "GooglePlay"), ("B", "GooglePlay"), ("C", "GooglePlay")));

        // B already has a static tile and C is the running game, so only A gets a new tile. Z is
        // not in the catalogue and stays as it was.
        Assert.Equal(["[Game] A", "[Static] B", "[Static] Z"], Tiles());
        var b = Panel.gamesItems.Single(i => i.data!.name == "B");
        Assert.True(b.isStatic);
        // The tile was set up with a static.example page, so this address can only have come from
        // the catalogue.
        Assert.Equal("https://store.example/B", b.data!.link);

        // Clearing takes away the game tiles only, and creating them again works from the data
        // already held, without another load.
        _f.OnMainThread(Panel.ClearGamesItems);
        Assert.Equal(["[Static] B", "[Static] Z"], Tiles());
        _f.OnMainThread(Panel.CreateGamesItems);
        Assert.Equal(["[Game] A", "[Static] B", "[Static] Z"], Tiles());
    }

    [Fact]
    public void A_grid_that_already_holds_game_tiles_is_left_as_it_is_by_a_new_catalogue()
    {
        LoadGames(CatalogueFixture.Catalogue(("A", "GooglePlay"), ("B", "GooglePlay")));
        // Without this the second load would be answered from the kept catalogue and D would never
        // be seen.
        GamesLoader.ClearApiData();

        LoadGames(CatalogueFixture.Catalogue(("D", "GooglePlay")));

        // The data list is replaced while the old tiles stay, so the two disagree until
        // RemoveOldItems and CreateGamesItems are called.
        Assert.Equal(["[Game] B", "[Game] A"], Tiles());
        Assert.Equal(["D"], Panel.gamesData.Select(g => g.name));
        // Tiles of games no longer listed go when asked; the rest are rebuilt from the new list.
        Panel.RemoveOldItems();
        Assert.Empty(Tiles());
        _f.OnMainThread(Panel.CreateGamesItems);
        Assert.Equal(["[Game] D"], Tiles());
    }

    [Fact]
    public void A_panel_made_again_after_the_catalogue_is_kept_builds_its_tiles_from_it_without_a_request()
    {
        LoadGames(CatalogueFixture.Catalogue(("A", "GooglePlay"), ("B", "GooglePlay")));
        int catalogueRequests = _f.Paths.Count(p => p == GamesLoader.GAMES_PATH);
        R.Scenes.LoadNow("Panel");
        // Null until the callback runs, and Assert.False fails on null, so a callback that never
        // came is caught as well.
        bool? isNew = null;
        Panel.OnDataSucces = n => isNew = n;

        // The single frame this runs is enough, because a kept catalogue needs no answer from the
        // server.
        _f.OnMainThread(() => Panel.LoadGames());

        Assert.False(isNew);
        Assert.Equal(["[Game] B", "[Game] A"], Tiles());
        Assert.Equal(catalogueRequests, _f.Paths.Count(p => p == GamesLoader.GAMES_PATH));
    }

    [Fact]
    public void A_failed_catalogue_is_logged_hides_the_indicator_tells_the_panel_and_changes_no_tile()
    {
        _staticTiles = ["Z"];
        R.Scenes.LoadNow("Panel");
        string? told = null;
        Panel.OnDataError = e => told = e;
        // No catalogue was served, so the server answers not found, which is where the 404 below
        // comes from. The indicator is checked after this one frame, while the load is still under
        // way.
        _f.OnMainThread(() => Panel.LoadGames());
        Assert.True(Panel.LoadingIndicator!.ActiveSelf);

        Assert.True(_f.FramesUntil(() => Panel.State != CatalogueState.Loading));

        Assert.Equal(CatalogueState.Failed, Panel.State);
        Assert.Contains("404", told);
        Assert.False(Panel.LoadingIndicator.ActiveSelf);
        Assert.True(_f.T.Logger.Contains(LogLevel.Error, "[MORE GAMES] data error: HTTP"));
        Assert.Equal(["[Static] Z"], Tiles());
    }

    [Fact]
    public void Offline_nothing_is_fetched_and_the_static_tiles_show()
    {
        _staticTiles = ["Z"];
        R.Scenes.LoadNow("Panel");
        R.Network = new SettableReachability { IsReachable = false };

        _f.OnMainThread(() => Panel.LoadGames());
        _f.T.Frame(3);

        Assert.Equal(CatalogueState.Failed, Panel.State);
        // The server records every path it is asked for, so an empty list covers the catalogue and
        // the pictures alike.
        Assert.Empty(_f.Paths);
        Assert.Equal(["[Static] Z"], Tiles());
        Assert.NotNull(Panel.Grid!.Transform.Children[0].SceneObject.GetComponent<GameItem>()!.RawImage!.Texture);
    }

    [Fact]
    public void A_panel_unloaded_while_its_catalogue_is_on_the_way_hears_nothing_and_nothing_fails()
    {
        R.Scenes.Register("Elsewhere", _ => { });
        _f.Serve(GamesLoader.GAMES_PATH, CatalogueFixture.Catalogue(("A", "GooglePlay")));
        // Held in a local because the lookup would no longer find this panel once its scene is
        // gone.
        var panel = Panel;
        bool told = false;
        panel.OnDataSucces = _ => told = true;
        panel.OnDataError = _ => told = true;
        // Both calls share one main-thread step, so the scene change is already asked for before
        // an answer can be handed over.
        R.MainThread.Post(_ =>
        {
            panel.LoadGames();
            R.Scenes.Load("Elsewhere");
        }, null);

        _f.T.Frame(5);

        Assert.False(told);
        Assert.Equal(0, _f.T.Logger.ErrorCount);
        // The request must also have ended, not just gone unheard.
        Assert.Equal(0, R.Background.InFlight);
    }
}
