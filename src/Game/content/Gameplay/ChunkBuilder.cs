using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Builds one ground chunk of the gameplay scene from its authored layout.</summary>
public static class ChunkBuilder
{
    public const float GroundThickness = 1f;

    /// <summary>The chunk for place <paramref name="layout"/> (1 to 9) at its place on the 100-unit pitch.</summary>
    public static SceneObject Build(Scene scene, int layout)
    {
        // Places count from left to right, then from far to near: 1 gives row 0, column 0 and
        // stands at x = -PITCH, z = +PITCH; 5 stands at the origin; 9 at x = +PITCH, z = -PITCH.
        int row = (layout - 1) / 3, column = (layout - 1) % 3;
        var chunk = scene.CreateObject($"Chunk_{layout}");
        chunk.Tag = Constant.ground;
        chunk.Transform.Position = new Vector3((column - 1) * ChunkLogic.PITCH, 0f, (1 - row) * ChunkLogic.PITCH);
        chunk.AddComponent<GroundLogic>().groundID = layout;
        var ground = chunk.AddComponent<BoxCollider>();
        ground.Size = new Vector3(ChunkLogic.PITCH, GroundThickness, ChunkLogic.PITCH);
        // Sinking the slab by half its thickness keeps its top at y = 0, the level that piece
        // positions are measured from, whatever GroundThickness is.
        ground.Center = new Vector3(0f, -GroundThickness / 2f, 0f);
        SceneShapes.Box(chunk, "Grass", ChunkLayouts.GroundColor(layout), new Vector3(0f, -GroundThickness / 2f, 0f), ground.Size);

        var points = chunk.CreateChild("TruckSpawnPoints").AddComponent<TruckSpawnPoints>();
        int pieces = 0;
        foreach (var prop in ChunkLayouts.For(layout))
        {
            // The counter runs over all kinds together, so names are unique among the pieces; a
            // kind without a case below would still use up a number.
            var name = $"{prop.Kind}_{pieces++}";
            switch (prop.Kind)
            {
                case PropKind.Paint:
                    SceneShapes.Box(chunk, name, prop.Color, prop.Position + new Vector3(0f, prop.Size.Y / 2f, 0f), prop.Size);
                    break;
                case PropKind.Building:
                    Building(chunk, name, prop);
                    break;
                case PropKind.Crate or PropKind.Barrier or PropKind.Cone:
                    Blocker(chunk, name, prop);
                    break;
                case PropKind.Tree:
                    Tree(chunk, name, prop);
                    break;
                case PropKind.Ramp:
                    Ramp(chunk, name, prop);
                    break;
                case PropKind.TruckPoint:
                    var point = points.SceneObject.CreateChild(name);
                    point.Transform.LocalPosition = prop.Position;
                    points.spawnPoints.Add(point);
                    break;
            }
        }
        CoinBagPlaces.Place(chunk, layout);
        return chunk;
    }

    private static SceneObject Piece(SceneObject chunk, string name, ChunkProp prop, string tag)
    {
        var obj = chunk.CreateChild(name);
        obj.Tag = tag;
        obj.Transform.LocalPosition = prop.Position;
        obj.Transform.LocalRotation = Angles.FromEuler(0f, prop.Yaw, 0f);
        return obj;
    }

    private static void Building(SceneObject chunk, string name, ChunkProp prop)
    {
        var obj = Piece(chunk, name, prop, Constant.building);
        SceneShapes.StandingCollider(obj, prop.Size);
        SceneShapes.Box(obj, "Block", prop.Color, new Vector3(0f, prop.Size.Y / 2f, 0f), prop.Size);
        // A roof rim and a row of windows make the block read as a building from above.
        SceneShapes.Box(obj, "Roof", (prop.Color * 0.85f).WithAlpha(prop.Color.A), new Vector3(0f, prop.Size.Y + 0.25f, 0f), new Vector3(prop.Size.X * 0.9f, 0.5f, prop.Size.Z * 0.9f));
        var glass = ChunkLayouts.Road * 1.3f;
        for (float y = 3f; y < prop.Size.Y - 1.5f; y += 4f)
        {
            SceneShapes.Box(obj, "Windows", glass, new Vector3(0f, y, 0f), new Vector3(prop.Size.X + 0.1f, 1.2f, prop.Size.Z * 0.7f));
        }
        ReadyToFade(obj);
    }

    /// <summary>
    /// A building or obstacle can stand between the camera and the car: its fade is made with the chunk, after its
    /// pieces, instead of in the frame the camera's sight first meets it.
    /// </summary>
    private static void ReadyToFade(SceneObject obj) => obj.AddComponent<SeeThrough>();

    private static void Blocker(SceneObject chunk, string name, ChunkProp prop)
    {
        var obj = Piece(chunk, name, prop, Constant.obstacle);
        var obstacle = obj.AddComponent<Obstacle>();
        // Crates and cones take any heading; barriers keep theirs, or a chicane would close the road.
        obstacle.randomRotation = prop.Kind == PropKind.Barrier ? 0f : 180f;
        SceneShapes.StandingCollider(obj, prop.Size);
        var mesh = prop.Kind == PropKind.Cone ? Mesh.Cylinder : Mesh.Box;
        SceneShapes.Draw(obj, "Body", mesh, prop.Color, new Vector3(0f, prop.Size.Y / 2f, 0f), prop.Size);
        if (prop.Kind == PropKind.Barrier)
        {
            SceneShapes.Box(obj, "Stripe", ChunkLayouts.Marking, new Vector3(0f, prop.Size.Y * 0.6f, 0f), new Vector3(prop.Size.X * 0.3f, prop.Size.Y * 0.3f, prop.Size.Z + 0.05f));
        }
        ReadyToFade(obj);
    }

    private static void Tree(SceneObject chunk, string name, ChunkProp prop)
    {
        var obj = Piece(chunk, name, prop, Constant.obstacle);
        obj.AddComponent<Obstacle>();
        float trunk = prop.Size.Y * 0.45f;
        SceneShapes.StandingCollider(obj, new Vector3(0.8f, prop.Size.Y, 0.8f));
        SceneShapes.Draw(obj, "Trunk", Mesh.Cylinder, ChunkLayouts.Trunk, new Vector3(0f, trunk / 2f, 0f), new Vector3(0.6f, trunk, 0.6f));
        float crown = prop.Size.Y - trunk + 1f;
        SceneShapes.Draw(obj, "Crown", Mesh.Sphere, prop.Color, new Vector3(0f, trunk + crown / 2f - 0.5f, 0f), new Vector3(prop.Size.X * 1.6f, crown, prop.Size.Z * 1.6f));
        ReadyToFade(obj);
    }

    /// <summary>A wedge rising towards its forward side; its slope is a tilted box the car drives up.</summary>
    private static void Ramp(SceneObject chunk, string name, ChunkProp prop)
    {
        var obj = Piece(chunk, name, prop, Constant.ground);
        var size = prop.Size;
        SceneShapes.Draw(obj, "Wedge", Mesh.Ramp, prop.Color, new Vector3(0f, size.Y / 2f, 0f), size);
        float slope = MathF.Atan2(size.Y, size.Z);
        float length = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
        const float thickness = 0.3f;
        var surface = obj.CreateChild("Slope");
        surface.Tag = Constant.ground;
        surface.Transform.LocalRotation = Angles.FromEuler(-slope * Angles.Rad2Deg, 0f, 0f);
        // The box's top face lies on the slope: its centre sits half a thickness below the slope's middle.
        var normal = Vector3.Transform(Vector3.UnitY, surface.Transform.LocalRotation);
        surface.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, 0f) - normal * (thickness / 2f);
        surface.AddComponent<BoxCollider>().Size = new Vector3(size.X, thickness, length);
        LevelSigns.OverRamp(obj, size);
        var wall = obj.CreateChild("Front");
        wall.Transform.LocalPosition = new Vector3(0f, 0f, size.Z / 2f - 0.25f);
        SceneShapes.StandingCollider(wall, new Vector3(size.X, size.Y, 0.5f));
    }
}
