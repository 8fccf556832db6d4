using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

namespace QEV.Tools.MoreGames;

/// <summary>One tile of the more-games grid: the game's picture and name; a tap opens its page.</summary>
public class GameItem : Component
{
    public GameData? data;

    /// <summary>Authored: a tile the designers placed, which the panel never removes.</summary>
    public bool isStatic;

    public RawImage? RawImage;

    public Text? GameName;

    public Text? GameNameRenderedText;

    public virtual void Setup(GameData _data)
    {
        data = _data;
        if (GameName != null) GameName.Value = data.name ?? "";
        if (GameNameRenderedText != null) GameNameRenderedText.Value = data.name ?? "";
        if (data.iconTexture != null)
        {
            SetIcon(data.iconTexture);
            return;
        }
        if (RawImage != null && RawImage.Texture == null) RawImage.Color = RawImage.Color.WithAlpha(0f);
        data.LoadIcon(true, SetIcon);
    }

    public void SetIcon(Texture? texture)
    {
        // The picture may arrive after the tile was removed with its scene.
        if (IsDestroyed || data == null) return;
        data.iconTexture = texture;
        if (RawImage == null) return;
        RawImage.Texture = texture;
        RawImage.Color = Color.White;
    }

    /// <summary>Opens the game's page for this platform (web pages only); a game without one opens nothing.</summary>
    public virtual void OnLinkClick()
    {
        string? link = data?.CurrentPlatformLink();
        if (string.IsNullOrEmpty(link)) return;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"[MORE GAMES] not a web page, not opened: {link}");
            return;
        }
        Runtime.Links.Open(link);
    }
}
