using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The coin platforms of the bonus levels and the decoration of a won bonus level. A platform is a long
/// deck high above the street, standing on thin pillars, with its coins a car's height above the deck and
/// a wide "BonusGround" sheet below that ends the level when the car falls onto it. The deck is authored
/// along the template's own x axis: placed with its yaw of 270 it runs ahead of the car, along +z, from
/// just behind the point where the car drops onto it.
/// </summary>
public static class BonusPlatforms
{
    public const string PathPrefix = "Bonus/Platform_";
    public const string FinishVisualPath = "Bonus/FinishVisual";
    
    /// <summary>Height of the deck's top above the street; the car drops onto it from 15 units above its start.</summary>
    public const float DeckTop = 10f;

    public const float DeckThickness = 1f;

    /// <summary>Where the deck begins along +z, 10 units behind the point the car drops onto.</summary>
    public const float DeckStartZ = -25f;

    /// <summary>Height of a coin's centre above the deck: inside the car's hull, above its feet.</summary>
    public const float CoinHeight = 1f;

    /// <summary>How far the sheet below reaches past the deck on every side, wider than a car can fly off it.</summary>
    public const float GroundMargin = 60f;

    /// <summary>The sheet's top, just above the street's paint and below the props a car could land on.</summary>
    public const float GroundTop = 0.15f;

    public static readonly Color DeckColor = Color.FromHex("#8E6CE8");
    public static readonly Color EdgeColor = Color.FromHex("#F4F4F4");
    public static readonly Color PillarColor = Color.FromHex("#6A4FC0");
    public static readonly Color BonusGroundColor = Color.FromHex("#2B7CC0").WithAlpha(0.9f);

    /// <summary>The authored platforms: their deck and their coins (along the deck, across it; across is + to the car's left).</summary>
    public static readonly IReadOnlyList<Layout> Layouts = new[]
    {
        new Layout("Straight", Length: 170f, Width: 10f, Coins: Line(20f, 150f, 5f, _ => 0f)),
        new Layout("Slalom", Length: 170f, Width: 12f, Coins: Line(20f, 150f, 4f, x => 4f * MathF.Sin((x - 20f) / 14f))),
        new Layout("Lanes", Length: 170f, Width: 14f, Coins: Line(20f, 150f, 5f, LaneChange)),
    };

    public sealed record Layout(string Name, float Length, float Width, IReadOnlyList<Vector2> Coins);

    public static string PathOf(int index) => PathPrefix + index;

    public static void Register(Runtime runtime)
    {
        for (int i = 0; i < Layouts.Count; i++)
        {
            var layout = Layouts[i];
            runtime.Templates.Register(PathOf(i), root => Build(root, layout));
        }
        runtime.Templates.Register(FinishVisualPath, BuildFinishVisual);
    }

    /// <summary>Gives a scene's bonus level its platforms and its finish decoration.</summary>
    public static void Wire(Runtime runtime, BonusLevelLogic bonus)
    {
        bonus.allBonusLevel = Enumerable.Range(0, Layouts.Count).Select(i => runtime.Templates.Find(PathOf(i))).ToArray();
        bonus.finishVisualPart = runtime.Templates.Find(FinishVisualPath);
    }

    private static void Build(SceneObject root, Layout layout)
    {
        // The template's own position is where the platform appears.
        root.Transform.LocalPosition = new Vector3(0f, DeckTop, DeckStartZ);
        root.AddComponent<BonusCoinCountHolder>().coinCount = layout.Coins.Count;

        var deck = root.CreateChild("Deck");
        deck.Tag = Constant.ground;
        var deckSize = new Vector3(layout.Length, DeckThickness, layout.Width);
        var deckCentre = new Vector3(layout.Length / 2f, -DeckThickness / 2f, 0f);
        var collider = deck.AddComponent<BoxCollider>();
        collider.Size = deckSize;
        collider.Center = deckCentre;
        SceneShapes.Box(deck, "Slab", DeckColor, deckCentre, deckSize);
        // White edges make the drop on either side read at a glance.
        foreach (float side in new[] { -1f, 1f })
        {
            SceneShapes.Box(deck, "Edge", EdgeColor, new Vector3(layout.Length / 2f, 0.03f, side * (layout.Width / 2f - 0.4f)), new Vector3(layout.Length, 0.06f, 0.5f));
        }
        // Pillars just outside the edges, seen from the camera behind and above, show how far down the street is.
        for (float x = 8f; x < layout.Length; x += 24f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float across = side * (layout.Width / 2f + 0.6f);
                SceneShapes.Box(deck, "Pillar", PillarColor, new Vector3(x, -DeckTop / 2f, across), new Vector3(1.2f, DeckTop, 1.2f));
            }
            SceneShapes.Box(deck, "Beam", PillarColor, new Vector3(x, -DeckThickness - 0.5f, 0f), new Vector3(0.8f, 1f, layout.Width + 2.4f));
        }
        SceneShapes.Box(deck, "Skirt", PillarColor, new Vector3(layout.Length / 2f, -DeckThickness - 0.25f, 0f), new Vector3(layout.Length, 0.5f, layout.Width - 1f));

        var ground = root.CreateChild("BonusGround");
        ground.Tag = Constant.bonusGround;
        var groundSize = new Vector3(layout.Length + 2f * GroundMargin, 0.3f, layout.Width + 2f * GroundMargin);
        var groundCentre = new Vector3(layout.Length / 2f, GroundTop - DeckTop - groundSize.Y / 2f, 0f);
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = groundSize;
        groundCollider.Center = groundCentre;
        SceneShapes.Box(ground, "Sheet", BonusGroundColor, groundCentre, groundSize);

        var coin = root.Runtime.Templates.Find(PickupTemplates.CoinPath);
        if (coin == null) return;
        var coins = root.CreateChild("Coins");
        foreach (var place in layout.Coins)
        {
            var copy = coin.Instantiate(coins.Transform);
            copy.Transform.LocalPosition = new Vector3(place.X, CoinHeight, place.Y);
        }
    }

    /// <summary>A ring of gold posts and a burst of confetti round the car that won the bonus level.</summary>
    private static void BuildFinishVisual(SceneObject root)
    {
        const int posts = 10;
        const float radius = 3.2f;
        for (int i = 0; i < posts; i++)
        {
            float a = i * MathF.Tau / posts;
            SceneShapes.Draw(root, "Post", Mesh.Cylinder, Palette.Gold, new Vector3(radius * MathF.Sin(a), 0.9f, radius * MathF.Cos(a)), new Vector3(0.35f, 1.8f, 0.35f));
            SceneShapes.Draw(root, "Knob", Mesh.Sphere, Palette.LightGold, new Vector3(radius * MathF.Sin(a), 1.95f, radius * MathF.Cos(a)), new Vector3(0.6f, 0.6f, 0.6f));
        }
        var ring = SceneShapes.Draw(root, "Ring", Mesh.Cylinder, Palette.Gold, new Vector3(0f, 0.04f, 0f), new Vector3(radius * 2.2f, 0.08f, radius * 2.2f));
        ring.Material.EmissionColor = Palette.Gold * 0.3f;
        var confetti = CarEffects.Burst(root, "Confetti", new Vector3(0f, 2.5f, 0f), 80, Palette.LightGold, Palette.DarkGold.WithAlpha(0f), speed: 8f, life: 1.4f, size: 0.3f);
        confetti.PlayOnAwake = true;
        confetti.SpreadAngle = 60f;
    }

    /// <summary>Coins every <paramref name="step"/> units along the deck from <paramref name="from"/> to <paramref name="to"/>, across it as <paramref name="across"/> says.</summary>
    private static Vector2[] Line(float from, float to, float step, Func<float, float> across)
    {
        var coins = new List<Vector2>();
        for (float x = from; x <= to + 0.01f; x += step) coins.Add(new Vector2(x, across(x)));
        return coins.ToArray();
    }

    /// <summary>The left lane, a diagonal across the deck, then the right lane.</summary>
    private static float LaneChange(float x) => x < 70f ? 4.5f : x > 100f ? -4.5f : 4.5f - 9f * (x - 70f) / 30f;
}
