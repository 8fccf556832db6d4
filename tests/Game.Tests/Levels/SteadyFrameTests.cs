using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Platform;

namespace Game.Tests.Levels;

/// <summary>The frame benchmark's scenes as the bench runs them, checked for managed allocations.</summary>
public sealed class SteadyFrameTests
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3000;

    [Theory]
    [InlineData(GameplayScene.Name)]
    [InlineData(GalleryUIScene.Name)]
    public void A_steady_frame_allocates_nothing_headless_or_in_the_draw_preparation(string sceneName)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Clock = new SteppedClock(), Logger = new Logger { WriteToConsole = false } });
        GameContent.Register(runtime);
        runtime.Scenes.LoadNow(sceneName);
        var host = new HeadlessHost(runtime);
        var drawing = new DrawPreparation();
        // The warm-up draws too: the draw lists grow to the scene's size in their first frames.
        for (int frame = 0; frame < WarmUpFrames; frame++)
        {
            host.RunFrame();
            drawing.Prepare(runtime);
        }
        var chunks = runtime.Find<ChunkLogic>();
        var physics = runtime.FindService<Engine.Physics.PhysicsWorld>();

        var unexplained = new List<string>();
        int steady = 0;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            int moves = chunks?.MoveCount ?? 0;
            int sequences = runtime.Sequences.Count;
            long contacts = physics?.ContactsBegun ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long simulated = GC.GetAllocatedBytesForCurrentThread() - before;
            drawing.Prepare(runtime);
            long prepared = GC.GetAllocatedBytesForCurrentThread() - before - simulated;

            if (prepared > 0) unexplained.Add($"frame {frame}: the draw preparation allocated {prepared} bytes");
            // Frames left out: a re-centring of the ground grid (hundreds of static shapes re-inserted into the
            // physics library's tree, whose buffers may grow), running sequences (iterator objects), and contacts
            // begun (the library's contact records grow to the most contacts alive at once).
            bool knownCause = (chunks?.MoveCount ?? 0) != moves || sequences > 0 || runtime.Sequences.Count > 0
                || (physics?.ContactsBegun ?? 0) != contacts;
            if (knownCause) continue;
            steady++;
            if (simulated > 0) unexplained.Add($"frame {frame}: the frame allocated {simulated} bytes");
        }

        Assert.Empty(unexplained);
        int drawn = drawing.MeshCount + drawing.InterfaceItems.Count;
        Assert.True(drawn > 50, $"the scene was drawn ({drawn} meshes and interface items)");
        Assert.True(steady > MeasuredFrames / 2, $"{steady} of {MeasuredFrames} frames were steady");
    }
}
