using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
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
        if (!options.Headless)
        {
            stderr.WriteLine("getaway: the game window is not built yet; run with --headless");
            return ExitFailed;
        }
        return RunHeadless(options, stdout, stderr);
    }

    private static int RunHeadless(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var wall = Stopwatch.StartNew();
        string dataDir = DataFolder.Resolve(options.DataDir);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            DataFolder = dataDir,
            Clock = new SteppedClock(),
        });
        GameContent.Register(runtime);
        if (options.Level is int level) runtime.Preferences.SetInt("CurrentLevelNumber", level);

        string scene = options.Scene ?? GameContent.StartScene;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            stderr.WriteLine($"getaway: unknown scene '{scene}'; known scenes: {string.Join(", ", runtime.Scenes.RegisteredNames.Order())}");
            return ExitUsage;
        }
        runtime.Scenes.LoadNow(scene);

        var host = new HeadlessHost(runtime);
        using var recorder = RecordAudio(runtime, options.AudioOut);
        long frames = options.Frames ?? (options.Seconds is double s ? HeadlessHost.FramesFor(s) : DefaultHeadlessFrames);
        host.RunFrames(frames);
        runtime.Quit();

        stdout.WriteLine(RunReport.Build(runtime, host, wall.Elapsed.TotalSeconds));
        return ExitOk;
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
