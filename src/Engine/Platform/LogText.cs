using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// Text from a file, put into a log line: control characters (line breaks, NUL) are shown as escapes so a
/// fault stays one line, and a long run is cut so a huge key or value does not swamp the log.
/// </summary>
public static class LogText
{
    public const int DefaultLongest = 80;

    public static string Shown(string text, int longest = DefaultLongest)
    {
        var shown = new StringBuilder(Math.Min(text.Length, longest) + 8);
        foreach (char c in text)
        {
            if (shown.Length >= longest)
            {
                shown.Append('…');
                break;
            }
            if (c == '\n') shown.Append("\\n");
            else if (c == '\r') shown.Append("\\r");
            else if (c == '\t') shown.Append("\\t");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029')
                shown.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else shown.Append(c);
        }
        return shown.ToString();
    }
}
