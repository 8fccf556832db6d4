using Engine.Core;

/// <summary>Registers the game's scenes and object templates with a runtime.</summary>
public static class GameContent
{
    /// <summary>The scene a run starts in when none is asked for.</summary>
    public const string StartScene = BootScene.Name;

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(SoundManagerTemplate.Path, SoundManagerTemplate.Build);
        runtime.Scenes.Register(GallerySound.Name, GallerySound.Build);
        runtime.Scenes.Register(BootScene.Name, BootScene.Build);
        runtime.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        runtime.Scenes.Register(GalleryUIScene.Name, GalleryUIScene.Build);
        CarTemplates.Register(runtime);
        runtime.Scenes.Register(GameplayScene.Name, GameplayScene.Build);
    }
}
