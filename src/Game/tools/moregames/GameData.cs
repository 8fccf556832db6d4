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

    public void LoadIcon(bool isThumb, Action<Texture?>? OnLoad)
    {
        GamesLoader.LoadImage(isThumb ? thumbUrl : iconUrl, texture =>
        {
            iconTexture = texture;
            OnLoad?.Invoke(texture);
        }, MoreGames.ICON_SIZE);
    }
}
