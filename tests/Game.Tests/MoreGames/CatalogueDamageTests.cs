using System.Text;
using CsCheck;
using Engine.Platform;
using QEV.Tools.MoreGames;
using Testing;

namespace Game.Tests.MoreGames;

/// <summary>
/// The catalogue as the server may send it, damaged in every way a file can be: loading it never throws
/// and always ends, either with a catalogue that has a game list or with a reason of one line.
/// </summary>
public sealed class CatalogueDamageTests : IDisposable
{
    private static readonly Gen<byte[]> ValidCatalogue =
        Gen.String[Gen.Char.AlphaNumeric, 1, 8].Array[0, 4].Select(names =>
            Encoding.UTF8.GetBytes(CatalogueFixture.Catalogue(names.Select(n => (n, "GooglePlay")).ToArray())));

    private static readonly string[] Members = ["total", "timestamp", "games", "_id", "name", "thumb", "icon", "platforms", "platform", "gameID", "link"];

    private readonly CatalogueFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_damaged_catalogue_loads_with_a_game_list_or_fails_in_one_line() =>
        SeededProperty.Check(Damage.Of(ValidCatalogue, Members), LoadsOrFails, iterations: 300, stream: 71, print: Damage.Show);

    public static TheoryData<string, string> FoundByTheProperties => new()
    {
        // The parser's message quotes the literal it stopped at, line break and NUL included.
        { "NUL and a line break in a literal", "{\"games\":t\n\0}" },
    };

    [Theory]
    [MemberData(nameof(FoundByTheProperties))]
    public void Shrunk_inputs_the_properties_found(string name, string answer)
    {
        _ = name;
        LoadsOrFails(Encoding.UTF8.GetBytes(answer));
    }

    private void LoadsOrFails(byte[] answer)
    {
        _f.Serve(GamesLoader.GAMES_PATH, new LoopbackAnswer(200, "application/json", answer));
        GamesLoader.ClearApiData();
        APIGames? loaded = null;
        string? error = null;
        _f.OnMainThread(() => GamesLoader.LoadGamesData((games, _) => loaded = games, e => error = e));
        Assert.True(_f.FramesUntil(() => loaded != null || error != null), "the load never ended");
        if (error != null) Damage.AssertOneClearLine(error, longest: 600);
        else Assert.NotNull(loaded!.games);
    }
}
