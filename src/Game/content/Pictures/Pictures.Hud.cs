using System.Numerics;
using Engine.Graphics;
using static Shapes;

/// <summary>The heads-up display's icons: sound and music toggles in both states, the stopwatch, the heart's broken halves.</summary>
public static partial class Pictures
{
    public static Texture SoundOn => Get("SoundOn", s => Waves(Speaker(s)));

    public static Texture SoundOff => Get("SoundOff", s => Crossed(Speaker(s)));

    public static Texture MusicOn => Get("MusicOn", s => Note(s));

    public static Texture MusicOff => Get("MusicOff", s => Crossed(Note(s)));

    /// <summary>A round stopwatch with its crown and one hand, white for tinting.</summary>
    public static Texture Stopwatch => Get("Stopwatch", s => s
        .Fill(Circle(new Vector2(0.5f, 0.56f), 0.38f), Color.White)
        .Cut(Circle(new Vector2(0.5f, 0.56f), 0.28f))
        .Fill(RoundedBox(new Vector2(0.5f, 0.11f), new Vector2(0.1f, 0.05f), 0.03f), Color.White)
        .Fill(Segment(new Vector2(0.5f, 0.16f), new Vector2(0.5f, 0.2f), 0.08f), Color.White)
        .Fill(Segment(new Vector2(0.5f, 0.56f), new Vector2(0.62f, 0.4f), 0.07f), Color.White)
        .Fill(Circle(new Vector2(0.5f, 0.56f), 0.06f), Color.White));

    /// <summary>The left half of the heart, split along a zigzag crack, for the heart breaking.</summary>
    public static Texture HeartHalfLeft => Get("HeartHalfLeft", s => s
        .Fill(Intersect(HeartShape(new Vector2(0.5f, 0.54f), 1f), p => p.X - Crack(p.Y)), HeartRed)
        .Fill(Circle(new Vector2(0.33f, 0.36f), 0.08f), Highlight));

    public static Texture HeartHalfRight => Get("HeartHalfRight", s => s
        .Fill(Intersect(HeartShape(new Vector2(0.5f, 0.54f), 1f), p => Crack(p.Y) + 0.015f - p.X), HeartRed));

    /// <summary>The crack's x at height y: a zigzag down the heart's middle.</summary>
    private static float Crack(float y) => 0.5f + 0.06f * MathF.Abs((y * 8f % 2f) - 1f) - 0.03f;

    private static Sketch Speaker(Sketch s) => s
        .Fill(RoundedBox(new Vector2(0.24f, 0.5f), new Vector2(0.1f, 0.12f), 0.03f), Color.White)
        .Fill(Polygon(new[] { new Vector2(0.26f, 0.38f), new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0.82f), new Vector2(0.26f, 0.62f) }, 0.03f), Color.White);

    private static Sketch Waves(Sketch s) => s
        .Fill(Intersect(Ring(new Vector2(0.5f, 0.5f), 0.16f, 0.07f), p => 0.58f - p.X), Color.White)
        .Fill(Intersect(Ring(new Vector2(0.5f, 0.5f), 0.32f, 0.07f), p => 0.6f - p.X), Color.White);

    private static Sketch Note(Sketch s) => s
        .Fill(Circle(new Vector2(0.3f, 0.74f), 0.12f), Color.White)
        .Fill(Circle(new Vector2(0.72f, 0.66f), 0.12f), Color.White)
        .Fill(Segment(new Vector2(0.4f, 0.74f), new Vector2(0.4f, 0.22f), 0.07f), Color.White)
        .Fill(Segment(new Vector2(0.82f, 0.66f), new Vector2(0.82f, 0.14f), 0.07f), Color.White)
        .Fill(Polygon(new[] { new Vector2(0.37f, 0.16f), new Vector2(0.85f, 0.06f), new Vector2(0.85f, 0.22f), new Vector2(0.37f, 0.32f) }, 0.02f), Color.White);

    /// <summary>A red slash over the picture, with a gap cut round it so it reads on any background.</summary>
    private static Sketch Crossed(Sketch s) => s
        .Cut(Segment(new Vector2(0.14f, 0.14f), new Vector2(0.86f, 0.86f), 0.2f))
        .Fill(Segment(new Vector2(0.14f, 0.14f), new Vector2(0.86f, 0.86f), 0.1f), Palette.ButtonRed);
}
