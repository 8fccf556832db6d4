using Engine.Graphics;

namespace Engine.Interface;

/// <summary>
/// How a text's letters are painted: a tint over the text colour, optionally turned grey, and an outline.
/// Labels switch material to look disabled (<see cref="Grey"/>) without losing their own colour.
/// </summary>
/// <remarks>The rim is <see cref="OutlineWidth"/> wide plus <see cref="OutlineShare"/> of the font size, so a rim meant
/// to read over anything keeps its weight on a big banner.</remarks>
public sealed record FontMaterial(string Name, Color Tint, bool Greyed = false, Color? Outline = null, float OutlineWidth = 0f, float OutlineShare = 0f)
{
    public static readonly FontMaterial Normal = new("Normal", Color.White);

    public static readonly FontMaterial Grey = new("Grey", new Color(0.75f, 0.75f, 0.75f), Greyed: true);

    /// <summary>White letters with a dark rim, the look of the game's big numbers.</summary>
    public static readonly FontMaterial Outlined = new("Outlined", Color.White, Outline: new Color(0.1f, 0.1f, 0.2f), OutlineWidth: 3f);

    /// <summary>
    /// White letters with a heavy, opaque near-black rim that grows with the font: for texts that stand over the
    /// moving world (banners, counts, warnings) and must read on the sky, a white block or a dark road alike.
    /// </summary>
    public static readonly FontMaterial Banner = new("Banner", Color.White, Outline: new Color(0.04f, 0.04f, 0.12f), OutlineWidth: 2f, OutlineShare: 0.07f);

    /// <summary>The rim's width for letters of <paramref name="fontSize"/> (0 without a rim).</summary>
    public float RimWidth(float fontSize) => Outline is null ? 0f : MathF.Max(0f, OutlineWidth + OutlineShare * MathF.Max(fontSize, 0f));

    /// <summary>The colour the letters are drawn in for a text colour.</summary>
    public Color Paint(Color textColor)
    {
        var tinted = textColor * Tint;
        return Greyed ? ColorTone.Apply(tinted, 1f) : tinted;
    }

    /// <summary>The outline colour for a text colour (greyed with the letters), or none.</summary>
    public Color? PaintOutline(Color textColor)
    {
        if (Outline is not Color outline || (OutlineWidth <= 0f && OutlineShare <= 0f)) return null;
        var rim = outline.WithAlpha(outline.A * textColor.A);
        return Greyed ? ColorTone.Apply(rim, 1f) : rim;
    }
}
