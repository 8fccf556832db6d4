using System.Text;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform;
using QEV.Tools.MoreGames;
using Testing;
using Panel = QEV.Tools.MoreGames.MoreGames;

namespace Game.Tests.MoreGames;

/// <summary>
/// A catalogue host can list any number of games with pictures of any size, and the panel stays bounded: at
/// most <see cref="Panel.MAX_GAMES"/> games (the rest said in one line), each picture fetched once, a few
/// requests in flight, and every picture decoded and scaled off the main thread, so a frame never waits for
/// one. An entry that is null is left out, not the catalogue.
/// </summary>
public sealed class BoundedCatalogueTests : IDisposable
{
    private readonly CatalogueFixture _f = new();

    public BoundedCatalogueTests()
    {
        MoreGamesDemoScene.Register(R);
        R.Scenes.Register("Panel", scene => MoreGamesPanel.Build(InterfaceBuilder.Stretched(InterfaceBuilder.Canvas(scene, "Canvas"), "Panel")));
        R.Scenes.LoadNow("Panel");
    }

    public void Dispose() => _f.Dispose();

    private Runtime R => _f.T.Runtime;

    private Panel Panel => R.Find<Panel>()!;

    private PictureLoads Loads => PictureLoads.Of(R);

    /// <summary>A catalogue of <paramref name="count"/> games named "Game i", each with its own thumbnail address and page.</summary>
    private static string Catalogue(int count, Func<int, string>? entry = null)
    {
        var games = Enumerable.Range(0, count).Select(i => entry?.Invoke(i) ??
            $$"""{"_id":"{{i}}","name":"Game {{i}}","thumb":"/img/{{i}}.png","icon":"/img/{{i}}.png","platforms":[{"platform":"GooglePlay","gameID":"{{i}}","link":"https://store.example/{{i}}"}]}""");
        return $$"""{"total":{{count}},"timestamp":1,"games":[{{string.Join(",", games)}}]}""";
    }

    private void ServeEveryPicture(int count, Texture picture)
    {
        var png = new LoopbackAnswer(200, "image/png", PngEncoder.Encode(picture));
        for (int i = 0; i < count; i++) _f.Serve($"/img/{i}.png", png);
    }

    private void Open()
    {
        _f.OnMainThread(() => Panel.LoadGames());
        Assert.True(_f.FramesUntil(() => Panel.State != CatalogueState.Loading, most: 100), "the catalogue never came");
    }

    private int PicturesShown() => Panel.gamesItems.Count(i => !i.isStatic && i.RawImage!.Texture != null);

    [Fact]
    public void Eight_thousand_games_make_fifty_tiles_fifty_picture_requests_and_a_few_in_flight()
    {
        const int listed = 8000;
        ServeEveryPicture(listed, new Texture(64, 64));
        _f.Serve(GamesLoader.GAMES_PATH, Catalogue(listed));
        Open();
        // Tiles wait for their pictures while a few are on their way: never more at once.
        for (int frame = 0; frame < 400 && PicturesShown() < Panel.MAX_GAMES; frame++)
        {
            Assert.InRange(Loads.InFlight, 0, PictureLoads.MaxInFlight);
            _f.T.Frame();
        }

        Assert.Equal(CatalogueState.Loaded, Panel.State);
        Assert.Equal(Panel.MAX_GAMES, Panel.gamesData.Count);
        Assert.Equal(Enumerable.Range(0, Panel.MAX_GAMES).Select(i => $"Game {i}"), Panel.gamesData.Select(g => g.name));
        Assert.Equal(Panel.MAX_GAMES, PicturesShown());
        Assert.Equal(Panel.MAX_GAMES + MoreGamesPanel.StaticGames.Length, Panel.Grid!.Transform.Children.Count);
        // The catalogue once, each shown game's thumbnail once; nothing of the other 7,950 games.
        Assert.Equal(1 + Panel.MAX_GAMES, _f.Server.Requests);
        Assert.Equal(1 + Panel.MAX_GAMES, HttpService.Of(R).Sent);
        Assert.Equal(Panel.MAX_GAMES, _f.Paths.Where(p => p.StartsWith("/img/", StringComparison.Ordinal)).Distinct().Count());
        Assert.Equal(PictureLoads.MaxInFlight, Loads.PeakInFlight);
        Assert.Equal((Panel.MAX_GAMES, 0), Loads.Decodes);
        Assert.Single(_f.T.Logger.Captured, e => e.Message == $"[MORE GAMES] the catalogue lists {listed} games; the panel shows the first {Panel.MAX_GAMES}");
        Assert.Equal(0, _f.T.Logger.ErrorCount);
    }

    [Fact]
    public void Pictures_are_scaled_to_the_tile_as_they_are_decoded_whatever_their_size()
    {
        ServeEveryPicture(3, new Texture(2048, 2048));
        _f.Serve(GamesLoader.GAMES_PATH, Catalogue(3));
        Open();
        Assert.True(_f.FramesUntil(() => PicturesShown() == 3, most: 200));
        Assert.All(Panel.gamesData, g => Assert.Equal((Panel.ICON_SIZE, Panel.ICON_SIZE), (g.iconTexture!.Width, g.iconTexture.Height)));
        Assert.Equal((3, 0), Loads.Decodes);
    }

    [Fact]
    public void A_frame_in_the_window_goes_on_while_a_picture_is_decoded()
    {
        ServeEveryPicture(1, new Texture(64, 64));
        using var decodeMayEnd = new ManualResetEventSlim();
        using var decodeEnded = new ManualResetEventSlim();
        bool decodeWaitedInVain = false;
        Loads.Decode = (bytes, size, url) =>
        {
            // Ends only when the test lets it: a frame that waited for it would never come back in time.
            decodeWaitedInVain = !decodeMayEnd.Wait(TimeSpan.FromSeconds(20));
            decodeEnded.Set();
            return (new Texture(size, size), "");
        };
        Texture? arrived = null;
        _f.OnMainThread(() => GamesLoader.LoadImage(_f.Server.Root + "/img/0.png", t => arrived = t, Panel.ICON_SIZE));
        // Headless frames until the decode has begun (the headless host would wait for it: that is its promise of repeatable runs).
        Assert.True(_f.FramesUntil(() => Loads.Decoding == 1, most: 100), "the picture never reached its decode");

        // As the window runs frames: each one hands over only what has finished.
        for (int frame = 0; frame < 30; frame++) WindowFrame();
        Assert.Null(arrived);
        Assert.False(decodeEnded.IsSet);
        Assert.Equal(1, Loads.Decoding);

        decodeMayEnd.Set();
        Assert.True(decodeEnded.Wait(TimeSpan.FromSeconds(20)));
        foreach (var job in R.Background.UnfinishedDueBy(long.MaxValue)) Assert.True(((IAsyncResult)job.Finished).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)));
        for (int frame = 0; frame < 3 && arrived == null; frame++) WindowFrame();
        Assert.NotNull(arrived);
        Assert.False(decodeWaitedInVain);
        Assert.Equal((1, 0), Loads.Decodes);
    }

    private void WindowFrame()
    {
        ((SteppedClock)R.Clock).Advance(TimeSpan.FromSeconds(1.0 / 60));
        R.RunFrame(1.0 / 60);
    }

    [Fact]
    public void Pictures_waiting_their_turn_are_dropped_with_their_scene()
    {
        ServeEveryPicture(20, new Texture(16, 16));
        _f.Serve(GamesLoader.GAMES_PATH, Catalogue(20));
        Open();
        Assert.True(Loads.Waiting > 0);
        R.Scenes.LoadNow("Panel");
        _f.T.Frame(20);
        Assert.Equal(0, Loads.Waiting);
        Assert.Equal(0, Loads.InFlight);
        Assert.Equal(PictureLoads.MaxInFlight, Loads.Started);
    }

    [Theory]
    [InlineData("[null,{\"name\":\"A\"},null,{\"name\":\"B\"},null]", "A,B")]
    [InlineData("[null]", "")]
    [InlineData("[{\"name\":\"A\"},null]", "A")]
    public void A_null_entry_is_left_out_and_the_others_are_kept(string games, string kept)
    {
        _f.Serve(GamesLoader.GAMES_PATH, $"{{\"total\":3,\"games\":{games}}}");
        Open();
        Assert.Equal(CatalogueState.Loaded, Panel.State);
        Assert.Equal(kept, string.Join(",", Panel.gamesData.Select(g => g.name)));
    }

    [Theory]
    [InlineData("{\"games\":[1,2]}")]
    [InlineData("{\"games\":{\"name\":\"A\"}}")]
    [InlineData("{\"games\":[[null]]}")]
    public void A_game_list_that_is_not_a_list_of_games_still_fails_in_one_line(string catalogue)
    {
        _f.Serve(GamesLoader.GAMES_PATH, catalogue);
        Open();
        Assert.Equal(CatalogueState.Failed, Panel.State);
        Damage.AssertOneClearLine(Panel.LastError!, longest: 600);
    }
}
