using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// The gameplay scene: nine ground chunks, the level controller with its catalogue, the follow camera
/// arrangement and the level-wide services. The camera hangs under the follower object, so when the rig's
/// brain is switched off at the finish it travels with the follower.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    public static readonly Vector3 CameraOffset = new(0f, 15f, -11f);
    public static readonly Vector3 LookAhead = new(0f, 0f, 8f);

    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        SoundManagerTemplate.FindOrCreate(runtime);

        var follower = scene.CreateObject("CameraFollower").AddComponent<CameraFollower>();
        var cameraObject = follower.SceneObject.CreateChild("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 400f;
        camera.ClearColor = Color.FromHex("#9ED4F5");
        cameraObject.AddComponent<CameraBrain>();
        cameraObject.Transform.LocalPosition = CameraOffset;
        cameraObject.Transform.LookAt(LookAhead);

        var vcam = scene.CreateObject("FollowCamera").AddComponent<VirtualCamera>();
        vcam.FollowOffset = CameraOffset;
        vcam.LookAtOffset = LookAhead;
        vcam.OffsetSpace = FollowOffsetSpace.TargetYaw;
        vcam.PositionDamping = 0.35f;
        vcam.AimDamping = 0.12f;

        var grid = scene.CreateObject("Ground").AddComponent<ChunkLogic>();
        for (int place = 1; place <= 9; place++) grid.allParts[place - 1] = ChunkBuilder.Build(scene, place);

        var level = scene.CreateObject("Level");
        level.AddComponent<CheckpointLogic>();
        level.AddComponent<TimerLevelLogic>();
        level.AddComponent<SpawnAroundCops>();
        level.AddComponent<SpawnAroundHelpfullStuff>();
        level.AddComponent<CollectedMoneyOnLevel>();
        level.AddComponent<BonusLevelLogic>();
        level.AddComponent<AdsHelper>();

        var ui = scene.CreateObject("GameplayUI");
        var gameplayUi = ui.AddComponent<GameplayUI>();
        gameplayUi.defaultLevelBar = ui.CreateChild("DefaultLevelBar");
        gameplayUi.timerLevelBar = ui.CreateChild("TimerLevelBar");
        gameplayUi.defaultLevelBar.SetActive(false);
        gameplayUi.timerLevelBar.SetActive(false);
        ui.AddComponent<DefaultLevelProgressUI>();
        var complete = scene.CreateObject("LevelCompleteVisual").AddComponent<LevelCompleteVisual>();

        var controllerObject = scene.CreateObject("GameController");
        var controller = controllerObject.AddComponent<GameController>();
        controller.carHolder = CarCatalog.From(runtime);
        controller.followCamera = vcam;
        controller.levelCompleteVisual = complete;
        controllerObject.AddComponent<DriveOdometer>();
        LevelTally.Of(runtime);
    }
}
