/*
 * Checks the --catalogue-host option at three depths: the parser alone, the launcher's exit code
 * and message, and a headless run of the demo scene against a web server on the loopback address.
 * Launcher runs write to string writers and keep their data under a temporary folder. GamesLoader
 * holds its catalogue in static state, so it is cleared before the demo run and after every test,
 * or one test's games would show up in the next.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;
using Getaway;
using QEV.Tools.MoreGames;
using Testing;

namespace Game.Tests.Launching;

public sealed class CatalogueHostOptionTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        GamesLoader.ClearApiData();
        _dir.Dispose();
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// A bare "?" or "#" with nothing behind it is refused like a full query or fragment, and so is
    /// the option without a value.
    /// </summary>
    [Theory]
    [InlineData("--catalogue-host")]
    [InlineData("--catalogue-host", "ftp://games.example")]
    [InlineData("--catalogue-host", "games.example")]
    [InlineData("--catalogue-host", "file:///tmp/games")]
    [InlineData("--catalogue-host", "http://games.example/?x=1")]
    [InlineData("--catalogue-host", "http://games.example?")]
    [InlineData("--catalogue-host", "https://games.example/#top")]
    [InlineData("--catalogue-host", "https://games.example#")]
    public void A_catalogue_host_must_be_an_http_or_https_address(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out string error));
        Assert.Contains("--catalogue-host", error);
    }

    [Theory]
    [InlineData("http://games.example/?x=1")]
    [InlineData("https://games.example#top")]
    public void A_catalogue_host_with_a_query_or_fragment_exits_with_code_2_before_the_run(string host)
    {
        var (code, output, error) = Run("--headless", "--frames", "5", "--catalogue-host", host, "--data-dir", _dir.File("data"));
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Equal("", output);
        Assert.StartsWith("getaway: --catalogue-host needs a web host without a query or fragment", error);
        // The data folder was named on the line, so its absence shows that the refusal came before
        // the run touched the disk.
        Assert.False(Directory.Exists(_dir.File("data")));
    }

    [Fact]
    public void A_headless_run_of_the_demo_shows_the_games_of_the_host_it_is_given()
    {
        GamesLoader.ClearApiData();
        // The list names the game itself as well, which must not become a tile, and the picture's
        // path has a space, which must survive the request to match its key below.
        string json = """{"games":[{"name":"Far Away","thumb":"/pics/far away.png","platforms":[{"platform":"GooglePlay","link":"https://store.example/far"}]},{"name":"Getaway"}]}""";
        var answers = new Dictionary<string, LoopbackAnswer>
        {
            [GamesLoader.GAMES_PATH] = new(200, "application/json", Encoding.UTF8.GetBytes(json)),
            ["/pics/far away.png"] = new(200, "image/png", Engine.Graphics.PngEncoder.Encode(new Engine.Graphics.Texture(300, 300))),
        };
        using var host = LoopbackHttpServer.Serving(answers);

        // The host is passed with a closing slash, while the report is expected to name it without
        // one.
        var (code, output, err) = Run("--headless", "--scene", MoreGamesDemoScene.Name, "--frames", "20", "--catalogue-host", host.Root + "/", "--data-dir", _dir.Path);

        Assert.True(code == Launcher.ExitOk, err);
        // The report is the last line of the output, so whatever is printed before it is skipped.
        var more = JsonNode.Parse(output.TrimEnd().Split('\n')[^1])!["moreGames"]!;
        Assert.Equal("Loaded", (string?)more["catalogue"]);
        Assert.Equal(host.Root, (string?)more["host"]);
        var tiles = more["tiles"]!.AsArray();
        // Only "Far Away" comes from the served list; the other two tiles fill up the row behind
        // it.
        Assert.Equal(["Far Away", "Sky Hopper", "Tiny Harbor"], tiles.Select(t => (string?)t!["name"]));
        Assert.True((bool)tiles[0]!["picture"]!);
        Assert.Equal("https://store.example/far", (string?)tiles[0]!["link"]);
        Assert.Equal(3, (int)more["picturesLoaded"]!);
    }
}
