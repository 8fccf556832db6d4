using Engine.Graphics;

namespace QEV.Tools.MoreGames;

/// <summary>One game as the panel shows it: its name, its page for this platform, its picture.</summary>
public sealed class GameData
{
    /// <summary>
    /// The platform whose pages the tiles open. The desktop build opens the Android store's pages, as the
    /// game's own store links do.
    /// </summary>
    public static Platform CurrentPlatform { get; set; } = Platform.GooglePlay;

    public string? name;
    public string? link;
    public string iconUrl = "";
    public string thumbUrl = "";
    public List<PlatformData> platforms = new();
    public Texture? iconTexture;

    /// <summary>A game placed by the designers rather than read from the catalogue.</summary>
    public GameData(string name, string? link, Texture? picture)
    {
        this.name = name;
        this.link = link;
        iconTexture = picture;
    }

    /// <summary>A catalogue entry; its thumbnail starts loading at once.</summary>
    public GameData(APIGameItem _game)
    {
        name = _game.name;
        iconUrl = _game.GetIconUrl();
        thumbUrl = _game.GetThumbUrl();
        platforms = _game.platforms ?? new List<PlatformData>();
        link = CurrentPlatformLink();
        LoadIcon(true, null);
    }

    /// <summary>The page of the first platform entry named like the current platform (spaces read as "_"); none without one.</summary>
    public string? CurrentPlatformLink()
    {
        if (platforms.Count == 0) return link;
        string wanted = CurrentPlatform.ToString();
        foreach (var entry in platforms)
        {
            if (entry.platform != null && entry.platform.Replace(" ", "_", StringComparison.Ordinal) == wanted) return entry.link;
        }
        return null;
    }

    /// <summary>
    /// Loads the thumbnail (or the icon) at <see cref="MoreGames.ICON_SIZE"/>; when it arrives it is kept in
    /// <see cref="iconTexture"/> and <paramref name="OnLoad"/> gets it (none on a failure). A load of the same
    /// picture already on its way answers this caller too: each picture is fetched once, however many ask.
    /// </summary>
    public void LoadIcon(bool isThumb, Action<Texture?>? OnLoad)
    {
        if (_loading.TryGetValue(isThumb, out var waiting))
        {
            if (OnLoad != null) waiting.Add(OnLoad);
            return;
        }
        waiting = new List<Action<Texture?>>();
        if (OnLoad != null) waiting.Add(OnLoad);
        _loading[isThumb] = waiting;
        GamesLoader.LoadImage(isThumb ? thumbUrl : iconUrl, texture =>
        {
            _loading.Remove(isThumb);
            iconTexture = texture;
            foreach (var answer in waiting) answer(texture);
        }, MoreGames.ICON_SIZE);
    }

    /// <summary>Whether the thumbnail (or the icon) is on its way.</summary>
    public bool IsLoading(bool isThumb) => _loading.ContainsKey(isThumb);

    // The callers waiting for each picture on its way, by whether it is the thumbnail.
    private readonly Dictionary<bool, List<Action<Texture?>>> _loading = new();
}
