using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// Text put into a log line: control characters (line breaks, NUL, the escape that starts a terminal
/// sequence), the Unicode line separators and the marks that reverse the direction of text are shown as
/// escapes, so whatever a line carries it stays one line that reads as written; a long run is cut so a huge
/// key or value does not swamp the log.
/// </summary>
public static class LogText
{
    public const int DefaultLongest = 80;

    /// <summary><paramref name="text"/> as one line of at most <paramref name="longest"/> characters before the escapes.</summary>
    public static string Shown(string text, int longest = DefaultLongest) => Escaped(text, longest, _ => "…");

    /// <summary>Whether <paramref name="c"/> is shown as an escape rather than as itself.</summary>
    public static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F' or '\u061C';

    private static void AppendEscaped(StringBuilder shown, char c)
    {
        if (c == '\n') shown.Append("\\n");
        else if (c == '\r') shown.Append("\\r");
        else if (c == '\t') shown.Append("\\t");
        else if (NeedsEscape(c)) shown.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        else shown.Append(c);
    }

    /// <summary>
    /// <paramref name="text"/> as one line for the log, cut after <paramref name="longest"/> characters with a
    /// note of how many more there were.
    /// </summary>
    public static string OneLine(string text, int longest) =>
        text.Length <= longest && !NeedsAnyEscape(text) ? text : Escaped(text, longest, left => $"… ({left.ToString(CultureInfo.InvariantCulture)} more characters)");

    // Whole surrogate pairs (emoji and the like) are kept: only half of a pair stands for nothing a terminal can show.
    private static string Escaped(string text, int longest, Func<int, string> cutMark)
    {
        var shown = new StringBuilder(Math.Min(text.Length, longest) + 16);
        int i = 0;
        for (; i < text.Length && i < longest; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                shown.Append(c).Append(text[++i]);
                continue;
            }
            AppendEscaped(shown, c);
        }
        if (i < text.Length) shown.Append(cutMark(text.Length - i));
        return shown.ToString();
    }

    private static bool NeedsAnyEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (NeedsEscape(c)) return true;
        }
        return false;
    }
}
