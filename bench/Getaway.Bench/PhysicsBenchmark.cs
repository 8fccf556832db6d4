/*
 * Steps two copies of one benchmark scene in alternating blocks, one through the engine and one on
 * the raw physics library, and prints their times, allocations and call counts. Each copy keeps
 * its own step number and random source, and times the driving with the physics step apart from
 * the ray casts. Times are taken only after the warm-up, while hits, calls and respawns are
 * counted from the first step. The engine side's call counts gather in one static total, cleared
 * when that side is built. Two extra tests follow the main report: a ray cast just after a move,
 * and chases with a growing number of cars.
 */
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
    /// <summary>
    /// Both step counts above must be multiples of this, since the block count is an integer
    /// division that drops a remainder: (500 + 5000) / 250 gives 22 blocks, 2 of warm-up and 20
    /// measured.
    /// </summary>
    private const int BlockSteps = 250;

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        // One layout object feeds both sides, and its constructor draws from a fixed seed, so the
        // bodies start in the same places on every run.
        var layout = new BenchLayout();
        using var bridge = new BridgeRun(layout);
        using var raw = new RawRun(layout);
        // The two run in turns, block by block, so that a busy moment of the machine weighs on both alike.
        for (int block = 0; block < (WarmUpSteps + MeasuredSteps) / BlockSteps; block++)
        {
            // A whole block is either measured or not: block 1 starts at step 250 and is warm-up,
            // block 2 starts at step 500 and is the first measured one.
            bool measured = block * BlockSteps >= WarmUpSteps;
            bridge.Run(BlockSteps, measured);
            raw.Run(BlockSteps, measured);
        }
        // The counters below also ran during the warm-up, so their per-step averages divide by all
        // 5500 steps and not by the 5000 measured ones.
        int total = WarmUpSteps + MeasuredSteps;
        // The counts in this text are typed in by hand, so a change to BenchLayout or to the rays
        // per car must be repeated here.
        output.WriteLine($"scene: 9 chunks, 60 obstacles, 40 cars (+40 ground-checker triggers), 30 sphere triggers, 80 rays/step");
        output.WriteLine($"steps measured: {bridge.Steps.Count} each after {WarmUpSteps} warm-up steps, bridge and raw library in turns of {BlockSteps}");
        Print(output, "bridge: driving + physics step with calls", bridge.Steps);
        Print(output, "raw library: driving + step + trigger overlaps", raw.Steps);
        Print(output, "bridge: 80 ray casts", bridge.Rays);
        Print(output, "raw library: 80 ray casts", raw.Rays);
        output.WriteLine($"bridge: managed bytes per step: {bridge.Steps.BytesPerRun:F1} (step and calls), {bridge.Rays.BytesPerRun:F1} (ray casts)");
        output.WriteLine($"bridge: cars put back on the ground: {bridge.Respawns} in {total} steps");
        var counter = CallCounter.Total;
        output.WriteLine($"bridge: calls per step: {counter.Contacts / (double)total:F1} contact begins, "
            + $"{counter.Triggers / (double)total:F1} trigger calls, {counter.RayHits / (double)total:F1} ray hits");
        output.WriteLine($"raw library: per step: {raw.Scene.Contacts / (double)total:F1} contact events, "
            + $"{raw.Scene.TriggerCalls / (double)total:F1} trigger overlaps and exits, {raw.RayHits / (double)total:F1} ray hits");
        // A ratio above 1 means the bridge is dearer: 0.30 ms against 0.20 ms prints 1.50×. The
        // goal is only printed; nothing here checks it.
        output.WriteLine($"bridge / raw library: step {bridge.Steps.MeanMilliseconds / raw.Steps.MeanMilliseconds:F2}× (mean), "
            + $"{bridge.Steps.Percentile(0.5) / raw.Steps.Percentile(0.5):F2}× (median); rays {bridge.Rays.MeanMilliseconds / raw.Rays.MeanMilliseconds:F2}× "
            + "(goal: at most 1.5× for the step)");
        // Comes after the report because it moves a car and steps the bridge's world once more,
        // which could add calls to the shared total.
        bridge.MeasureRayAfterMove(output);
        RunChase(output);
    }

    private static void Print(TextWriter output, string what, Measurement m) =>
        output.WriteLine($"{what}: mean {m.MeanMilliseconds:F3} ms, p50 {m.Percentile(0.5):F3} ms, p99 {m.Percentile(0.99):F3} ms");

    /// <summary>The scene through the engine's physics, with a call counter on every collider's object.</summary>
    private sealed class BridgeRun : IDisposable
    {
        private readonly Runtime _runtime;
        private readonly PhysicsWorld _world;
        private readonly List<Rigidbody> _cars;
        /// <summary>
        /// The same seed as in RawRun. The driving rule draws from it only when a car is put back,
        /// so the two sides get the same places for as long as their cars are lost in the same
        /// order.
        /// </summary>
        private readonly Random _random = new(11);
        private int _step;

        public BridgeRun(BenchLayout layout)
        {
            _runtime = new Runtime(new RuntimeOptions { Seed = 1, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
            _runtime.Scenes.Register("Bench", _ => { });
            _runtime.Scenes.LoadNow("Bench");
            _world = PhysicsWorld.Of(_runtime);
            _cars = Build(_runtime, layout);
            // The total is static and outlives a run, so it is cleared here, after the scene is
            // built and before the first counted step.
            var counter = CallCounter.Total;
            counter.Contacts = counter.Triggers = counter.RayHits = 0;
        }

        public Measurement Steps { get; } = new();

        public Measurement Rays { get; } = new();

        public int Respawns { get; private set; }

        public void Run(int steps, bool measured)
        {
            // The step number is a field and carries on from block to block, so the cars'
            // steering, a sine of the step, does not start over with each block.
            for (int i = 0; i < steps; i++, _step++)
            {
                if (measured) Steps.Begin();
                // Driving lies inside the timed span, as it does in RawRun, so the cost of moving
                // cars by their transforms is part of the step figure.
                Respawns += Drive(_cars, _step, _random);
                _world.FixedStep(BenchLayout.Step);
                if (measured) Steps.End();
                if (measured) Rays.Begin();
                int hits = CastRays(_runtime, _cars);
                if (measured) Rays.End();
                // Added once the ray timing has ended; the total holds hits from warm-up steps
                // too.
                CallCounter.Total.RayHits += hits;
            }
        }

        /// <summary>One ray cast right after code moved one car by its transform, against one with nothing moved.</summary>
        public void MeasureRayAfterMove(TextWriter output)
        {
            var afterMove = new Measurement();
            var still = new Measurement();
            var car = _cars[0].Transform;
            var origin = new Vector3(0f, 0.5f, -150f);
            for (int i = 0; i < 4000; i++)
            {
                // Steps of +0.3 and -0.3 take turns, so the car has moved before every first ray
                // yet stays within 0.3 of its place instead of drifting away.
                car.Position += new Vector3(i % 2 == 0 ? 0.3f : -0.3f, 0f, 0f);
                // The first 1000 rounds are warm-up, which leaves 3000 samples for each case.
                bool measured = i >= 1000;
                if (measured) afterMove.Begin();
                Physics.Raycast(_runtime, origin, Vector3.UnitZ, 30f);
                if (measured) afterMove.End();
                if (measured) still.Begin();
                // The same ray again with nothing moved in between, so the gap between the two
                // medians shows what the move adds to a cast.
                Physics.Raycast(_runtime, origin, Vector3.UnitZ, 30f);
                if (measured) still.End();
            }
            _world.FixedStep(BenchLayout.Step);
            output.WriteLine($"bridge: one ray right after a car moved by its transform: p50 {afterMove.Percentile(0.5) * 1000:F2} µs; "
                + $"with nothing moved: p50 {still.Percentile(0.5) * 1000:F2} µs");
        }

        public void Dispose() => _runtime.Dispose();
    }

    /// <summary>The same scene on the physics library itself.</summary>
    private sealed class RawRun(BenchLayout layout) : IDisposable
    {
        /// <summary>
        /// Must keep the seed used in BridgeRun, or cars put back on the ground would land in
        /// different places on the two sides.
        /// </summary>
        private readonly Random _random = new(11);
        private int _step;

        public RawJitterScene Scene { get; } = new(layout);

        public Measurement Steps { get; } = new();

        public Measurement Rays { get; } = new();

        public long RayHits { get; private set; }

        public void Run(int steps, bool measured)
        {
            for (int i = 0; i < steps; i++, _step++)
            {
                if (measured) Steps.Begin();
                Scene.Drive(_step, _random);
                Scene.Step();
                if (measured) Steps.End();
                if (measured) Rays.Begin();
                RayHits += Scene.CastRays();
                if (measured) Rays.End();
            }
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>Chasing cars moved by their transforms with two side rays each: the cost must grow gently with their number.</summary>
    private static void RunChase(TextWriter output)
    {
        double? none = null;
        // The run without chasers has to come first, because its mean is the base that the later
        // runs subtract.
        foreach (int chasers in new[] { 0, 10, 20 })
        {
            var frames = ChaseScene.Run(chasers);
            none ??= frames.MeanMilliseconds;
            // The extra time over the empty chase, shared among the cars: 0.15 ms with 10 cars
            // against 0.10 ms with none gives 5.0 µs a car. Zero cars get no figure, which also
            // avoids dividing by zero.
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
            // Chunks are tagged but carry no CallCounter, unlike the obstacles, pickups, cars and
            // checkers below.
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
            // With X and Z frozen the physics can turn a car only about the vertical axis, which
            // matches the driving rule: it sets a yaw and leaves the other angles at zero.
            body.FreezeRotationX = true;
            body.FreezeRotationZ = true;
            var checker = car.CreateChild("GroundChecker");
            // The child gets the cars' layer as well, so the mask of the downward ray leaves out
            // the checker along with the car.
            checker.Layer = BenchLayout.CarLayer;
            // The checker's centre is 0.6 below the car's and its box is 0.4 high. For a car
            // starting at height 0.6 it spans -0.2 to 0.2, across the ground's top at 0.
            checker.Transform.LocalPosition = BenchLayout.CheckerOffset;
            var volume = checker.AddComponent<BoxCollider>();
            volume.Size = BenchLayout.CheckerSize;
            volume.IsTrigger = true;
            checker.AddComponent<CallCounter>();
            car.AddComponent<CallCounter>();
            // Kept in layout order, as the index in this list is the car number that sets each
            // car's steering phase.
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
            // The rule works on the two local copies by reference, so the transform is written
            // just once, below, whether the car drove on or was put back.
            if (BenchLayout.Drive(i, step, random, ref position, ref rotation))
            {
                // Without this a car put back would keep the speed and spin it had when it was
                // lost.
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
        // Used only for the downward ray, which starts inside the car's own box: 0.2 above its
        // centre, where the box reaches 0.6.
        int notCars = Physics.AllLayersExcept(BenchLayout.CarLayer);
        foreach (var car in cars)
        {
            var t = car.Transform;
            // The forward ray has no mask, so other cars can count as hits. With two rays a car,
            // 40 cars add at most 80 hits a step.
            if (Physics.Raycast(runtime, t.Position + new Vector3(0f, 0.2f, 0f), t.Forward, 30f)) hits++;
            if (Physics.Raycast(runtime, t.Position + new Vector3(0f, 0.2f, 0f), -t.Up, 3f, notCars)) hits++;
        }
        return hits;
    }

    /// <summary>Counts the calls it hears, as a game component would react to them.</summary>
    private sealed class CallCounter : Component, IContactBeginHandler, ITriggerHandler
    {
        /// <summary>
        /// One total shared by every counter component, so the report reads a single object instead
        /// of walking the scene.
        /// </summary>
        public static CallTotals Total { get; } = new();

        public void OnContactBegin(Contact contact) => Total.Contacts++;

        public void OnTriggerEnter(Collider other) => Total.Triggers++;

        /// <summary>
        /// Stay calls go into the same number as enter and exit, so an overlap that lasts keeps
        /// adding to it; the figure is calls made, not overlaps begun.
        /// </summary>
        public void OnTriggerStay(Collider other) => Total.Triggers++;

        public void OnTriggerExit(Collider other) => Total.Triggers++;
    }

    private sealed class CallTotals
    {
        public long Contacts { get; set; }

        public long Triggers { get; set; }

        /// <summary>
        /// Filled by BridgeRun from the results of its casts, not by a handler as the other two
        /// are.
        /// </summary>
        public long RayHits { get; set; }
    }
}
