using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Interface;
using Engine.Graphics;
using Engine.Input;
using Engine.Rendering;

namespace Getaway.Bench;

/// <summary>
/// The game in a real window (it needs a display: run it under xvfb-run): the busiest level file with its
/// cops alive, at a landscape and the portrait size, frame cap lifted, every frame run with 1/60 s of game
/// time so that each run draws the same scenes. After a warm-up, the same frames are measured in each round,
/// each split into the simulation, the CPU preparation of the drawing and the submission to the GPU up to the
/// swap, with the scene's draw calls and the managed bytes of the whole frame. The engine's floor (as many
/// boxes as the level drew, in view, in one instanced call) is measured in turn with the level, round after
/// round, so a busy spell of the shared machine falls on both; the figure that carries across machines is the
/// level's median frame over the floor's, with each round's ratio beside it to show the spread.
/// </summary>
internal sealed class WindowBenchmark : IBenchmark
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 300;
    /// <summary>The floor has no game to bring to a given moment: a short warm-up settles its window.</summary>
    public const int FloorWarmUpFrames = 120;
    public const int DefaultRounds = 5;

    private static readonly (int Width, int Height)[] Sizes = { (1280, 720), (540, 960) };

    public string Name => "window";

    public void Run(TextWriter output)
    {
        if (!DisplayProbe.CanOpenWindow(out var reason, out var renderer))
        {
            output.WriteLine($"skipped: no window can be opened ({reason}); run under xvfb-run -a -s \"-screen 0 1280x960x24\"");
            return;
        }
        // As the game chooses, unless GETAWAY_BENCH_MSAA=1 or 0 says otherwise.
        bool antialiasing = Environment.GetEnvironmentVariable("GETAWAY_BENCH_MSAA") switch
        {
            "1" => true,
            "0" => false,
            _ => !DisplayProbe.IsSoftwareRenderer(renderer),
        };
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("GETAWAY_BENCH_ROUNDS"), out int r) && r > 0 ? r : DefaultRounds;
        output.WriteLine($"renderer {renderer}; 4× multisampling {(antialiasing ? "on" : "off")} (GETAWAY_BENCH_MSAA=1 or 0 chooses); "
            + $"{rounds} rounds of level and floor in turn (GETAWAY_BENCH_ROUNDS=N chooses)");
        StartUp.Measure(output);
        foreach (var (width, height) in Sizes)
        {
            var level = new WindowFrames(rounds);
            var floor = new WindowFrames(rounds);
            var ratios = new List<double>();
            string label = "", memory = "";
            int boxes = 0;
            for (int round = 0; round < rounds; round++)
            {
                var run = RunLevel(width, height, antialiasing, level, screenshots: round == 0);
                label = run.Label;
                memory = run.Memory;
                // The floor draws as many boxes as the level drew in the first round (every round draws the same scenes).
                if (round == 0) boxes = (int)Math.Round(level.MeanMeshes);
                RunFloor(width, height, antialiasing, boxes, floor);
                ratios.Add(level.RoundMedian(round) / floor.RoundMedian(round));
            }
            output.WriteLine($"{width}×{height}, {label}");
            level.Write(output, "  level");
            output.WriteLine($"  memory at the end of the level: {memory}");
            floor.Write(output, $"  floor ({boxes} boxes, one instanced call)");
            output.WriteLine($"  level ÷ floor: median frame {level.Total.Median / floor.Total.Median:F2}× "
                + $"(each round: {string.Join(", ", ratios.Select(x => x.ToString("F2")))}), mean {level.Total.MeanMilliseconds / floor.Total.MeanMilliseconds:F2}×, "
                + $"p99 {level.Total.Percentile(0.99) / floor.Total.Percentile(0.99):F2}×");
        }
    }

    private static (string Label, string Memory) RunLevel(int width, int height, bool antialiasing, WindowFrames frames, bool screenshots)
    {
        var level = ChaseBenchmark.HardLevel;
        using var runtime = new Runtime(new RuntimeOptions { Seed = level.Seed, Clock = TimeProvider.System, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        GameContent.Register(runtime);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, level.LevelsCompleted);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        bool keptAlive = false;
        // GETAWAY_BENCH_SHOTS=<folder> saves the level's first measured frame at each size, to compare the pictures of two builds.
        string? shots = screenshots ? Environment.GetEnvironmentVariable("GETAWAY_BENCH_SHOTS") : null;
        var host = Host(runtime, width, height, antialiasing, WarmUpFrames, frames, shots == null ? null : Path.Combine(shots, $"level-{width}x{height}.png"));
        host.FrameFinished += (_, _) =>
        {
            if (keptAlive || GameController.instance?.playerObject is not { } player) return;
            player.health = 1_000_000;
            keptAlive = true;
        };
        host.AddLayer(new InterfaceRenderer(runtime));
        string memory = "";
        host.FrameFinished += (frame, _) =>
        {
            if (frame == WarmUpFrames + MeasuredFrames) memory = Memory();
        };
        frames.BeginRound();
        host.Run();
        var spawner = SpawnAroundCops.instance;
        return ($"{GameController.instance.LevelFile}, the player kept alive; {spawner.CopsSpawned} cops and {spawner.SuvsSent} SUVs came, {spawner.allCops.Count} chasing at the end", memory);
    }

    /// <summary>The system's figures for this process (resident now and at its peak) beside the managed heap's share.</summary>
    private static string Memory()
    {
        var status = File.ReadAllLines("/proc/self/status");
        string Field(string name) => status.FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal))?[(name.Length + 1)..].Trim() ?? "?";
        var gc = GC.GetGCMemoryInfo();
        return $"resident {Field("VmRSS")} (peak {Field("VmHWM")}; of it anonymous {Field("RssAnon")}, files {Field("RssFile")}), "
            + $"managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB, committed by the collector {gc.TotalCommittedBytes / 1048576.0:F1} MB";
    }

    private static void RunFloor(int width, int height, bool antialiasing, int boxes, WindowFrames frames)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Clock = TimeProvider.System, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        runtime.Scenes.Register("Floor", scene => BuildFloor(runtime, boxes, width / (float)height));
        runtime.Scenes.LoadNow("Floor");
        var host = Host(runtime, width, height, antialiasing, FloorWarmUpFrames, frames);
        frames.BeginRound();
        host.Run();
    }

    private static DesktopHost Host(Runtime runtime, int width, int height, bool antialiasing, int warmUp, WindowFrames frames, string? screenshot = null)
    {
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = width,
            Height = height,
            SizeGiven = true,
            Title = "Getaway window benchmark",
            TargetFps = 0,
            Antialiasing = antialiasing,
            MaxFrames = warmUp + MeasuredFrames,
            Input = new ScriptedInput(new Vector2(width, height)),
            Session = new SteadyFrames(),
            ScreenshotPath = screenshot,
            ScreenshotFrame = warmUp + 1,
        });
        host.FrameFinished += (frame, _) => frames.Add(frame > warmUp, host.LastFrame);
        return host;
    }

    /// <summary>
    /// Boxes of one colour (1 to 3 units a side) scattered over the whole picture as a level's are: each stands
    /// where a ray through a random point of the view meets the ground, so all are in view and few hide others.
    /// </summary>
    private static void BuildFloor(Runtime runtime, int boxes, float aspect)
    {
        var camera = SceneObject.Create(runtime, "Camera");
        camera.Transform.Position = new Vector3(0f, 15f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));
        var lens = camera.AddComponent<Camera>();
        lens.FarClip = 400f;
        float tanV = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        var t = camera.Transform;
        var material = new Material { Color = new Color(0.55f, 0.6f, 0.65f, 1f) };
        var scatter = new Random(1);
        for (int i = 0; i < boxes; i++)
        {
            float sx = (scatter.NextSingle() * 2f - 1f) * 0.9f;
            float sy = (scatter.NextSingle() * 2f - 1f) * 0.9f;
            var ray = Vector3.Normalize(t.Forward + t.Right * (sx * tanV * aspect) + t.Up * (sy * tanV));
            float distance = ray.Y < -0.05f ? Math.Min(-t.Position.Y / ray.Y, 150f) : 150f;
            var box = SceneObject.Create(runtime, "Box");
            box.Transform.Position = t.Position + ray * distance;
            box.Transform.LocalScale = new Vector3(1f + i % 3, 1f + (i / 3) % 3, 1f + (i / 9) % 3);
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box;
            renderer.Material = material;
        }
    }

    /// <summary>Every frame is 1/60 s of game time, whatever the machine took, so runs draw the same scenes.</summary>
    private sealed class SteadyFrames : IInputSession
    {
        public double BeginFrame(long frame, double measuredSeconds) => 1.0 / 60.0;

        public void EndFrame(long frame)
        {
        }
    }

    /// <summary>The measured frames' parts over every round, with the managed bytes of each whole frame on the drawing thread.</summary>
    private sealed class WindowFrames
    {
        private readonly double[] _simulation;
        private readonly double[] _preparation;
        private readonly double[] _submission;
        private readonly double[] _total;
        private readonly List<int> _roundStarts = new();
        private long _drawCalls;
        private long _meshes;
        private long _bytes;
        private long _lastBytes;
        private int _count;
        private int _inRound;
        private int _framesThatAllocated;
        private long _drawingBytes;
        private int _framesWhoseDrawingAllocated;
        private TimeSpan _cpuAtStart;
        private TimeSpan _cpu;

        public WindowFrames(int rounds)
        {
            _simulation = new double[rounds * MeasuredFrames];
            _preparation = new double[rounds * MeasuredFrames];
            _submission = new double[rounds * MeasuredFrames];
            _total = new double[rounds * MeasuredFrames];
        }

        public Series Total => new(_total, 0, _count);

        public double MeanMeshes => _count == 0 ? 0 : (double)_meshes / _count;

        public double RoundMedian(int round)
        {
            int start = _roundStarts[round];
            int end = round + 1 < _roundStarts.Count ? _roundStarts[round + 1] : _count;
            return new Series(_total, start, end - start).Median;
        }

        public void BeginRound()
        {
            _roundStarts.Add(_count);
            _inRound = 0;
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Add(bool measured, FrameParts parts)
        {
            // Asked only twice a round: the process object is made anew at each call.
            if (measured && _inRound == 0) _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (measured && _inRound == MeasuredFrames - 1) _cpu += Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long frameBytes = bytes - _lastBytes;
            _lastBytes = bytes;
            if (!measured || _inRound >= MeasuredFrames || _count >= _total.Length) return;
            _simulation[_count] = parts.Simulation * 1000.0;
            _preparation[_count] = parts.Preparation * 1000.0;
            _submission[_count] = parts.Submission * 1000.0;
            _total[_count] = parts.Total * 1000.0;
            _drawCalls += parts.DrawCalls;
            _meshes += parts.MeshesDrawn;
            _bytes += frameBytes;
            if (frameBytes > 0) _framesThatAllocated++;
            _drawingBytes += parts.DrawingBytes;
            if (parts.DrawingBytes > 0) _framesWhoseDrawingAllocated++;
            _count++;
            _inRound++;
        }

        public void Write(TextWriter output, string label)
        {
            int rounds = _roundStarts.Count;
            // The processor time runs from each round's first measured frame to its last.
            double cpuFrames = Math.Max(1, _count - rounds);
            output.WriteLine($"{label}: {rounds} rounds of {MeasuredFrames} frames; frame median {Total.Median:F2} ms, mean {Total.MeanMilliseconds:F2} ms, p99 {Total.Percentile(0.99):F2} ms "
                + $"({1000.0 / Total.MeanMilliseconds:F0} frames a second); the process's processor time {_cpu.TotalMilliseconds / cpuFrames:F2} ms a frame "
                + $"(all threads, the software GPU's included: steadier than the clock on a busy machine); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            output.WriteLine($"    simulation {Describe(_simulation)}; draw preparation {Describe(_preparation)}; submission {Describe(_submission)}");
            output.WriteLine($"    {(double)_drawCalls / Math.Max(1, _count):F1} scene draw calls, {MeanMeshes:F1} meshes drawn, "
                + $"{(double)_bytes / Math.Max(1, _count):F1} managed bytes a frame ({_framesThatAllocated} frames allocated), of them in the drawing "
                + $"{(double)_drawingBytes / Math.Max(1, _count):F1} ({_framesWhoseDrawingAllocated} frames)");
        }

        private string Describe(double[] values)
        {
            var series = new Series(values, 0, _count);
            return $"median {series.Median:F2} / mean {series.MeanMilliseconds:F2} / p99 {series.Percentile(0.99):F2} ms";
        }
    }

    private readonly struct Series
    {
        private readonly double[] _values;
        private readonly int _start;
        private readonly int _count;

        public Series(double[] values, int start, int count)
        {
            _values = values;
            _start = start;
            _count = count;
        }

        public double MeanMilliseconds => _count == 0 ? 0 : Values.Average();

        public double Median => Percentile(0.5);

        private IEnumerable<double> Values => _values.Skip(_start).Take(_count);

        public double Percentile(double p)
        {
            if (_count == 0) return 0;
            var sorted = Values.Order().ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }
}
