using Engine.Core;
using Engine.Platform;

/// <summary>
/// The addresses the menu opens, settings of the build ("Settings/MenuLinks" among the resources): the
/// maker's about page, the store's web host and the game's store identifier. A missing or damaged file is
/// logged and these defaults stand.
/// </summary>
public sealed class MenuLinks
{
    public const string PATH = "Settings/MenuLinks";
    public const string STORE_WEB_PATH = "/store/apps/details";

    public string aboutUrl = "https://qev-games.example/about";
    public string storeWebHost = "play.google.com";
    public string storeIdentifier = "com.qev.getaway";

    /// <summary>The store application's own link to the game's page.</summary>
    public string StoreAppLink => $"{LinkRule.StoreScheme}://details?id={Uri.EscapeDataString(storeIdentifier)}";

    /// <summary>The game's page on the store's web site.</summary>
    public string StoreWebLink => $"https://{storeWebHost}{STORE_WEB_PATH}?id={Uri.EscapeDataString(storeIdentifier)}";

    public static MenuLinks Read(Runtime runtime)
    {
        var links = Json.FromJson<MenuLinks>(runtime.Resources.LoadText(PATH), PATH) ?? new MenuLinks();
        // A member written as null keeps its default: a link is never made of nothing.
        var defaults = new MenuLinks();
        links.storeWebHost ??= defaults.storeWebHost;
        links.storeIdentifier ??= defaults.storeIdentifier;
        return links;
    }
}
