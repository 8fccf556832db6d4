using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// The gameplay scene: nine ground chunks, the level controller with its catalogue, the follow camera
/// arrangement and the level-wide services. The camera hangs under the follower object: while the rig's
/// brain is on it puts the camera where the follow camera is; when the brain is switched off at the finish
/// the camera keeps its place relative to the follower and travels with it to the truck. The follower needs
/// no heading of its own (its rate stays 0), as the follow camera already turns with the car.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";
    public const string AdsObjectName = "AdsManager";

    public static readonly Vector3 CameraOffset = new(0f, 15f, -11f);
    public static readonly Vector3 LookAhead = new(0f, 0f, 8f);

    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        Pictures.PrepareForPlay(runtime);
        // Before the sound player, whose effects then render side by side on the other cores.
        SoundClips.PrepareForPlay(runtime);
        SoundManagerTemplate.FindOrCreate(runtime);
        // First, so that the facade has started when the level's first frame reports the start.
        AnalyticsObject.Create(scene);

        var follower = scene.CreateObject("CameraFollower").AddComponent<CameraFollower>();
        var cameraObject = follower.SceneObject.CreateChild("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 400f;
        camera.ClearColor = Color.FromHex("#9ED4F5");
        follower.cameraBrain = cameraObject.AddComponent<CameraBrain>();
        cameraObject.Transform.LocalPosition = CameraOffset;
        cameraObject.Transform.LookAt(LookAhead);

        var vcam = scene.CreateObject("FollowCamera").AddComponent<VirtualCamera>();
        vcam.FollowOffset = CameraOffset;
        vcam.LookAtOffset = LookAhead;
        vcam.OffsetSpace = FollowOffsetSpace.TargetYaw;
        vcam.PositionDamping = 0.35f;
        vcam.AimDamping = 0.12f;
        CameraSight.For(runtime);
        MotionComfort.Apply(runtime);

        var grid = scene.CreateObject("Ground").AddComponent<ChunkLogic>();
        for (int place = 1; place <= 9; place++) grid.allParts[place - 1] = ChunkBuilder.Build(scene, place);

        var level = scene.CreateObject("Level");
        var checkpoints = level.AddComponent<CheckpointLogic>();
        checkpoints.checkpointTemplate = runtime.Templates.Find(CheckpointGate.Path);
        checkpoints.checkpointVisualCount = runtime.Templates.Find(CheckpointGate.CounterPath);
        level.AddComponent<TimerLevelLogic>();
        var cops = level.AddComponent<SpawnAroundCops>();
        cops.enemyCar = new[] { runtime.Templates.Find(ChaseCarTemplates.CopPath), runtime.Templates.Find(ChaseCarTemplates.SuvPath) };
        var pickups = level.AddComponent<SpawnAroundHelpfullStuff>();
        pickups.coin = runtime.Templates.Find(PickupTemplates.CoinPath);
        pickups.heart = runtime.Templates.Find(PickupTemplates.HeartPath);
        pickups.dollar = runtime.Templates.Find(PickupTemplates.DollarPath);
        level.AddComponent<CollectedMoneyOnLevel>();
        BonusPlatforms.Wire(runtime, level.AddComponent<BonusLevelLogic>());
        var truckPoints = level.AddComponent<AllTruckPoints>();
        foreach (var chunk in grid.allParts) truckPoints.truckSpawnPoints.AddRange(chunk!.GetComponentsInChildren<TruckSpawnPoints>(includeInactive: true));
        truckPoints.SetAllPoints();

        var gameplayUi = GameplayCanvas.Build(scene, level.GetComponent<TimerLevelLogic>()!);
        var complete = BuildPopups(runtime, gameplayUi);
        level.GetComponent<CollectedMoneyOnLevel>()!.doubleCoinButton = complete.doubleCoinButton?.SceneObject.GetComponent<Image>();

        var controllerObject = scene.CreateObject("GameController");
        var controller = controllerObject.AddComponent<GameController>();
        controller.carHolder = CarCatalog.From(runtime);
        controller.followCamera = vcam;
        controller.levelCompleteVisual = complete;
        controller.finishTemplate = runtime.Templates.Get(FinishTruckTemplate.Path);
        controllerObject.AddComponent<DriveOdometer>();
        LevelTally.Of(runtime);
        AdsObject(scene);
        NotificationContent.AddManager(scene);
    }

    /// <summary>The scene's advert manager and the game's advert calls, on the object the shop looks up by its name.</summary>
    public static Services.Ads.AdsManager AdsObject(Scene scene)
    {
        var ads = scene.CreateObject(AdsObjectName);
        var manager = ads.AddComponent<Services.Ads.AdsManager>();
        manager.settings = Services.Ads.AdsSettings.Load(scene.Runtime.Resources);
        ads.AddComponent<AdsHelper>().manager = manager;
        return manager;
    }

    // The popups lie over the display, in its canvas: the pause, tutorials, then the level-complete popup on
    // top. A tutorial panel holds the level, so it must cover the pause button rather than show it through.
    private static LevelCompleteVisual BuildPopups(Runtime runtime, GameplayUI ui)
    {
        var canvas = RectTransform.Of(ui.SceneObject);
        Popups.BuildPause(canvas);
        Popups.BuildTutorials(canvas);
        var complete = Popups.BuildLevelComplete(canvas);
        ui.levelComplete = complete.SceneObject;
        ui.levelFailed = runtime.Templates.Get(Popups.LevelFailedPath);
        ui.SceneObject.AddComponent<LossDevelopmentKey>();
        // The loading cover of an advert stays over the level-complete popup that asked for it.
        ui.loading?.Transform.SetAsLastSibling();
        return complete;
    }
}
