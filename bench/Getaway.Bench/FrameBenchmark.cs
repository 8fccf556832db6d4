using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;

namespace Getaway.Bench;

/// <summary>
/// The game's own scene, "Gameplay", run by the headless host: after a warm-up, 3000 frames are measured, each
/// frame alone (the simulation, as headless) and then the CPU side of the window's drawing for it (gathering
/// and sorting the scene's draw list, the interface's draw list and its text lines), which needs no GPU.
/// Reports mean and p99 time and the managed bytes allocated per frame for both; then the same for the
/// widget gallery "GalleryUI", for the interface's share.
/// </summary>
internal sealed class FrameBenchmark : IBenchmark
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 3000;

    public string Name => "frame";

    /// <summary>Runs unreported first: the runtime compiles the frame's code at its final tier only after a while.</summary>
    public const int WarmUpRuns = 2;

    public void Run(TextWriter output)
    {
        for (int i = 0; i < WarmUpRuns; i++) Measure(GameplayScene.Name, TextWriter.Null, ChaseBenchmark.HardLevel);
        Measure(GameplayScene.Name, output);
        Measure(GameplayScene.Name, output, ChaseBenchmark.HardLevel);
        // The game's scene has no interface yet; the widget gallery stands in for the interface's share.
        Measure(GalleryUIScene.Name, output);
    }

    private static void Measure(string sceneName, TextWriter output, ChaseBenchmark.Level? level = null)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = level?.Seed ?? 1, Clock = new SteppedClock(), Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        GameContent.Register(runtime);
        if (level != null) runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, level.LevelsCompleted);
        runtime.Scenes.LoadNow(sceneName);
        var host = new HeadlessHost(runtime);
        if (level != null) ChaseBenchmark.KeepTheChaseGoing(host);
        var preparation = new DrawPreparation();

        var frames = new Measurement();
        var drawing = new Measurement();
        for (int i = 0; i < WarmUpFrames + MeasuredFrames; i++)
        {
            bool measured = i >= WarmUpFrames;
            if (measured) frames.Begin();
            host.RunFrame();
            if (measured) frames.End();
            if (measured) drawing.Begin();
            preparation.Prepare(runtime);
            if (measured) drawing.End();
        }

        string label = level == null ? sceneName
            : $"{sceneName} ({GameController.instance.LevelFile}, the player kept alive; {SpawnAroundCops.instance.CopsSpawned} cops and {SpawnAroundCops.instance.SuvsSent} SUVs came)";
        output.WriteLine($"scene: {label}, {CountObjects(runtime)} objects, {runtime.LiveComponentCount} live components, "
            + $"{preparation.MeshCount} meshes drawn, {preparation.InterfaceItems.Count} interface items");
        output.WriteLine($"  frames measured: {frames.Count} after {WarmUpFrames} warm-up frames");
        output.WriteLine($"  headless frame: mean {frames.MeanMilliseconds:F3} ms, p99 {frames.Percentile(0.99):F3} ms, {frames.BytesPerRun:F1} managed bytes per frame ({frames.RunsThatAllocated} frames allocated)");
        output.WriteLine($"  window draw preparation (no GPU): mean {drawing.MeanMilliseconds:F3} ms, p99 {drawing.Percentile(0.99):F3} ms, {drawing.BytesPerRun:F1} managed bytes per frame ({drawing.RunsThatAllocated} frames allocated)");
        MeasureLookups(runtime, output);
    }

    /// <summary>The scene lookups the frame and the singletons use, each called many times in the final scene.</summary>
    private static void MeasureLookups(Runtime runtime, TextWriter output)
    {
        const int Calls = 1000;
        var main = new Measurement();
        var find = new Measurement();
        var tagged = new Measurement();
        for (int i = 0; i < Calls; i++)
        {
            main.Begin();
            Camera.Main(runtime);
            main.End();
            // A type the scene does not hold: the whole search, as a singleton's first look-up makes it.
            find.Begin();
            runtime.Find<Absent>();
            find.End();
            tagged.Begin();
            runtime.FindObjectsWithTag("Ground");
            tagged.End();
        }
        output.WriteLine($"  lookups (mean of {Calls}): Camera.Main {main.MeanMilliseconds * 1000:F2} µs, {main.BytesPerRun:F0} B; "
            + $"Find<T> of a missing type {find.MeanMilliseconds * 1000:F2} µs, {find.BytesPerRun:F0} B; "
            + $"FindObjectsWithTag {tagged.MeanMilliseconds * 1000:F2} µs, {tagged.BytesPerRun:F0} B");
    }

    private static int CountObjects(Runtime runtime)
    {
        int count = 0;
        foreach (var scene in runtime.Scenes.LoadedScenes) count += scene.AllObjects().Count;
        return count;
    }

    private sealed class Absent : Component
    {
    }
}
