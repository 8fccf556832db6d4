using System.Numerics;
using Engine.Graphics;
using static Shapes;

/// <summary>The icons of the level-end, pause and tutorial popups, drawn like the rest of the kit: white shapes a button tints.</summary>
public static class PopupPictures
{
    public static Texture Pause => Pictures.Get("Pause", s => s
        .Fill(RoundedBox(new Vector2(0.34f, 0.5f), new Vector2(0.09f, 0.3f), 0.06f), Color.White)
        .Fill(RoundedBox(new Vector2(0.66f, 0.5f), new Vector2(0.09f, 0.3f), 0.06f), Color.White));

    public static Texture Home => Pictures.Get("Home", s => s
        .Fill(Polygon(new[] { new Vector2(0.5f, 0.12f), new Vector2(0.9f, 0.5f), new Vector2(0.1f, 0.5f) }, 0.04f), Color.White)
        .Fill(RoundedBox(new Vector2(0.5f, 0.66f), new Vector2(0.28f, 0.22f), 0.04f), Color.White)
        .Cut(RoundedBox(new Vector2(0.5f, 0.74f), new Vector2(0.08f, 0.15f), 0.03f)));

    /// <summary>An arrow running round three quarters of a circle, back to its start.</summary>
    public static Texture Restart => Pictures.Get("Restart", s =>
    {
        var c = new Vector2(0.5f, 0.53f);
        s.Fill(Subtract(Ring(c, 0.3f, 0.11f), p => MathF.Max(p.X - c.X, c.Y - p.Y)), Color.White);
        s.Fill(Polygon(new[] { new Vector2(0.5f, 0.06f), new Vector2(0.7f, 0.23f), new Vector2(0.5f, 0.4f) }, 0.02f), Color.White);
    });

    /// <summary>A film camera with a play mark: a rewarded advert.</summary>
    public static Texture Video => Pictures.Get("Video", s => s
        .Fill(RoundedBox(new Vector2(0.42f, 0.5f), new Vector2(0.3f, 0.22f), 0.06f), Color.White)
        .Fill(Polygon(new[] { new Vector2(0.7f, 0.5f), new Vector2(0.92f, 0.3f), new Vector2(0.92f, 0.7f) }, 0.02f), Color.White)
        .Cut(Polygon(new[] { new Vector2(0.35f, 0.38f), new Vector2(0.53f, 0.5f), new Vector2(0.35f, 0.62f) }, 0.01f)));

    /// <summary>Two chevrons side by side: on to the next level.</summary>
    public static Texture Next => Pictures.Get("Next", s => s
        .Fill(Union(Segment(new Vector2(0.22f, 0.22f), new Vector2(0.48f, 0.5f), 0.12f), Segment(new Vector2(0.48f, 0.5f), new Vector2(0.22f, 0.78f), 0.12f)), Color.White)
        .Fill(Union(Segment(new Vector2(0.52f, 0.22f), new Vector2(0.78f, 0.5f), 0.12f), Segment(new Vector2(0.78f, 0.5f), new Vector2(0.52f, 0.78f), 0.12f)), Color.White));

    /// <summary>A pointing hand: a palm, a raised index finger and a folded thumb, with a dark rim.</summary>
    public static Texture Hand => Pictures.Get("Hand", s =>
    {
        var hand = Union(
            RoundedBox(new Vector2(0.52f, 0.68f), new Vector2(0.2f, 0.18f), 0.1f),
            Segment(new Vector2(0.44f, 0.16f), new Vector2(0.44f, 0.6f), 0.15f),
            Segment(new Vector2(0.3f, 0.62f), new Vector2(0.22f, 0.5f), 0.12f));
        s.Fill(p => hand(p) - 0.035f, Color.FromHex("#3B2406"));
        s.Fill(hand, Color.FromHex("#FFE0C2"));
    });

    /// <summary>A heart split by a jagged crack: a lost run.</summary>
    public static Texture BrokenHeart => Pictures.Get("BrokenHeart", s =>
    {
        var heart = Union(Circle(new Vector2(0.33f, 0.42f), 0.22f), Circle(new Vector2(0.67f, 0.42f), 0.22f),
            Polygon(new[] { new Vector2(0.13f, 0.49f), new Vector2(0.87f, 0.49f), new Vector2(0.5f, 0.92f) }, 0.02f));
        s.Fill(heart, Palette.HeartRed);
        s.Cut(Polygon(new[]
        {
            new Vector2(0.5f, 0.2f), new Vector2(0.56f, 0.2f), new Vector2(0.46f, 0.42f), new Vector2(0.58f, 0.56f),
            new Vector2(0.5f, 0.92f), new Vector2(0.47f, 0.92f), new Vector2(0.52f, 0.58f), new Vector2(0.4f, 0.43f),
        }));
    });

    public static IReadOnlyList<(string Name, Func<Texture> Make)> All => new (string, Func<Texture>)[]
    {
        ("Pause", () => Pause), ("Home", () => Home), ("Restart", () => Restart), ("Video", () => Video),
        ("Next", () => Next), ("Hand", () => Hand), ("BrokenHeart", () => BrokenHeart),
    };
}
