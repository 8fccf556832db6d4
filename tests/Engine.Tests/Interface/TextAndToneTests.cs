/*
 * Checks text wrapping and measuring, and the blending of colours towards grey. Two small font
 * metrics with fixed character widths stand in for a real font, so expected line breaks can be
 * worked out by counting characters. Wrapping is tested directly through TextLayout and then
 * through a Text component, whose lines have to follow changes to its inputs. The tone tests cover
 * the blend itself, the effect as a graphic sees it, and the font materials.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Interface;

namespace Engine.Tests.Interface;

public class TextAndToneTests
{
    /// <summary>Every character one em wide: widths are easy to reason about.</summary>
    private sealed class MonospaceMetrics : IFontMetrics
    {
        public float MeasureWidth(string text, float fontSize) => text.Length * fontSize;

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    /// <summary>
    /// At size 10 each character is 10 wide. "GO GO" is exactly 50 and still fits a width of 50, so
    /// the limit is inclusive. A word wider than the line, 130 against 30, stays whole, and a line
    /// feed breaks even where there is room.
    /// </summary>
    [Theory]
    [InlineData("GO GO GO", 100f, new[] { "GO GO GO" })]
    [InlineData("GO GO GO", 50f, new[] { "GO GO", "GO" })]
    [InlineData("GO GO GO", 20f, new[] { "GO", "GO", "GO" })]
    [InlineData("EXTRAORDINARY GO", 30f, new[] { "EXTRAORDINARY", "GO" })]
    [InlineData("ONE\nTWO THREE", 60f, new[] { "ONE", "TWO", "THREE" })]
    public void Wrapping_breaks_at_spaces_to_fit_the_width(string text, float width, string[] expected)
    {
        var lines = TextLayout.Lines(text, 10f, width, new MonospaceMetrics());
        Assert.Equal(expected, lines);
    }

    [Theory]
    [InlineData("value", new[] { "NEW", "WORDS" })]
    [InlineData("size", new[] { "GO", "GO", "GO" })]
    [InlineData("width", new[] { "GO GO GO" })]
    [InlineData("wrap off", new[] { "GO GO GO" })]
    [InlineData("font", new[] { "GO GO GO" })]
    public void The_kept_lines_follow_every_change_that_moves_them(string change, string[] expected)
    {
        using var f = new InterfaceFixture();
        f.System.FontMetrics = new MonospaceMetrics();
        var text = InterfaceFixture.Element(f.Canvas, "Label", new(0.5f), new(0.5f), Vector2.Zero, new(500, 100)).SceneObject.AddComponent<Text>();
        text.Value = "GO GO GO";
        text.FontSize = 10f;
        text.Wrap = true;
        // This first call matters: it gives the component lines to keep, so a change that fails to
        // refresh them would show up below.
        Assert.Equal(new[] { "GO GO", "GO" }, text.LinesFor(50f));

        float width = 50f;
        switch (change)
        {
            case "value": text.Value = "NEW WORDS"; break;
            case "size": text.FontSize = 20f; break;
            case "width": width = 100f; break;
            case "wrap off": text.Wrap = false; break;
            // Stands for "font". At half width the whole text is 8 x 10 / 2 = 40 wide and fits in
            // 50 again, though nothing on the Text itself has changed.
            default: f.System.FontMetrics = new HalfWidthMetrics(); break;
        }

        Assert.Equal(expected, text.LinesFor(width));
    }

    private sealed class HalfWidthMetrics : IFontMetrics
    {
        public float MeasureWidth(string text, float fontSize) => text.Length * fontSize / 2f;

        public float LineHeight(float fontSize) => fontSize;
    }

    [Fact]
    public void The_preferred_size_uses_the_installed_metrics_and_the_wrap_width()
    {
        using var f = new InterfaceFixture();
        f.System.FontMetrics = new MonospaceMetrics();
        var rect = InterfaceFixture.Element(f.Canvas, "Label", new(0.5f), new(0.5f), Vector2.Zero, new(500, 100));
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = "LEVEL 12 COMPLETE";
        text.FontSize = 40f;

        // Unwrapped, 17 characters at 40 are 680 wide, beyond the 500 of the rectangle, and one
        // line is 40 x 1.2 = 48 high.
        Assert.Equal(new Vector2(17 * 40f, 48f), text.PreferredSize);
        text.Wrap = true;
        // "LEVEL 12" / "COMPLETE": eight characters on the longer line.
        Assert.Equal(new Vector2(8 * 40f, 96f), text.PreferredSize);
    }

    [Fact]
    public void The_approximate_font_is_wider_for_capitals_and_grows_with_the_size()
    {
        var metrics = ApproximateFontMetrics.Instance;
        Assert.True(metrics.MeasureWidth("MMM", 40) > metrics.MeasureWidth("iii", 40));
        // Doubling the font size must double the width.
        Assert.Equal(2f * metrics.MeasureWidth("Truck is here", 80), metrics.MeasureWidth("Truck is here", 160), 3);
    }

    /// <summary>
    /// The grey is the colour's weighted brightness: 0.299 x 1 + 0.587 x 0.2 + 0.114 x 0.1 =
    /// 0.4278. Level 0.5 lands halfway, so red is (1 + 0.4278) / 2 = 0.7139. Alpha stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.2f, 0.1f)]
    [InlineData(1f, 0.4278f, 0.4278f, 0.4278f)]
    [InlineData(0.5f, 0.7139f, 0.3139f, 0.2639f)]
    public void The_colour_tone_blends_towards_the_colours_own_grey(float level, float r, float g, float b)
    {
        var toned = ColorTone.Apply(new Color(1f, 0.2f, 0.1f, 0.6f), level);
        Assert.Equal(r, toned.R, 3);
        Assert.Equal(g, toned.G, 3);
        Assert.Equal(b, toned.B, 3);
        Assert.Equal(0.6f, toned.A, 3);
    }

    [Fact]
    public void A_graphic_reads_its_tone_from_an_enabled_tone_effect_and_the_grey_material_greys_text()
    {
        using var f = new InterfaceFixture();
        var image = InterfaceFixture.Box(f.Canvas, "Icon", Vector2.Zero, new(50, 50));
        var tone = image.SceneObject.AddComponent<ColorTone>();
        tone.Level = 1f;
        Assert.Equal(1f, image.ToneLevel);
        tone.Enabled = false;
        // The effect still holds level 1, but while disabled it counts as no tone.
        Assert.Equal(0f, image.ToneLevel);

        var painted = FontMaterial.Grey.Paint(new Color(1f, 0.8f, 0f));
        // Equal channels are enough to prove a grey; its brightness is not pinned here.
        Assert.Equal(painted.R, painted.G, 4);
        Assert.Equal(painted.G, painted.B, 4);
        Assert.Equal(new Color(1f, 0.8f, 0f), FontMaterial.Normal.Paint(new Color(1f, 0.8f, 0f)));
    }
}
