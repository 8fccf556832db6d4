using System.Text;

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
    public static string? AllowedScheme(string? url, out string reason) => AllowedScheme(url, out reason, out _);

    /// <summary>
    /// As <see cref="AllowedScheme(string?, out string)"/>, with the link as it was checked: blanks around it
    /// gone and every blank, control or direction-changing character in it escaped as UTF-8 (%20, %0A…), so
    /// it is one word that means what it shows. That form, not the text it came from, is what goes to the system.
    /// </summary>
    public static string? AllowedScheme(string? url, out string reason, out string checkedLink)
    {
        checkedLink = "";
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
        checkedLink = Escaped(url.Trim());
        return scheme;
    }

    /// <summary>The one log line of a link that was not opened.</summary>
    public static string RefusedLine(string? url, string reason) => $"Link not opened: {url} ({reason})";

    private static string Escaped(string link)
    {
        var escaped = new System.Text.StringBuilder(link.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in link.EnumerateRunes())
        {
            bool hidden = rune.Value <= ' ' || rune.Value == 0x7F || Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) ||
                (rune.IsBmp && LogText.NeedsEscape((char)rune.Value));
            if (!hidden)
            {
                escaped.Append(rune.ToString());
                continue;
            }
            int length = rune.EncodeToUtf8(bytes);
            foreach (byte b in bytes[..length]) escaped.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }
}
