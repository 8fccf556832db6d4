/*
 * Plays the demo scene end to end: the constructor loads it with the catalogue host that
 * CatalogueHost.Use sets up for a null argument, then runs frames until the panel is filled. Each
 * test starts from that filled panel, drives it through the runtime's input, and reads back the
 * tiles, the scroll offset or the links that were opened. Input only takes effect when a frame
 * runs, so every pointer or wheel change is followed by one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Engine.Platform;
using QEV.Tools.MoreGames;
using Testing;
using Panel = QEV.Tools.MoreGames.MoreGames;

namespace Game.Tests.MoreGames;

/// <summary>The demo scene with the game's own catalogue served from inside the process, played through the pointer and the wheel.</summary>
public sealed class MoreGamesDemoTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public MoreGamesDemoTests()
    {
        // The loader's data is static and outlives a runtime, so it is cleared here and again in
        // Dispose; otherwise a catalogue kept by another test would fill this panel.
        GamesLoader.ClearApiData();
        GameContent.Register(_t.Runtime);
        Assert.True(CatalogueHost.Use(_t.Runtime, null));
        _t.Runtime.Scenes.LoadNow(MoreGamesDemoScene.Name);
        for (int i = 0; i < 40 && !AllPicturesShown(); i++) _t.Frame();
        Assert.True(AllPicturesShown(), "the panel never filled");
    }

    public void Dispose()
    {
        GamesLoader.ClearApiData();
        _t.Dispose();
    }

    private Panel Panel => _t.Runtime.Find<Panel>()!;

    private ScrollView Scroll => _t.Runtime.Find<ScrollView>()!;

    private List<GameItem> Tiles => Panel.Grid!.Transform.Children.Select(c => c.SceneObject.GetComponent<GameItem>()!).ToList();

    /// <summary>
    /// The state is checked first because static tiles bring their own pictures: textures alone
    /// could pass before the catalogue has come.
    /// </summary>
    private bool AllPicturesShown() => Panel.State == CatalogueState.Loaded && Tiles.All(t => t.RawImage!.Texture != null);

    /// <summary>
    /// Averages the screen corners: (0,0), (100,0), (100,50) and (0,50) sum to (200,100), and a
    /// quarter of that is (50,25).
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        var corners = RectTransform.Of(c.SceneObject).ScreenCorners();
        return corners.Aggregate(Vector2.Zero, (a, b) => a + b) / corners.Length;
    }

    [Fact]
    public void The_built_in_catalogue_fills_the_panel_ahead_of_its_static_tiles_with_its_pictures()
    {
        Assert.Equal(["Fruit Cannon", "Paper Pilot", "Moon Miner", "Block Chef", "Sky Hopper", "Tiny Harbor"], Tiles.Select(t => t.data!.name));
        Assert.Equal([false, false, false, false, true, true], Tiles.Select(t => t.isStatic));
        Assert.DoesNotContain(Tiles, t => t.data!.name == MakerCatalogue.THIS_GAME);
        Assert.Equal(0, _t.Logger.ErrorCount);
        var report = MoreGamesReport.Describe(_t.Runtime)!;
        Assert.Equal("built-in", (string?)report["host"]);
        Assert.Equal(6, (int)report["picturesLoaded"]!);
        // The seven games' thumbnails (this game's own among them), each fetched once; the static tiles draw theirs.
        Assert.Equal(7, (int)report["picturesRequested"]!);
    }

    [Fact]
    public void The_wheel_scrolls_the_grid_within_its_height_beyond_the_panel()
    {
        Assert.True(Scroll.MaxOffset > 0f, "the grid is taller than the panel");
        _t.Input.SetPointer(Centre(Tiles[2]));

        _t.Input.TurnWheel(-1f);
        _t.Frame();
        Assert.Equal(MathF.Min(Scroll.WheelStep, Scroll.MaxOffset), Scroll.Offset, 2);

        // Both turns ask for more than is left, so they check the clamps at MaxOffset and at 0.
        _t.Input.TurnWheel(-5f);
        _t.Frame();
        Assert.Equal(Scroll.MaxOffset, Scroll.Offset, 2);

        _t.Input.TurnWheel(10f);
        _t.Frame();
        Assert.Equal(0f, Scroll.Offset, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_tile_scrolls_and_opens_nothing_while_a_tap_opens_the_tile()
    {
        var opener = (RecordingUrlOpener)_t.Runtime.Links;
        var start = Centre(Tiles[2]);
        _t.Input.SetPointer(start);
        _t.Input.SetPointerButton(0, true);
        _t.Frame();
        // Six moves of 20 make a drag of 120, with a frame after each so that the motion is seen
        // while the button is held.
        for (int step = 1; step <= 6; step++)
        {
            _t.Input.SetPointer(start - new Vector2(0f, 20f * step));
            _t.Frame();
        }
        _t.Input.SetPointerButton(0, false);
        _t.Frame();

        Assert.True(Scroll.Offset > 0f, "dragging up scrolls down the grid");
        Assert.Empty(opener.Opened);

        // The drag has moved the grid, so the centre is worked out again from where the tile is
        // now.
        _t.Input.SetPointer(Centre(Tiles[1]));
        _t.Input.TapPointerButton(0);
        _t.Frame(2);
        Assert.Equal([MakerCatalogue.StoreLink(MakerCatalogue.Games.First(g => g.Name == "Paper Pilot"))], opener.Opened);
    }

    [Fact]
    public void A_tap_on_a_game_only_on_another_platform_opens_nothing()
    {
        var opener = (RecordingUrlOpener)_t.Runtime.Links;
        _t.Input.SetPointer(Centre(Tiles[0]));
        _t.Input.TapPointerButton(0);
        _t.Frame(2);

        // The same tap opens a tile in the test above, so the empty list comes from this game and
        // not from a missed tap.
        Assert.Equal("Fruit Cannon", Tiles[0].data!.name);
        Assert.Empty(opener.Opened);
    }
}
