/*
 * Draws icons from shapes given as functions of a point, which return a negative number inside the
 * shape and a positive one outside. Points run from 0 to 1 across the picture with y growing
 * downward, so a drawing does not depend on its pixel size. Each picture property hands a name and
 * a drawing to Get, which paints it on a Sketch at the first request and keeps the texture in
 * Made, under that dictionary's lock. Fills are painted in order, so later ones cover earlier
 * ones. PrepareForPlay walks All on a background thread to fill the same cache before play asks
 * for it.
 */
using System.Numerics;
using Engine.Graphics;
using static Shapes;

/// <summary>
/// The interface's icon and shape kit, drawn by code so that no screen needs external art. Each picture is made
/// once, on first use, and shared; pictures are never changed after they are made.
/// </summary>
public static partial class Pictures
{
    /// <summary>
    /// Default edge of a picture in pixels; ShineRays asks for 256 instead. Changing it alters
    /// sharpness but not layout, as the drawings use fractions of the edge.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>
    /// Finished textures by picture name. Touch it only while holding its own lock, because the
    /// background drawing and the frame both reach it.
    /// </summary>
    private static readonly Dictionary<string, Texture> Made = new();

    private static readonly Color Gold = Palette.Gold;
    private static readonly Color DarkGold = Palette.DarkGold;
    private static readonly Color LightGold = Palette.LightGold;
    private static readonly Color HeartRed = Palette.HeartRed;
    private static readonly Color MoneyGreen = Palette.MoneyGreen;
    private static readonly Color DarkGreen = Palette.DarkGreen;
    private static readonly Color Shade = new(0f, 0f, 0f, 0.25f);
    private static readonly Color Highlight = new(1f, 1f, 1f, 0.45f);

    /// <summary>The player's cars by id: blue, yellow, brown, red.</summary>
    public static IReadOnlyList<Color> CarColors => Palette.Cars;

    public static Texture Heart => Get("Heart", s => s
        .Fill(HeartShape(new Vector2(0.5f, 0.54f), 1f), HeartRed)
        .Fill(Circle(new Vector2(0.33f, 0.36f), 0.08f), Highlight));

    /// <summary>
    /// The gold disc is smaller and sits 0.03 higher than the dark one, so the dark rim is about
    /// 0.01 thick at the top and 0.07 at the bottom, which makes the coin look raised.
    /// </summary>
    public static Texture Coin => Get("Coin", s => s
        .Fill(Circle(new Vector2(0.5f), 0.46f), DarkGold)
        .Fill(Circle(new Vector2(0.5f, 0.47f), 0.42f), Gold)
        .Fill(Ring(new Vector2(0.5f, 0.47f), 0.31f, 0.05f), DarkGold)
        .Fill(Segment(new Vector2(0.42f, 0.3f), new Vector2(0.42f, 0.64f), 0.07f), LightGold));

    /// <summary>
    /// The band goes on after the bag and its neck to hide the join between them, and the dollar
    /// sign comes last to lie on top.
    /// </summary>
    public static Texture CoinBag => Get("CoinBag", s => s
        .Fill(Circle(new Vector2(0.5f, 0.64f), 0.33f), DarkGold)
        .Fill(Circle(new Vector2(0.5f, 0.62f), 0.31f), Gold)
        .Fill(Polygon(new[] { new Vector2(0.36f, 0.12f), new Vector2(0.64f, 0.12f), new Vector2(0.57f, 0.33f), new Vector2(0.43f, 0.33f) }, 0.02f), Gold)
        .Fill(RoundedBox(new Vector2(0.5f, 0.33f), new Vector2(0.15f, 0.035f), 0.03f), Color.FromHex("#8A4B12"))
        .Fill(DollarSign(new Vector2(0.5f, 0.64f), 0.13f), DarkGold));

    public static Texture Dollar => Get("Dollar", s => s
        .Fill(RoundedBox(new Vector2(0.5f), new Vector2(0.46f, 0.28f), 0.06f), DarkGreen)
        .Fill(RoundedBox(new Vector2(0.5f, 0.49f), new Vector2(0.43f, 0.25f), 0.05f), MoneyGreen)
        .Fill(Circle(new Vector2(0.5f, 0.49f), 0.15f), Color.FromHex("#8BE39A"))
        .Fill(DollarSign(new Vector2(0.5f, 0.49f), 0.12f), DarkGreen)
        .Fill(Circle(new Vector2(0.17f, 0.49f), 0.04f), Color.FromHex("#8BE39A"))
        .Fill(Circle(new Vector2(0.83f, 0.49f), 0.04f), Color.FromHex("#8BE39A")));

    public static Texture ArrowRight => Get("ArrowRight", s => s.Fill(Arrow(), Color.White));

    public static Texture ArrowLeft => Get("ArrowLeft", s => s.Fill(Mirrored(Arrow()), Color.White));

    /// <summary>A downward pointer, the target arrow of the heads-up display.</summary>
    public static Texture ArrowDown => Get("ArrowDown", s => s.Fill(Turned(Arrow()), Color.White));

    /// <summary>A thick arrow pointing up with a dark rim: the target arrow over the player's car, tinted by its sprite.</summary>
    public static Texture TargetArrow => Get("TargetArrow", s => s
        .Fill(Grown(UpArrow(), 0.04f), Color.FromHex("#3B2406"))
        .Fill(UpArrow(), Color.White));

    /// <summary>
    /// The balls are centred just above the three spikes' points, so they must follow the spikes if
    /// the polygon moves.
    /// </summary>
    public static Texture Crown => Get("Crown", s => s
        .Fill(Polygon(new[]
        {
            new Vector2(0.12f, 0.78f), new Vector2(0.1f, 0.3f), new Vector2(0.32f, 0.5f), new Vector2(0.5f, 0.2f),
            new Vector2(0.68f, 0.5f), new Vector2(0.9f, 0.3f), new Vector2(0.88f, 0.78f),
        }, 0.02f), Gold)
        .Fill(RoundedBox(new Vector2(0.5f, 0.76f), new Vector2(0.39f, 0.06f), 0.03f), DarkGold)
        .Fill(Circle(new Vector2(0.1f, 0.28f), 0.06f), Gold)
        .Fill(Circle(new Vector2(0.5f, 0.18f), 0.06f), Gold)
        .Fill(Circle(new Vector2(0.9f, 0.28f), 0.06f), Gold)
        .Fill(Circle(new Vector2(0.5f, 0.58f), 0.06f), HeartRed));

    /// <summary>White rays fading out from the centre, turned behind popups.</summary>
    public static Texture ShineRays => Get("ShineRays", s =>
    {
        var center = new Vector2(0.5f);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart. Each spans 0.13 radians either side of its
            // angle, about 15 degrees, so the gaps are as wide as the rays.
            float a = i * MathF.PI / 6f;
            var tip1 = center + new Vector2(MathF.Cos(a - 0.13f), MathF.Sin(a - 0.13f)) * 0.5f;
            var tip2 = center + new Vector2(MathF.Cos(a + 0.13f), MathF.Sin(a + 0.13f)) * 0.5f;
            // Opacity falls in a straight line from 1 at the centre to 0 at distance 0.5, the
            // picture's edge; at 0.25 it is one half. The clamp keeps points farther out from
            // going negative.
            s.Fill(Polygon(new[] { center, tip1, tip2 }), p => Color.White.WithAlpha(Math.Clamp(1f - Vector2.Distance(p, center) * 2f, 0f, 1f)));
        }
    }, 256);

    /// <summary>
    /// The shade disc is slightly larger and lower than the white one, so it shows below the knob
    /// as a shadow and stays hidden at the top.
    /// </summary>
    public static Texture ToggleKnob => Get("ToggleKnob", s => s
        .Fill(Circle(new Vector2(0.5f, 0.54f), 0.44f), Shade)
        .Fill(Circle(new Vector2(0.5f), 0.42f), Color.White)
        .Fill(Ring(new Vector2(0.5f), 0.36f, 0.03f), Color.FromHex("#DDE3EA")));

    public static Texture Gear => Get("Gear", s => s
        .Fill(Subtract(Union(Circle(new Vector2(0.5f), 0.33f), Polygon(Shapes.Radial(new Vector2(0.5f), 32, 0.46f, 0.46f, 0.3f, 0.3f), 0.015f)),
            Circle(new Vector2(0.5f), 0.13f)), Color.White));

    /// <summary>
    /// The half-plane p.Y - 0.38 is negative above y = 0.38, so only the upper part of the ring is
    /// kept as the handle. The bag starts at 0.36 and so covers the handle's ends. The cuts come
    /// last, since they remove what is already painted.
    /// </summary>
    public static Texture ShopBag => Get("ShopBag", s => s
        .Fill(Intersect(Ring(new Vector2(0.5f, 0.36f), 0.16f, 0.07f), p => p.Y - 0.38f), Color.White)
        .Fill(Polygon(new[] { new Vector2(0.2f, 0.36f), new Vector2(0.8f, 0.36f), new Vector2(0.86f, 0.88f), new Vector2(0.14f, 0.88f) }, 0.04f), Color.White)
        .Cut(Circle(new Vector2(0.36f, 0.47f), 0.035f))
        .Cut(Circle(new Vector2(0.64f, 0.47f), 0.035f)));

    public static Texture PlayTriangle => Get("PlayTriangle", s => s
        .Fill(Polygon(new[] { new Vector2(0.3f, 0.18f), new Vector2(0.84f, 0.5f), new Vector2(0.3f, 0.82f) }, 0.05f), Color.White));

    /// <summary>
    /// The shackle is the ring's upper part, carried down by two straight segments into the body so
    /// that no gap shows. The keyhole has to be cut after the body is filled.
    /// </summary>
    public static Texture Lock => Get("Lock", s => s
        .Fill(Intersect(Ring(new Vector2(0.5f, 0.4f), 0.2f, 0.09f), p => p.Y - 0.46f), Color.White)
        .Fill(Segment(new Vector2(0.3f, 0.4f), new Vector2(0.3f, 0.5f), 0.09f), Color.White)
        .Fill(Segment(new Vector2(0.7f, 0.4f), new Vector2(0.7f, 0.5f), 0.09f), Color.White)
        .Fill(RoundedBox(new Vector2(0.5f, 0.68f), new Vector2(0.3f, 0.22f), 0.06f), Color.White)
        .Cut(Circle(new Vector2(0.5f, 0.64f), 0.06f))
        .Cut(Segment(new Vector2(0.5f, 0.64f), new Vector2(0.5f, 0.78f), 0.05f)));

    /// <summary>A player's car seen from the side, in the colour of its id (ids past the list wrap round).</summary>
    public static Texture Car(int id)
    {
        // The second remainder handles negative ids, for which % gives a negative result. With
        // four cars, id 5 gives 1, and id -1 gives -1 + 4 = 3.
        int index = ((id % CarColors.Count) + CarColors.Count) % CarColors.Count;
        // The name uses the wrapped index, not the id, so cars 1 and 5 share one texture.
        return CarSilhouette($"Car{index}", CarColors[index], Color.FromHex("#BFE8FF"));
    }

    public static Texture CopCar => CarSilhouette("CopCar", Color.White, Color.FromHex("#1D2F6F"), lightBar: true);

    public static Texture Suv => CarSilhouette("Suv", Color.FromHex("#34383F"), Color.FromHex("#8FA4B8"), tall: true);

    /// <summary>The speech cloud over a cop, a round puff with a tail.</summary>
    public static Texture SpeechCloud => Get("SpeechCloud", s => s
        .Fill(Union(Circle(new Vector2(0.36f, 0.46f), 0.24f), Circle(new Vector2(0.62f, 0.42f), 0.27f), Circle(new Vector2(0.5f, 0.6f), 0.22f),
            Polygon(new[] { new Vector2(0.4f, 0.7f), new Vector2(0.56f, 0.74f), new Vector2(0.36f, 0.92f) }, 0.02f)), Color.FromHex("#BFC7D5"))
        .Fill(Union(Circle(new Vector2(0.36f, 0.45f), 0.21f), Circle(new Vector2(0.62f, 0.41f), 0.24f), Circle(new Vector2(0.5f, 0.58f), 0.19f),
            Polygon(new[] { new Vector2(0.42f, 0.7f), new Vector2(0.54f, 0.72f), new Vector2(0.39f, 0.87f) }, 0.01f)), Color.White));

    public static Texture EmojiHappy => Face("EmojiHappy", sad: false, tears: false, grin: false);

    public static Texture EmojiGrin => Face("EmojiGrin", sad: false, tears: false, grin: true);

    public static Texture EmojiSad => Face("EmojiSad", sad: true, tears: false, grin: false);

    public static Texture EmojiCry => Face("EmojiCry", sad: true, tears: true, grin: false);

    /// <summary>A soft round glow, white in the middle and fading to nothing: lamps and sparkles.</summary>
    public static Texture Glow => Get("Glow", s => s.Fill(Circle(new Vector2(0.5f), 0.46f),
        p => Color.White.WithAlpha(MathF.Pow(Math.Clamp(1f - Vector2.Distance(p, new Vector2(0.5f)) / 0.46f, 0f, 1f), 1.6f))));

    /// <summary>Every picture of the kit by name, for galleries and checks.</summary>
    public static IReadOnlyList<(string Name, Func<Texture> Make)> All => new (string, Func<Texture>)[]
    {
        ("Heart", () => Heart), ("Coin", () => Coin), ("CoinBag", () => CoinBag), ("Dollar", () => Dollar),
        ("ArrowLeft", () => ArrowLeft), ("ArrowRight", () => ArrowRight), ("ArrowDown", () => ArrowDown),
        ("TargetArrow", () => TargetArrow),
        ("Crown", () => Crown), ("ShineRays", () => ShineRays), ("ToggleKnob", () => ToggleKnob), ("Gear", () => Gear),
        ("ShopBag", () => ShopBag), ("PlayTriangle", () => PlayTriangle), ("Lock", () => Lock),
        ("Car0", () => Car(0)), ("Car1", () => Car(1)), ("Car2", () => Car(2)), ("Car3", () => Car(3)),
        ("CopCar", () => CopCar), ("Suv", () => Suv),
        ("SpeechCloud", () => SpeechCloud), ("EmojiHappy", () => EmojiHappy), ("EmojiGrin", () => EmojiGrin),
        ("EmojiSad", () => EmojiSad), ("EmojiCry", () => EmojiCry), ("Glow", () => Glow),
    };

    /// <summary>
    /// Side view of a car facing right, painted from the ground shadow up to the light bar. The
    /// name is the cache key and the colours are not part of it, so each combination of colours and
    /// flags needs its own name.
    /// </summary>
    private static Texture CarSilhouette(string name, Color body, Color glass, bool lightBar = false, bool tall = false) => Get(name, s =>
    {
        // A smaller y is higher up, so a tall car gets a higher roof and a higher body line. Apart
        // from the ground shadow, the other parts are placed from these two values and move with
        // them.
        float roof = tall ? 0.26f : 0.33f;
        float bodyTop = tall ? 0.45f : 0.5f;
        s.Fill(RoundedBox(new Vector2(0.5f, 0.83f), new Vector2(0.42f, 0.025f), 0.02f), Shade);
        // The cabin's foot reaches 0.02 below the body line, where the body filled later covers
        // it, so no seam shows between them.
        s.Fill(Polygon(new[] { new Vector2(0.27f, bodyTop + 0.02f), new Vector2(0.36f, roof), new Vector2(0.66f, roof), new Vector2(0.77f, bodyTop + 0.02f) }, 0.03f), body);
        s.Fill(Polygon(new[] { new Vector2(0.34f, bodyTop), new Vector2(0.4f, roof + 0.05f), new Vector2(0.49f, roof + 0.05f), new Vector2(0.49f, bodyTop) }, 0.01f), glass);
        s.Fill(Polygon(new[] { new Vector2(0.53f, bodyTop), new Vector2(0.53f, roof + 0.05f), new Vector2(0.63f, roof + 0.05f), new Vector2(0.7f, bodyTop) }, 0.01f), glass);
        s.Fill(RoundedBox(new Vector2(0.5f, bodyTop + 0.13f), new Vector2(0.43f, 0.13f), 0.07f), body);
        s.Fill(RoundedBox(new Vector2(0.5f, bodyTop + 0.08f), new Vector2(0.39f, 0.02f), 0.02f), Highlight);
        foreach (float x in new[] { 0.26f, 0.74f })
        {
            // The wheels are centred on the body's lower edge, so half of each hangs below it.
            s.Fill(Circle(new Vector2(x, bodyTop + 0.26f), 0.1f), Color.FromHex("#22252B"));
            s.Fill(Circle(new Vector2(x, bodyTop + 0.26f), 0.045f), Color.FromHex("#C9CED6"));
        }
        s.Fill(Circle(new Vector2(0.9f, bodyTop + 0.1f), 0.03f), Color.FromHex("#FFF3B0"));
        if (lightBar)
        {
            // The red and blue lamps rest on the roof line, whatever the roof's height.
            s.Fill(RoundedBox(new Vector2(0.45f, roof - 0.03f), new Vector2(0.05f, 0.03f), 0.015f), Color.FromHex("#E8362F"));
            s.Fill(RoundedBox(new Vector2(0.57f, roof - 0.03f), new Vector2(0.05f, 0.03f), 0.015f), Color.FromHex("#2F7BEA"));
        }
    });

    /// <summary>A round yellow face: eyes and a smile, or a frown (with tears when crying).</summary>
    private static Texture Face(string name, bool sad, bool tears, bool grin) => Get(name, s =>
    {
        var c = new Vector2(0.5f);
        var ink = Color.FromHex("#5A3A12");
        s.Fill(Circle(c, 0.44f), Color.FromHex("#E0A21A"));
        s.Fill(Circle(new Vector2(0.5f, 0.48f), 0.41f), sad ? Color.FromHex("#F7D774") : Color.FromHex("#FFD23A"));
        foreach (float x in new[] { 0.36f, 0.64f })
        {
            // Grinning eyes are a little smaller.
            s.Fill(Circle(new Vector2(x, 0.4f), grin ? 0.05f : 0.06f), ink);
        }
        if (grin)
        {
            // The half-plane keeps the part below y = 0.56, which turns the disc into an open
            // mouth with a flat top. Grin is tested before sad, so it would win if both were set.
            s.Fill(Intersect(Circle(new Vector2(0.5f, 0.56f), 0.22f), p => 0.56f - p.Y), ink);
            // The larger of the two values is negative only between y = 0.58 and 0.66, which
            // leaves a band of teeth. At 0.62 both are -0.04, inside; at 0.70 the second is 0.04,
            // outside.
            s.Fill(Intersect(Circle(new Vector2(0.5f, 0.56f), 0.17f), p => MathF.Max(0.58f - p.Y, p.Y - 0.66f)), Color.White);
        }
        else if (!sad)
        {
            // The lower arc of a ring makes the smile.
            s.Fill(Intersect(Ring(new Vector2(0.5f, 0.52f), 0.2f, 0.06f), p => 0.56f - p.Y), ink);
        }
        else
        {
            // The frown is the top arc of a ring centred low on the face, at y = 0.8; only what
            // lies above 0.72 is kept.
            s.Fill(Intersect(Ring(new Vector2(0.5f, 0.8f), 0.18f, 0.06f), p => p.Y - 0.72f), ink);
        }
        if (tears)
        {
            foreach (float x in new[] { 0.33f, 0.67f })
            {
                // A tear is a small disc with a triangle on top, its point at y = 0.47, just under
                // the eye's centre.
                s.Fill(Union(Circle(new Vector2(x, 0.56f), 0.045f), Polygon(new[] { new Vector2(x - 0.04f, 0.55f), new Vector2(x, 0.47f), new Vector2(x + 0.04f, 0.55f) })), Color.FromHex("#4FA8F0"));
            }
        }
    });

    /// <summary>
    /// Two overlapping discs form the lobes and a triangle forms the point. With the centre (0.5,
    /// 0.54) and scale 1 the lobes sit at (0.33, 0.42) and (0.67, 0.42) and the point at y = 0.92.
    /// The broken halves use the same centre and scale, so keep them equal or the halves will not
    /// match the whole heart.
    /// </summary>
    private static Func<Vector2, float> HeartShape(Vector2 center, float scale)
    {
        var left = Circle(center + new Vector2(-0.17f, -0.12f) * scale, 0.22f * scale);
        var right = Circle(center + new Vector2(0.17f, -0.12f) * scale, 0.22f * scale);
        var point = Polygon(new[]
        {
            center + new Vector2(-0.37f, -0.05f) * scale, center + new Vector2(0.37f, -0.05f) * scale, center + new Vector2(0f, 0.38f) * scale,
        }, 0.02f);
        return Union(left, right, point);
    }

    /// <summary>An S of two open arcs (each missing one quarter) crossed by a bar.</summary>
    private static Func<Vector2, float> DollarSign(Vector2 c, float h)
    {
        // The two ring centres lie 0.45 h above and below the middle, which is also the ring
        // radius, so the arcs meet at c and join into the S.
        var upper = c + new Vector2(0f, -h * 0.45f);
        var lower = c + new Vector2(0f, h * 0.45f);
        // Negative only to the right of and below the upper centre; subtracting it opens the upper
        // ring there. The next function does the opposite for the lower ring, to the left and
        // above.
        Func<Vector2, float> upperRightQuarterBelow = p => MathF.Max(upper.X - p.X, upper.Y - p.Y);
        Func<Vector2, float> lowerLeftQuarterAbove = p => MathF.Max(p.X - lower.X, p.Y - lower.Y);
        return Union(
            Subtract(Ring(upper, h * 0.45f, h * 0.28f), upperRightQuarterBelow),
            Subtract(Ring(lower, h * 0.45f, h * 0.28f), lowerLeftQuarterAbove),
            Segment(c + new Vector2(0f, -h * 1.15f), c + new Vector2(0f, h * 1.15f), h * 0.22f));
    }

    /// <summary>
    /// Points right, with its tip at (0.88, 0.5). The left and down arrows are made from it, so a
    /// change here alters all three.
    /// </summary>
    private static Func<Vector2, float> Arrow() => Polygon(new[]
    {
        new Vector2(0.14f, 0.38f), new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0.16f), new Vector2(0.88f, 0.5f),
        new Vector2(0.5f, 0.84f), new Vector2(0.5f, 0.62f), new Vector2(0.14f, 0.62f),
    }, 0.03f);

    private static Func<Vector2, float> UpArrow() => Polygon(new[]
    {
        new Vector2(0.5f, 0.07f), new Vector2(0.88f, 0.48f), new Vector2(0.65f, 0.48f), new Vector2(0.65f, 0.92f),
        new Vector2(0.35f, 0.92f), new Vector2(0.35f, 0.48f), new Vector2(0.12f, 0.48f),
    }, 0.03f);

    /// <summary>
    /// Lowering the distance moves the outline outward: with by = 0.04, a point 0.03 outside the
    /// shape gives -0.01 and now counts as inside.
    /// </summary>
    private static Func<Vector2, float> Grown(Func<Vector2, float> shape, float by) => p => shape(p) - by;

    /// <summary>
    /// Flips the point asked about, not the shape: the right arrow's tip at x = 0.88 is found at x
    /// = 0.12.
    /// </summary>
    private static Func<Vector2, float> Mirrored(Func<Vector2, float> shape) => p => shape(new Vector2(1f - p.X, p.Y));

    /// <summary>
    /// A quarter turn that makes right point down: the point (0.5, 0.88) is looked up as (0.88,
    /// 0.5), the right arrow's tip.
    /// </summary>
    private static Func<Vector2, float> Turned(Func<Vector2, float> shape) => p => shape(new Vector2(p.Y, 1f - p.X));

    /// <summary>
    /// Draws, as background work, the pictures that the level's cops, SUVs, pickups and effects show, so that
    /// the first of them to appear does not stop the frame to draw its pictures.
    /// </summary>
    public static void PrepareForPlay(Engine.Core.Runtime runtime)
    {
        lock (Made)
        {
            // Skips the background work once every listed picture exists. The names in All must
            // equal the names given to Get, or this test never succeeds and the work is queued at
            // each call.
            if (All.All(p => Made.ContainsKey(p.Name))) return;
        }
        runtime.Background.Run("picture drawing", () =>
        {
            // Each call takes the lock for one picture only, so another thread can get in between
            // two drawings. Pictures already made return at once, and a picture not listed in All
            // is drawn at its first use.
            foreach (var (_, make) in All) make();
        });
    }

    /// <summary>Whether the picture of that name has been drawn.</summary>
    public static bool IsMade(string name)
    {
        // Takes the same lock as the drawing, so a call made while a picture is being drawn waits
        // until that one is finished.
        lock (Made) return Made.ContainsKey(name);
    }

    // The names this thread asks for while a test watches it.
    [ThreadStatic]
    private static List<string>? _watched;

    /// <summary>Notes in <paramref name="into"/> every picture this thread asks for, until called with null.</summary>
    internal static void WatchRequests(List<string>? into) => _watched = into;

    // Pictures this thread drew: work the frame waits for when it is the main thread.
    [ThreadStatic]
    private static int _drawnHere;

    /// <summary>Pictures drawn on the calling thread so far.</summary>
    public static int DrawnOnThisThread => _drawnHere;

    /// <summary>
    /// The single way to a picture. Only the name is looked up, so draw and size count for nothing
    /// once that name is cached, and two different drawings must not share a name.
    /// </summary>
    internal static Texture Get(string name, Action<Sketch> draw, int size = IconSize)
    {
        // Noted before the lookup, so requests answered from the cache are recorded too.
        _watched?.Add(name);
        // The lock is held through the drawing as well, so two threads asking for the same new
        // picture cannot both draw it; the second waits and gets the first one's texture.
        lock (Made)
        {
            if (Made.TryGetValue(name, out var made)) return made;
            _drawnHere++;
            var sketch = new Sketch(size);
            draw(sketch);
            var texture = sketch.ToTexture(name);
            // Stored only after the drawing has succeeded; if draw throws, nothing is cached and
            // the next request tries again.
            Made[name] = texture;
            return texture;
        }
    }
}
