/*
 * Ties names to build functions so that the runtime can create scenes and templates by name.
 * Register passes the scene builders as delegates and does not run them itself. Groups with
 * several entries or their own set-up register through a method of their own class.
 */
using Engine.Core;

/// <summary>Registers the game's scenes and object templates with a runtime.</summary>
public static class GameContent
{
    /// <summary>The scene a run starts in when none is asked for.</summary>
    public const string StartScene = PreloaderScene.Name;

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(SoundManagerTemplate.Path, SoundManagerTemplate.Build);
        runtime.Scenes.Register(GallerySound.Name, GallerySound.Build);
        runtime.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        runtime.Scenes.Register(GalleryUIScene.Name, GalleryUIScene.Build);
        CarTemplates.Register(runtime);
        CheckpointGate.Register(runtime);
        ChaseCarTemplates.Register(runtime);
        PickupTemplates.Register(runtime);
        FinishTruckTemplate.Register(runtime);
        // A platform looks up the coin template only when it is built, and has no coins if that
        // template is missing then.
        BonusPlatforms.Register(runtime);
        GameplayCanvas.Register(runtime);
        Popups.Register(runtime);
        AdvertOverlayContent.Register(runtime);
        runtime.Scenes.Register(AdsDemoScene.Name, AdsDemoScene.Build);
        runtime.Scenes.Register(GameplayScene.Name, GameplayScene.Build);
        runtime.Scenes.Register(BonusLevelScene.Name, BonusLevelScene.Build);
        MoreGamesDemoScene.Register(runtime);
        runtime.Scenes.Register(NotificationsDemoScene.Name, NotificationsDemoScene.Build);
        runtime.Scenes.Register(PreloaderScene.Name, PreloaderScene.Build);
        // An existing registration under the menu's name is kept, so whoever registers first
        // decides which menu is built.
        if (!runtime.Scenes.IsRegistered(MenuScene.Name)) runtime.Scenes.Register(MenuScene.Name, MenuScene.Build);
    }
}
