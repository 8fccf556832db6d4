using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Audio;
using Engine.Desktop.Interface;
using Engine.Desktop.Notifications;
using Engine.Desktop.Platform;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;

namespace Getaway;

/// <summary>Chooses the host from the command line and runs the game.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>The default length of a headless run when neither frames nor seconds are given.</summary>
    public const long DefaultHeadlessFrames = 600;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var line = new LaunchCommandLine();
        var parsed = line.Parse(args);
        if (line.AsksForCompletions(parsed)) return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
        var options = LaunchOptions.Read(line, parsed, out var error);
        if (options == null)
        {
            stderr.WriteLine($"getaway: {error}");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }
        if (OutputsConflict(options, stderr)) return ExitUsage;
        InputScript? script = null;
        if (options.InputPath != null)
        {
            script = ScriptedPlay.Load(options.InputPath, stderr);
            if (script == null) return ExitUsage;
            options = ScriptedPlay.WithStart(options, script);
        }
        options = LaunchSeed.Choose(options, script, out string seedSource);
        string seedLine = $"Seed {options.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {seedSource}";
        return options.Headless ? RunHeadless(options, script, seedLine, stdout, stderr) : RunWindow(options, script, seedLine, stderr);
    }

    private static int RunWindow(LaunchOptions options, InputScript? script, string seedLine, TextWriter stderr)
    {
        using var dataFolder = ClaimDataFolder(options, stderr);
        if (dataFolder == null) return ExitUsage;
        // raylib ends the process when it cannot make a window, so the display server is asked first; the
        // answer (the GL driver's loading takes most of it) is awaited only once the first scene is built.
        var probe = Task.Run(() => DisplayProbe.Decide(DisplayProbe.AskServer()));
        if (!OpenScriptOutputs(options, stderr, out var trace, out var recordFile)) return ExitUsage;
        using var traceFile = trace;
        using var recording = recordFile;
        using var network = options.Offline ? null : new DesktopReachability();
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            DataFolder = ScriptedPlay.KeepsPreferencesInMemory(options, script) ? null : dataFolder.Folder,
            Clock = TimeProvider.System,
            Network = network ?? (INetworkReachability)new SettableReachability(false),
        });
        runtime.Logger.Info(seedLine);
        if (dataFolder.Notice != null) runtime.Logger.Warning(dataFolder.Notice);
        ScriptedPlay.ApplyPreferences(runtime, script);
        runtime.Links = new DesktopUrlOpener(runtime.Logger);
        runtime.GetService<IDesktopNotifications>(DbusNotifications.ForSession);
        // The clips render on the other cores while the scene is built; the window does not wait for the tunes.
        SoundClips.Prepare(runtime);
        string? startPreferences = null;
        if (!StartScene(runtime, options, stderr, r => startPreferences = r.Preferences.ToJson())) return ExitUsage;

        var display = probe.GetAwaiter().GetResult();
        if (!display.Opens)
        {
            runtime.Logger.Info($"No window: {display.Reason}");
            stderr.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitUsage;
        }

        int width = options.WindowSize?.Width ?? DesktopOptions.DefaultWidth;
        int height = options.WindowSize?.Height ?? DesktopOptions.DefaultHeight;
        // A replay and the autopilot both steer through scripted input; the real keyboard and mouse are then ignored.
        var input = script == null && !options.Autoplay ? null : new ScriptedInput(new Vector2(width, height), options.Touch);
        // A person at the window closes the house adverts, and a replay presses what was pressed; the autopilot presses nothing.
        Services.Ads.Sdk.IronSourceSdk.Of(runtime).ClosesItself = script == null && options.Autoplay;
        using var inputRecorder = recordFile == null ? null : new InputRecorder(recordFile, runtime, ScriptedPlay.RecordingStart(options, runtime, startPreferences));
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = width,
            Height = height,
            SizeGiven = options.WindowSize != null,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame ?? 1,
            TouchScreen = options.Touch,
            Antialiasing = options.Antialiasing ?? !display.Software,
            Input = input,
            InputFollowsWindow = script == null && options.Autoplay,
            Session = input != null && script != null ? new InputScriptPlayer(script, runtime, input) : inputRecorder,
            DebugKeyActs = () => DevelopmentKeys.Of(runtime).ActNow(runtime),
        });
        AddWindowLayers(host, runtime);
        using var recorder = RecordAudio(runtime, options.AudioOut);
        if (AudioFailed(recorder, stderr)) return ExitFailed;
        if (traceFile != null) host.FrameFinished += (frame, _) => traceFile.AfterFrame(runtime, frame, runtime.Time.RealTimeSinceStart);
        host.Run();
        traceFile?.Finish(runtime, host.Frames, runtime.Time.RealTimeSinceStart);
        if (options.ScreenshotPath != null && !host.ScreenshotWritten)
        {
            stderr.WriteLine($"getaway: no screenshot was written to {options.ScreenshotPath}");
            return ExitFailed;
        }
        return AudioFailed(recorder, stderr) ? ExitFailed : ExitOk;
    }

    /// <summary>The window's layers after the 3D scene, in drawing order: the interface, then the sound card.</summary>
    private static void AddWindowLayers(DesktopHost host, Runtime runtime)
    {
        host.AddLayer(new InterfaceRenderer(runtime));
        host.AddLayer(new AudioDevice(AudioMixer.Of(runtime)));
    }

    /// <summary>
    /// The scene a run starts in: the one asked for; else straight into a level when the run names one, plays
    /// levels on or drives itself; else the preloader, which leads to the menu.
    /// </summary>
    public static string FirstScene(LaunchOptions options) =>
        options.Scene ?? (options.Level != null || options.Levels != null || options.Autoplay ? GameplayScene.Name : GameContent.StartScene);

    /// <param name="beforeLoad">Runs when the scene is about to be built, with the options applied to the preferences.</param>
    internal static bool StartScene(Runtime runtime, LaunchOptions options, TextWriter stderr, Action<Runtime>? beforeLoad = null)
    {
        GameContent.Register(runtime);
        DevelopmentKeys.Of(runtime).Enabled = options.Dev;
        if (!CatalogueHost.Use(runtime, options.CatalogueHost))
        {
            stderr.WriteLine($"getaway: cannot use the catalogue host {options.CatalogueHost}");
            return false;
        }
        if (options.Level is int level) runtime.Preferences.SetInt("CurrentLevelNumber", level);
        string scene = FirstScene(options);
        if (!runtime.Scenes.IsRegistered(scene))
        {
            stderr.WriteLine($"getaway: unknown scene '{scene}'; known scenes: {string.Join(", ", runtime.Scenes.RegisteredNames.Order())}");
            return false;
        }
        beforeLoad?.Invoke(runtime);
        runtime.Scenes.LoadNow(scene);
        if (options.Autoplay)
        {
            Autopilot.Attach(runtime, options.Beginner);
            MenuAutopilot.Attach(runtime);
        }
        if (options.Levels is int levels) LevelPlayOn.Start(runtime, levels);
        return true;
    }

    private static int RunHeadless(LaunchOptions options, InputScript? script, string seedLine, TextWriter stdout, TextWriter stderr)
    {
        var wall = Stopwatch.StartNew();
        // Before anything is opened: a start the calendar has no room for is refused like a bad script line.
        if (ScriptedPlay.MakeClock(script, options.InputPath ?? "", stderr, ScriptedPlay.RunSeconds(options, script)) is not SteppedClock clock) return ExitUsage;
        using var dataFolder = ClaimDataFolder(options, stderr);
        if (dataFolder == null) return ExitUsage;
        if (!OpenScriptOutputs(options, stderr, out var trace, out _)) return ExitUsage;
        using var traceFile = trace;
        var input = new ScriptedInput(options.WindowSize is var (w, h) ? new Vector2(w, h) : null, options.Touch);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            DataFolder = ScriptedPlay.KeepsPreferencesInMemory(options, script) ? null : dataFolder.Folder,
            Clock = clock,
            Input = input,
            // Headless runs repeat: the network is whatever the command line says, never the machine's.
            Network = new SettableReachability(!options.Offline),
        });
        runtime.Logger.Info(seedLine);
        if (dataFolder.Notice != null) runtime.Logger.Warning(dataFolder.Notice);
        ScriptedPlay.ApplyPreferences(runtime, script);
        if (!StartScene(runtime, options, stderr)) return ExitUsage;

        var host = new HeadlessHost(runtime);
        if (script != null) host.Session = new InputScriptPlayer(script, runtime, input);
        // A script presses the house adverts' close buttons itself, as its recording did; otherwise they close themselves.
        Services.Ads.Sdk.IronSourceSdk.Of(runtime).ClosesItself = script == null;
        if (traceFile != null) host.FrameFinished += frame => traceFile.AfterFrame(runtime, frame, host.SimulatedSeconds);
        using var recorder = RecordAudio(runtime, options.AudioOut);
        if (AudioFailed(recorder, stderr)) return ExitFailed;
        RunHeadlessFrames(host, options, script);
        runtime.Quit();
        traceFile?.Finish(runtime, host.Frames, host.SimulatedSeconds);

        stdout.WriteLine(RunReport.Build(runtime, host, wall.Elapsed.TotalSeconds));
        return AudioFailed(recorder, stderr) ? ExitFailed : ExitOk;
    }

    /// <summary>
    /// The data folder, made if need be and locked for this process; null, after one line on
    /// <paramref name="stderr"/> naming the folder and the reason, when it cannot be used or another
    /// instance has it. Nothing has been written to it (no log, no preferences) when it answers null.
    /// </summary>
    public static DataFolderLock? ClaimDataFolder(LaunchOptions options, TextWriter stderr)
    {
        string folder;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            stderr.WriteLine($"getaway: cannot use the data folder {options.DataDir}: {e.Message}");
            return null;
        }
        var claim = DataFolderLock.TryTake(folder, out var problem, out bool heldElsewhere);
        if (claim == null)
        {
            stderr.WriteLine(heldElsewhere ? $"getaway: another Getaway is running on {folder}" : $"getaway: cannot use the data folder {folder}: {problem}");
            return null;
        }
        CrashReport.LogPath = Path.Combine(folder, Logger.FileName);
        return claim;
    }

    /// <summary>True, with one line on <paramref name="stderr"/>, when an output would land on a file the game keeps.</summary>
    private static bool OutputsConflict(LaunchOptions options, TextWriter stderr)
    {
        string folder;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            // The claim of the folder says what is wrong with it.
            return false;
        }
        if (OutputFiles.Conflict(options, folder) is not string conflict) return false;
        stderr.WriteLine($"getaway: {conflict}");
        return true;
    }

    /// <summary>True, with a line on <paramref name="stderr"/>, when --audio-out was given and its file could not be written.</summary>
    private static bool AudioFailed(WavRecorder? recorder, TextWriter stderr)
    {
        if (recorder is not { Failed: true }) return false;
        stderr.WriteLine($"getaway: the sound could not be written to {recorder.Path}");
        return true;
    }

    /// <summary>
    /// Runs until --frames, else --seconds of simulated time (the recorded frame times of a replay count),
    /// else the default length or the script's last frame, whichever is later; and always stops when the
    /// game quits (a script's quit line among them).
    /// </summary>
    private static void RunHeadlessFrames(HeadlessHost host, LaunchOptions options, InputScript? script)
    {
        long? frames = options.Frames;
        double? seconds = frames == null ? options.Seconds : null;
        if (frames == null && seconds == null) frames = Math.Max(DefaultHeadlessFrames, script?.LastFrame ?? 0);
        while (!host.Runtime.IsQuitting &&
               (frames is not long f || host.Frames < f) &&
               (seconds is not double s || host.SimulatedSeconds < s - 1e-9))
        {
            host.RunFrame();
        }
    }

    /// <summary>Opens the --trace and --record files before the run; on failure one "getaway: …" line and false.</summary>
    private static bool OpenScriptOutputs(LaunchOptions options, TextWriter stderr, out TraceWriter? trace, out StreamWriter? record)
    {
        trace = null;
        record = null;
        if (options.TracePath != null)
        {
            if (ScriptedPlay.OpenOutput("--trace", options.TracePath, stderr) is not StreamWriter traceFile) return false;
            trace = new TraceWriter(traceFile);
        }
        if (options.RecordPath != null)
        {
            record = ScriptedPlay.OpenOutput("--record", options.RecordPath, stderr);
            if (record == null)
            {
                trace?.Dispose();
                trace = null;
                return false;
            }
        }
        return true;
    }

    /// <summary>With --audio-out, a recorder of the mixer's output from the first frame on; else null.</summary>
    public static WavRecorder? RecordAudio(Runtime runtime, string? path)
    {
        if (path == null) return null;
        var recorder = new WavRecorder(path);
        AudioMixer.Of(runtime).AddSink(recorder);
        return recorder;
    }
}
