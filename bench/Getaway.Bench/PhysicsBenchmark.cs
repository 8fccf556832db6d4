using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Getaway.Bench;

/// <summary>
/// A scene like a hard level: 9 static ground chunks, 60 static obstacles, 40 dynamic cars moved by code
/// each step (each with a ground-checker trigger under it), 30 sphere triggers, and 80 ray casts per step
/// (forward and down from every car, the down ray ignoring the cars' layer). Every collider has a handler,
/// so the contact and trigger calls are made for real. Reports the mean cost of a physics step with its
/// calls, the cost of the ray casts, and the managed bytes allocated per step once warmed up.
/// </summary>
internal sealed class PhysicsBenchmark : IBenchmark
{
    private const int CarLayer = 8;
    private const int WarmUpSteps = 500;
    private const int MeasuredSteps = 5000;
    private const float Step = 0.02f;

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        runtime.Scenes.Register("Bench", _ => { });
        runtime.Scenes.LoadNow("Bench");
        var world = PhysicsWorld.Of(runtime);
        var random = new Random(11);
        var cars = Build(runtime);
        Respawns = 0;
        var counter = CallCounter.Total;
        counter.Contacts = counter.Triggers = counter.RayHits = 0;

        var steps = new Measurement();
        var rays = new Measurement();
        for (int i = 0; i < WarmUpSteps + MeasuredSteps; i++)
        {
            bool measured = i >= WarmUpSteps;
            Drive(cars, i, random);
            if (measured) steps.Begin();
            world.FixedStep(Step);
            if (measured) steps.End();
            if (measured) rays.Begin();
            int hits = CastRays(runtime, cars);
            if (measured) rays.End();
            counter.RayHits += hits;
        }

        output.WriteLine($"scene: 9 chunks, 60 obstacles, {cars.Count} cars (+{cars.Count} ground-checker triggers), 30 sphere triggers, 80 rays/step");
        output.WriteLine($"steps measured: {steps.Count} after {WarmUpSteps} warm-up steps");
        output.WriteLine($"physics step with calls: mean {steps.MeanMilliseconds:F3} ms, p50 {steps.Percentile(0.5):F3} ms, p99 {steps.Percentile(0.99):F3} ms");
        output.WriteLine($"80 ray casts: mean {rays.MeanMilliseconds:F3} ms");
        output.WriteLine($"managed bytes per step: {steps.BytesPerRun:F1} (step and calls), {rays.BytesPerRun:F1} (ray casts)");
        output.WriteLine($"cars put back on the ground: {Respawns} in {WarmUpSteps + MeasuredSteps} steps");
        output.WriteLine($"calls per step: {counter.Contacts / (double)(WarmUpSteps + MeasuredSteps):F1} contact begins, "
            + $"{counter.Triggers / (double)(WarmUpSteps + MeasuredSteps):F1} trigger calls, {counter.RayHits / (double)(WarmUpSteps + MeasuredSteps):F1} ray hits");
        RunChase(output);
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

    private static List<Rigidbody> Build(Runtime runtime)
    {
        var random = new Random(7);
        for (int row = -1; row <= 1; row++)
        {
            for (int column = -1; column <= 1; column++)
            {
                var chunk = SceneObject.Create(runtime, $"Chunk{row}{column}");
                chunk.Tag = "Ground";
                chunk.Transform.Position = new Vector3(column * 100f, -0.5f, row * 100f);
                chunk.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            }
        }
        for (int i = 0; i < 60; i++)
        {
            var obstacle = SceneObject.Create(runtime, $"Obstacle{i}");
            obstacle.Transform.Position = new Vector3(Spread(random, 140f), 1f, Spread(random, 140f));
            obstacle.Transform.EulerAngles = new Vector3(0f, random.NextSingle() * 360f, 0f);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 3f);
            obstacle.AddComponent<CallCounter>();
        }
        for (int i = 0; i < 30; i++)
        {
            var pickup = SceneObject.Create(runtime, $"Pickup{i}");
            pickup.Transform.Position = new Vector3(Spread(random, 140f), 1f, Spread(random, 140f));
            var sphere = pickup.AddComponent<SphereCollider>();
            sphere.Radius = 3f;
            sphere.IsTrigger = true;
            pickup.AddComponent<CallCounter>();
        }
        var cars = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var car = SceneObject.Create(runtime, $"Car{i}");
            car.Layer = CarLayer;
            car.Transform.Position = new Vector3(Spread(random, 120f), 0.6f, Spread(random, 120f));
            car.Transform.EulerAngles = new Vector3(0f, random.NextSingle() * 360f, 0f);
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 4f);
            var body = car.AddComponent<Rigidbody>();
            body.Mass = 1000f;
            body.FreezeRotationX = true;
            body.FreezeRotationZ = true;
            var checker = car.CreateChild("GroundChecker");
            checker.Layer = CarLayer;
            checker.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
            var volume = checker.AddComponent<BoxCollider>();
            volume.Size = new Vector3(1.8f, 0.4f, 3.6f);
            volume.IsTrigger = true;
            checker.AddComponent<CallCounter>();
            car.AddComponent<CallCounter>();
            cars.Add(body);
        }
        return cars;
    }

    /// <summary>
    /// Game-style driving: each car moves along its forward axis and steers. A car thrown off the ground
    /// block is put back on it, as the spawner replaces lost cars, so the scene stays a busy level.
    /// </summary>
    private static void Drive(List<Rigidbody> cars, int step, Random random)
    {
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var t = car.Transform;
            float yaw = t.EulerAngles.Y + MathF.Sin((step + i * 37) * 0.01f) * 60f * Step;
            var rotation = Angles.FromEuler(0f, yaw, 0f);
            var position = t.Position + Vector3.Transform(Vector3.UnitZ, rotation) * 14f * Step;
            if (MathF.Abs(position.X) > 140f || MathF.Abs(position.Z) > 140f)
            {
                rotation = Angles.FromEuler(0f, yaw + 180f, 0f);
                position = t.Position;
            }
            if (position.Y < -2f || position.Y > 20f)
            {
                position = new Vector3(Spread(random, 120f), 0.6f, Spread(random, 120f));
                car.Velocity = Vector3.Zero;
                car.AngularVelocity = Vector3.Zero;
                Respawns++;
            }
            t.SetPositionAndRotation(position, rotation);
        }
    }

    private static int Respawns { get; set; }

    private static int CastRays(Runtime runtime, List<Rigidbody> cars)
    {
        int hits = 0;
        int notCars = Physics.AllLayersExcept(CarLayer);
        foreach (var car in cars)
        {
            var t = car.Transform;
            if (Physics.Raycast(runtime, t.Position + new Vector3(0f, 0.2f, 0f), t.Forward, 30f)) hits++;
            if (Physics.Raycast(runtime, t.Position + new Vector3(0f, 0.2f, 0f), -t.Up, 3f, notCars)) hits++;
        }
        return hits;
    }

    private static float Spread(Random random, float half) => (random.NextSingle() * 2f - 1f) * half;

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
