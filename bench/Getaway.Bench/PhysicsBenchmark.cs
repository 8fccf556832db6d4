using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Getaway.Bench;

/// <summary>
/// A scene like a hard level: 9 static ground chunks, 60 static obstacles, 40 dynamic cars moved by code
/// each step (each with a ground-checker trigger under it), 30 sphere triggers, and 80 ray casts per step
/// (forward and down from every car, the down ray ignoring the cars' layer). Every collider has a handler,
/// so the contact and trigger calls are made for real. The same scene runs on the physics library directly
/// in the same run, and the ratio says what the bridge costs. Then chasing cars moved by their transforms,
/// with two side rays each, show the cost per car.
/// </summary>
internal sealed class PhysicsBenchmark : IBenchmark
{
    private const int WarmUpSteps = 500;
    private const int MeasuredSteps = 5000;

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        var layout = new BenchLayout();
        var (bridgeSteps, bridgeRays) = RunBridge(layout, output);
        var (rawSteps, rawRays) = RunRaw(layout, output);
        output.WriteLine($"bridge / raw library: step {bridgeSteps.MeanMilliseconds / rawSteps.MeanMilliseconds:F2}×, "
            + $"rays {bridgeRays.MeanMilliseconds / rawRays.MeanMilliseconds:F2}× (goal: at most 1.5× for the step)");
        RunChase(output);
    }

    private static (Measurement Steps, Measurement Rays) RunBridge(BenchLayout layout, TextWriter output)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        runtime.Scenes.Register("Bench", _ => { });
        runtime.Scenes.LoadNow("Bench");
        var world = PhysicsWorld.Of(runtime);
        var random = new Random(11);
        var cars = Build(runtime, layout);
        int respawns = 0;
        var counter = CallCounter.Total;
        counter.Contacts = counter.Triggers = counter.RayHits = 0;

        var steps = new Measurement();
        var rays = new Measurement();
        for (int i = 0; i < WarmUpSteps + MeasuredSteps; i++)
        {
            bool measured = i >= WarmUpSteps;
            if (measured) steps.Begin();
            respawns += Drive(cars, i, random);
            world.FixedStep(BenchLayout.Step);
            if (measured) steps.End();
            if (measured) rays.Begin();
            int hits = CastRays(runtime, cars);
            if (measured) rays.End();
            counter.RayHits += hits;
        }

        int total = WarmUpSteps + MeasuredSteps;
        output.WriteLine($"scene: 9 chunks, 60 obstacles, {cars.Count} cars (+{cars.Count} ground-checker triggers), 30 sphere triggers, 80 rays/step");
        output.WriteLine($"steps measured: {steps.Count} after {WarmUpSteps} warm-up steps");
        output.WriteLine($"bridge: driving + physics step with calls: mean {steps.MeanMilliseconds:F3} ms, p50 {steps.Percentile(0.5):F3} ms, p99 {steps.Percentile(0.99):F3} ms");
        output.WriteLine($"bridge: 80 ray casts: mean {rays.MeanMilliseconds:F3} ms");
        output.WriteLine($"bridge: managed bytes per step: {steps.BytesPerRun:F1} (step and calls), {rays.BytesPerRun:F1} (ray casts)");
        output.WriteLine($"bridge: cars put back on the ground: {respawns} in {total} steps");
        output.WriteLine($"bridge: calls per step: {counter.Contacts / (double)total:F1} contact begins, "
            + $"{counter.Triggers / (double)total:F1} trigger calls, {counter.RayHits / (double)total:F1} ray hits");
        return (steps, rays);
    }

    private static (Measurement Steps, Measurement Rays) RunRaw(BenchLayout layout, TextWriter output)
    {
        using var scene = new RawJitterScene(layout);
        var random = new Random(11);
        var steps = new Measurement();
        var rays = new Measurement();
        long rayHits = 0;
        for (int i = 0; i < WarmUpSteps + MeasuredSteps; i++)
        {
            bool measured = i >= WarmUpSteps;
            if (measured) steps.Begin();
            scene.Drive(i, random);
            scene.Step();
            if (measured) steps.End();
            if (measured) rays.Begin();
            rayHits += scene.CastRays();
            if (measured) rays.End();
        }
        int total = WarmUpSteps + MeasuredSteps;
        output.WriteLine($"raw library: driving + step + trigger overlaps: mean {steps.MeanMilliseconds:F3} ms, p50 {steps.Percentile(0.5):F3} ms, p99 {steps.Percentile(0.99):F3} ms");
        output.WriteLine($"raw library: 80 ray casts: mean {rays.MeanMilliseconds:F3} ms");
        output.WriteLine($"raw library: per step: {scene.Contacts / (double)total:F1} contact events, "
            + $"{scene.TriggerCalls / (double)total:F1} trigger overlaps and exits, {rayHits / (double)total:F1} ray hits");
        return (steps, rays);
    }

    /// <summary>Chasing cars moved by their transforms with two side rays each: the cost must grow gently with their number.</summary>
    private static void RunChase(TextWriter output)
    {
        double? none = null;
        foreach (int chasers in new[] { 0, 10, 20 })
        {
            var frames = ChaseScene.Run(chasers);
            none ??= frames.MeanMilliseconds;
            string perCar = chasers == 0 ? "" : $", {(frames.MeanMilliseconds - none.Value) * 1000.0 / chasers:F1} µs a car";
            output.WriteLine($"chase, {chasers} cars moved by transform + 2 side rays each: mean {frames.MeanMilliseconds:F3} ms a frame, "
                + $"p99 {frames.Percentile(0.99):F3} ms{perCar}, {frames.BytesPerRun:F1} bytes a frame");
        }
    }

    private static List<Rigidbody> Build(Runtime runtime, BenchLayout layout)
    {
        for (int i = 0; i < layout.Chunks.Count; i++)
        {
            var chunk = SceneObject.Create(runtime, $"Chunk{i}");
            chunk.Tag = "Ground";
            chunk.Transform.Position = layout.Chunks[i];
            chunk.AddComponent<BoxCollider>().Size = BenchLayout.ChunkSize;
        }
        for (int i = 0; i < layout.Obstacles.Count; i++)
        {
            var obstacle = SceneObject.Create(runtime, $"Obstacle{i}");
            obstacle.Transform.Position = layout.Obstacles[i].Position;
            obstacle.Transform.EulerAngles = new Vector3(0f, layout.Obstacles[i].Yaw, 0f);
            obstacle.AddComponent<BoxCollider>().Size = BenchLayout.ObstacleSize;
            obstacle.AddComponent<CallCounter>();
        }
        for (int i = 0; i < layout.Pickups.Count; i++)
        {
            var pickup = SceneObject.Create(runtime, $"Pickup{i}");
            pickup.Transform.Position = layout.Pickups[i];
            var sphere = pickup.AddComponent<SphereCollider>();
            sphere.Radius = BenchLayout.PickupRadius;
            sphere.IsTrigger = true;
            pickup.AddComponent<CallCounter>();
        }
        var cars = new List<Rigidbody>();
        for (int i = 0; i < layout.Cars.Count; i++)
        {
            var car = SceneObject.Create(runtime, $"Car{i}");
            car.Layer = BenchLayout.CarLayer;
            car.Transform.Position = layout.Cars[i].Position;
            car.Transform.EulerAngles = new Vector3(0f, layout.Cars[i].Yaw, 0f);
            car.AddComponent<BoxCollider>().Size = BenchLayout.CarSize;
            var body = car.AddComponent<Rigidbody>();
            body.Mass = BenchLayout.CarMass;
            body.FreezeRotationX = true;
            body.FreezeRotationZ = true;
            var checker = car.CreateChild("GroundChecker");
            checker.Layer = BenchLayout.CarLayer;
            checker.Transform.LocalPosition = BenchLayout.CheckerOffset;
            var volume = checker.AddComponent<BoxCollider>();
            volume.Size = BenchLayout.CheckerSize;
            volume.IsTrigger = true;
            checker.AddComponent<CallCounter>();
            car.AddComponent<CallCounter>();
            cars.Add(body);
        }
        return cars;
    }

    /// <summary>Drives every car by its transform; answers how many were put back on the ground.</summary>
    private static int Drive(List<Rigidbody> cars, int step, Random random)
    {
        int respawns = 0;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var t = car.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            if (BenchLayout.Drive(i, step, random, ref position, ref rotation))
            {
                car.Velocity = Vector3.Zero;
                car.AngularVelocity = Vector3.Zero;
                respawns++;
            }
            t.SetPositionAndRotation(position, rotation);
        }
        return respawns;
    }

    private static int CastRays(Runtime runtime, List<Rigidbody> cars)
    {
        int hits = 0;
        int notCars = Physics.AllLayersExcept(BenchLayout.CarLayer);
        foreach (var car in cars)
        {
            var t = car.Transform;
            if (Physics.Raycast(runtime, t.Position + new Vector3(0f, 0.2f, 0f), t.Forward, 30f)) hits++;
            if (Physics.Raycast(runtime, t.Position + new Vector3(0f, 0.2f, 0f), -t.Up, 3f, notCars)) hits++;
        }
        return hits;
    }

    /// <summary>Counts the calls it hears, as a game component would react to them.</summary>
    private sealed class CallCounter : Component, IContactBeginHandler, ITriggerHandler
    {
        public static CallTotals Total { get; } = new();

        public void OnContactBegin(Contact contact) => Total.Contacts++;

        public void OnTriggerEnter(Collider other) => Total.Triggers++;

        public void OnTriggerStay(Collider other) => Total.Triggers++;

        public void OnTriggerExit(Collider other) => Total.Triggers++;
    }

    private sealed class CallTotals
    {
        public long Contacts { get; set; }

        public long Triggers { get; set; }

        public long RayHits { get; set; }
    }
}
