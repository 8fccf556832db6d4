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
/// time so that each run draws the same scenes. After a warm-up, 600 frames are measured, each split into
/// the simulation, the CPU preparation of the drawing and the submission to the GPU up to the swap, with the
/// scene's draw calls and the managed bytes of the whole frame. In the same process the engine's floor
/// follows: as many boxes as the level drew, in view, in one instanced call. The level's time over the
/// floor's is the figure that carries across machines.
/// </summary>
internal sealed class WindowBenchmark : IBenchmark
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 600;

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
        output.WriteLine($"renderer {renderer}; 4× multisampling {(antialiasing ? "on" : "off")} (GETAWAY_BENCH_MSAA=1 or 0 chooses)");
        StartUp.Measure(output);
        foreach (var (width, height) in Sizes)
        {
            var level = RunLevel(width, height, antialiasing);
            output.WriteLine($"{width}×{height}, {level.Label}");
            level.Frames.Write(output, "  level");
            output.WriteLine($"  memory at the end of the level: {level.Memory}");
            int boxes = (int)Math.Round(level.Frames.MeanMeshes);
            var floor = RunFloor(width, height, antialiasing, boxes);
            floor.Write(output, $"  floor ({boxes} boxes, one instanced call)");
            output.WriteLine($"  level ÷ floor: mean {level.Frames.Total.MeanMilliseconds / floor.Total.MeanMilliseconds:F2}×, "
                + $"p99 {level.Frames.Total.Percentile(0.99) / floor.Total.Percentile(0.99):F2}×");
        }
    }

    private static (string Label, WindowFrames Frames, string Memory) RunLevel(int width, int height, bool antialiasing)
    {
        var level = ChaseBenchmark.HardLevel;
        using var runtime = new Runtime(new RuntimeOptions { Seed = level.Seed, Clock = TimeProvider.System, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        GameContent.Register(runtime);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, level.LevelsCompleted);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        bool keptAlive = false;
        var frames = new WindowFrames();
        // GETAWAY_BENCH_SHOTS=<folder> saves the level's first measured frame at each size, to compare the pictures of two builds.
        string? shots = Environment.GetEnvironmentVariable("GETAWAY_BENCH_SHOTS");
        var host = Host(runtime, width, height, antialiasing, frames, shots == null ? null : Path.Combine(shots, $"level-{width}x{height}.png"));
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
        host.Run();
        var spawner = SpawnAroundCops.instance;
        return ($"{GameController.instance.LevelFile}, the player kept alive; {spawner.CopsSpawned} cops and {spawner.SuvsSent} SUVs came, {spawner.allCops.Count} chasing at the end", frames, memory);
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

    private static WindowFrames RunFloor(int width, int height, bool antialiasing, int boxes)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Clock = TimeProvider.System, Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        runtime.Scenes.Register("Floor", scene => BuildFloor(runtime, boxes, width / (float)height));
        runtime.Scenes.LoadNow("Floor");
        var frames = new WindowFrames();
        Host(runtime, width, height, antialiasing, frames).Run();
        return frames;
    }

    private static DesktopHost Host(Runtime runtime, int width, int height, bool antialiasing, WindowFrames frames, string? screenshot = null)
    {
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = width,
            Height = height,
            SizeGiven = true,
            Title = "Getaway window benchmark",
            TargetFps = 0,
            Antialiasing = antialiasing,
            MaxFrames = WarmUpFrames + MeasuredFrames,
            Input = new ScriptedInput(new Vector2(width, height)),
            Session = new SteadyFrames(),
            ScreenshotPath = screenshot,
            ScreenshotFrame = WarmUpFrames + 1,
        });
        host.FrameFinished += (frame, _) => frames.Add(frame > WarmUpFrames, host.LastFrame);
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

    /// <summary>The measured frames' parts, with the managed bytes of each whole frame on the drawing thread.</summary>
    private sealed class WindowFrames
    {
        private readonly double[] _simulation = new double[MeasuredFrames];
        private readonly double[] _preparation = new double[MeasuredFrames];
        private readonly double[] _submission = new double[MeasuredFrames];
        private readonly double[] _total = new double[MeasuredFrames];
        private long _drawCalls;
        private long _meshes;
        private long _bytes;
        private long _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        private int _count;
        private int _framesThatAllocated;
        private long _drawingBytes;
        private int _framesWhoseDrawingAllocated;
        private TimeSpan _cpuAtStart;
        private TimeSpan _cpu;

        public Series Total => new(_total, _count);

        public double MeanMeshes => _count == 0 ? 0 : (double)_meshes / _count;

        public void Add(bool measured, FrameParts parts)
        {
            if (measured && _count == 0) _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (measured && _count == MeasuredFrames - 1) _cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long frameBytes = bytes - _lastBytes;
            _lastBytes = bytes;
            if (!measured || _count >= MeasuredFrames) return;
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
        }

        public void Write(TextWriter output, string label)
        {
            output.WriteLine($"{label}: {_count} frames after {WarmUpFrames} warm-up; frame mean {Total.MeanMilliseconds:F2} ms, p99 {Total.Percentile(0.99):F2} ms "
                + $"({1000.0 / Total.MeanMilliseconds:F0} frames a second); the process's processor time {_cpu.TotalMilliseconds / Math.Max(1, _count - 1):F2} ms a frame "
                + $"(all threads, the software GPU's included: steadier than the clock on a busy machine); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            output.WriteLine($"    simulation {Describe(_simulation)}; draw preparation {Describe(_preparation)}; submission {Describe(_submission)}");
            output.WriteLine($"    {(double)_drawCalls / Math.Max(1, _count):F1} scene draw calls, {MeanMeshes:F1} meshes drawn, "
                + $"{(double)_bytes / Math.Max(1, _count):F1} managed bytes a frame ({_framesThatAllocated} frames allocated), of them in the drawing "
                + $"{(double)_drawingBytes / Math.Max(1, _count):F1} ({_framesWhoseDrawingAllocated} frames)");
        }

        private string Describe(double[] values)
        {
            var series = new Series(values, _count);
            return $"mean {series.MeanMilliseconds:F2} / p99 {series.Percentile(0.99):F2} ms";
        }
    }

    private readonly struct Series
    {
        private readonly double[] _values;
        private readonly int _count;

        public Series(double[] values, int count)
        {
            _values = values;
            _count = count;
        }

        public double MeanMilliseconds => _count == 0 ? 0 : _values.Take(_count).Average();

        public double Percentile(double p)
        {
            if (_count == 0) return 0;
            var sorted = _values.Take(_count).Order().ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }
}
