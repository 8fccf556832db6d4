/*
 * Tests the object the camera follows, in its two modes. At first it sits on the car's position
 * and may turn with the car; after the hand-over event it lets go of the car, switches the camera
 * brain off and glides to the finish truck. The rig drives it by broadcasting the same kinds of
 * events in order: the car, then the truck, then the change of target. The last test repeats the
 * hand-over in a real level to check that the camera moves along.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Rendering;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Vehicles;

public sealed class CameraFollowerTests
{
    /// <summary>A follower with a brain to hand over, a car it has been told about, and a truck 100 units ahead.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The follower gets its brain and turning rate before the first frame, and the car is
        /// announced only after that frame, so the follower is already running when the event
        /// arrives.
        /// </summary>
        public Rig(float cameraRotate = 0f)
        {
            Run = new GameRun(seed: 4);
            Follower = T.Create("Follower").AddComponent<CameraFollower>();
            Follower.cameraRotate = cameraRotate;
            Brain = T.Create("Camera").AddComponent<CameraBrain>();
            Follower.cameraBrain = Brain;
            Car = T.Create("Car").Transform;
            Truck = T.Create("Trailer").Transform;
            Truck.Position = new Vector3(30f, 0f, 100f);
            T.Frame();
            EventsController.Broadcast(EventsType.SetPlayerCarTransform, Car);
        }

        public GameRun Run { get; }

        public TestRuntime T => Run.T;

        public CameraFollower Follower { get; }

        public CameraBrain Brain { get; }

        public Transform Car { get; }

        public Transform Truck { get; }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// A rate of zero or below copies the position only and leaves the yaw at 0, although the car
    /// has turned by 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(6f, 9f)]
    public void The_follower_sits_on_the_car_and_turns_with_it_only_at_a_positive_rate(float rate, float expectedYaw)
    {
        using var rig = new Rig(rate);
        rig.Car.Position = new Vector3(4f, 1f, 12f);
        rig.Car.EulerAngles = new Vector3(0f, 90f, 0f);
        rig.T.Frame();

        Assert.Equal(rig.Car.Position, rig.Follower.Transform.Position);
        // One frame at a 60th of a second closes rate / 60 of the 90 degrees.
        Assert.Equal(expectedYaw, rig.Follower.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void The_hand_over_switches_the_brain_off_and_glides_the_same_way_in_a_second_at_30_and_60_frames()
    {
        var at30 = GlideForOneSecond(30);
        var at60 = GlideForOneSecond(60);

        // Twice as many steps of half the length must end at the same spot, so the glide may not
        // close a fixed share per frame.
        Assert.Equal(at60.X, at30.X, 3);
        Assert.Equal(at60.Z, at30.Z, 3);
        // A second closes 1 - 0.9^5 of the way from the car's spot (the origin) to the trailer.
        float share = 1f - MathF.Pow(0.9f, 5f);
        // 0.9^5 is 0.59049, so the share is 0.40951 and the follower ends near x = 12.285 and z =
        // 40.951.
        Assert.Equal(30f * share, at60.X, 3);
        Assert.Equal(100f * share, at60.Z, 3);
    }

    private static Vector3 GlideForOneSecond(int framesPerSecond)
    {
        using var rig = new Rig();
        // The truck is announced before the switch, so the follower has a destination when it
        // changes target.
        EventsController.Broadcast(EventsType.SetFinishTruck, rig.Truck, rig.Truck);
        EventsController.Broadcast(EventsType.ChangeCameratargetToTruck);
        Assert.True(rig.Follower.changeTarget);
        Assert.False(rig.Brain.Enabled);

        // The car drives on; the follower no longer cares.
        rig.Car.Position = new Vector3(-50f, 0f, -50f);
        for (int i = 0; i < framesPerSecond; i++) rig.T.Host.RunFrame(1.0 / framesPerSecond);
        return rig.Follower.Transform.Position;
    }

    [Fact]
    public void In_a_level_the_camera_travels_with_the_follower_once_the_brain_is_off()
    {
        using var run = new GameRun(seed: 4);
        var controller = run.StartLevel(1);
        run.T.Host.RunSeconds(1);
        var camera = Camera.Main(run.T.Runtime)!.Transform;
        var follower = run.T.Runtime.Find<CameraFollower>()!;
        var car = controller.playerTransform!;
        var trailer = run.T.Create("Trailer").Transform;
        trailer.Position = car.Position + new Vector3(0f, 0f, 60f);

        EventsController.Broadcast(EventsType.SetFinishTruck, trailer, trailer);
        EventsController.Broadcast(EventsType.ChangeCameratargetToTruck);
        // The starting points are taken after the hand-over, so the differences below cover the
        // glide alone.
        var cameraFrom = camera.Position;
        var followerFrom = follower.Transform.Position;
        var carFrom = car.Position;
        run.T.Host.RunSeconds(2);

        var followerMoved = follower.Transform.Position - followerFrom;
        var cameraMoved = camera.Position - cameraFrom;
        // At the rate checked above, two seconds close 1 - 0.9^10, about 65 percent of the 60
        // units, so 20 leaves a wide margin.
        Assert.True(followerMoved.Z > 20f, $"the follower glided {followerMoved}");
        // Displacements are compared, not positions, because the camera may keep an offset from
        // the follower.
        Assert.True(Vector3.Distance(followerMoved, cameraMoved) < 1e-3f, $"the camera moved {cameraMoved}, the follower {followerMoved}");
        Assert.NotEqual(car.Position - carFrom, cameraMoved);
    }
}
