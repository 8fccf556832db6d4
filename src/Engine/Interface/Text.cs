using System.Numerics;

namespace Engine.Interface;

/// <summary>
/// A text label: the string, its font size in canvas units, colour, alignment inside the rectangle, optional
/// word wrapping, and the font material. Text is not a raycast target unless asked, so a label on a button
/// never hides the button from the pointer.
/// </summary>
public sealed class Text : Graphic
{
    private float _fontSize = 40f;
    private string _value = "";
    // Refilled in place when the text changes: a heart count or a timer changes its text in the middle of play.
    private readonly List<string> _lines = new(1);
    private bool _linesMade;
    private string? _linesValue;
    private float _linesFontSize;
    private float _linesWidth;
    private IFontMetrics? _linesMetrics;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(0f, value) : _fontSize;
    }

    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    /// <summary>Break lines at spaces so that they fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    public FontMaterial Material { get; set; } = FontMaterial.Normal;

    private IFontMetrics Metrics => InterfaceSystem.For(Runtime).FontMetrics;

    /// <summary>The lines as drawn in a rectangle of this width.</summary>
    public IReadOnlyList<string> LinesFor(float width)
    {
        float maxWidth = Wrap ? width : float.PositiveInfinity;
        var metrics = Metrics;
        // Drawn every frame: the lines are kept until the text, its size, the width or the font changes.
        if (!_linesMade || !ReferenceEquals(_linesValue, _value) || _linesFontSize != _fontSize || !_linesWidth.Equals(maxWidth)
            || !ReferenceEquals(_linesMetrics, metrics))
        {
            TextLayout.Fill(_lines, _value, _fontSize, maxWidth, metrics);
            _linesMade = true;
            _linesValue = _value;
            _linesFontSize = _fontSize;
            _linesWidth = maxWidth;
            _linesMetrics = metrics;
        }
        return _lines;
    }

    /// <summary>The size the text needs unwrapped (or wrapped to its rectangle's width when wrapping).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var lines = LinesFor(RectTransform.Width);
            float width = 0f;
            foreach (var line in lines) width = Math.Max(width, Metrics.MeasureWidth(line, _fontSize));
            return new Vector2(width, lines.Count * Metrics.LineHeight(_fontSize));
        }
    }
}

/// <summary>Splits text into lines: at line breaks, and at spaces where a width is given.</summary>
public static class TextLayout
{
    [ThreadStatic]
    private static long _laidOutHere;

    /// <summary>Texts laid out into lines on the calling thread so far (a text's lines are kept until it changes).</summary>
    public static long LaidOutOnThisThread => _laidOutHere;

    public static IReadOnlyList<string> Lines(string text, float fontSize, float maxWidth, IFontMetrics metrics)
    {
        _laidOutHere++;
        var lines = new List<string>();
        Fill(lines, text, fontSize, maxWidth, metrics);
        return lines;
    }

    /// <summary>The lines of <paramref name="text"/> into <paramref name="lines"/> (emptied first); one unwrapped line takes nothing new.</summary>
    public static void Fill(List<string> lines, string text, float fontSize, float maxWidth, IFontMetrics metrics)
    {
        lines.Clear();
        bool wrap = !float.IsPositiveInfinity(maxWidth);
        if (!text.Contains('\n'))
        {
            if (wrap) WrapParagraph(text, fontSize, maxWidth, metrics, lines);
            else lines.Add(text);
            return;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap) { lines.Add(paragraph); continue; }
            WrapParagraph(paragraph, fontSize, maxWidth, metrics, lines);
        }
    }

    private static void WrapParagraph(string paragraph, float fontSize, float maxWidth, IFontMetrics metrics, List<string> into)
    {
        string current = "";
        foreach (var word in paragraph.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            // A word longer than the line stands alone rather than being cut.
            if (current.Length > 0 && metrics.MeasureWidth(candidate, fontSize) > maxWidth)
            {
                into.Add(current);
                current = word;
            }
            else
            {
                current = candidate;
            }
        }
        into.Add(current);
    }
}
