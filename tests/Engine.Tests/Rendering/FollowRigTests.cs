/*
 * Checks how a CameraBrain moves a real camera to where the active VirtualCamera wants it, and how
 * Camera.Main picks a camera. Rig builds the common scene of target, virtual camera and brain; a
 * test then changes the target or the settings, runs frames and compares the camera's placement.
 * The brain acts during a frame, so a change shows on the camera only once a frame has run. Each
 * test owns its runtime and disposes it at the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Rendering;

public class FollowRigTests
{
    /// <summary>Moves its object in the after-update phase, as the game's camera follower does.</summary>
    private sealed class LateMover : Component
    {
        public Vector3 Step { get; set; }

        protected override void LateUpdate() => Transform.Position += Step;
    }

    /// <summary>
    /// Follows and looks at the same target from 5 up and 10 behind. With the default damping of 0
    /// the camera reaches its place within one frame, so tests can compare exact positions; a
    /// positive damping is a time constant in seconds.
    /// </summary>
    private static (SceneObject Target, VirtualCamera View, SceneObject Camera, CameraBrain Brain) Rig(TestRuntime t, float damping = 0f)
    {
        var target = t.Create("Car");
        var view = t.Create("View").AddComponent<VirtualCamera>();
        view.Follow = target.Transform;
        view.LookAt = target.Transform;
        view.FollowOffset = new Vector3(0f, 5f, -10f);
        view.PositionDamping = damping;
        var camera = t.Create("Main Camera");
        camera.AddComponent<Camera>();
        var brain = camera.AddComponent<CameraBrain>();
        return (target, view, camera, brain);
    }

    [Fact]
    public void The_brain_places_the_camera_behind_the_target_and_aims_at_it_after_the_after_update_calls()
    {
        using var t = new TestRuntime();
        var (target, _, camera, _) = Rig(t);
        target.AddComponent<LateMover>().Step = new Vector3(0f, 0f, 1f);

        t.Frame();

        // The target moved to z = 1 in its after-update call; the camera saw that move in the same frame.
        AssertNear(new Vector3(0f, 5f, -9f), camera.Transform.Position);
        // A dot product above 0.9999 allows the aim to be off by about 0.8°.
        var toTarget = Vector3.Normalize(target.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void A_target_space_offset_turns_with_the_target_and_a_world_offset_does_not()
    {
        using var t = new TestRuntime();
        var (target, view, camera, _) = Rig(t);
        // A quarter turn about y makes the target face +x, so "10 behind" turns from (0, 5, −10)
        // into (−10, 5, 0).
        target.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        t.Frame();
        AssertNear(new Vector3(-10f, 5f, 0f), camera.Transform.Position);

        view.OffsetSpace = FollowOffsetSpace.World;
        t.Frame();
        AssertNear(new Vector3(0f, 5f, -10f), camera.Transform.Position);
    }

    [Fact]
    public void A_look_ahead_point_turns_with_the_target_so_the_target_stays_centred_across_the_view()
    {
        using var t = new TestRuntime();
        var (target, view, camera, _) = Rig(t);
        view.LookAtOffset = new Vector3(0f, 0f, 6f);
        target.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        t.Frame();

        // Facing +x, the point ahead of the car is at +x too: the camera aims along the car's heading.
        var aim = Vector3.Normalize(new Vector3(6f, 0f, 0f) - camera.Transform.Position);
        Assert.True(Vector3.Dot(camera.Transform.Forward, aim) > 0.9999f);
        // With an unturned offset the aim point would be (0, 0, 6) and the view would swing
        // towards +z.
        Assert.Equal(0f, camera.Transform.Forward.Z, 4);
    }

    [Fact]
    public void Damping_snaps_on_the_first_frame_then_follows_the_same_path_at_30_and_60_frames_per_second()
    {
        // Runs one frame to settle, moves the target 10 units sideways, then runs one second in
        // steps of 1/fps. The settling frame matters: the first placement ignores damping, and the
        // gap to close must start from a known position.
        Vector3 After(int fps)
        {
            using var t = new TestRuntime();
            var (target, _, camera, _) = Rig(t, damping: 0.5f);
            t.Runtime.RunFrame(1.0 / fps);
            AssertNear(new Vector3(0f, 5f, -10f), camera.Transform.Position);
            target.Transform.Position = new Vector3(10f, 0f, 0f);
            for (int i = 0; i < fps; i++) t.Runtime.RunFrame(1.0 / fps);
            return camera.Transform.Position;
        }

        var at30 = After(30);
        var at60 = After(60);
        // One second with a 0.5 s time constant closes 1 − e^−2 of the 10 units.
        Assert.Equal(10f * (1f - MathF.Exp(-2f)), at60.X, 3);
        // Each step leaves a share e^(−dt/0.5) of the gap. Thirty steps of 1/30 s and sixty of
        // 1/60 s both multiply up to e^−2, which makes the path independent of the frame rate.
        Assert.Equal(at60.X, at30.X, 3);
    }

    [Fact]
    public void A_disabled_brain_leaves_the_camera_to_code_and_takes_it_back_when_enabled()
    {
        using var t = new TestRuntime();
        var (target, _, camera, brain) = Rig(t);
        t.Frame();

        brain.Enabled = false;
        camera.Transform.Position = new Vector3(50f, 1f, 50f);
        target.Transform.Position = new Vector3(3f, 0f, 0f);
        t.Frame(3);
        AssertNear(new Vector3(50f, 1f, 50f), camera.Transform.Position);

        // The rig has no damping here, so a single frame brings the camera from (50, 1, 50) back
        // to the moved target.
        brain.Enabled = true;
        t.Frame();
        AssertNear(new Vector3(3f, 5f, -10f), camera.Transform.Position);
    }

    [Fact]
    public void The_brain_follows_the_live_virtual_camera_with_the_highest_priority()
    {
        using var t = new TestRuntime();
        var (_, low, camera, brain) = Rig(t);
        // This camera has no Follow target, so it keeps its own position and the real camera takes
        // that over.
        var high = t.Create("Close-up").AddComponent<VirtualCamera>();
        high.Transform.Position = new Vector3(7f, 7f, 7f);
        high.Priority = 5;
        t.Frame();
        Assert.Same(high, brain.ActiveVirtualCamera);
        AssertNear(new Vector3(7f, 7f, 7f), camera.Transform.Position);

        // Disabling it takes it out of the choice, and the next frame falls back to the lower
        // priority without a blend.
        high.Enabled = false;
        t.Frame();
        Assert.Same(low, brain.ActiveVirtualCamera);
        AssertNear(new Vector3(0f, 5f, -10f), camera.Transform.Position);
    }

    [Fact]
    public void The_rig_stops_on_game_time_while_the_time_scale_is_zero()
    {
        using var t = new TestRuntime();
        var (target, _, camera, _) = Rig(t, damping: 0.3f);
        t.Frame();
        t.Runtime.Time.TimeScale = 0f;
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        // Ten frames pass, but each has a game-time step of 0, which closes none of the gap, as
        // the row (0.5, 0) of the Approach test shows.
        t.Frame(10);
        AssertNear(new Vector3(0f, 5f, -10f), camera.Transform.Position);
    }

    /// <summary>
    /// The share is 1 − e^(−dt/damping): 0.5/0.5 gives 1 − e^−1 = 0.63212 and 3/1 gives 1 − e^−3 =
    /// 0.95021. A damping of 0 closes the whole gap at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.016f, 1f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.63212f)]
    [InlineData(1f, 3f, 0.95021f)]
    public void Approach_closes_the_share_of_the_gap_a_time_constant_gives(float damping, float dt, float expected) =>
        Assert.Equal(expected, VirtualCamera.Approach(dt, damping), 4);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

public class MainCameraTests
{
    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_on_an_active_object()
    {
        using var t = new TestRuntime();
        // The disabled camera and the one on an inactive object are created before the usable one,
        // so a lookup by creation order alone would return the wrong camera.
        var off = t.Create("Off").AddComponent<Camera>();
        var hidden = t.Create("Hidden");
        hidden.AddComponent<Camera>();
        var main = t.Create("Main").AddComponent<Camera>();
        off.Enabled = false;
        hidden.SetActive(false);
        Assert.Same(main, Camera.Main(t.Runtime));
        main.Enabled = false;
        Assert.Null(Camera.Main(t.Runtime));
    }
}
