using System.Numerics;
using System.Text;
using Engine.Graphics;
using Engine.Platform;
using QEV.Tools.MoreGames;
using static Shapes;

/// <summary>
/// The maker's own small catalogue that the game serves itself when no catalogue host is set: a few games
/// with pictures drawn here and sent as PNG, so the more-games panel works out of the box through the same
/// web requests a real host would answer.
/// </summary>
public static class MakerCatalogue
{
    /// <summary>This game's name in the catalogue (its entry gets no tile).</summary>
    public const string THIS_GAME = "Getaway";

    /// <summary>The edge of the served pictures: twice the panel's, so every tile scales its picture down.</summary>
    public const int PICTURE_SIZE = 512;

    /// <summary>One game: its name, its store id, whether it is on the Android store, and how its picture is drawn.</summary>
    public sealed record Game(string Name, string StoreId, bool OnGooglePlay, Color Top, Color Bottom, Action<Sketch> Emblem);

    public static readonly IReadOnlyList<Game> Games =
    [
        new(THIS_GAME, "com.qev.getaway", true, Color.FromHex("#2C5BC7"), Color.FromHex("#1E3F8F"), Siren),
        new("Sky Hopper", "com.qev.skyhopper", true, Color.FromHex("#7FD3FF"), Color.FromHex("#2F8FE0"), Clouds),
        new("Tiny Harbor", "com.qev.tinyharbor", true, Color.FromHex("#5AD1C8"), Color.FromHex("#1C6FA0"), Boat),
        new("Block Chef", "com.qev.blockchef", true, Color.FromHex("#FFB44C"), Color.FromHex("#E0622C"), Blocks),
        new("Moon Miner", "com.qev.moonminer", true, Color.FromHex("#5B3FA8"), Color.FromHex("#1F1446"), Moon),
        new("Paper Pilot", "com.qev.paperpilot", true, Color.FromHex("#8CE07A"), Color.FromHex("#2F9E4F"), PaperPlane),
        // Only on the television store: its tile opens nothing here.
        new("Fruit Cannon", "com.qev.fruitcannon", false, Color.FromHex("#FF7A7A"), Color.FromHex("#C62848"), Fruit),
    ];

    private static readonly Dictionary<string, Texture> Drawn = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Encoded = new();

    /// <summary>The store page of a game.</summary>
    public static string StoreLink(Game game) => $"https://play.google.com/store/apps/details?id={game.StoreId}";

    /// <summary>A game's picture at a size, drawn once and shared.</summary>
    public static Texture Picture(Game game, int size)
    {
        lock (Drawn)
        {
            string key = $"{game.Name}@{size}";
            if (Drawn.TryGetValue(key, out var texture)) return texture;
            var sketch = new Sketch(size);
            sketch.Fill(p => -1f, p => Color.Lerp(game.Top, game.Bottom, p.Y));
            game.Emblem(sketch);
            texture = sketch.ToTexture($"MoreGames/{game.Name}");
            Drawn[key] = texture;
            return texture;
        }
    }

    /// <summary>The catalogue's text as the service sends it, with picture addresses under <paramref name="root"/> where they are absolute.</summary>
    public static string CatalogueJson(string root)
    {
        var games = new List<APIGameItem>();
        for (int i = 0; i < Games.Count; i++)
        {
            var game = Games[i];
            string file = game.Name.ToLowerInvariant() + ".png";
            var platforms = new List<PlatformData>
            {
                game.OnGooglePlay
                    ? new PlatformData { platform = "GooglePlay", gameID = game.StoreId, link = StoreLink(game) }
                    : new PlatformData { platform = "tvOS AppStore", gameID = game.StoreId, link = $"https://apps.apple.com/app/{game.StoreId}" },
            };
            games.Add(new APIGameItem
            {
                _id = $"qev{i:000}",
                name = game.Name,
                // Most addresses are relative; the last game's are whole, as a catalogue may give either.
                thumb = (i == Games.Count - 1 ? root : "") + "/img/thumbs/" + file,
                icon = (i == Games.Count - 1 ? root : "") + "/img/icons/" + file,
                platforms = platforms,
            });
        }
        return Json.ToJson(new APIGames { total = games.Count, timestamp = 1766534400, games = games });
    }

    /// <summary>What the built-in host answers for a path (picture names with their spaces, as the server decodes them).</summary>
    public static LoopbackAnswer Answer(string path, string root)
    {
        if (path == GamesLoader.GAMES_PATH) return new LoopbackAnswer(200, "application/json", Encoding.UTF8.GetBytes(CatalogueJson(root)));
        foreach (var game in Games)
        {
            string file = game.Name.ToLowerInvariant() + ".png";
            if (path == "/img/thumbs/" + file || path == "/img/icons/" + file) return new LoopbackAnswer(200, "image/png", Encoded.GetOrAdd(game.Name, _ => PngEncoder.Encode(Picture(game, PICTURE_SIZE))));
        }
        return LoopbackAnswer.NotFound;
    }

    private static void Siren(Sketch s) => s
        .Fill(RoundedBox(new Vector2(0.5f, 0.62f), new Vector2(0.3f, 0.12f), 0.08f), Color.White)
        .Fill(RoundedBox(new Vector2(0.38f, 0.42f), new Vector2(0.1f, 0.08f), 0.04f), Color.FromHex("#F0353B"))
        .Fill(RoundedBox(new Vector2(0.62f, 0.42f), new Vector2(0.1f, 0.08f), 0.04f), Color.FromHex("#4C86F0"))
        .Fill(Circle(new Vector2(0.32f, 0.76f), 0.07f), Color.FromHex("#222222"))
        .Fill(Circle(new Vector2(0.68f, 0.76f), 0.07f), Color.FromHex("#222222"));

    private static void Clouds(Sketch s) => s
        .Fill(Union(Circle(new Vector2(0.35f, 0.62f), 0.14f), Circle(new Vector2(0.52f, 0.55f), 0.18f), Circle(new Vector2(0.7f, 0.64f), 0.12f),
            RoundedBox(new Vector2(0.52f, 0.7f), new Vector2(0.3f, 0.06f), 0.06f)), Color.White)
        .Fill(Polygon([new(0.2f, 0.3f), new(0.55f, 0.22f), new(0.3f, 0.38f)], 0.01f), Color.FromHex("#F0353B"));

    private static void Boat(Sketch s) => s
        .Fill(RoundedBox(new Vector2(0.5f, 0.86f), new Vector2(0.5f, 0.14f), 0f), Color.FromHex("#1C4F80").WithAlpha(0.8f))
        .Fill(Polygon([new(0.2f, 0.62f), new(0.8f, 0.62f), new(0.68f, 0.76f), new(0.32f, 0.76f)], 0.01f), Color.FromHex("#A8703A"))
        .Fill(Polygon([new(0.52f, 0.2f), new(0.52f, 0.58f), new(0.78f, 0.58f)], 0.01f), Color.White)
        .Fill(Segment(new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0.62f), 0.025f), Color.FromHex("#5A3A1A"));

    private static void Blocks(Sketch s) => s
        .Fill(RoundedBox(new Vector2(0.36f, 0.7f), new Vector2(0.13f, 0.13f), 0.03f), Color.FromHex("#FFE682"))
        .Fill(RoundedBox(new Vector2(0.64f, 0.7f), new Vector2(0.13f, 0.13f), 0.03f), Color.FromHex("#3DBE54"))
        .Fill(RoundedBox(new Vector2(0.5f, 0.44f), new Vector2(0.13f, 0.13f), 0.03f), Color.FromHex("#F0353B"))
        .Fill(RoundedBox(new Vector2(0.5f, 0.2f), new Vector2(0.16f, 0.06f), 0.05f), Color.White);

    private static void Moon(Sketch s)
    {
        s.Fill(Subtract(Circle(new Vector2(0.5f, 0.5f), 0.28f), Circle(new Vector2(0.62f, 0.42f), 0.24f)), Color.FromHex("#FFE682"));
        foreach (var star in new[] { new Vector2(0.75f, 0.2f), new Vector2(0.22f, 0.25f), new Vector2(0.8f, 0.72f) })
        {
            s.Fill(Polygon(Radial(star, 10, 0.05f, 0.02f)), Color.White);
        }
    }

    private static void PaperPlane(Sketch s) => s
        .Fill(Polygon([new(0.15f, 0.5f), new(0.85f, 0.25f), new(0.45f, 0.6f)], 0.01f), Color.White)
        .Fill(Polygon([new(0.45f, 0.6f), new(0.85f, 0.25f), new(0.55f, 0.78f)], 0.01f), Color.FromHex("#DDE8F0"));

    private static void Fruit(Sketch s) => s
        .Fill(Circle(new Vector2(0.42f, 0.58f), 0.2f), Color.FromHex("#FFD23C"))
        .Fill(Circle(new Vector2(0.62f, 0.52f), 0.16f), Color.FromHex("#7CD34A"))
        .Fill(Segment(new Vector2(0.42f, 0.38f), new Vector2(0.48f, 0.26f), 0.03f), Color.FromHex("#5A3A1A"));
}
