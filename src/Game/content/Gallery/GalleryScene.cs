/*
 * Assembles a whole stage in code: ground, camera rig, shapes, animated objects, sprites, texts,
 * particles and a ring of blocks. Build calls one helper for each group, and most solid objects go
 * through Shape, which gives each its own mesh renderer and material. The helpers place things by
 * fixed world coordinates, so objects that belong together, such as the smoke and the red box,
 * share numbers and must be moved together. BuildBag and BuildParticles return what they made,
 * because GalleryImpacts, added last, sets off both at intervals.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// The development scene "Gallery": every renderer and effect of the engine on a small stage, seen from a
/// camera that orbits it through the follow-camera rig. Pastel blocks stand round the stage.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    /// <summary>
    /// Names the bag's clip and is also what GalleryImpacts passes to Play, so both sides must use
    /// this constant.
    /// </summary>
    public const string BagState = "BagOfCoins";
    public const int DefaultBlockCount = 48;

    private static readonly Color[] Pastels =
    {
        Color.FromHex("#F4A6A6"), Color.FromHex("#A6D8F4"), Color.FromHex("#F4E3A6"),
        Color.FromHex("#B8F4A6"), Color.FromHex("#D9B8F4"), Color.FromHex("#F4C8A6"),
    };

    public static void Build(Scene scene) => Build(scene, DefaultBlockCount);

    /// <summary>The Gallery with <paramref name="blocks"/> blocks round the stage (the drawing benchmark asks for 600).</summary>
    public static void Build(Scene scene, int blocks)
    {
        BuildGround(scene);
        var centre = scene.CreateObject("StageCentre");
        centre.Transform.Position = new Vector3(0f, 1.2f, 0f);
        BuildCamera(scene, centre.Transform);
        BuildShapes(scene);
        var bag = BuildBag(scene);
        BuildBeacon(scene);
        BuildSprites(scene);
        BuildTexts(scene);
        var sparks = BuildParticles(scene);
        BuildBlocks(scene, blocks);

        // Comes after the helpers because it needs the sparks and the bag they return.
        // GalleryImpacts skips whichever of the two is null.
        var impacts = scene.CreateObject("Impacts").AddComponent<GalleryImpacts>();
        impacts.Sparks = sparks;
        impacts.Bag = bag;
    }

    /// <summary>
    /// Creates a new material on each call, so a flash, scroll or colour change on one shape leaves
    /// the others alone. The position is that of the object's origin, which for a mesh centred on
    /// it means y must be half the height to stand on the ground: the pyramid, 1.6 high, is placed
    /// at 0.8. Yaw is in degrees.
    /// </summary>
    private static MeshRenderer Shape(Scene scene, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color);
        return renderer;
    }

    private static void BuildGround(Scene scene)
    {
        Shape(scene, "Ground", Mesh.Plane, Color.FromHex("#7CC36A"), Vector3.Zero, new Vector3(80f, 1f, 80f));
        // The layers are stacked by hundredths so that their surfaces do not share a plane and
        // flicker: ground at 0, sand's top at 0.01 and the road's at 0.02.
        Shape(scene, "Road", Mesh.Box, Color.FromHex("#8A8D91"), new Vector3(0f, 0.01f, 0f), new Vector3(5f, 0.02f, 80f));
        Shape(scene, "Sand", Mesh.Box, Color.FromHex("#E8D7A0"), new Vector3(0f, 0.005f, 0f), new Vector3(14f, 0.01f, 14f));
    }

    private static void BuildCamera(Scene scene, Transform centre)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = Color.FromHex("#9CCBF0");
        cameraObject.AddComponent<CameraBrain>();

        // This object stays in place and turns, and the view that follows it is carried round the
        // stage while looking at the centre. At 24 degrees per second a full turn takes 15
        // seconds.
        var orbit = scene.CreateObject("CameraOrbit");
        orbit.Transform.LocalEulerAngles = new Vector3(0f, -20f, 0f);
        orbit.AddComponent<GalleryOrbit>().DegreesPerSecond = 24f;

        var view = scene.CreateObject("GalleryView").AddComponent<VirtualCamera>();
        view.Follow = orbit.Transform;
        view.LookAt = centre;
        view.FollowOffset = new Vector3(0f, 9f, -16f);
        view.PositionDamping = 0.2f;
    }

    private static void BuildShapes(Scene scene)
    {
        Shape(scene, "Box", Mesh.Box, Color.FromHex("#E0403A"), new Vector3(-4f, 0.75f, 2f), new Vector3(1.5f), 20f);
        Shape(scene, "Cylinder", Mesh.Cylinder, Color.FromHex("#F2C230"), new Vector3(-1.6f, 0.75f, 3.8f), new Vector3(1.2f, 1.5f, 1.2f));
        Shape(scene, "Sphere", Mesh.Sphere, Color.FromHex("#3A78E0"), new Vector3(1.6f, 0.8f, 3.8f), new Vector3(1.6f));

        var ramp = Shape(scene, "Ramp", Mesh.Ramp, Color.White, new Vector3(4.2f, 0.6f, 1.8f), new Vector3(2f, 1.2f, 3f), -30f);
        ramp.Material.MainTexture = GalleryPictures.Stripes(Color.FromHex("#F28C28"), Color.White);
        ramp.Material.MainTextureScale = new Vector2(2f, 2f);
        // The scroll writes the offset of the ramp's own material, leaving its scale of 2 as set.
        // At the default speed of 0.5 the stripes move one texture length in two seconds.
        ramp.SceneObject.AddComponent<GalleryTextureScroll>().Material = ramp.Material;

        Shape(scene, "Pyramid", Pyramid(), Color.FromHex("#9B5DE5"), new Vector3(-4.2f, 0.8f, -2.2f), new Vector3(2f, 1.6f, 2f), 15f);

        var flash = Shape(scene, "FlashBox", Mesh.Box, Color.FromHex("#2B59C3"), new Vector3(4f, 0.5f, -2.4f), new Vector3(1.8f, 1f, 2.6f), -10f);
        flash.SceneObject.AddComponent<GalleryFlash>().Target = flash;
        // A light bar on its roof, like a cop car's.
        var bar = flash.SceneObject.CreateChild("LightBar");
        // Child values are multiplied by the box's scale (1.8, 1, 2.6). The bar's centre is at 0.5
        // + 0.6 = 1.1 and its height is 0.2, so its underside meets the roof at 1.0. It has its
        // own material, so the box's flashing does not overwrite its red glow.
        bar.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        bar.Transform.LocalScale = new Vector3(0.8f, 0.2f, 0.2f);
        bar.AddComponent<MeshRenderer>().Material = new Material(Color.FromHex("#E03030")) { EmissionColor = new Color(0.4f, 0f, 0f) };

        var glass = Shape(scene, "Glass", Mesh.Box, Color.FromHex("#A0E0FF").WithAlpha(0.45f), new Vector3(-3.4f, 1f, -5f), new Vector3(2.2f, 2f, 0.25f));
        glass.SceneObject.Tag = "Glass";
    }

    private static Animator BuildBag(Scene scene)
    {
        var bag = Shape(scene, "BagOfCoins", Mesh.Sphere, Color.FromHex("#F5C542"), new Vector3(0f, 0.6f, 0.5f), new Vector3(1.1f));
        bag.Material.EmissionColor = new Color(0.12f, 0.08f, 0f);
        var animator = bag.SceneObject.AddComponent<Animator>();
        // The first and last keys repeat the position and scale given to Shape above, so the bag
        // leaves from and returns to its resting place; change them together. The jump peaks at
        // 0.35 seconds, and the longest tracks end at 0.8, well inside the 2 seconds between
        // impacts.
        animator.AddClip(new AnimationClip(BagState)
            .Position("", (0f, new Vector3(0f, 0.6f, 0.5f)), (0.35f, new Vector3(0f, 1.9f, 0.5f)), (0.7f, new Vector3(0f, 0.6f, 0.5f)))
            .Scale("", (0f, new Vector3(1.1f)), (0.35f, new Vector3(0.9f, 1.3f, 0.9f)), (0.6f, new Vector3(1.3f, 0.8f, 1.3f)), (0.8f, new Vector3(1.1f)))
            .Rotation("", (0f, Vector3.Zero), (0.8f, new Vector3(0f, 360f, 0f))));
        return animator;
    }

    private static void BuildBeacon(Scene scene)
    {
        var beacon = Shape(scene, "Beacon", Mesh.Cylinder, Color.White, new Vector3(-1.8f, 0.35f, -3.6f), new Vector3(1.4f, 0.7f, 1.4f));
        var animator = beacon.SceneObject.AddComponent<Animator>();
        // The first and last colours are equal, so the two-second loop restarts without a visible
        // jump.
        animator.AddClip(new AnimationClip("Pulse", loop: true)
            .Color("", (0f, Color.FromHex("#FF4D6D")), (1f, Color.FromHex("#FFD166")), (2f, Color.FromHex("#FF4D6D"))));
        // Nothing else in the scene plays this clip, so the name here must match the clip's for
        // the pulse to start.
        animator.DefaultState = "Pulse";
    }

    private static void BuildSprites(Scene scene)
    {
        var arrow = scene.CreateObject("TargetArrow");
        arrow.Transform.Position = new Vector3(0f, 3.4f, 0.5f);
        var sprite = arrow.AddComponent<SpriteRenderer>();
        sprite.Sprite = GalleryPictures.Arrow(Color.FromHex("#3DDC84"));
        sprite.Size = new Vector2(1.4f, 1.4f);
        sprite.FaceCamera = true;

        var sign = scene.CreateObject("Sign");
        sign.Transform.Position = new Vector3(2.6f, 2.6f, 5.6f);
        var board = sign.AddComponent<SpriteRenderer>();
        board.Sprite = GalleryPictures.Checker(Color.White, Color.Black);
        board.Size = new Vector2(2.4f, 1.2f);
        // The board is twice as wide as high, so repeating the picture twice across keeps the
        // checks square: 16 by 8 cells, each 0.15 on a side.
        board.Material.MainTextureScale = new Vector2(2f, 1f);
        sign.AddComponent<GalleryTextureScroll>().Material = board.Material;
        // Letters fixed on the board read from its front only, like a painted sign.
        var letters = sign.CreateChild("SignText");
        letters.Transform.LocalPosition = new Vector3(0f, 0.95f, -0.02f);
        var signText = letters.AddComponent<WorldText>();
        signText.Text = "FINISH";
        signText.Size = 0.55f;
        signText.FaceCamera = false;
        signText.Color = Color.FromHex("#E0403A");
        Shape(scene, "SignPost", Mesh.Cylinder, Color.FromHex("#6B4F3A"), new Vector3(2.6f, 1f, 5.65f), new Vector3(0.15f, 2f, 0.15f));
    }

    private static void BuildTexts(Scene scene)
    {
        var title = scene.CreateObject("Title");
        title.Transform.Position = new Vector3(0f, 5f, 0.5f);
        var text = title.AddComponent<WorldText>();
        text.Text = "GALLERY";
        text.Size = 1.1f;
        text.Color = Color.White;

        var label = scene.CreateObject("DistanceCount");
        label.Transform.Position = new Vector3(0f, 2.5f, 0.5f);
        var count = label.AddComponent<WorldText>();
        count.Text = "12";
        count.Size = 0.6f;
        count.Color = Color.FromHex("#FFE14D");
    }

    /// <summary>
    /// Smoke and dust emit steadily and need no further handling, so just the sparks are returned,
    /// for GalleryImpacts to replay.
    /// </summary>
    private static ParticleSystem BuildParticles(Scene scene)
    {
        var smoke = scene.CreateObject("Smoke");
        // Just above the red box, whose centre is at the same x and z and whose top is at 1.5.
        smoke.Transform.Position = new Vector3(-4f, 1.6f, 2f);
        var s = smoke.AddComponent<ParticleSystem>();
        s.RateOverTime = 14f;
        s.StartLifetime = new FloatRange(1.4f, 2.2f);
        s.StartSpeed = new FloatRange(0.8f, 1.4f);
        s.SpreadAngle = 20f;
        s.StartSize = 0.35f;
        s.EndSize = 1.1f;
        s.StartColor = new Color(0.35f, 0.35f, 0.38f, 0.85f);
        s.EndColor = new Color(0.7f, 0.7f, 0.72f, 0f);

        var sparksObject = scene.CreateObject("Sparks");
        sparksObject.Transform.Position = new Vector3(4f, 1.2f, -2.4f);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Cube;
        sparks.Duration = 0.8f;
        // With no steady rate, the particles come from the burst alone: 30 at the start of each
        // play.
        sparks.RateOverTime = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 30));
        sparks.StartLifetime = new FloatRange(0.7f, 1.3f);
        sparks.StartSpeed = new FloatRange(2.5f, 5f);
        sparks.SpreadAngle = 55f;
        sparks.GravityModifier = 0.8f;
        sparks.StartSize = 0.18f;
        sparks.EndSize = 0.05f;
        sparks.StartColor = Color.FromHex("#FFE14D");
        sparks.EndColor = Color.FromHex("#E0403A");

        var dustObject = scene.CreateObject("Dust");
        // At the foot of the bag, sharing its x and z.
        dustObject.Transform.Position = new Vector3(0f, 0.2f, 0.5f);
        var dust = dustObject.AddComponent<ParticleSystem>();
        dust.RateOverTime = 20f;
        dust.EmitRadius = 1f;
        dust.SpreadAngle = 80f;
        dust.StartSpeed = new FloatRange(0.3f, 0.9f);
        dust.StartLifetime = new FloatRange(0.6f, 1.2f);
        dust.StartSize = 0.14f;
        dust.EndSize = 0.02f;
        dust.StartColor = Color.FromHex("#FFF3B0");
        dust.EndColor = Color.FromHex("#F5C542").WithAlpha(0.2f);
        return sparks;
    }

    /// <summary>Blocks on a spiral round the stage, the same every run.</summary>
    private static void BuildBlocks(Scene scene, int count)
    {
        // Degrees from one block to the next: block 1 stands at 137.5, block 2 at 275. Successive
        // blocks thus land on different sides of the stage, and the ring fills without a random
        // source.
        float golden = 137.50777f;
        for (int i = 0; i < count; i++)
        {
            // Runs from 0 for the first block to 1 for the last. A single block would otherwise
            // divide 0 by 0 and get a position that is not a number.
            float t = count <= 1 ? 0f : i / (float)(count - 1);
            // Radii go from 11 to 35, starting outside the sand, whose corners are 9.9 from the
            // centre. The square root puts more blocks further out, where there is more room: of
            // 48 blocks, number 12 already has t = 0.255 and a radius of about 23.
            float radius = 11f + 24f * MathF.Sqrt(t);
            float angle = i * golden * Angles.Deg2Rad;
            // Different multipliers keep the three sizes from changing in step. Widths and depths
            // stay from 1 up to 3 and heights from 1 up to 5; block 1 is about 2.24 wide, 2.66
            // high and 2.46 deep.
            float w = 1f + 2f * Fraction(i * 0.618f);
            float h = 1f + 4f * Fraction(i * 0.414f);
            float d = 1f + 2f * Fraction(i * 0.732f);
            var position = new Vector3(MathF.Sin(angle) * radius, h / 2f, MathF.Cos(angle) * radius);
            Shape(scene, $"Block{i}", Mesh.Box, Pastels[i % Pastels.Length], position, new Vector3(w, h, d), i * 23f % 90f);
        }
    }

    /// <summary>
    /// The result is at least 0 and below 1, also for negative input: -0.25 gives 0.75, where a
    /// remainder would keep the sign.
    /// </summary>
    private static float Fraction(float v) => v - MathF.Floor(v);

    /// <summary>A four-sided pyramid made of triangles, pointing up.</summary>
    private static Mesh Pyramid()
    {
        // The corners fit a unit cube centred on the origin, so the scale passed to Shape is the
        // pyramid's real size.
        var top = new Vector3(0f, 0.5f, 0f);
        var bl = new Vector3(-0.5f, -0.5f, -0.5f);
        var br = new Vector3(0.5f, -0.5f, -0.5f);
        var fl = new Vector3(-0.5f, -0.5f, 0.5f);
        var fr = new Vector3(0.5f, -0.5f, 0.5f);
        // Each face lists its corners in the same turning sense, so the cross product of its first
        // two edges points outwards; for the first side that is (0, 0.5, -1). Reversing the order
        // of one face would turn it inwards.
        return new MeshBuilder()
            .Face(bl, top, br)
            .Face(br, top, fr)
            .Face(fr, top, fl)
            .Face(fl, top, bl)
            .Face(bl, br, fr, fl)
            .Build("Pyramid");
    }
}
