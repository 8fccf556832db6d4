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
        float em = 0f;
        foreach (char c in text) em += Advance(c);
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;

    /// <summary>Advance in ems, by the broad shape of the character.</summary>
    private static float Advance(char c) => c switch
    {
        ' ' => 0.35f,
        '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.38f,
        'i' or 'j' or 'l' or 'I' or 'J' => 0.34f,
        'f' or 't' or 'r' => 0.47f,
        'm' or 'w' => 1.0f,
        'M' or 'W' => 1.0f,
        >= '0' and <= '9' => 0.7f,
        >= 'a' and <= 'z' => 0.68f,
        >= 'A' and <= 'Z' => 0.77f,
        _ => 0.7f,
    };
}
