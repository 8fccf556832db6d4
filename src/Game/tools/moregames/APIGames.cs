using System.Text.Json;
using System.Text.Json.Serialization;

namespace QEV.Tools.MoreGames;

/// <summary>Where a game can be had; compared by name with the platform field of a catalogue entry.</summary>
public enum Platform
{
    None = 0,
    AppStore = 1,
    GooglePlay = 2,
    tvOS_AppStore = 3,
}

/// <summary>The maker's catalogue as its web service sends it.</summary>
public sealed class APIGames
{
    public int total;
    public int timestamp;

    /// <summary>The games; an entry that is <c>null</c> is left out, and the others are kept.</summary>
    [JsonConverter(typeof(GamesSkippingNulls))]
    public List<APIGameItem>? games;
}

/// <summary>Reads a list of games, leaving out the entries that are <c>null</c> rather than refusing the whole catalogue.</summary>
public sealed class GamesSkippingNulls : JsonConverter<List<APIGameItem>>
{
    public override List<APIGameItem>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"the game list is not an array but {reader.TokenType}");
        var games = new List<APIGameItem>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null) continue;
            games.Add(JsonSerializer.Deserialize<APIGameItem>(ref reader, options));
        }
        return games;
    }

    public override void Write(Utf8JsonWriter writer, List<APIGameItem> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var game in value) JsonSerializer.Serialize(writer, game, options);
        writer.WriteEndArray();
    }
}

/// <summary>One game of the catalogue.</summary>
public struct APIGameItem
{
    public string? _id;
    public string? name;
    public string? thumb;
    public string? icon;
    public List<PlatformData>? platforms;

    public readonly string GetThumbUrl() => CheckUrl(thumb);

    public readonly string GetIconUrl() => CheckUrl(icon);

    /// <summary>
    /// A relative address is put under the catalogue's root (it is expected to start with "/"); spaces become
    /// "%20". Nothing else is escaped.
    /// </summary>
    public static string CheckUrl(string? url)
    {
        url ??= "";
        if (!url.Contains("https://", StringComparison.Ordinal) && !url.Contains("http://", StringComparison.Ordinal)) url = GamesLoader.ROOT_LINK + url;
        return url.Replace(" ", "%20", StringComparison.Ordinal);
    }
}

/// <summary>A game's page on one platform.</summary>
public struct PlatformData
{
    public string? platform;
    public string? gameID;
    public string? link;
}
