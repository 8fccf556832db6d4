using Core;
using Testing;

namespace Game.Tests.Support;

/// <summary>A test runtime with the game's content registered and a clean event bus; it can start a level.</summary>
public sealed class GameRun : IDisposable
{
    public GameRun(int seed = 1)
    {
        EventsController.ResetForTests();
        T = new TestRuntime(seed);
        GameContent.Register(T.Runtime);
    }

    public TestRuntime T { get; }

    /// <summary>
    /// Opens the gameplay scene after <paramref name="levelsCompleted"/> completed levels and runs its first
    /// frame. The tutorials are switched off before it (a panel would hold the level) unless <paramref name="keepTutorial"/>.
    /// </summary>
    public GameController StartLevel(int levelsCompleted, bool keepTutorial = false)
    {
        T.Runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, levelsCompleted);
        T.Runtime.Scenes.LoadNow(GameplayScene.Name);
        if (!keepTutorial && T.Runtime.Find<TutorialUI>() is { } tutorial) tutorial.Enabled = false;
        T.Frame();
        return GameController.instance;
    }

    public void Dispose()
    {
        T.Dispose();
        EventsController.ResetForTests();
    }
}
