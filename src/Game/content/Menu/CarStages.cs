using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>
/// One small 3D stage per car, far below the menu where its own camera sees nothing else: the car's model
/// turning on a round stand, seen by a camera that draws into a picture with a see-through background. The
/// menu's car pictures show these pictures; headless they stay clear.
/// </summary>
public static class CarStages
{
    /// <summary>The pictures' size in pixels: the shape of the menu's car places.</summary>
    public const int PictureWidth = 512;
    public const int PictureHeight = 296;

    /// <summary>Where the first stage stands; the others follow along x.</summary>
    public static readonly Vector3 FirstStage = new(0f, -5000f, 0f);

    /// <summary>Far enough apart that no stage camera sees the next stage.</summary>
    public const float Spacing = 100f;

    public const float CameraReach = 30f;

    public static Texture[] Build(Scene scene)
    {
        var pictures = new Texture[CarTemplates.Designs.Length];
        for (int id = 0; id < pictures.Length; id++) pictures[id] = BuildStage(scene, id);
        return pictures;
    }

    private static Texture BuildStage(Scene scene, int id)
    {
        var stage = scene.CreateObject($"CarStage_{id}");
        stage.Transform.Position = FirstStage + new Vector3(id * Spacing, 0f, 0f);
        SceneShapes.Draw(stage, "Stand", Mesh.Cylinder, Palette.DeepBlue, new Vector3(0f, -0.15f, 0f), new Vector3(5.6f, 0.3f, 5.6f));
        SceneShapes.Draw(stage, "StandRim", Mesh.Cylinder, Palette.Gold, new Vector3(0f, -0.2f, 0f), new Vector3(5.9f, 0.22f, 5.9f));

        var car = CarTemplates.BuildModel(stage, id);
        car.Transform.LocalEulerAngles = new Vector3(0f, -35f, 0f);
        var stand = stage.AddComponent<CarStand>();
        stand.car = car.Transform;

        var picture = Texture.RenderTarget(PictureWidth, PictureHeight, $"car {id} on its stand");
        var eye = stage.CreateChild("StageCamera");
        eye.Transform.LocalPosition = new Vector3(0f, 3.4f, 8.2f);
        eye.Transform.LookAt(stage.Transform.Position + new Vector3(0f, 0.55f, 0f));
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.FarClip = CameraReach;
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.TargetTexture = picture;
        return picture;
    }
}
