using Core;
using Engine.Core;
using Engine.Input;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Levels;

/// <summary>
/// Once the finish truck stands, it stays the level's target: a checkpoint whose tenth of a second is still
/// running when the truck comes, or one placed after it, does not point the arrow back at the chain.
/// </summary>
public sealed class TruckTargetTests : IDisposable
{
    private readonly GameRun _run = new(seed: 5);

    public TruckTargetTests()
    {
        _run.StartLevel(1);
        _run.AllowDevelopmentKeys();
        // Past the first checkpoint's own check, so it stands where the chain left it.
        T.Host.RunSeconds(0.3);
    }

    private TestRuntime T => _run.T;

    private CheckpointLogic Logic => CheckpointLogic.instance;

    private GameController Controller => GameController.instance;

    public void Dispose() => _run.Dispose();

    public enum Meeting
    {
        /// <summary>The last checkpoint is reached inside its first tenth; the chain places the truck.</summary>
        LastReachedInsideItsTenth,

        /// <summary>The truck is called for while a fresh checkpoint's tenth is running.</summary>
        TruckInsideACheckpointsTenth,

        /// <summary>A checkpoint is placed (as a rejected one's replacement is) just after the truck.</summary>
        CheckpointPlacedJustAfterTheTruck,

        /// <summary>The checkpoint still standing is reached once the truck is the target; the next one is placed.</summary>
        CheckpointReachedAfterTheTruck,
    }

    [Theory]
    [InlineData(Meeting.LastReachedInsideItsTenth)]
    [InlineData(Meeting.TruckInsideACheckpointsTenth)]
    [InlineData(Meeting.CheckpointPlacedJustAfterTheTruck)]
    [InlineData(Meeting.CheckpointReachedAfterTheTruck)]
    public void The_truck_stays_the_target_of_the_arrow_whatever_checkpoint_step_comes_late(Meeting meeting)
    {
        switch (meeting)
        {
            case Meeting.LastReachedInsideItsTenth:
                Logic.levelSize = Logic.currentLevelPart + 2;
                _run.ReachCurrentCheckpoint();
                Assert.True(Logic.CurrentCheckpoint!.checkAtStart, "the last checkpoint is in its first tenth");
                _run.ReachCurrentCheckpoint();
                Assert.NotNull(Logic.FinishTruckPlacement);
                break;
            case Meeting.TruckInsideACheckpointsTenth:
                Logic.SpawnNewPoint(false);
                T.Frame();
                CallTheTruck();
                break;
            case Meeting.CheckpointPlacedJustAfterTheTruck:
                CallTheTruck();
                Logic.SpawnNewPoint(false);
                break;
            case Meeting.CheckpointReachedAfterTheTruck:
                CallTheTruck();
                TruckTarget();
                _run.ReachCurrentCheckpoint();
                Assert.True(Logic.CurrentCheckpoint!.IsAlive, "the chain placed another checkpoint");
                break;
        }

        var truck = TruckTarget();
        // Long past every tenth of a second that was running.
        T.Host.RunSeconds(0.5);
        Assert.Same(truck, Controller.currentTarget);
        Assert.Same(truck, Controller.playerObject!.arrowHolder!.target);
    }

    [Fact]
    public void A_truck_rejected_in_the_frame_its_tenth_ends_is_never_the_target_and_only_its_replacement_is_announced()
    {
        var points = AllTruckPoints.instance;
        var car = Controller.playerTransform!;
        var spot = T.Create("Spawn point");
        points.allTruckSpawnPoints.Clear();
        points.allTruckSpawnPoints.Add(spot);
        var announced = new List<Transform>();
        void Announce(Transform trailer, Transform front) => announced.Add(trailer);
        EventsController.AddListener<Transform, Transform>(EventsType.SetFinishTruck, Announce);

        // A first truck on free ground shows how many frames a truck's first tenth lasts.
        spot.Transform.Position = car.Position + new System.Numerics.Vector3(0f, 0f, 70f);
        var probe = PlaceAt();
        int tenth = 0;
        while (probe.checkAtStart) { T.Frame(); tenth++; }
        probe.SceneObject.DestroyImmediate();
        announced.Clear();

        // The next one meets a crate in the very frame its tenth ends.
        spot.Transform.Position = car.Position + new System.Numerics.Vector3(0f, 0f, 90f);
        var rejected = PlaceAt();
        T.Frame(tenth - 1);
        Assert.True(rejected.checkAtStart);
        var crate = T.Create("Crate");
        crate.Tag = Constant.obstacle;
        crate.Transform.Position = rejected.Transform.Position + new System.Numerics.Vector3(1f, 0f, 3f);
        SceneShapes.StandingCollider(crate, new System.Numerics.Vector3(2f, 2f, 2f));
        spot.Transform.Position = car.Position + new System.Numerics.Vector3(0f, 0f, 110f);
        T.Frame();

        Assert.False(rejected.IsAlive, "the truck on the crate is removed");
        Assert.NotSame(rejected.Transform, Controller.currentTarget);
        Assert.DoesNotContain(rejected.truckTrailer!, announced);
        var replacement = TruckTarget();
        Assert.Same(replacement.SceneObject.GetComponent<FinishTruck>()!.truckTrailer, Assert.Single(announced));
        EventsController.RemoveListener<Transform, Transform>(EventsType.SetFinishTruck, Announce);
    }

    /// <summary>Places a truck at the one spawn point left; answers it once it stands.</summary>
    private FinishTruck PlaceAt()
    {
        Controller.StartSequence(Controller.SpawnFinishTruck());
        for (int frame = 0; frame < 30 && Controller.PlacedTruck == null; frame++) T.Frame();
        return Controller.PlacedTruck!;
    }

    private void CallTheTruck()
    {
        T.Input.Tap(Key.Q);
        T.Frame();
        Assert.NotNull(Controller.PlacedTruck);
    }

    /// <summary>Runs frames until the placed truck has become the target; answers its transform.</summary>
    private Transform TruckTarget()
    {
        for (int frame = 0; frame < 300; frame++)
        {
            if (Controller.PlacedTruck is { checkAtStart: false } truck && Controller.currentTarget == truck.Transform) return truck.Transform;
            T.Frame();
        }
        throw new Xunit.Sdk.XunitException("the truck never became the target");
    }
}
