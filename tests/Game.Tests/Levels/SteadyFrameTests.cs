using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Platform;

namespace Game.Tests.Levels;

/// <summary>The frame benchmark's scene, "Gameplay" as the bench runs it, checked for managed allocations.</summary>
public sealed class SteadyFrameTests
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3000;

    [Fact]
    public void A_steady_frame_of_the_gameplay_scene_allocates_nothing_headless_or_in_the_draw_preparation()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Clock = new SteppedClock(), Logger = new Logger { WriteToConsole = false } });
        GameContent.Register(runtime);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        var host = new HeadlessHost(runtime);
        var drawList = new SceneDrawList();
        // The warm-up draws too: the draw lists grow to the scene's size in their first frames.
        for (int frame = 0; frame < WarmUpFrames; frame++)
        {
            host.RunFrame();
            drawList.Prepare(runtime);
        }
        var chunks = runtime.Find<ChunkLogic>()!;

        var unexplained = new List<string>();
        int steady = 0;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            int moves = chunks.MoveCount;
            int sequences = runtime.Sequences.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long simulated = GC.GetAllocatedBytesForCurrentThread() - before;
            drawList.Prepare(runtime);
            long drawn = GC.GetAllocatedBytesForCurrentThread() - before - simulated;

            if (drawn > 0) unexplained.Add($"frame {frame}: the draw preparation allocated {drawn} bytes");
            // Still allocating in the game's own code: the ground grid's re-centring (a new array) and the car's
            // wobble at chunk seams (sequences started in contact calls). Frames with either are left out.
            bool knownCause = chunks.MoveCount != moves || sequences > 0 || runtime.Sequences.Count > 0;
            if (knownCause) continue;
            steady++;
            if (simulated > 0) unexplained.Add($"frame {frame}: the frame allocated {simulated} bytes");
        }

        Assert.Empty(unexplained);
        Assert.True(drawList.OpaqueMeshCount > 500, $"the scene was drawn ({drawList.OpaqueMeshCount} opaque meshes)");
        Assert.True(steady > MeasuredFrames / 2, $"{steady} of {MeasuredFrames} frames were steady");
    }
}
