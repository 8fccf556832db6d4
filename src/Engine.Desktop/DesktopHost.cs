using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>What the window host is asked to do.</summary>
public sealed record DesktopOptions
{
    /// <summary>The game's portrait shape.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size was asked for; otherwise a window taller or wider than the screen is scaled down to fit.</summary>
    public bool SizeGiven { get; init; }

    public string Title { get; init; } = "Getaway";

    /// <summary>Frames per second to hold; 0 runs as fast as the machine goes.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Close after this many frames; null runs until the window is closed.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Close once this many real seconds have passed.</summary>
    public double? MaxSeconds { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (counted from 1) whose picture is saved.</summary>
    public long ScreenshotFrame { get; init; } = 1;

    /// <summary>The mouse acts as the touch screen.</summary>
    public bool TouchScreen { get; init; }

    /// <summary>
    /// Input to read instead of the keyboard, mouse and gamepad (a replayed script). The window's own focus
    /// and minimising then do not reach the game: the script carries its own.
    /// </summary>
    public IInputSource? Input { get; init; }

    /// <summary>
    /// The scripted input's screen is the window's, whatever its size becomes (the autopilot in a window that is
    /// resized or made full-screen); a replay keeps the screens its recording gives.
    /// </summary>
    public bool InputFollowsWindow { get; init; }

    /// <summary>Scripted or recorded play: it may set each frame's time and sees every frame and focus change.</summary>
    public IInputSession? Session { get; init; }

    /// <summary>Smooths edges with 4× multisampling; costly where the GPU is emulated in software.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Whether F3 (the physics debug view, a development key) acts now; null: always.</summary>
    public Func<bool>? DebugKeyActs { get; init; }
}

/// <summary>
/// Where one window frame's real time went, in seconds: the runtime's frame, the CPU work of gathering what
/// to draw, and talking to the GPU up to the swap; and how many draw calls and meshes the scene took.
/// </summary>
public readonly record struct FrameParts(double Simulation, double Preparation, double Submission, int DrawCalls, int MeshesDrawn, long SimulationBytes, long DrawingBytes)
{
    public double Total => Simulation + Preparation + Submission;
}

/// <summary>
/// Runs the game in a window: the real frame time drives the runtime, then the scene is drawn, then each
/// layer takes its turn, inside one frame's drawing. F11 switches a borderless full-screen window, F3 the
/// physics debug view (where <see cref="DesktopOptions.DebugKeyActs"/> lets it). Focus and minimising reach the game as application focus and pause.
/// </summary>
public sealed class DesktopHost
{
    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    // The real keyboard, for the window keys, when the game's input is scripted.
    private RaylibInputDevice? _watcherKeys;
    private readonly List<IWindowLayer> _layers = new();

    public DesktopHost(Runtime runtime, DesktopOptions options)
    {
        _runtime = runtime;
        _options = options;
    }

    public long Frames { get; private set; }

    /// <summary>The screenshot was asked for and written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Shows the colliders of the physics world over the scene (F3).</summary>
    public bool ShowPhysicsDebug { get; set; }

    /// <summary>After each frame: its number and the real seconds it took, drawing included.</summary>
    public event Action<long, double>? FrameFinished;

    /// <summary>Where the last frame's time went; read it in <see cref="FrameFinished"/>.</summary>
    public FrameParts LastFrame { get; private set; }

    /// <summary>Adds a part that draws or plays after the 3D scene each frame; layers run in the order added.</summary>
    public void AddLayer(IWindowLayer layer) => _layers.Add(layer);

    /// <summary>Opens the window and runs until it is closed, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.TargetFps > 0) Raylib.SetTargetFPS(_options.TargetFps);
        if (!_options.SizeGiven) FitToMonitor();
        _runtime.Logger.Info($"4× multisampling {(_options.Antialiasing ? "on" : "off (--antialiasing on turns it on)")}");

        _runtime.Input = _options.Input ?? new DeviceInput(new RaylibInputDevice(), _options.TouchScreen);
        if (_options.Input != null) _watcherKeys = new RaylibInputDevice();
        var frames = new RealTimeFrames(_runtime) { Session = _options.Session };
        SceneRenderer? renderer = null;
        RenderTargetDrawer? targets = null;
        try
        {
            renderer = new SceneRenderer();
            targets = new RenderTargetDrawer();
            foreach (var layer in _layers) layer.Open();
            Loop(renderer, targets, frames);
        }
        finally
        {
            // GPU and audio objects must go before the window: raylib crashes on them afterwards.
            _runtime.Quit();
            foreach (var layer in _layers) layer.Dispose();
            renderer?.Dispose();
            targets?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void Loop(SceneRenderer renderer, RenderTargetDrawer targets, RealTimeFrames frames)
    {
        bool focused = true;
        bool minimised = false;
        while (!Raylib.WindowShouldClose() && !_runtime.IsQuitting)
        {
            long start = Stopwatch.GetTimestamp();
            long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            if (_options.Input == null) TrackFocus(ref focused, ref minimised);
            FollowWindowSize();
            frames.RunFrame(Raylib.GetFrameTime());
            HandleWindowKeys();
            renderer.ShowPhysicsDebug = ShowPhysicsDebug;
            long simulated = Stopwatch.GetTimestamp();
            long bytesSimulated = GC.GetAllocatedBytesForCurrentThread();

            renderer.Prepare(_runtime);
            foreach (var layer in _layers) layer.Prepare();
            long prepared = Stopwatch.GetTimestamp();

            targets.Draw(renderer, _runtime);
            Raylib.BeginDrawing();
            renderer.Draw(_runtime);
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            foreach (var layer in _layers) layer.Frame(width, height);
            Frames++;
            if (_options.ScreenshotPath != null && Frames == _options.ScreenshotFrame) TakeScreenshot(_options.ScreenshotPath);
            Raylib.EndDrawing();
            long submitted = Stopwatch.GetTimestamp();
            long bytesDrawn = GC.GetAllocatedBytesForCurrentThread();
            if (Frames == 1) _runtime.Logger.Info($"First frame drawn {SinceProcessStart().TotalMilliseconds:F0} ms after the process started");
            LastFrame = new FrameParts(
                Stopwatch.GetElapsedTime(start, simulated).TotalSeconds,
                Stopwatch.GetElapsedTime(simulated, prepared).TotalSeconds,
                Stopwatch.GetElapsedTime(prepared, submitted).TotalSeconds,
                renderer.DrawCalls,
                renderer.MeshesDrawn,
                bytesSimulated - bytesAtStart,
                bytesDrawn - bytesSimulated);
            FrameFinished?.Invoke(Frames, Stopwatch.GetElapsedTime(start, submitted).TotalSeconds);

            if (_options.MaxFrames is long max && Frames >= max) break;
            if (_options.MaxSeconds is double seconds && frames.RealSeconds >= seconds) break;
        }
    }

    /// <summary>The start-up figure of the window benchmark: from the process's start, as the system recorded it.</summary>
    private static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }

    private void TakeScreenshot(string path)
    {
        if (Screenshot.Save(path, out var error))
        {
            ScreenshotWritten = true;
            _runtime.Logger.Info($"Screenshot of frame {Frames} saved to {Path.GetFullPath(path)}");
        }
        else
        {
            _runtime.Logger.Error($"Screenshot of frame {Frames} failed: {error}");
        }
    }

    private void FollowWindowSize()
    {
        if (_options.InputFollowsWindow && _runtime.Input is ScriptedInput scripted)
            scripted.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void HandleWindowKeys()
    {
        _watcherKeys?.Poll();
        if (WindowKeyPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (WindowKeyPressed(Key.F3) && (_options.DebugKeyActs?.Invoke() ?? true)) ShowPhysicsDebug = !ShowPhysicsDebug;
    }

    // An autopiloted or scripted run steers the game, not the window: the person watching it still has the keyboard's
    // window keys, which the game's own input (the autopilot's or the script's) never sees. They are read from the
    // keyboard's queue, so a press shorter than a frame counts.
    private bool WindowKeyPressed(Key key) => _runtime.Input.GetKeyDown(key) || (_watcherKeys?.WasKeyPressed(key) ?? false);

    private void TrackFocus(ref bool focused, ref bool minimised)
    {
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            _options.Session?.PauseChanged(minimised);
            _runtime.SetApplicationPaused(minimised);
        }
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            _options.Session?.FocusChanged(focused);
            _runtime.SetApplicationFocus(focused);
        }
    }

    /// <summary>Shrinks the default window, keeping its shape, when the screen is smaller than it.</summary>
    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        float scale = Math.Min(1f, Math.Min(mw / (float)_options.Width, mh / (float)_options.Height));
        if (scale >= 1f) return;
        Raylib.SetWindowSize(Math.Max(1, (int)(_options.Width * scale)), Math.Max(1, (int)(_options.Height * scale)));
    }
}
