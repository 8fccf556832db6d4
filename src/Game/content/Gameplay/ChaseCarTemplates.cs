using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The chasers' templates: the cop car (white and dark blue, a flashing red and blue light bar, a siren and
/// the emoji cloud) and the SUV (big, dark and square, a black bull bar and no lights on the roof). Both
/// have the hierarchy the steering expects: the root, a drifting body pivot, a leaning chassis and four
/// wheel pivots with their wheels, and a ground checker's trigger under them.
/// </summary>
public static class ChaseCarTemplates
{
    public const string CopPath = "Cars/Cop";
    public const string SuvPath = "Cars/SUV";

    public static readonly Color CopWhite = Color.FromHex("#F4F6FA");
    public static readonly Color CopBlue = Color.FromHex("#1D2F6F");
    public static readonly Color SirenRed = Color.FromHex("#FF2A2A");
    public static readonly Color SirenBlue = Color.FromHex("#2A6BFF");
    public static readonly Color SuvBody = Color.FromHex("#2B2F36");
    public static readonly Color SuvTrim = Color.FromHex("#0E0F12");

    private static readonly Color Glass = Color.FromHex("#9FD3F0");
    private static readonly Color Tyre = Color.FromHex("#1E1E22");

    /// <summary>The body of one chaser: sizes, the body's mass and how its wheels sit.</summary>
    private sealed record Frame(Vector3 Body, Vector3 Cabin, float CabinZ, float WheelRadius, float Mass);

    private static readonly Frame CopFrame = new(new Vector3(1.9f, 0.7f, 3.9f), new Vector3(1.6f, 0.6f, 1.9f), -0.25f, 0.4f, 25f);
    private static readonly Frame SuvFrame = new(new Vector3(2.5f, 1.2f, 5.0f), new Vector3(2.3f, 0.9f, 3.0f), -0.4f, 0.55f, 60f);

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(CopPath, BuildCop);
        runtime.Templates.Register(SuvPath, BuildSuv);
    }

    private static void BuildCop(SceneObject root)
    {
        root.Tag = Constant.enemy;
        var rb = Body(root, CopFrame);
        var cop = root.AddComponent<EnemyCar>();
        cop.rb = rb;
        cop.health = 2;
        cop.speed = 16f;
        cop.rotateSpeed = 150f;
        cop.driftAngle = 40f;
        cop.leanAngle = 8f;
        // The side rays run 0.25 outside the hull's flanks: with the middle ray a cop ahead is seen wherever
        // it overlaps the cop's path, and a little beyond.
        cop.detectAngle = 2.4f;
        // Two car lengths: at chasing speed that is the third of a second it takes to swing clear.
        cop.detectDistance = 7f;
        var chassis = Rig(root, cop, CopFrame, CopWhite);
        CopBody(chassis);

        var checker = GroundChecker(root, CopFrame).AddComponent<GroundCheckerEnemy>();
        checker.enemyCar = cop;
        cop.groundCheckerEnemy = checker;
        cop.copParticle = ChaseEffects.Cop(root);
        cop.copEmojiLogic = ChaseEffects.EmojiCloud(root, new Vector3(0f, 3.1f, 0f));

        var siren = root.AddComponent<AudioSource>();
        siren.Clip = SirenClip.Clip;
        siren.Loop = true;
        siren.Volume = 0.12f;
        root.AddComponent<EnemySirenLogic>().audioSource = siren;
    }

    private static void BuildSuv(SceneObject root)
    {
        root.Tag = Constant.suv;
        var rb = Body(root, SuvFrame);
        var suv = root.AddComponent<SUVCar>();
        suv.rb = rb;
        suv.speed = 18f;
        suv.health = 3;
        var chassis = Rig(root, suv, SuvFrame, SuvTrim);
        SuvBodyParts(chassis);
        var checker = GroundChecker(root, SuvFrame).AddComponent<GroundCheckerSUV>();
        checker.suvCar = suv;
    }

    /// <summary>
    /// The physics body: a hull clear of the ground and two round feet under its middle, front and back, that
    /// glide over the chunk seams. Pitch and roll are frozen, so two feet hold it level as well as four would,
    /// at two thirds of the shapes the solver collides and re-inserts after each move. The cops' rays run
    /// through the hull's height, over the feet.
    /// </summary>
    private static Rigidbody Body(SceneObject root, Frame f)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = f.Mass;
        // Rams shove a chaser about but never roll it over: it keeps chasing.
        rb.FreezeRotationX = true;
        rb.FreezeRotationZ = true;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(f.Body.X, f.Body.Y + 0.2f, f.Body.Z);
        hull.Center = new Vector3(0f, 0.3f + hull.Size.Y / 2f, 0f);
        float z = f.Body.Z / 2f - 0.8f;
        foreach (float zz in new[] { z, -z })
        {
            var foot = root.AddComponent<SphereCollider>();
            foot.Radius = 0.4f;
            foot.Center = new Vector3(0f, 0.4f, zz);
        }
        return rb;
    }

    /// <summary>Body pivot, chassis and the four wheels; answers the chassis the body is built on.</summary>
    private static SceneObject Rig(SceneObject root, Car car, Frame f, Color hub)
    {
        var carBase = root.CreateChild("carBase");
        car.carBase = carBase.Transform;
        var chassis = carBase.CreateChild("chassis");
        chassis.Transform.LocalPosition = new Vector3(0f, f.WheelRadius + 0.05f, 0f);
        car.chassis = chassis.Transform;
        float wheelX = f.Body.X / 2f - 0.1f, wheelZ = f.Body.Z / 2f - 0.8f;
        for (int i = 0; i < 4; i++)
        {
            var pivot = carBase.CreateChild($"wheelPivot_{i}");
            pivot.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -wheelX : wheelX, f.WheelRadius, i < 2 ? wheelZ : -wheelZ);
            var wheel = pivot.CreateChild($"wheel_{i}");
            SceneShapes.Wheel(wheel, "Tyre", Tyre, f.WheelRadius, 0.38f);
            SceneShapes.Wheel(wheel, "Hub", hub, f.WheelRadius * 0.5f, 0.4f);
            car.wheelsHolder[i] = pivot.Transform;
        }
        return chassis;
    }

    private static SceneObject GroundChecker(SceneObject root, Frame f)
    {
        var obj = root.CreateChild("GroundChecker");
        obj.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(f.Body.X * 0.9f, 0.4f, f.Body.Z * 0.9f);
        return obj;
    }

    private static void CopBody(SceneObject chassis)
    {
        var b = CopFrame.Body;
        var c = CopFrame.Cabin;
        float lower = b.Y * 0.5f;
        SceneShapes.Box(chassis, "Lower", CopBlue, new Vector3(0f, lower / 2f, 0f), new Vector3(b.X, lower, b.Z));
        SceneShapes.Box(chassis, "Upper", CopWhite, new Vector3(0f, lower + (b.Y - lower) / 2f, 0f), new Vector3(b.X, b.Y - lower, b.Z * 0.98f));
        SceneShapes.Box(chassis, "Hood", CopBlue, new Vector3(0f, b.Y + 0.01f, b.Z * 0.36f), new Vector3(b.X * 0.96f, 0.03f, b.Z * 0.26f));
        SceneShapes.Box(chassis, "Cabin", CopWhite, new Vector3(0f, b.Y + c.Y / 2f, CopFrame.CabinZ), c);
        SceneShapes.Box(chassis, "Windscreen", Glass, new Vector3(0f, b.Y + c.Y * 0.55f, CopFrame.CabinZ + c.Z / 2f + 0.01f), new Vector3(c.X * 0.85f, c.Y * 0.7f, 0.05f));
        SceneShapes.Box(chassis, "DoorStripe", CopBlue, new Vector3(0f, lower + 0.12f, -0.1f), new Vector3(b.X + 0.02f, 0.12f, b.Z * 0.5f));
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            SceneShapes.Box(chassis, "Headlight", Color.FromHex("#FFF6C2"), new Vector3(x * b.X / 1.9f, b.Y * 0.6f, b.Z / 2f + 0.02f), new Vector3(0.35f, 0.16f, 0.05f));
        }
        BuildLightBar(chassis, new Vector3(0f, b.Y + c.Y, CopFrame.CabinZ));
    }

    /// <summary>A black bar across the roof with a red and a blue lamp that flash in turn, each with a glow round it.</summary>
    private static void BuildLightBar(SceneObject chassis, Vector3 roof)
    {
        var bar = chassis.CreateChild("LightBar");
        bar.Transform.LocalPosition = roof;
        SceneShapes.Box(bar, "Base", Color.FromHex("#15171C"), new Vector3(0f, 0.06f, 0f), new Vector3(1.4f, 0.12f, 0.42f));
        var lights = bar.AddComponent<LightBar>();
        lights.red = SceneShapes.Box(bar, "Red", SirenRed, new Vector3(-0.38f, 0.2f, 0f), new Vector3(0.58f, 0.2f, 0.36f));
        lights.blue = SceneShapes.Box(bar, "Blue", SirenBlue, new Vector3(0.38f, 0.2f, 0f), new Vector3(0.58f, 0.2f, 0.36f));
        lights.redGlow = Glow(bar, "RedGlow", new Vector3(-0.45f, 0.35f, 0f), SirenRed);
        lights.blueGlow = Glow(bar, "BlueGlow", new Vector3(0.45f, 0.35f, 0f), SirenBlue);
    }

    private static SpriteRenderer Glow(SceneObject parent, string name, Vector3 at, Color color)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = at;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = ChaseEffects.GlowPicture;
        sprite.Color = color;
        sprite.Size = new Vector2(3.2f, 3.2f);
        sprite.FaceCamera = true;
        sprite.Additive = true;
        return sprite;
    }

    private static void SuvBodyParts(SceneObject chassis)
    {
        var b = SuvFrame.Body;
        var c = SuvFrame.Cabin;
        SceneShapes.Box(chassis, "Body", SuvBody, new Vector3(0f, b.Y / 2f, 0f), b);
        SceneShapes.Box(chassis, "Cabin", (SuvBody * 0.9f).WithAlpha(1f), new Vector3(0f, b.Y + c.Y / 2f, SuvFrame.CabinZ), c);
        SceneShapes.Box(chassis, "RoofRack", SuvTrim, new Vector3(0f, b.Y + c.Y + 0.06f, SuvFrame.CabinZ), new Vector3(c.X * 0.9f, 0.12f, c.Z * 0.8f));
        SceneShapes.Box(chassis, "Windscreen", Color.FromHex("#3D4C5C"), new Vector3(0f, b.Y + c.Y * 0.55f, SuvFrame.CabinZ + c.Z / 2f + 0.01f), new Vector3(c.X * 0.88f, c.Y * 0.7f, 0.05f));
        SceneShapes.Box(chassis, "BullBar", SuvTrim, new Vector3(0f, b.Y * 0.45f, b.Z / 2f + 0.15f), new Vector3(b.X * 0.9f, b.Y * 0.6f, 0.2f));
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            SceneShapes.Box(chassis, "Headlight", Color.FromHex("#FFE9A0"), new Vector3(x * b.X / 2.2f, b.Y * 0.75f, b.Z / 2f + 0.02f), new Vector3(0.4f, 0.2f, 0.05f));
        }
    }
}
