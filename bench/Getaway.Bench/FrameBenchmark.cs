using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Interface;
using Engine.Platform;

namespace Getaway.Bench;

/// <summary>
/// The game's own scene, "Gameplay", run by the headless host: after a warm-up, 3000 frames are measured, each
/// frame alone (the simulation, as headless) and then the CPU side of the window's drawing for it (gathering
/// and sorting the scene's draw list and the interface's), which needs no GPU. Reports mean and p99 time
/// and the managed bytes allocated per frame for both.
/// </summary>
internal sealed class FrameBenchmark : IBenchmark
{
    public const int WarmUpFrames = 600;
    public const int MeasuredFrames = 3000;

    public string Name => "frame";

    public void Run(TextWriter output)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Clock = new SteppedClock(), Logger = new Logger { ConsoleLevel = LogLevel.Error } });
        GameContent.Register(runtime);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        var host = new HeadlessHost(runtime);
        var sceneList = new SceneDrawList();
        var interfaceList = new List<DrawItem>();

        var frames = new Measurement();
        var drawing = new Measurement();
        for (int i = 0; i < WarmUpFrames + MeasuredFrames; i++)
        {
            bool measured = i >= WarmUpFrames;
            if (measured) frames.Begin();
            host.RunFrame();
            if (measured) frames.End();
            if (measured) drawing.Begin();
            sceneList.Prepare(runtime);
            PrepareInterface(runtime, interfaceList);
            if (measured) drawing.End();
        }

        output.WriteLine($"scene: {GameplayScene.Name}, {CountObjects(runtime)} objects, {runtime.LiveComponentCount} live components, "
            + $"{sceneList.OpaqueMeshCount + sceneList.TexturedMeshCount + sceneList.TransparentMeshCount} meshes drawn, {interfaceList.Count} interface items");
        output.WriteLine($"frames measured: {frames.Count} after {WarmUpFrames} warm-up frames");
        output.WriteLine($"headless frame: mean {frames.MeanMilliseconds:F3} ms, p99 {frames.Percentile(0.99):F3} ms, {frames.BytesPerRun:F1} managed bytes per frame");
        output.WriteLine($"window draw preparation (no GPU): mean {drawing.MeanMilliseconds:F3} ms, p99 {drawing.Percentile(0.99):F3} ms, {drawing.BytesPerRun:F1} managed bytes per frame");
        output.WriteLine($"frames that allocated: {frames.RunsThatAllocated} headless, {drawing.RunsThatAllocated} draw preparation");
    }

    private static void PrepareInterface(Runtime runtime, List<DrawItem> into)
    {
        into.Clear();
        if (runtime.FindService<InterfaceSystem>() is { } system) into.AddRange(system.DrawList());
    }

    private static int CountObjects(Runtime runtime)
    {
        int count = 0;
        foreach (var scene in runtime.Scenes.LoadedScenes) count += scene.AllObjects().Count();
        return count;
    }
}
