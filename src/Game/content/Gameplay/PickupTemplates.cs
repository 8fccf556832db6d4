using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The things the car collects: the heart and the dollar (floating, bobbing and spinning over a turning
/// ring of light), the coin a destroyed cop leaves and the coin bag that stands on the ground. Their
/// triggers start above the height of the car's round feet, so only the car's hull reaches them and one
/// pass takes a pickup once.
/// </summary>
public static class PickupTemplates
{
    public const string HeartPath = "Pickups/Heart";
    public const string DollarPath = "Pickups/Dollar";
    public const string CoinPath = "Pickups/Coin";
    public const string CoinBagPath = "Pickups/CoinBag";

    /// <summary>The lowest point of a pickup's trigger: above the car's feet, below the top of its hull.</summary>
    public const float TriggerBottom = 0.85f;

    public const float CoinTriggerRadius = 0.2f;

    public static readonly Color HeartRed = Palette.HeartRed;
    public static readonly Color MoneyGreen = Palette.MoneyGreen;
    public static readonly Color Gold = Palette.Gold;

    /// <summary>A coin's disc, standing on its edge and facing along z, a unit across.</summary>
    public static readonly Mesh CoinDisc = Disc(24, 0.5f, 0.06f);

    /// <summary>The sack's cloth: gold with darker bands, so the white end of the pulse leaves it gold.</summary>
    private static readonly Lazy<Texture> SackTexture = new(() =>
    {
        var texture = new Texture(8, 8, "GoldSack");
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++) texture.SetPixel(x, y, (x + y) % 4 == 0 ? Palette.DarkGold : Gold);
        }
        texture.Apply();
        return texture;
    });

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(HeartPath, root => Floating(root, Constant.heart, HeartRed, HeartModel));
        runtime.Templates.Register(DollarPath, root => Floating(root, Constant.moneyBag, MoneyGreen, DollarModel));
        runtime.Templates.Register(CoinPath, BuildCoin);
        runtime.Templates.Register(CoinBagPath, BuildBag);
    }

    private static void Floating(SceneObject root, string tag, Color color, Action<SceneObject> model)
    {
        root.Tag = tag;
        var pickup = root.AddComponent<PickupStuff>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        float top = pickup.startPos.Y + pickup.movePower + 0.6f;
        trigger.Size = new Vector3(1.8f, top - TriggerBottom, 1.8f);
        trigger.Center = new Vector3(0f, (top + TriggerBottom) / 2f, 0f);

        var obj = root.CreateChild("Model");
        obj.Transform.LocalPosition = pickup.startPos;
        model(obj);
        pickup.obj = obj;
        pickup.ray = LightRing(root, color);
        pickup.pickupEffect = Sparkles(root, "PickupEffect", pickup.startPos, color, 40, 6f);
    }

    /// <summary>A heart of two balls and a turned cube, big enough to read from the camera.</summary>
    private static void HeartModel(SceneObject obj)
    {
        var shiny = HeartRed;
        SceneShapes.Draw(obj, "Left", Mesh.Sphere, shiny, new Vector3(-0.36f, 0.2f, 0f), new Vector3(0.84f, 0.84f, 0.6f));
        SceneShapes.Draw(obj, "Right", Mesh.Sphere, shiny, new Vector3(0.36f, 0.2f, 0f), new Vector3(0.84f, 0.84f, 0.6f));
        SceneShapes.Box(obj, "Point", shiny, new Vector3(0f, -0.16f, 0f), new Vector3(0.84f, 0.84f, 0.56f), new Vector3(0f, 0f, 45f));
    }

    /// <summary>A green banknote standing on its edge with the dollar picture on both faces.</summary>
    private static void DollarModel(SceneObject obj)
    {
        SceneShapes.Box(obj, "Note", MoneyGreen, Vector3.Zero, new Vector3(1.3f, 0.65f, 0.06f));
        foreach (var (z, yaw) in new[] { (-0.04f, 0f), (0.04f, 180f) })
        {
            var face = obj.CreateChild("Face");
            face.Transform.LocalPosition = new Vector3(0f, 0f, z);
            face.Transform.LocalRotation = Angles.FromEuler(0f, yaw, 0f);
            var sprite = face.AddComponent<SpriteRenderer>();
            sprite.Sprite = Pictures.Dollar;
            sprite.Size = new Vector2(1.45f, 1.45f);
        }
    }

    private static void BuildCoin(SceneObject root)
    {
        root.Tag = Constant.coin;
        var coin = root.AddComponent<Coin>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = CoinTriggerRadius;
        coin.sphereCollider = trigger;
        // The burst is the coin's first child, where the set-up of the coins looks for it.
        coin.particle = Sparkles(root, "Particle", Vector3.Zero, Gold, 24, 4f);
        // Only the disc spins: the trigger stays put, so a level's dropped coins are nothing the physics
        // has to hear about every frame.
        var face = root.CreateChild(Coin.FaceName);
        var mesh = face.AddComponent<MeshRenderer>();
        mesh.Mesh = CoinDisc;
        mesh.Material = new Material(Gold) { EmissionColor = Gold * 0.25f };
        coin.mesh = mesh;
        face.AddComponent<Rotation>().y = 3f;
    }

    private static void BuildBag(SceneObject root)
    {
        root.Tag = Constant.moneyBag;
        var bag = root.AddComponent<BagOfCoins>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.8f, 1.4f, 1.8f);
        trigger.Center = new Vector3(0f, TriggerBottom + 0.7f, 0f);

        var obj = root.CreateChild("Bag");
        bag.obj = obj;
        // The pulse tints the sack's gold picture, so white leaves it gold and the half-transparent end makes it glint.
        var sack = SceneShapes.Draw(obj, "Sack", Mesh.Sphere, Color.White, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.1f, 1.2f));
        sack.Material.MainTexture = SackTexture.Value;
        bag.renderer = sack;
        SceneShapes.Draw(obj, "Neck", Mesh.Cylinder, Palette.DarkGold, new Vector3(0f, 1.2f, 0f), new Vector3(0.45f, 0.3f, 0.45f));
        SceneShapes.Draw(obj, "Tie", Mesh.Cylinder, Color.FromHex("#8A4B12"), new Vector3(0f, 1.12f, 0f), new Vector3(0.55f, 0.08f, 0.55f));
        SceneShapes.Draw(obj, "Top", Mesh.Sphere, Gold, new Vector3(0f, 1.42f, 0f), new Vector3(0.5f, 0.25f, 0.5f));
        var clip = new AnimationClip(BagOfCoins.ANIMATION_STATE)
            .Position("Bag", (0f, Vector3.Zero), (0.18f, new Vector3(0f, 0.7f, 0f)), (0.36f, Vector3.Zero), (0.46f, new Vector3(0f, 0.15f, 0f)), (0.56f, Vector3.Zero))
            .Scale("Bag", (0f, Vector3.One), (0.08f, new Vector3(1.15f, 0.85f, 1.15f)), (0.18f, new Vector3(0.9f, 1.12f, 0.9f)), (0.36f, new Vector3(1.12f, 0.88f, 1.12f)), (0.56f, Vector3.One));
        bag.anim = root.AddComponent<Animator>().AddClip(clip);

        bag.rayTransform = LightRing(root, Gold).Transform;
        bag.pickupEffect = Sparkles(root, "PickupEffect", new Vector3(0f, 0.9f, 0f), Gold, 50, 6f);
        var sparkle = Sparkles(root, "WhiteParticle", new Vector3(0f, 0.8f, 0f), Color.White, 0, 0.8f);
        sparkle.Looping = true;
        sparkle.PlayOnAwake = true;
        sparkle.RateOverTime = 6f;
        sparkle.EmitRadius = 0.7f;
        sparkle.GravityModifier = -0.1f;
        bag.whiteParticle = sparkle;
    }

    /// <summary>Shine rays lying on the ground under a pickup, turning slowly.</summary>
    private static SceneObject LightRing(SceneObject root, Color color)
    {
        var ray = root.CreateChild("Ray");
        ray.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        var flat = ray.CreateChild("Rays");
        // A sprite lies in its x–y plane; a quarter turn about x lays it face up on the ground.
        flat.Transform.LocalRotation = Angles.FromEuler(90f, 0f, 0f);
        var sprite = flat.AddComponent<SpriteRenderer>();
        sprite.Sprite = Pictures.ShineRays;
        sprite.Size = new Vector2(3.2f, 3.2f);
        sprite.Color = Color.Lerp(color, Color.White, 0.35f).WithAlpha(0.6f);
        sprite.Additive = true;
        ray.AddComponent<Rotation>().y = 0.5f;
        return ray;
    }

    private static ParticleSystem Sparkles(SceneObject root, string name, Vector3 at, Color color, int count, float speed)
    {
        var p = CarEffects.Burst(root, name, at, count, Color.Lerp(color, Color.White, 0.4f), color.WithAlpha(0f), speed, life: 0.6f, size: 0.25f);
        p.GravityModifier = 0.2f;
        p.SpreadAngle = 180f;
        return p;
    }

    /// <summary>A flat round prism along z: two faces and a rim, wound clockwise seen from outside.</summary>
    private static Mesh Disc(int sides, float radius, float halfThickness)
    {
        var front = new Vector3[sides];
        var back = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            front[i] = new Vector3(p.X, p.Y, -halfThickness);
            back[i] = new Vector3(p.X, p.Y, halfThickness);
        }
        var builder = new MeshBuilder();
        Outward(builder, front, -Vector3.UnitZ);
        Outward(builder, back, Vector3.UnitZ);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var mid = (front[i] + front[j]) / 2f;
            Outward(builder, new[] { front[i], front[j], back[j], back[i] }, new Vector3(mid.X, mid.Y, 0f));
        }
        return builder.Build("CoinDisc");
    }

    private static void Outward(MeshBuilder builder, Vector3[] corners, Vector3 outward)
    {
        var n = MeshBuilder.FaceNormal(corners[0], corners[1], corners[2]);
        if (Vector3.Dot(n, outward) < 0f) Array.Reverse(corners);
        builder.Face(corners);
    }
}
