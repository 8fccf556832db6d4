using Engine.Core;

/// <summary>
/// The scene the development level chooser opens for bonus levels: the gameplay scene whose controller
/// starts a bonus level whatever the number of completed levels.
/// </summary>
public static class BonusLevelScene
{
    public const string Name = "BonusLevel";

    public static void Build(Scene scene)
    {
        GameplayScene.Build(scene);
        // The scene's objects become active only after its builder: find the controller by walking them.
        var controller = scene.AllObjects().Select(o => o.GetComponent<GameController>()).First(c => c != null);
        controller!.bonusLevelsOnly = true;
    }
}
