namespace Engine.Interface;

/// <summary>How wide text is in the interface's font. The window backend installs the real font's metrics.</summary>
public interface IFontMetrics
{
    /// <summary>The advance width of one line of text at a font size, in the same units as the size.</summary>
    float MeasureWidth(string text, float fontSize);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Advance widths close to the interface's bold sans-serif font, for runs without a window: tests and the
/// headless host lay text out nearly as the window does.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float MeasureWidth(string text, float fontSize)
    {
        float units = 0f;
        foreach (char c in text) units += Advance(c);
        return units * fontSize;
    }

    /// <summary>The font size is the height from the highest to the lowest glyph; lines get a tenth more.</summary>
    public float LineHeight(float fontSize) => fontSize * 1.1f;

    /// <summary>Advance in font-size units, by the broad shape of the character (measured on DejaVu Sans Bold).</summary>
    private static float Advance(char c) => c switch
    {
        ' ' => 0.29f,
        '.' or ',' or ':' or ';' or '\'' or '|' => 0.32f,
        'i' or 'j' or 'l' or 'I' or 'J' => 0.3f,
        '!' => 0.385f,
        'f' => 0.365f,
        't' or 'r' => 0.415f,
        'm' => 0.885f,
        'w' => 0.79f,
        'M' => 0.855f,
        'W' => 0.94f,
        >= '0' and <= '9' => 0.594f,
        >= 'a' and <= 'z' => 0.56f,
        >= 'A' and <= 'Z' => 0.65f,
        _ => 0.6f,
    };
}
