/*
 * Builds the finish truck as a tree of boxes, wheels and colliders when the template registered
 * under Path is instantiated. Build sets up the root's body and FinishTruck component first, then
 * the cab, trailer, door and plate, handing the moving parts' transforms to FinishTruck as it
 * goes. Lengths run along z from the root's origin, and the shared constants tie the parts
 * together, so changing one shifts walls, door, arrow and wheels in step. Only boxes made through
 * Solid, the door and the plate are given colliders here; the rest is decoration. GameReport later
 * finds the truck by its plate's tag.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Rendering;
using static Shapes;

/// <summary>
/// The finish truck: a bright cab pulling an open-topped trailer, facing +z. Its rear door lies open as a
/// striped ramp (tagged "FinishDoor"); at the ramp's foot a checkered plate carries the "FinishPlate"
/// trigger, and a big arrow over the opening points into the trailer. The whole truck is one kinematic
/// body, so it hears of the obstacles it is put on.
/// </summary>
public static class FinishTruckTemplate
{
    public const string Path = "Gameplay/FinishTruck";

    /// <summary>
    /// Height of the floor's upper surface. The door's hinge and the walls' feet sit at this height
    /// too, so the ramp meets the floor without a step.
    /// </summary>
    public const float FloorTop = 1.2f;
    public const float RearZ = -7f;
    public const float FrontZ = 5f;
    public const float InnerWidth = 3.6f;
    /// <summary>
    /// Serves twice: the door's length from hinge to tip, before OpenDoorScale is applied, and the
    /// front wall's height above the floor.
    /// </summary>
    public const float DoorHeight = 3f;
    public const float WallHeight = 1.3f;

    /// <summary>Where the plate's trigger stands, at the foot of the open ramp.</summary>
    public static readonly Vector3 PlateCentre = new(0f, 0f, -12.6f);
    /// <summary>
    /// Reaches back to z = -12.6 - 4 / 2 = -14.6, just inside the 15 that Footprint covers behind
    /// the origin. A plate moved or lengthened further back needs a longer Footprint.
    /// </summary>
    public static readonly Vector3 PlateSize = new(5f, 1.6f, 4f);

    /// <summary>The ground the truck and its plate cover, centred on the truck's origin: spawn points keep it clear.</summary>
    public static readonly Vector3 Footprint = new(6f, 5f, 30f);

    public static readonly Color Cab = Color.FromHex("#FF6A1F");
    public static readonly Color Body = Color.FromHex("#F7F7F2");
    public static readonly Color Stripe = Color.FromHex("#1FB5C9");
    public static readonly Color Floor = Color.FromHex("#4A4F57");
    public static readonly Color RampYellow = Color.FromHex("#FFC83D");
    public static readonly Color RampDark = Color.FromHex("#2B2B2B");
    public static readonly Color Tyre = Color.FromHex("#1E1E22");
    public static readonly Color Glass = Color.FromHex("#9FD3F0");

    /// <summary>
    /// Drawn on first use and then shared by each truck built afterwards, so the picture is not
    /// redrawn per truck.
    /// </summary>
    private static Texture? _arrow;

    /// <summary>A green arrow pointing down, outlined in white, so it reads against sky and road alike.</summary>
    public static Texture ArrowPicture => _arrow ??= new Sketch(128)
        .Fill(DownArrow(0.06f), Color.White)
        .Fill(DownArrow(0f), Color.FromHex("#35C759"))
        .ToTexture("FinishArrow");

    public static void Register(Runtime runtime) => runtime.Templates.Register(Path, Build);

    /// <summary>
    /// Outline in the unit square with the tip at y = 0.9. The margin passed to Polygon is 0.03 +
    /// grow, so the white arrow, filled first with 0.09, shows as a rim around the green one filled
    /// over it with 0.03.
    /// </summary>
    private static Func<Vector2, float> DownArrow(float grow) => Polygon(new[]
    {
        new Vector2(0.36f, 0.1f), new Vector2(0.64f, 0.1f), new Vector2(0.64f, 0.5f), new Vector2(0.86f, 0.5f),
        new Vector2(0.5f, 0.9f), new Vector2(0.14f, 0.5f), new Vector2(0.36f, 0.5f),
    }, 0.03f + grow);

    private static void Build(SceneObject root)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Must exist before BuildDoor runs, because the door takes its open angle from this
        // component's rot2.
        var truck = root.AddComponent<FinishTruck>();

        truck.truckFront = BuildCab(root).Transform;
        var trailer = BuildTrailer(root);
        truck.truckTrailer = trailer.Transform;
        truck.truckDoor = BuildDoor(trailer, truck).Transform;
        BuildPlate(root);

        var arrow = trailer.CreateChild("Arrow");
        // Height is 1.2 + 3 + 2.2 = 6.4, so the 3.2 tall picture has its lower edge at 4.8, above
        // the front wall's top at 4.2. As a child of the trailer, the arrow follows it when the
        // trailer moves.
        arrow.Transform.LocalPosition = new Vector3(0f, FloorTop + DoorHeight + 2.2f, RearZ - 0.5f);
        var sprite = arrow.AddComponent<SpriteRenderer>();
        sprite.Sprite = ArrowPicture;
        sprite.Size = new Vector2(3.2f, 3.2f);
        sprite.FaceCamera = true;
        truck.arrowVisual = sprite;
        LevelSigns.Run(sprite);
    }

    /// <summary>
    /// The cab's origin lies on the ground at z = 5 + 2.6 = 7.6. Its hull is 4 long and so starts
    /// at 5.6, leaving a gap of 0.6 to the trailer. Only the hull collides.
    /// </summary>
    private static SceneObject BuildCab(SceneObject root)
    {
        var cab = root.CreateChild("Cab");
        cab.Transform.LocalPosition = new Vector3(0f, 0f, FrontZ + 2.6f);
        var size = new Vector3(InnerWidth + 0.4f, 3.2f, 4f);
        Solid(cab, "Hull", Cab, new Vector3(0f, 0.8f + size.Y / 2f, 0f), size);
        // Set 0.02 beyond the hull's front face so that the glass stands proud of it and does not
        // flicker against a coplanar surface; the headlights do the same with 0.03.
        SceneShapes.Box(cab, "Windscreen", Glass, new Vector3(0f, 3.1f, size.Z / 2f + 0.02f), new Vector3(size.X * 0.85f, 1.2f, 0.05f));
        SceneShapes.Box(cab, "Roof", Cab * 0.85f, new Vector3(0f, 0.8f + size.Y + 0.2f, -0.4f), new Vector3(size.X * 0.9f, 0.4f, size.Z * 0.6f));
        SceneShapes.Box(cab, "Bumper", Body, new Vector3(0f, 0.7f, size.Z / 2f + 0.1f), new Vector3(size.X + 0.1f, 0.45f, 0.3f));
        foreach (float x in new[] { -1f, 1f })
        {
            SceneShapes.Box(cab, "Headlight", Color.FromHex("#FFF6C2"), new Vector3(x * size.X * 0.35f, 1.4f, size.Z / 2f + 0.03f), new Vector3(0.6f, 0.35f, 0.05f));
        }
        Wheels(cab, new[] { 0.8f });
        return cab;
    }

    /// <summary>
    /// The trailer's origin stays at the root's origin, so RearZ and FrontZ can be used directly as
    /// local z positions for its parts.
    /// </summary>
    private static SceneObject BuildTrailer(SceneObject root)
    {
        var trailer = root.CreateChild("Trailer");
        float length = FrontZ - RearZ;
        float middle = (FrontZ + RearZ) / 2f;
        float outer = InnerWidth + 0.6f;
        Solid(trailer, "Floor", Floor, new Vector3(0f, FloorTop - 0.2f, middle), new Vector3(outer, 0.4f, length));
        SceneShapes.Box(trailer, "Chassis", RampDark, new Vector3(0f, FloorTop - 0.6f, middle), new Vector3(outer * 0.7f, 0.4f, length));
        foreach (float side in new[] { -1f, 1f })
        {
            // Half the inner width plus half the 0.3 wall thickness: 1.8 + 0.15 = 1.95. The wall's
            // inner face then lies at exactly 1.8, keeping the full InnerWidth clear, and its
            // outer face at 2.1 lines up with the floor's edge.
            float x = side * (InnerWidth / 2f + 0.15f);
            Solid(trailer, "Side", Body, new Vector3(x, FloorTop + WallHeight / 2f, middle), new Vector3(0.3f, WallHeight, length));
            SceneShapes.Box(trailer, "SideStripe", Stripe, new Vector3(x + side * 0.16f, FloorTop + WallHeight * 0.55f, middle), new Vector3(0.02f, 0.35f, length * 0.96f));
        }
        Solid(trailer, "FrontWall", Body, new Vector3(0f, FloorTop + DoorHeight / 2f, FrontZ - 0.15f), new Vector3(outer, DoorHeight, 0.3f));
        // Lies on the wall's inner face, at z = 4.7, so it is seen through the open rear.
        SceneShapes.Box(trailer, "FrontStripe", Stripe, new Vector3(0f, FloorTop + DoorHeight * 0.55f, FrontZ - 0.31f), new Vector3(outer * 0.96f, 0.35f, 0.02f));
        Wheels(trailer, new[] { RearZ + 1.4f, RearZ + 3.2f });
        return trailer;
    }

    /// <summary>The rear door, hinged at the floor's back edge; open, its inner face is the ramp's top.</summary>
    private static SceneObject BuildDoor(SceneObject trailer, FinishTruck truck)
    {
        var door = trailer.CreateChild("Door");
        door.Tag = Constant.finishDoor;
        door.Transform.LocalPosition = new Vector3(0f, FloorTop, RearZ);
        // The door is built already open, with the pose taken from FinishTruck, so the template
        // and the component agree on what open means.
        door.Transform.LocalEulerAngles = truck.rot2;
        door.Transform.LocalScale = FinishTruck.OpenDoorScale;
        const float thickness = 0.2f;
        var collider = door.AddComponent<BoxCollider>();
        collider.Size = new Vector3(InnerWidth, DoorHeight, thickness);
        // Shifts the slab so that the door's origin is the hinge: it runs from y = 0 to 3, and its
        // thickness lies wholly behind z = 0. The face at z = 0 is the driving surface once the
        // door is down.
        collider.Center = new Vector3(0f, DoorHeight / 2f, -thickness / 2f);
        SceneShapes.Box(door, "Panel", RampDark, collider.Center, collider.Size);
        // Yellow bars across the ramp's face: hazard stripes that read from the follow camera.
        for (float y = 0.25f; y < DoorHeight; y += 0.6f)
        {
            SceneShapes.Box(door, "Stripe", RampYellow, new Vector3(0f, y, 0.02f), new Vector3(InnerWidth, 0.3f, 0.04f));
        }
        return door;
    }

    /// <summary>
    /// The trigger is raised by half its height so that it stands on the ground instead of being
    /// half buried. The plate hangs from the root, not the trailer, so moving the trailer alone
    /// leaves it in place.
    /// </summary>
    private static void BuildPlate(SceneObject root)
    {
        var plate = root.CreateChild("FinishPlate");
        plate.Tag = Constant.finishPlate;
        plate.Transform.LocalPosition = PlateCentre;
        var trigger = plate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = PlateSize;
        trigger.Center = new Vector3(0f, PlateSize.Y / 2f, 0f);
        // A chequered mat, the classic finish line.
        const int cells = 5;
        // Five cells across and four along the 5 by 4 plate give squares of 1 by 1. The 4 here
        // must match the inner loop's limit, or the mat no longer fits the trigger.
        float cellX = PlateSize.X / cells, cellZ = PlateSize.Z / 4;
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                var color = (i + j) % 2 == 0 ? Body : RampDark;
                // The half steps give cell middles, measured from the plate's corner: cell (0, 0)
                // lies at x = -2, z = -1.5.
                var centre = new Vector3(-PlateSize.X / 2f + cellX * (i + 0.5f), 0.05f, -PlateSize.Z / 2f + cellZ * (j + 0.5f));
                SceneShapes.Box(plate, "Cell", color, centre, new Vector3(cellX, 0.04f, cellZ));
            }
        }
    }

    /// <summary>
    /// Puts a left and right wheel at each z, which is local to the part given: 0.8 is ahead of the
    /// cab's middle, while the trailer's values are counted from RearZ.
    /// </summary>
    private static void Wheels(SceneObject part, float[] zs)
    {
        foreach (float z in zs)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var wheel = part.CreateChild("Wheel");
                wheel.Transform.LocalPosition = new Vector3(side * (InnerWidth / 2f + 0.1f), 0.55f, z);
                SceneShapes.Wheel(wheel, "Tyre", Tyre, 0.55f, 0.5f);
                SceneShapes.Wheel(wheel, "Hub", Body, 0.25f, 0.52f);
            }
        }
    }

    /// <summary>
    /// Draws a box and makes it collide.
    /// </summary>
    private static void Solid(SceneObject parent, string name, Color color, Vector3 centre, Vector3 size)
    {
        var renderer = SceneShapes.Box(parent, name, color, centre, size);
        var collider = renderer.SceneObject.AddComponent<BoxCollider>();
        // The real size went to the box's object, so a unit collider is stretched with it. Setting
        // size here as well would apply it twice.
        collider.Size = Vector3.One;
    }
}
