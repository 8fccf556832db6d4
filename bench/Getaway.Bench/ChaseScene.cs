using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Getaway.Bench;

/// <summary>
/// The cost of chasing cars: a ground of 9 chunks with obstacles, a player car and N cars built like it (a
/// body with a hull, four round feet and a ground-checker trigger) that each frame turn towards the player,
/// move by their transforms and cast two side rays, then one physics step. The cost per car is what matters.
/// </summary>
internal static class ChaseScene
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 3000;
    private const float Step = 0.02f;
    private const float ChaseSpeed = 12f;
    private const float TurnDegreesPerSecond = 90f;

    public static Measurement Run(int chasers)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        runtime.Scenes.Register("Chase", _ => { });
        runtime.Scenes.LoadNow("Chase");
        var world = PhysicsWorld.Of(runtime);
        BuildGround(runtime);
        var player = BuildCar(runtime, "Player", new Vector3(0f, 0.05f, -60f), 0f);
        var random = new Random(5);
        var cars = new List<Transform>();
        for (int i = 0; i < chasers; i++)
        {
            float angle = i * MathF.Tau / Math.Max(chasers, 1);
            var start = player.Position + new Vector3(MathF.Cos(angle) * 25f, 0f, MathF.Sin(angle) * 40f);
            cars.Add(BuildCar(runtime, $"Cop{i}", start, random.NextSingle() * 360f));
        }
        world.FixedStep(Step);

        var frames = new Measurement();
        for (int frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            bool measured = frame >= WarmUpFrames;
            if (measured) frames.Begin();
            DrivePlayer(player, frame);
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                Chase(car, player.Position + Slot(i));
                var origin = car.Position + new Vector3(0f, 0.6f, 0f);
                Physics.Raycast(runtime, origin, Vector3.Transform(Vector3.Normalize(new Vector3(-0.5f, 0f, 1f)), car.Rotation), 8f);
                Physics.Raycast(runtime, origin, Vector3.Transform(Vector3.Normalize(new Vector3(0.5f, 0f, 1f)), car.Rotation), 8f);
            }
            world.FixedStep(Step);
            if (measured) frames.End();
        }
        return frames;
    }

    /// <summary>The player drives a slow figure on the ground so that the chase keeps turning.</summary>
    private static void DrivePlayer(Transform player, int frame)
    {
        float yaw = MathF.Sin(frame * 0.004f) * 120f;
        var rotation = Angles.FromEuler(0f, yaw, 0f);
        var position = player.Position + Vector3.Transform(Vector3.UnitZ, rotation) * 10f * Step;
        position.X = Math.Clamp(position.X, -120f, 120f);
        position.Z = Math.Clamp(position.Z, -120f, 120f);
        player.SetPositionAndRotation(new Vector3(position.X, player.Position.Y, position.Z), rotation);
    }

    /// <summary>Each chaser aims at its own place round the player, as cops fan out, instead of all at one point.</summary>
    private static Vector3 Slot(int i)
    {
        float angle = i * 2.4f;
        float radius = 6f + (i % 3) * 4f;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    private static void Chase(Transform car, Vector3 target)
    {
        var toTarget = target - car.Position;
        float wanted = MathF.Atan2(toTarget.X, toTarget.Z) * Angles.Rad2Deg;
        float yaw = car.EulerAngles.Y;
        float turn = Math.Clamp(Angles.DeltaAngle(yaw, wanted), -TurnDegreesPerSecond * Step, TurnDegreesPerSecond * Step);
        var rotation = Angles.FromEuler(0f, yaw + turn, 0f);
        var position = car.Position + Vector3.Transform(Vector3.UnitZ, rotation) * ChaseSpeed * Step;
        car.SetPositionAndRotation(new Vector3(position.X, car.Position.Y, position.Z), rotation);
    }

    /// <summary>The ground and obstacles of the busy level (its cars and pickups are left out).</summary>
    private static void BuildGround(Runtime runtime)
    {
        var layout = new BenchLayout();
        for (int i = 0; i < layout.Chunks.Count; i++)
        {
            var chunk = SceneObject.Create(runtime, $"Chunk{i}");
            chunk.Transform.Position = layout.Chunks[i];
            chunk.AddComponent<BoxCollider>().Size = BenchLayout.ChunkSize;
        }
        foreach (var (position, yaw) in layout.Obstacles)
        {
            var obstacle = SceneObject.Create(runtime, "Obstacle");
            obstacle.Transform.Position = position;
            obstacle.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            obstacle.AddComponent<BoxCollider>().Size = BenchLayout.ObstacleSize;
        }
    }

    private static Transform BuildCar(Runtime runtime, string name, Vector3 position, float yaw)
    {
        var car = SceneObject.Create(runtime, name);
        car.Layer = 8;
        car.Transform.SetPositionAndRotation(position, Angles.FromEuler(0f, yaw, 0f));
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        var hull = car.AddComponent<BoxCollider>();
        hull.Size = new Vector3(2f, 0.9f, 4f);
        hull.Center = new Vector3(0f, 0.75f, 0f);
        foreach (var (x, z) in new[] { (-0.85f, 1.25f), (0.85f, 1.25f), (-0.85f, -1.25f), (0.85f, -1.25f) })
        {
            var foot = car.AddComponent<SphereCollider>();
            foot.Radius = 0.4f;
            foot.Center = new Vector3(x, 0.4f, z);
        }
        var visual = car.CreateChild("carBase").CreateChild("chassis");
        visual.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var checker = car.CreateChild("GroundChecker");
        checker.Layer = 8;
        checker.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var trigger = checker.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.8f, 0.4f, 3.6f);
        return car.Transform;
    }
}
