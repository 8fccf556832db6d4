/*
 * Checks how game catalogues and pictures are downloaded, kept, refused and scaled, and how a
 * game's store link is chosen. Download tests set answers on the fixture's local server, start the
 * loader in a frame's main-thread step through Load or LoadPicture, and run frames until a
 * callback comes. The loader's root address and kept catalogue are static, so the fixture sets the
 * one and clears the other for each test. The scaling tests call ScaleTexture directly on small
 * made-up pictures, and the link tests need no server.
 */
using System.Buffers.Binary;
using Engine.Graphics;
using Engine.Platform;
using QEV.Tools.MoreGames;

namespace Game.Tests.MoreGames;

public sealed class GamesLoaderTests : IDisposable
{
    private readonly CatalogueFixture _f = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so both lists start empty and hold the callbacks
    /// in order of arrival.
    /// </summary>
    private readonly List<(APIGames Games, bool IsNew)> _loaded = new();
    private readonly List<string> _errors = new();

    public void Dispose() => _f.Dispose();

    private void Load()
    {
        // Waits for one more callback of either kind than before, so that a second Load is not
        // satisfied by the first one's result. The wait is bounded: if neither callback comes, the
        // test fails instead of hanging.
        int before = _loaded.Count + _errors.Count;
        _f.OnMainThread(() => GamesLoader.LoadGamesData((g, isNew) => _loaded.Add((g, isNew)), e => _errors.Add(e)));
        Assert.True(_f.FramesUntil(() => _loaded.Count + _errors.Count > before), "the load never ended");
    }

    [Fact]
    public void A_downloaded_catalogue_is_new_then_kept_without_a_request_until_it_is_cleared()
    {
        _f.Serve(GamesLoader.GAMES_PATH, CatalogueFixture.Catalogue(("A", "GooglePlay"), ("B", "GooglePlay")));

        Load();
        Assert.Empty(_errors);
        Assert.True(_loaded[0].IsNew);
        Assert.Equal(["A", "B"], _loaded[0].Games.games!.Select(g => g.name));
        Assert.Equal("https://store.example/A", _loaded[0].Games.games![0].platforms![0].link);

        Load();
        Assert.False(_loaded[1].IsNew);
        // The kept catalogue is handed out as the same object, and the server has still seen one
        // request.
        Assert.Same(_loaded[0].Games, _loaded[1].Games);
        Assert.Single(_f.Paths);

        GamesLoader.ClearApiData();
        Load();
        Assert.True(_loaded[2].IsNew);
        Assert.Equal(2, _f.Paths.Count);
    }

    [Fact]
    public void A_catalogue_with_no_games_is_delivered_as_new_but_not_kept()
    {
        // An empty list is a valid answer, so no error is raised. Since it is not kept, the second
        // Load asks the server again and is new again.
        _f.Serve(GamesLoader.GAMES_PATH, """{"total":0,"games":[]}""");
        Load();
        Load();

        Assert.Equal([true, true], _loaded.Select(l => l.IsNew));
        Assert.Equal(2, _f.Paths.Count);
    }

    [Fact]
    public void A_404_calls_the_error_callback_only_and_keeps_nothing()
    {
        // Nothing is served here, and the fixture answers 404 for a path it does not know.
        Load();

        Assert.Empty(_loaded);
        Assert.Contains("404", Assert.Single(_errors));
        Assert.Null(GamesLoader.apidata);
    }

    [Fact]
    public void A_host_that_never_answers_ends_in_a_time_out_error()
    {
        HttpService.Of(_f.T.Runtime).Timeout = TimeSpan.FromMilliseconds(200);
        // The fixture holds back paths that start with "/slow". The root may carry a path of its
        // own, so the catalogue is asked for below it and only the 200 ms limit ends the wait.
        Assert.True(GamesLoader.SetRootLink(_f.Server.Root + "/slow"));

        Load();

        Assert.Empty(_loaded);
        Assert.Contains("timed out", Assert.Single(_errors));
    }

    /// <summary>
    /// Each body comes with status 200, so it must be refused by its content: not JSON, JSON of the
    /// wrong kind, an object without games, games that is no list, a list of numbers, and nothing
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("<html><body>maintenance</body></html>")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"error\":\"gone\"}")]
    [InlineData("{\"games\":5}")]
    [InlineData("{\"games\":[1,2]}")]
    [InlineData("")]
    public void An_answer_that_is_not_a_catalogue_is_an_error_and_nothing_is_kept(string body)
    {
        _f.Serve(GamesLoader.GAMES_PATH, body);
        Load();

        Assert.Empty(_loaded);
        Assert.Contains("not a game catalogue", Assert.Single(_errors));
        Assert.Null(GamesLoader.apidata);
    }

    [Fact]
    public void A_catalogue_over_the_answer_limit_is_an_error()
    {
        HttpService.Of(_f.T.Runtime).MaxAnswerBytes = 64;
        _f.Serve(GamesLoader.GAMES_PATH, CatalogueFixture.Catalogue(("A", "GooglePlay"), ("B", "GooglePlay")));
        Load();

        Assert.Empty(_loaded);
        Assert.Contains("longer than 64 bytes", Assert.Single(_errors));
    }

    /// <summary>
    /// "{root}" stands for the server's address, which is known only when the test runs. A lone "%"
    /// stays as it is, and an empty address gives the bare root.
    /// </summary>
    [Theory]
    [InlineData("/img/a b.png", "{root}/img/a%20b.png")]
    [InlineData("http://cdn.example/x y/z.png", "http://cdn.example/x%20y/z.png")]
    [InlineData("https://cdn.example/pic.png", "https://cdn.example/pic.png")]
    [InlineData("/img/100%.png", "{root}/img/100%.png")]
    [InlineData("", "{root}")]
    public void Picture_addresses_are_put_under_the_root_when_relative_and_only_spaces_are_escaped(string url, string expected)
    {
        Assert.Equal(expected.Replace("{root}", GamesLoader.ROOT_LINK), APIGameItem.CheckUrl(url));
        var item = new APIGameItem { thumb = url, icon = url };
        Assert.Equal(APIGameItem.CheckUrl(url), item.GetThumbUrl());
        Assert.Equal(APIGameItem.CheckUrl(url), item.GetIconUrl());
    }

    /// <summary>
    /// The rows cover a trailing slash being cut, a missing scheme read as https, and a path being
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080")]
    [InlineData("games.example", "https://games.example")]
    [InlineData("https://games.example/base", "https://games.example/base")]
    public void The_root_is_an_http_or_https_address_without_a_trailing_slash(string host, string root)
    {
        Assert.True(GamesLoader.SetRootLink(host));
        Assert.Equal(root, GamesLoader.ROOT_LINK);
        Assert.Equal(root + "/api/v1.0/games", GamesLoader.GAMES_LINK);
    }

    [Theory]
    [InlineData("ftp://games.example")]
    [InlineData("file:///etc")]
    [InlineData("https://games.example/?q=1")]
    public void A_root_that_is_not_a_web_host_is_refused_and_the_old_one_stays(string host)
    {
        // The old root is the fixture's own server; a refusal must return false and leave it in
        // place.
        string before = GamesLoader.ROOT_LINK;
        Assert.False(GamesLoader.SetRootLink(host));
        Assert.Equal(before, GamesLoader.ROOT_LINK);
    }

    private Texture? LoadPicture(string url, int size = 256)
    {
        Texture? result = null;
        // A failed picture also calls back, with null, so a flag marks the end. Waiting for a
        // non-null result would take a failure for a picture that never came.
        bool called = false;
        _f.OnMainThread(() => GamesLoader.LoadImage(url, t =>
        {
            result = t;
            called = true;
        }, size));
        Assert.True(_f.FramesUntil(() => called), "the picture never came");
        return result;
    }

    [Theory]
    [InlineData("/img/a b.png", "/img/a b.png", false)]
    [InlineData("/img/plain.png", "/img/plain.png", true)]
    public void A_picture_at_a_relative_or_absolute_address_with_spaces_comes_scaled_to_the_size(string served, string address, bool absolute)
    {
        var picture = new Texture(512, 512);
        picture.Fill(Color.FromHex("#336699"));
        _f.ServePicture(served, picture);

        var texture = LoadPicture(APIGameItem.CheckUrl(absolute ? _f.Server.Root + address : address));

        Assert.NotNull(texture);
        Assert.Equal((256, 256), (texture.Width, texture.Height));
        Assert.Equal(Color.FromHex("#336699").ToBytes(), texture.GetPixel(100, 200).ToBytes());
        // The server reports the path with its space decoded, so it equals the served name
        // although "%20" was sent. One request is enough.
        Assert.Equal([served], _f.Paths);
    }

    [Fact]
    public void A_size_of_0_keeps_the_picture_as_it_came()
    {
        _f.ServePicture("/p.png", new Texture(40, 30));
        var texture = LoadPicture(APIGameItem.CheckUrl("/p.png"), 0);
        Assert.Equal((40, 30), (texture!.Width, texture.Height));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a picture")]
    [InlineData("bomb")]
    public void A_picture_that_fails_to_download_or_decode_gives_none_and_a_warning(string kind)
    {
        // "missing" serves nothing and so gets a 404. "not a picture" downloads well but cannot be
        // decoded. "bomb" is a tiny file whose header claims 8000 × 8000, 64 million pixels.
        if (kind == "not a picture") _f.Serve("/p.png", "{\"games\":[]}");
        if (kind == "bomb") _f.Serve("/p.png", new LoopbackAnswer(200, "image/png", BombPng(8000, 8000)));

        var texture = LoadPicture(APIGameItem.CheckUrl("/p.png"));

        Assert.Null(texture);
        Assert.True(_f.T.Logger.Contains(Engine.Core.LogLevel.Warning, "[MORE GAMES] picture "));
        // Only the size limit gives this wording, which shows that the picture was refused for its
        // claimed size and not for lacking data.
        if (kind == "bomb") Assert.True(_f.T.Logger.Contains(Engine.Core.LogLevel.Warning, "over the limit"));
    }

    [Fact]
    public void Scaling_512_to_256_takes_every_second_pixel_as_sampling_without_a_half_pixel_offset_does()
    {
        var source = new Texture(512, 512);
        for (int y = 0; y < 512; y++)
        {
            for (int x = 0; x < 512; x++) source.SetPixel(x, y, Color.FromBytes((byte)(x % 256), (byte)(y % 256), (byte)((x * 7 + y * 3) % 256)));
        }
        // A copy, compared at the end to show that scaling leaves its source untouched.
        var before = source.Pixels.ToArray();

        var scaled = GamesLoader.ScaleTexture(source, 256, 256);

        // Pixel (x, y) samples the source at (x / 256, y / 256) of its 512 pixels: exactly pixel (2x, 2y).
        for (int y = 0; y < 256; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                // For example, (200, 10) reads source pixel (400, 20): red 400 - 256 = 144, green
                // 20, blue 2860 % 256 = 44. With a half-pixel offset, neighbours would be blended
                // and the values would differ.
                var expected = ((byte)(2 * x % 256), (byte)(2 * y % 256), (byte)((14 * x + 6 * y) % 256), (byte)255);
                Assert.Equal(expected, scaled.GetPixel(x, y).ToBytes());
            }
        }
        Assert.Equal(before, source.Pixels.ToArray());
    }

    [Fact]
    public void Scaling_blends_the_two_nearest_pixels_by_how_far_the_sample_falls_between_them()
    {
        // One row of 4 greys: 0, 90, 180, 255. Scaled to 3 wide, x samples at 4x/3: 0, 1.333, 2.667,
        // so 0, 90 + 90 / 3 and 180 + 75 × 2 / 3.
        var source = new Texture(4, 2);
        byte[] greys = [0, 90, 180, 255];
        for (int x = 0; x < 4; x++)
        {
            source.SetPixel(x, 0, Color.FromBytes(greys[x], greys[x], greys[x]));
            // The second row is transparent black, so any share of it in the result would lower
            // both the grey and the alpha checked below.
            source.SetPixel(x, 1, Color.FromBytes(0, 0, 0, 0));
        }

        var scaled = GamesLoader.ScaleTexture(source, 3, 1);

        Assert.Equal([0, 120, 230], Enumerable.Range(0, 3).Select(x => (int)scaled.GetPixel(x, 0).ToBytes().R));
        // Row 0 of 1 samples at v = 0: only the top row counts.
        Assert.Equal(255, scaled.GetPixel(1, 0).ToBytes().A);
    }

    [Fact]
    public void Scaling_blends_down_the_rows_as_well_as_across()
    {
        // 2 x 2 corners 0, 100 / 200, 255 scaled to 4 x 4: pixel (1, 1) samples (0.5, 0.5), the middle of all four.
        var source = new Texture(2, 2);
        source.SetPixel(0, 0, Color.FromBytes(0, 0, 0));
        source.SetPixel(1, 0, Color.FromBytes(100, 100, 100));
        source.SetPixel(0, 1, Color.FromBytes(200, 200, 200));
        source.SetPixel(1, 1, Color.FromBytes(255, 255, 255));

        var scaled = GamesLoader.ScaleTexture(source, 4, 4);

        // The result is rounded to the nearest byte; cutting off the fraction would give 138.
        Assert.Equal(139, scaled.GetPixel(1, 1).ToBytes().R);  // (0 + 100 + 200 + 255) / 4 = 138.75
        Assert.Equal(100, scaled.GetPixel(0, 1).ToBytes().R);  // halfway down the first column
        // Samples (1.5, 1.5), beyond the last pixel both ways, so the corner repeats and stays
        // 255.
        Assert.Equal(255, scaled.GetPixel(3, 3).ToBytes().R);
    }

    [Fact]
    public void Scaling_up_repeats_the_edge_instead_of_wrapping_round()
    {
        // If the last sample wrapped round, it would fall halfway between 200 and 0 and give 100.
        var source = new Texture(2, 1);
        source.SetPixel(0, 0, Color.FromBytes(0, 0, 0));
        source.SetPixel(1, 0, Color.FromBytes(200, 200, 200));

        var scaled = GamesLoader.ScaleTexture(source, 4, 1);

        // x samples at 2x/4: 0, 0.5, 1, 1.5 → 0, 100, 200, and 200 again at the edge (not back towards 0).
        Assert.Equal([0, 100, 200, 200], Enumerable.Range(0, 4).Select(x => (int)scaled.GetPixel(x, 0).ToBytes().R));
    }

    private static byte[] BombPng(int width, int height)
    {
        // A PNG starts with an 8-byte signature, then the header chunk's length and type of 4
        // bytes each, so width lies at byte 16 and height at 20, both big-endian. Only these are
        // overwritten; the pixel data remains that of a 1 × 1 picture.
        byte[] png = PngEncoder.Encode(new Texture(1, 1));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }
}

public sealed class PlatformLinkTests : IDisposable
{
    /// <summary>
    /// The current platform is static, so it is put back for tests that run later.
    /// </summary>
    public void Dispose() => GameData.CurrentPlatform = Platform.GooglePlay;

    /// <summary>
    /// Entries are written "platform=link" and parted by "|". "tvOS AppStore" becomes tvOS_AppStore
    /// and matches, but "Google Play" becomes Google_Play, which is not GooglePlay. Of two AppStore
    /// entries the first wins, and no match gives null.
    /// </summary>
    [Theory]
    [InlineData(Platform.GooglePlay, "GooglePlay=g", "g")]
    [InlineData(Platform.tvOS_AppStore, "tvOS AppStore=t", "t")]
    [InlineData(Platform.GooglePlay, "tvOS AppStore=t", null)]
    [InlineData(Platform.GooglePlay, "Google Play=g", null)]
    [InlineData(Platform.AppStore, "GooglePlay=g|AppStore=a1|AppStore=a2", "a1")]
    [InlineData(Platform.GooglePlay, "", null)]
    public void The_link_is_the_first_entry_named_like_the_current_platform_with_spaces_read_as_underscores(Platform current, string entries, string? link)
    {
        GameData.CurrentPlatform = current;
        var game = new APIGameItem
        {
            name = "G",
            platforms = entries.Split('|', StringSplitOptions.RemoveEmptyEntries)
                .Select(e => new PlatformData { platform = e.Split('=')[0], link = e.Split('=')[1] }).ToList(),
        };

        // The thumbnail it asks for at once fails at once offline, so nothing is left running.
        var runtime = new Engine.Core.Runtime();
        try
        {
            // Has to be set before the GameData is made, since its constructor already asks for
            // the thumbnail.
            runtime.Network = new SettableReachability { IsReachable = false };
            var data = new GameData(game);
            Assert.Equal(link, data.CurrentPlatformLink());
            Assert.Equal(link, data.link);
        }
        finally
        {
            runtime.Dispose();
        }
    }
}
