namespace Engine.Platform;

/// <summary>
/// Which links the game may hand to the system: absolute links of the web schemes and of the store
/// application's own scheme, nothing else (no files, no other programs' schemes).
/// </summary>
public static class LinkRule
{
    /// <summary>The store application's link scheme.</summary>
    public const string StoreScheme = "market";

    public static readonly IReadOnlyList<string> AllowedSchemes = new[] { "http", "https", StoreScheme };

    /// <summary>The link's scheme in lower case when the game may open it, else null with the reason.</summary>
    public static string? AllowedScheme(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute link";
            return null;
        }
        string scheme = uri.Scheme.ToLowerInvariant();
        if (!AllowedSchemes.Contains(scheme))
        {
            reason = $"the scheme '{scheme}' is not one the game opens";
            return null;
        }
        if (scheme != StoreScheme && string.IsNullOrEmpty(uri.Host))
        {
            reason = "it names no host";
            return null;
        }
        return scheme;
    }

    /// <summary>The one log line of a link that was not opened.</summary>
    public static string RefusedLine(string? url, string reason) => $"Link not opened: {url} ({reason})";
}
