using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Audio;
using Engine.Desktop.Interface;
using Engine.Hosting;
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
        if (args.Count == 1 && args[0] == DisplayProbe.ProbeArgument && DisplayProbe.IsProbeChild) return DisplayProbe.RunProbe();
        var options = LaunchOptions.Parse(args, out var error);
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
        return options.Headless ? RunHeadless(options, stdout, stderr) : RunWindow(options, stderr);
    }

    private static int RunWindow(LaunchOptions options, TextWriter stderr)
    {
        using var dataFolder = ClaimDataFolder(options, stderr);
        if (dataFolder == null) return ExitUsage;
        // raylib ends the process when it cannot make a window, so ask first.
        if (!DisplayProbe.CanOpenWindow(out _))
        {
            stderr.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitUsage;
        }
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            DataFolder = dataFolder.Folder,
            Clock = TimeProvider.System,
        });
        if (!StartScene(runtime, options, stderr)) return ExitUsage;

        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = options.WindowSize?.Width ?? DesktopOptions.DefaultWidth,
            Height = options.WindowSize?.Height ?? DesktopOptions.DefaultHeight,
            SizeGiven = options.WindowSize != null,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame ?? 1,
            TouchScreen = options.Touch,
        });
        AddWindowLayers(host, runtime);
        using var recorder = RecordAudio(runtime, options.AudioOut);
        if (AudioFailed(recorder, stderr)) return ExitFailed;
        host.Run();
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

    private static bool StartScene(Runtime runtime, LaunchOptions options, TextWriter stderr)
    {
        GameContent.Register(runtime);
        if (options.Level is int level) runtime.Preferences.SetInt("CurrentLevelNumber", level);
        string scene = options.Scene ?? GameContent.StartScene;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            stderr.WriteLine($"getaway: unknown scene '{scene}'; known scenes: {string.Join(", ", runtime.Scenes.RegisteredNames.Order())}");
            return false;
        }
        runtime.Scenes.LoadNow(scene);
        return true;
    }

    private static int RunHeadless(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var wall = Stopwatch.StartNew();
        using var dataFolder = ClaimDataFolder(options, stderr);
        if (dataFolder == null) return ExitUsage;
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            DataFolder = dataFolder.Folder,
            Clock = new SteppedClock(),
        });
        if (!StartScene(runtime, options, stderr)) return ExitUsage;

        var host = new HeadlessHost(runtime);
        using var recorder = RecordAudio(runtime, options.AudioOut);
        if (AudioFailed(recorder, stderr)) return ExitFailed;
        long frames = options.Frames ?? (options.Seconds is double s ? HeadlessHost.FramesFor(s) : DefaultHeadlessFrames);
        host.RunFrames(frames);
        runtime.Quit();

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

    /// <summary>True, with a line on <paramref name="stderr"/>, when --audio-out was given and its file could not be written.</summary>
    private static bool AudioFailed(WavRecorder? recorder, TextWriter stderr)
    {
        if (recorder is not { Failed: true }) return false;
        stderr.WriteLine($"getaway: the sound could not be written to {recorder.Path}");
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
