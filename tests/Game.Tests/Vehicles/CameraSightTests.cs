/*
 * Drives a bare car object past blocks in a test runtime and checks how CameraSight keeps it in
 * view: by fading what stands between camera and car, and by pulling the camera in where it would
 * stand inside something solid. The constructor builds the car, an undamped follow camera and the
 * sight. Each test then places blocks with Solid, moves the car by hand and steps single frames.
 * After a frame it reads the block's SeeThrough, the camera's position and the sight's frame
 * counters. The test framework builds a new instance for each test case, so the counters start
 * afresh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Rendering;
using Testing;

namespace Game.Tests.Vehicles;

public sealed class CameraSightTests : IDisposable
{
    private static readonly Color Pastel = Color.FromHex("#A7C7E7");

    private readonly TestRuntime _t = new();
    private readonly Transform _car;
    private readonly Camera _camera;
    private readonly CameraSight _sight;

    /// <summary>The gameplay scene's camera arrangement without the level: a follow camera behind and above a car.</summary>
    public CameraSightTests()
    {
        _car = _t.Create("Car").Transform;
        var follow = _t.Create("FollowCamera").AddComponent<VirtualCamera>();
        follow.Follow = _car;
        follow.LookAt = _car;
        follow.FollowOffset = GameplayScene.CameraOffset;
        follow.LookAtOffset = GameplayScene.LookAhead;
        // No damping: the place the camera wants is exact, so the test knows where it would stand.
        follow.PositionDamping = 0f;
        var cameraObject = _t.Create("Main Camera");
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        _sight = CameraSight.For(_t.Runtime);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The foot is the bottom centre of the block, so the drawn box is centred half its height
    /// above it. The roof is centred on the top edge and starts at alpha 0.8, which gives the fade
    /// tests a piece that was see-through as built and must return to 0.8, not to 1.
    /// </summary>
    private SceneObject Solid(string tag, Vector3 foot, Vector3 size)
    {
        var obj = _t.Create(tag + "Block");
        obj.Tag = tag;
        obj.Transform.Position = foot;
        SceneShapes.StandingCollider(obj, size);
        SceneShapes.Box(obj, "Block", Pastel, new Vector3(0f, size.Y / 2f, 0f), size);
        SceneShapes.Box(obj, "Roof", Pastel.WithAlpha(0.8f), new Vector3(0f, size.Y, 0f), new Vector3(size.X, 0.5f, size.Z));
        return obj;
    }

    /// <summary>
    /// Adds the offset without turning it, which holds only while the car keeps its starting
    /// rotation; the tests here move it but never rotate it.
    /// </summary>
    private Vector3 Wanted => _car.Position + GameplayScene.CameraOffset;

    private Vector3 Focus => _car.Position + CameraSight.FocusHeight;

    /// <summary>
    /// Tests a sphere of the near clip distance, not a point, so a camera whose near plane would
    /// cut into a wall counts as inside even when its centre is still outside. Triggers do not
    /// count.
    /// </summary>
    private bool CameraInsideSolid()
    {
        var found = new List<Collider>();
        Engine.Physics.Physics.OverlapSphere(_t.Runtime, _camera.Transform.Position, _camera.NearClip, found);
        return found.Any(c => !c.IsTrigger);
    }

    /// <summary>
    /// The result is in renderer order, so two readings of the same block can be compared piece by
    /// piece.
    /// </summary>
    private static float[] Alphas(SceneObject obj) => obj.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!.Color.A).ToArray();

    /// <summary>Whether the straight line from the camera to the car's middle passes through <paramref name="obj"/>'s box.</summary>
    private bool LineCrosses(SceneObject obj)
    {
        // The ray reports its first hit, so a block counts only when nothing else stands nearer
        // the camera on that line.
        var from = _camera.Transform.Position;
        var line = Focus - from;
        return Engine.Physics.Physics.Raycast(_t.Runtime, from, Vector3.Normalize(line), line.Length(), out var hit) && hit.SceneObject == obj;
    }

    [Theory]
    [InlineData(Constant.building, 4f, 12f, 3f, 16f)]
    [InlineData(Constant.building, 12f, 25f, 4f, 16f)]
    [InlineData(Constant.obstacle, 2.2f, 8f, 2.2f, 16f)]
    [InlineData(Constant.obstacle, 2.2f, 8f, 2.2f, 30f)]
    public void A_block_the_car_passes_behind_fades_while_in_the_way_and_comes_back_as_built(string tag, float width, float height, float depth, float speed)
    {
        // It stands half way between the camera and the car; the car drives across, left to right.
        var block = Solid(tag, new Vector3(0f, 0f, -5.5f), new Vector3(width, height, depth));
        // Read before the first frame, while nothing can have faded yet.
        var built = Alphas(block);
        _car.Position = new Vector3(-25f, 0f, 0f);
        _t.Frame();
        int crossing = 0;
        float palest = 1f;
        while (_car.Position.X < 25f)
        {
            // One frame's travel at 60 frames a second: at speed 16 the car moves about 0.27
            // units, so the 50 units take some 188 frames.
            _car.Position += new Vector3(speed / 60f, 0f, 0f);
            _t.Frame();
            var fade = block.GetComponent<SeeThrough>();
            // A block without a SeeThrough has not been faded, so it counts as fully opaque.
            palest = MathF.Min(palest, fade?.Opacity ?? 1f);
            // Fading may start before the line reaches the block; the checks below bind only on
            // frames where it really crosses.
            if (!LineCrosses(block)) continue;
            crossing++;
            Assert.True(fade is { IsFaded: true }, $"the car at x {_car.Position.X:0.0} is behind an unfaded block ({fade?.Opacity})");
            Assert.All(Alphas(block).Zip(built), p => Assert.True(p.First < p.Second, "every piece of it is see-through"));
        }
        // Without this a drive that never passed behind the block would satisfy the loop's checks
        // by never reaching them.
        Assert.True(crossing > 3, "the block really stood in the way");
        Assert.Equal(SeeThrough.FadedOpacity, palest, 3);
        Assert.Equal(0, _sight.BlockedFrames);

        // One second for the fade to reverse. The SeeThrough stays on the block afterwards, with
        // its opacity back at 1.
        _t.Frame(60);
        Assert.Equal(1f, block.GetComponent<SeeThrough>()!.Opacity);
        Assert.Equal(built, Alphas(block));
    }

    [Theory]
    [InlineData(16f)]
    [InlineData(27f)]
    public void A_roof_just_under_the_camera_is_faded_before_the_line_to_the_car_clips_it(float speed)
    {
        // The camera flies 0.7 above this roof, and the line to the car enters it about a metre from the
        // camera: there every line drawn from the camera lies within a few tenths of the others, so only lines
        // from beside the camera see the roof coming in time for its fade.
        var roof = Solid(Constant.building, new Vector3(0f, 0f, -9.3f), new Vector3(3f, 14.3f, 2.6f));
        _car.Position = new Vector3(-25f, 0f, 0f);
        _t.Frame();
        int crossing = 0;
        while (_car.Position.X < 25f)
        {
            _car.Position += new Vector3(speed / 60f, 0f, 0f);
            _t.Frame();
            if (LineCrosses(roof)) crossing++;
        }
        // The counters would also read zero if the line had missed the roof altogether, so the
        // crossing has to be proved first.
        Assert.True(crossing > 2, "the line to the car really clipped the roof");
        Assert.Equal(0, _sight.InsideFrames);
        Assert.Equal(0, _sight.BlockedFrames);
    }

    [Fact]
    public void A_block_that_appears_in_the_way_is_counted_as_blocking_only_until_it_has_faded()
    {
        // The camera settles with a clear view first, so the block comes as a surprise and no
        // early fade can hide the blocked frames.
        _car.Position = Vector3.Zero;
        _t.Frame();
        Solid(Constant.building, new Vector3(0f, 0f, -5.5f), new Vector3(6f, 14f, 3f));
        _t.Frame(30);
        // Nothing warned of it: the frames of its fade down to half opacity are the blocked ones, no more.
        long expected = (long)MathF.Ceiling(0.5f / (1f - SeeThrough.FadedOpacity) * SeeThrough.FadeSeconds * 60f);
        // Opacity falls from 1 to the faded value over the fade time, so half opacity comes after
        // 0.5 / (1 - faded) of it. Were the faded value 0.25, that would be two thirds of the
        // fade. One frame either way allows for rounding.
        Assert.InRange(_sight.BlockedFrames, expected - 1, expected + 1);
    }

    [Fact]
    public void Cars_ramps_and_the_ground_are_never_faded()
    {
        _car.Position = Vector3.Zero;
        var cop = Solid(Constant.enemy, new Vector3(0f, 0f, -5.5f), new Vector3(2f, 12f, 2f));
        // The body marks it as a moving thing; without gravity it stays where it was put, as there
        // is no ground here.
        cop.AddComponent<Rigidbody>().UseGravity = false;
        var ramp = Solid(Constant.ground, new Vector3(3f, 0f, -5.5f), new Vector3(2f, 12f, 2f));
        _t.Frame(20);
        // The component being absent, rather than at full opacity, shows that no fade was ever
        // begun on it.
        Assert.Null(cop.GetComponent<SeeThrough>());
        Assert.Null(ramp.GetComponent<SeeThrough>());
        Assert.Equal(0, _sight.BlockedFrames);
    }

    [Theory]
    [InlineData(Constant.building, 20f, 25f, 6f, 0f)]
    [InlineData(Constant.building, 10f, 25f, 20f, 0f)]
    [InlineData(Constant.obstacle, 2.2f, 16f, 2.2f, 0f)]
    [InlineData(Constant.building, 20f, 25f, 6f, 3f)]
    [InlineData(Constant.ground, 20f, 25f, 6f, 0f)]
    public void Where_the_camera_would_stand_inside_a_solid_thing_it_is_pulled_in_and_lets_out_again_once_clear(string tag, float width, float height, float depth, float yaw)
    {
        // The block stands where the camera wants to be while the car drives by in front of it.
        var block = Solid(tag, new Vector3(0f, 0f, GameplayScene.CameraOffset.Z), new Vector3(width, height, depth));
        block.Transform.Rotation = Engine.Mathematics.Angles.FromEuler(0f, yaw, 0f);
        // Both points move with the car, so this distance stays the same for the whole drive and
        // can be measured once.
        float full = Vector3.Distance(Wanted, Focus);
        _car.Position = new Vector3(-30f, 0f, 0f);
        int pulled = 0;
        while (_car.Position.X < 30f)
        {
            _car.Position += new Vector3(16f / 60f, 0f, 0f);
            _t.Frame();
            Assert.False(CameraInsideSolid(), $"the camera stands inside the block with the car at x {_car.Position.X:0.0}");
            var toFocus = Focus - _camera.Transform.Position;
            // The half unit of slack keeps tiny differences from counting as a pull.
            if (toFocus.Length() < full - 0.5f) pulled++;
            Assert.True(toFocus.Length() <= full + 1e-3f, "never pushed further out than it wanted");
            // Pulled in along its line to the car, it still looks the car's way.
            Assert.True(Vector3.Dot(Vector3.Normalize(toFocus), _camera.Transform.Forward) > 0.8f, "the car stays in front of the camera");
        }
        // Crossing the 2.2 wide obstacle takes only about 8 frames at 0.27 units each, so for that
        // case frames before or after the crossing must count as well.
        Assert.True(pulled > 20, "the camera really had to come in");
        Assert.True(_sight.PulledInFrames > 20);

        // The car now stands past x 30, clear of the block, and three seconds let the camera ease
        // back to its exact place.
        _t.Frame(180);
        Assert.Equal(Wanted.X, _camera.Transform.Position.X, 2);
        Assert.Equal(Wanted.Y, _camera.Transform.Position.Y, 2);
        Assert.Equal(Wanted.Z, _camera.Transform.Position.Z, 2);
        Assert.Equal(0, _sight.InsideFrames);
    }

    [Fact]
    public void The_camera_comes_in_at_once_but_lets_out_smoothly()
    {
        _car.Position = Vector3.Zero;
        _t.Frame();
        var block = Solid(Constant.building, new Vector3(0f, 0f, GameplayScene.CameraOffset.Z), new Vector3(20f, 25f, 6f));
        // A single frame only: the camera must be out of the block in the very frame after it
        // appears.
        _t.Frame();
        Assert.False(CameraInsideSolid());
        float inAtOnce = Vector3.Distance(_camera.Transform.Position, Focus);
        block.Destroy();
        var steps = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            _t.Frame();
            steps.Add(Vector3.Distance(_camera.Transform.Position, Focus));
        }
        float full = Vector3.Distance(Wanted, Focus);
        Assert.True(inAtOnce < full - 3f);
        Assert.True(steps[0] < full - 1f, "it does not jump back out");
        // Compares each distance with the next: it may not shrink, beyond float noise, nor grow by
        // a whole unit in one frame. Reaching the full distance within the 30 frames is not
        // required.
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-4f && p.Second - p.First < 1f, "it lets out a little every frame"));
    }
}
