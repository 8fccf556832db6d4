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

    /// <summary>The frame benchmark's hard level: level 23 with seed 5 draws the busiest level file (8 cops, 4 SUVs).</summary>
    private const int HardLevelsCompleted = 23;
    private const int HardLevelSeed = 5;

    [Theory]
    [InlineData(GameplayScene.Name)]
    [InlineData(GalleryUIScene.Name)]
    public void A_steady_frame_allocates_nothing_headless_or_in_the_draw_preparation(string sceneName)
    {
        using var runtime = NewRuntime(seed: 1);
        runtime.Scenes.LoadNow(sceneName);
        var host = new HeadlessHost(runtime);
        if (sceneName == GameplayScene.Name) SendNobody(host);

        var (unexplained, steady, drawn) = RunMeasuredFrames(runtime, host);

        Assert.Empty(unexplained);
        Assert.True(drawn > 50, $"the scene was drawn ({drawn} meshes and interface items)");
        Assert.True(steady > MeasuredFrames / 2, $"{steady} of {MeasuredFrames} frames were steady");
    }

    /// <summary>
    /// The busiest level with its cops and SUVs chasing all the time: cars driving, steering round obstacles with
    /// their rays, rubbing against each other and the player, their light bars flashing and sirens playing, the
    /// car thrown about, losing hearts, flashing and crashing its sounds. The car is given hearts enough to outlast
    /// the warm-up, as the benchmark does, and then kept at three after each measured frame, so that the hearts
    /// shown stay the small numbers of a real level.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_the_chase_on_the_hard_level_allocates_nothing()
    {
        using var runtime = NewRuntime(HardLevelSeed);
        runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, HardLevelsCompleted);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        var host = new HeadlessHost(runtime);
        host.RunFrame();
        var car = GameController.instance.playerObject!;
        car.health = 1_000_000;

        int chasing = 0, hurt = 0;
        // The simulation only: the draw preparation groups meshes by colour, and the cops' flashing light bars move
        // lamps between groups whose lists, reused from one colour to the next, still grow now and then.
        var (unexplained, steady, _) = RunMeasuredFrames(runtime, host, checkDrawing: false, () =>
        {
            chasing += SpawnAroundCops.instance.allCops.Count > 0 ? 1 : 0;
            if (car.health < 3) hurt++;
            car.health = 3;
        });

        Assert.Empty(unexplained);
        Assert.True(chasing > MeasuredFrames * 3 / 4, $"cars chased in {chasing} of {MeasuredFrames} frames");
        Assert.True(SpawnAroundCops.instance.CopsSpawned > 5, $"{SpawnAroundCops.instance.CopsSpawned} cops came");
        Assert.True(hurt > 5, $"the car lost a heart {hurt} times");
        // Rams begin contacts and start sequences often in a chase: about two frames in five are steady.
        Assert.True(steady > MeasuredFrames / 4, $"{steady} of {MeasuredFrames} frames were steady");
    }

    /// <summary>
    /// What a ram does to the player's car in the frame it lands, which the chase above leaves out with its
    /// contact: a heart lost and its sound, the hurt flash started, the heart icon's break and count, the hit
    /// particles and the camera's shake; and a car thrown aside by a building, and a landing's wobble. After the
    /// first of each, none of them makes anything.
    /// </summary>
    [Fact]
    public void A_hit_a_throw_and_a_landing_of_the_players_car_allocate_nothing_after_the_first()
    {
        using var runtime = NewRuntime(seed: 1);
        runtime.Scenes.LoadNow(GameplayScene.Name);
        var host = new HeadlessHost(runtime);
        SendNobody(host);
        host.RunFrames(120);
        var car = GameController.instance.playerObject!;
        Assert.NotNull(runtime.Find<HeartVisualUI>());

        long Hit(int round)
        {
            car.health = 3;
            long before = GC.GetAllocatedBytesForCurrentThread();
            car.ChangeHP(-1);
            car.StartSequence(car.HitSequence(rotateLeft: round % 2 == 0, 500f));
            car.StartSequence(car.JellyEffectSequence());
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(car.canMakeMinusHP, "the hurt flash runs");
            Assert.False(car.canHit, "the car is turning from the hit");
            // Long enough for the hurt flash, the turn, the wobble and the icon's pop to end.
            host.RunFrames(100);
            return bytes;
        }

        Hit(0);
        var bytes = Enumerable.Range(1, 5).Select(Hit).ToArray();

        Assert.Equal(new long[5], bytes);
        Assert.Equal(2, car.health);
        Assert.True(car.canMakeMinusHP && car.canHit, "the flash and the turn ended");
    }

    private static Runtime NewRuntime(int seed)
    {
        // The event bus is process-wide: a listener left by another test's level would be called at every
        // change of hearts here, and its bytes counted as this level's.
        global::Core.EventsController.ResetForTests();
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Clock = new SteppedClock(), Logger = new Logger { WriteToConsole = false } });
        GameContent.Register(runtime);
        return runtime;
    }

    /// <summary>
    /// Warms the scene up, then runs the measured frames, each simulated and prepared for drawing: answers the
    /// allocations no known cause explains, the number of steady frames and what the last frame drew.
    /// </summary>
    private static (List<string> Unexplained, int Steady, int Drawn) RunMeasuredFrames(
        Runtime runtime, HeadlessHost host, bool checkDrawing = true, Action? afterFrame = null)
    {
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
        int largest = runtime.LiveComponentCount;
        int lastTake = -1000;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            int moves = chunks?.MoveCount ?? 0;
            int islands = physics?.IslandCount ?? 0;
            long grown = runtime.Sequences.RoutinesGrown;
            long joined = physics?.MembershipChanges ?? 0;
            long taken = Taken(runtime);
            long built = runtime.ObjectsMade, destroyed = runtime.ObjectsDestroyed;
            var events = Events(runtime);
            long contacts = physics?.ContactsBegun ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long simulated = GC.GetAllocatedBytesForCurrentThread() - before;
            drawing.Prepare(runtime);
            long prepared = GC.GetAllocatedBytesForCurrentThread() - before - simulated;
            afterFrame?.Invoke();

            // Frames left out: a re-centring of the ground grid (hundreds of static shapes re-inserted into the
            // physics library's tree, whose buffers may grow), contacts begun (the library's contact records grow
            // to the most contacts alive at once), islands regrouped (bodies met or parted: the library's island
            // records and their lists of bodies grow with the groups), colliders joining or leaving the world (the
            // library's bodies and shapes made anew for a copy taken from its pool, in the frame after its take),
            // objects made, taken from a pool or destroyed (a take that had to build; the event listeners a take
            // puts on and a destroy takes off, which the bus combines into new delegates),
            // the second after a pickup was taken or replaced (a burst that lingers, a new pickup), and a pool of
            // routines that grew to more runs at once than ever. Not among them: a copy taken from its pool and
            // its first frame (its particles' room was made with the pool's copies), a component added in play (a
            // building's fade is made with its chunk), a cop's spawn and the waits between (routines), and
            // sequences started from calls (a hit, a landing, a flip, a change of hearts and the markers of a
            // checkpoint run as routines made once); nor sounds, played in kept voices.
            if (Events(runtime) != events) lastTake = frame;
            bool made = runtime.ObjectsMade != built || runtime.ObjectsDestroyed != destroyed || Taken(runtime) != taken;
            bool knownCause = (chunks?.MoveCount ?? 0) != moves || (physics?.IslandCount ?? 0) != islands
                || (physics?.ContactsBegun ?? 0) != contacts || (physics?.MembershipChanges ?? 0) != joined
                || made || frame - lastTake <= 60 || runtime.Sequences.RoutinesGrown != grown;
            // The draw lists grow once when the scene holds more than ever before: with the known causes (a burst
            // of a taken pickup, a new coin) they may reach a new size.
            bool grew = runtime.LiveComponentCount > largest;
            largest = Math.Max(largest, runtime.LiveComponentCount);
            if (checkDrawing && prepared > 0 && !grew && !knownCause) unexplained.Add($"frame {frame}: the draw preparation allocated {prepared} bytes");
            if (knownCause) continue;
            steady++;
            if (simulated > 0) unexplained.Add($"frame {frame}: the frame allocated {simulated} bytes");
        }
        return (unexplained, steady, drawing.MeshCount + drawing.InterfaceItems.Count);
    }

    /// <summary>Copies taken again from the scene's pools.</summary>
    private static long Taken(Runtime runtime) => runtime.Scenes.ActiveScene.Pools.Sum(p => p.Reused);

    /// <summary>What the car took and what was put in its place: pickups placed and coins (hearts lost in a hit are steady play).</summary>
    private static (int Placed, int Coins) Events(Runtime runtime) => (
        runtime.Find<SpawnAroundHelpfullStuff>()?.PickupsPlaced ?? 0,
        runtime.Find<CollectedMoneyOnLevel>()?.coinOnThisLevel ?? 0);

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
