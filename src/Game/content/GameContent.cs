using Engine.Core;

/// <summary>Registers the game's scenes and object templates with a runtime.</summary>
public static class GameContent
{
    /// <summary>The scene a run starts in when none is asked for.</summary>
    // Until the preloader and the menu exist, a run starts straight in a level.
    public const string StartScene = GameplayScene.Name;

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
        BonusPlatforms.Register(runtime);
        GameplayCanvas.Register(runtime);
        Popups.Register(runtime);
        runtime.Scenes.Register(GameplayScene.Name, GameplayScene.Build);
        runtime.Scenes.Register(BonusLevelScene.Name, BonusLevelScene.Build);
        // A stand-in until the menu is built, so that the home buttons lead somewhere.
        if (!runtime.Scenes.IsRegistered(MenuPlaceholderScene.Name)) runtime.Scenes.Register(MenuPlaceholderScene.Name, MenuPlaceholderScene.Build);
    }
}
