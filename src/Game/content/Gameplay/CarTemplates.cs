using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The four player cars of the catalogue, built from boxes and cylinders. Every car has the hierarchy the
/// steering expects: the root (moved by the game), a drifting body pivot, a leaning chassis and four wheel
/// pivots with their wheels; a ground checker's trigger sits under it. The car's own colliders are on
/// layer 8, which the ground ray passes through.
/// </summary>
public static class CarTemplates
{
    public const string PathPrefix = "Cars/Car_";
    public const float Mass = 25f;

    /// <summary>What makes one car look different from the others; its price and handling are in the catalogue file.</summary>
    public sealed record Design(
        Color Body, Color Trim, Vector3 BodySize, Vector3 CabinSize, float CabinZ, bool Spoiler = false, bool Bed = false);

    /// <summary>
    /// The index is the car's id: it forms the template path and selects the catalogue row, so
    /// reordering entries pairs looks with other cars' prices and handling, and a new entry needs a
    /// row of its own.
    /// </summary>
    public static readonly Design[] Designs =
    {
        new(Color.FromHex("#2F7DE1"), Color.FromHex("#F4F4F4"), new Vector3(1.9f, 0.7f, 3.6f), new Vector3(1.6f, 0.65f, 1.9f), -0.2f),
        new(Color.FromHex("#F6C530"), Color.FromHex("#222222"), new Vector3(2.0f, 0.55f, 4.2f), new Vector3(1.5f, 0.5f, 1.6f), -0.3f, Spoiler: true),
        new(Color.FromHex("#8A5A35"), Color.FromHex("#E9D8B8"), new Vector3(2.1f, 0.8f, 4.4f), new Vector3(1.8f, 0.75f, 1.5f), 0.7f, Bed: true),
        new(Color.FromHex("#E03A3A"), Color.FromHex("#111111"), new Vector3(2.1f, 0.65f, 4.4f), new Vector3(1.7f, 0.55f, 1.8f), -0.4f, Spoiler: true),
    };

    public static string PathOf(int id) => PathPrefix + id;

    /// <summary>Registers a template per car, with the handling of the catalogue file.</summary>
    public static void Register(Runtime runtime)
    {
        var rows = CarCatalogFile.Of(runtime, Designs.Length);
        for (int id = 0; id < Designs.Length; id++)
        {
            // Declared inside the loop so that each callback captures its own design and row; the
            // callback may run long after the loop has ended.
            var (design, data) = (Designs[id], rows[id]);
            runtime.Templates.Register(PathOf(id), root => Build(root, design, data));
        }
    }

    private static void Build(SceneObject root, Design d, CarData data)
    {
        root.Tag = Constant.player;
        root.Layer = GroundCheckerPlayer.PLAYER_LAYER;
        root.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(d.BodySize.X, 0.9f, d.BodySize.Z);
        hull.Center = new Vector3(0f, 0.75f, 0f);
        // Round feet glide over the seams between ground chunks where a flat box would catch.
        var (wheelX, wheelZ) = WheelPlace(d);
        foreach (var (x, z) in new[] { (-wheelX, wheelZ), (wheelX, wheelZ), (-wheelX, -wheelZ), (wheelX, -wheelZ) })
        {
            var foot = root.AddComponent<SphereCollider>();
            foot.Radius = 0.4f;
            foot.Center = new Vector3(x, 0.4f, z);
        }

        var car = root.AddComponent<PlayerCar>();
        car.speed = PlayerCar.CRUISE_SPEED;
        car.rotateSpeed = data.rotateSpeed;
        car.driftAngle = data.driftAngle;
        car.leanAngle = data.leanAngle;
        car.health = 3;
        car.rb = rb;
        // After the car, so it hears of a pickup once the car has counted it.
        root.AddComponent<PickupFeedback>().car = car;

        var carBase = root.CreateChild("carBase");
        car.carBase = carBase.Transform;
        var chassis = Chassis(carBase);
        car.chassis = chassis.Transform;
        car.carMeshRenderer = BuildBody(chassis, d);
        for (int i = 0; i < 4; i++) car.wheelsHolder[i] = BuildWheel(carBase, d, i).Transform;

        var checkerObject = root.CreateChild("GroundChecker");
        checkerObject.Layer = GroundCheckerPlayer.PLAYER_LAYER;
        checkerObject.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var checkerTrigger = checkerObject.AddComponent<BoxCollider>();
        checkerTrigger.IsTrigger = true;
        checkerTrigger.Size = new Vector3(d.BodySize.X * 0.9f, 0.4f, d.BodySize.Z * 0.9f);
        var checker = checkerObject.AddComponent<GroundCheckerPlayer>();
        checker.playerCar = car;
        car.groundChecker = checker;

        car.arrowHolder = TargetArrow.Build(root);

        var finish = root.AddComponent<FinishCarAnimation>();
        finish.playerCar = car;
        car.finishCarAnimation = finish;
        car.playerParticle = CarEffects.Build(root, d.BodySize);
    }

    /// <summary>The car's looks alone, body and wheels as it drives, without its physics or behaviour: for showing it off.</summary>
    public static SceneObject BuildModel(SceneObject parent, int id)
    {
        var d = Designs[id];
        var model = parent.CreateChild($"CarModel_{id}");
        BuildBody(Chassis(model), d);
        for (int i = 0; i < 4; i++) BuildWheel(model, d, i);
        return model;
    }

    private static SceneObject Chassis(SceneObject carBase)
    {
        var chassis = carBase.CreateChild("chassis");
        chassis.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        return chassis;
    }

    private static (float X, float Z) WheelPlace(Design d) => (d.BodySize.X / 2f - 0.15f, d.BodySize.Z / 2f - 0.75f);

    /// <summary>Wheel <paramref name="i"/>'s pivot (front ones first, left before right) with its tyre and hub.</summary>
    private static SceneObject BuildWheel(SceneObject carBase, Design d, int i)
    {
        var (wheelX, wheelZ) = WheelPlace(d);
        var pivot = carBase.CreateChild($"wheelPivot_{i}");
        pivot.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -wheelX : wheelX, 0.4f, i < 2 ? wheelZ : -wheelZ);
        var wheel = pivot.CreateChild($"wheel_{i}");
        SceneShapes.Wheel(wheel, "Tyre", WheelColor, 0.4f, 0.35f);
        SceneShapes.Wheel(wheel, "Hub", d.Trim, 0.2f, 0.37f);
        return pivot;
    }

    private static readonly Color WheelColor = Color.FromHex("#1E1E22");

    private static MeshRenderer?[] BuildBody(SceneObject chassis, Design d)
    {
        var parts = new List<MeshRenderer?>
        {
            SceneShapes.Box(chassis, "Body", d.Body, new Vector3(0f, d.BodySize.Y / 2f, 0f), d.BodySize),
            SceneShapes.Box(chassis, "Cabin", (d.Body * 0.92f).WithAlpha(1f), new Vector3(0f, d.BodySize.Y + d.CabinSize.Y / 2f, d.CabinZ), d.CabinSize),
        };
        var glass = Color.FromHex("#9FD3F0");
        SceneShapes.Box(chassis, "Windscreen", glass, new Vector3(0f, d.BodySize.Y + d.CabinSize.Y * 0.55f, d.CabinZ + d.CabinSize.Z / 2f + 0.01f), new Vector3(d.CabinSize.X * 0.85f, d.CabinSize.Y * 0.7f, 0.05f));
        SceneShapes.Box(chassis, "Stripe", d.Trim, new Vector3(0f, d.BodySize.Y + 0.01f, d.BodySize.Z * 0.3f), new Vector3(0.35f, 0.03f, d.BodySize.Z * 0.35f));
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            SceneShapes.Box(chassis, "Headlight", Color.FromHex("#FFF6C2"), new Vector3(x * d.BodySize.X / 1.9f, d.BodySize.Y * 0.6f, d.BodySize.Z / 2f + 0.02f), new Vector3(0.35f, 0.18f, 0.05f));
            SceneShapes.Box(chassis, "Taillight", Color.FromHex("#D0202A"), new Vector3(x * d.BodySize.X / 1.9f, d.BodySize.Y * 0.6f, -d.BodySize.Z / 2f - 0.02f), new Vector3(0.35f, 0.15f, 0.05f));
        }
        if (d.Spoiler)
        {
            parts.Add(SceneShapes.Box(chassis, "Spoiler", d.Trim, new Vector3(0f, d.BodySize.Y + 0.35f, -d.BodySize.Z / 2f + 0.25f), new Vector3(d.BodySize.X * 0.95f, 0.08f, 0.45f)));
        }
        if (d.Bed)
        {
            SceneShapes.Box(chassis, "Bed", d.Trim, new Vector3(0f, d.BodySize.Y + 0.02f, -d.BodySize.Z * 0.22f), new Vector3(d.BodySize.X * 0.8f, 0.04f, d.BodySize.Z * 0.4f));
        }
        return parts.ToArray();
    }
}
