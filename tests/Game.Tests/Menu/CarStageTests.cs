/*
 * Checks that the car pictures in the menu come from 3D stages, each with a car, a stand and a
 * camera. A rig with the menu loaded is built for each test and disposed after it. Stage cameras
 * are told from the menu camera by having a target texture, and the tests go from a picture to its
 * camera and from there to the camera's parent, the stage. On those links they check which panels
 * share a picture, the distances that keep stages out of view, opacity and turning.
 */
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Engine.Rendering;

namespace Game.Tests.Menu;

/// <summary>The menu's cars as their 3D models, each turning on a stand that a camera of its own draws into a picture.</summary>
public sealed class CarStageTests : IDisposable
{
    /// <summary>
    /// Car 2 is stored as bought before the scene loads, so it is the one car of 1 to 3 that shows
    /// without grey.
    /// </summary>
    private readonly MenuRig _rig = new(p => p.SetInt("CarBuyed_2", 1));

    public void Dispose() => _rig.Dispose();

    private Runtime R => _rig.T.Runtime;

    private List<Camera> StageCameras() => R.FindAll<Camera>().Where(c => c.TargetTexture != null).ToList();

    /// <summary>
    /// Assert.Single fails on two matches as well as on none, so a picture drawn by two cameras
    /// stops the test here.
    /// </summary>
    private Camera CameraOf(Engine.Graphics.Texture picture) => Assert.Single(StageCameras(), c => c.TargetTexture == picture);

    /// <summary>The stage a camera stands on: its object's parent.</summary>
    private static Transform StageOf(Camera camera) => camera.Transform.Parent!;

    /// <summary>
    /// The walk starts at the transform itself, so a root counts as being under itself.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent) if (at == root) return true;
        return false;
    }

    [Fact]
    public void Each_car_picture_on_the_main_panel_and_in_the_garage_is_what_that_cars_own_stage_camera_draws()
    {
        var main = _rig.Menu.mainUIScript!;
        Assert.Equal(4, StageCameras().Count);
        Assert.DoesNotContain(Camera.Main(R)!, StageCameras());
        for (int id = 0; id < 4; id++)
        {
            var picture = main.cars[id]!.Picture!;
            Assert.True(picture.IsRenderTarget);
            var stage = StageOf(CameraOf(picture));
            Assert.NotNull(stage.Find($"CarModel_{id}"));

            var inGarage = _rig.Element($"GaragePanel/CarWindow/Strip/Car{id}");
            Assert.Same(picture, inGarage.GetComponent<Image>()!.Picture);
            if (id > 0) Assert.Same(picture, inGarage.Transform.Find("Colour")!.SceneObject.GetComponent<Image>()!.Picture);
        }
        // The grey of the cars not bought is still the interface's, over the same pictures.
        float[] tones = Enumerable.Range(1, 3).Select(id => _rig.Element($"GaragePanel/CarWindow/Strip/Car{id}").GetComponent<ColorTone>()!.Level).ToArray();
        // Level 1 is grey and 0 is full colour; the 0 in the middle is car 2, bought in the rig.
        Assert.Equal(new[] { 1f, 0f, 1f }, tones);
        Assert.Equal(new[] { true, false, false, false }, main.cars.Select(c => c!.Enabled));
    }

    [Fact]
    public void Every_stage_camera_sees_its_own_car_and_no_other_stage_and_the_menu_camera_sees_no_stage()
    {
        var renderers = R.FindAll<MeshRenderer>();
        var menuCamera = Camera.Main(R)!;
        foreach (var camera in StageCameras())
        {
            var stage = StageOf(camera);
            var car = stage.Children.Single(c => c.SceneObject.Name.StartsWith("CarModel_", StringComparison.Ordinal));
            var toCar = car.Position - camera.Transform.Position;
            // The car's position is one point and its parts reach beyond it, so half the far clip
            // leaves room behind it.
            Assert.InRange(toCar.Length(), camera.NearClip, camera.FarClip / 2f);
            // The dot product of two unit vectors is the cosine of the angle between them, turned
            // here into degrees. A field of view of 40 would allow 10.
            float offAxis = MathF.Acos(Vector3.Dot(Vector3.Normalize(toCar), camera.Transform.Forward)) * 180f / MathF.PI;
            Assert.True(offAxis < camera.FieldOfView / 4f, $"the car is {offAxis} degrees off the camera's axis");

            foreach (var renderer in renderers)
            {
                float distance = Vector3.Distance(renderer.Transform.Position, camera.Transform.Position);
                // Positions are compared, not mesh bounds, so twice the far clip leaves a margin
                // for the size of the parts.
                if (!Under(renderer.Transform, stage)) Assert.True(distance > camera.FarClip * 2f, $"{renderer.SceneObject.Name} is {distance} from {stage.SceneObject.Name}'s camera");
                else Assert.True(Vector3.Distance(renderer.Transform.Position, menuCamera.Transform.Position) > menuCamera.FarClip * 2f);
            }
        }
    }

    [Fact]
    public void Every_part_of_every_car_and_its_stand_is_solid()
    {
        foreach (var camera in StageCameras())
        {
            var parts = R.FindAll<MeshRenderer>().Where(r => Under(r.Transform, StageOf(camera))).ToList();
            // Assert.All passes on an empty list, so finding a cabin first proves that parts were
            // collected.
            Assert.Contains(parts, r => r.SceneObject.Name == "Cabin");
            Assert.All(parts, r => Assert.False(r.Material.IsTransparent, $"{r.SceneObject.Name} is see-through"));
        }
    }

    [Fact]
    public void The_car_turns_slowly_about_the_vertical_on_its_stand_in_game_time()
    {
        var stand = R.FindAll<CarStand>().First();
        var car = stand.car!;
        var place = car.Position;
        var before = car.Forward;
        _rig.Seconds(1.0);
        var after = car.Forward;

        // Rounding can carry the dot product just past 1, where Acos gives NaN, hence the clamp.
        // One second has passed, so the angle equals the speed in degrees per second.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(stand.degreesPerSecond, turned, 0.5f);
        Assert.Equal(0f, after.Y, 4);
        Assert.Equal(place, car.Position);
        // Frames go on running at a time scale of 0, so an unchanged direction shows that the turn
        // follows game time.
        _rig.T.Runtime.Time.TimeScale = 0f;
        _rig.Seconds(0.5);
        Assert.Equal(after, car.Forward);
    }
}
