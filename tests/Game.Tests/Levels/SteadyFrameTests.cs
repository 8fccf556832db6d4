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
        if (sceneName == GameplayScene.Name) SendNobody(host);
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
        int largest = runtime.LiveComponentCount;
        int lastTake = -1000;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            int moves = chunks?.MoveCount ?? 0;
            int sequences = runtime.Sequences.Count;
            int components = runtime.LiveComponentCount;
            var events = Events(runtime);
            bool wobbling = Wobbling(runtime);
            long contacts = physics?.ContactsBegun ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long simulated = GC.GetAllocatedBytesForCurrentThread() - before;
            drawing.Prepare(runtime);
            long prepared = GC.GetAllocatedBytesForCurrentThread() - before - simulated;

            // Frames left out: a re-centring of the ground grid (hundreds of static shapes re-inserted into the
            // physics library's tree, whose buffers may grow), sequences started or ended (iterator objects) and
            // the car's wobble (its phases start nested ones), contacts begun (the library's contact records grow
            // to the most contacts alive at once), objects made or removed (cops, SUVs, pickups and coins from
            // their templates), and the second after a pickup was taken or replaced (a sound, a burst that
            // lingers, a new pickup: a replacement removes one and makes one, so the count stays).
            if (Events(runtime) != events) lastTake = frame;
            bool knownCause = (chunks?.MoveCount ?? 0) != moves || runtime.Sequences.Count != sequences
                || (physics?.ContactsBegun ?? 0) != contacts || runtime.LiveComponentCount != components
                || frame - lastTake <= 60 || wobbling || Wobbling(runtime);
            // The draw lists grow once when the scene holds more than ever before: with the known causes (a burst
            // of a taken pickup, a new coin) they may reach a new size.
            bool grew = runtime.LiveComponentCount > largest;
            largest = Math.Max(largest, runtime.LiveComponentCount);
            if (prepared > 0 && !grew && !knownCause) unexplained.Add($"frame {frame}: the draw preparation allocated {prepared} bytes");
            if (knownCause) continue;
            steady++;
            if (simulated > 0) unexplained.Add($"frame {frame}: the frame allocated {simulated} bytes");
        }

        Assert.Empty(unexplained);
        int drawn = drawing.MeshCount + drawing.InterfaceItems.Count;
        Assert.True(drawn > 50, $"the scene was drawn ({drawn} meshes and interface items)");
        Assert.True(steady > MeasuredFrames / 2, $"{steady} of {MeasuredFrames} frames were steady");
    }

    /// <summary>The car's wobble (after a landing or at a chunk seam) runs: its phases start nested sequences.</summary>
    private static bool Wobbling(Runtime runtime)
    {
        var car = runtime.Find<GameController>()?.playerTransform;
        // The last phase ends a hair short of one, so the test allows a little.
        return car != null && System.Numerics.Vector3.Distance(car.LocalScale, System.Numerics.Vector3.One) > 0.02f;
    }

    /// <summary>What the car took and what was put in its place: pickups placed, coins and hearts.</summary>
    private static (int Placed, int Coins, int Hearts) Events(Runtime runtime) => (
        runtime.Find<SpawnAroundHelpfullStuff>()?.PickupsPlaced ?? 0,
        runtime.Find<CollectedMoneyOnLevel>()?.coinOnThisLevel ?? 0,
        runtime.Find<GameController>()?.playerObject?.health ?? 0);

    /// <summary>
    /// The level without its cops and SUVs: rams throw the car about, and the car's hit and flight still
    /// allocate; the pickups and coin bags stay.
    /// </summary>
    private static void SendNobody(HeadlessHost host)
    {
        host.RunFrame();
        SpawnAroundCops.instance.maxCopCountForLevel = 0;
        SpawnAroundCops.instance.maxSUVCount = 0;
    }
}
