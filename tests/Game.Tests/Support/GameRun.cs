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

    /// <summary>Opens the gameplay scene after <paramref name="levelsCompleted"/> completed levels and runs its first frame.</summary>
    public GameController StartLevel(int levelsCompleted)
    {
        T.Runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, levelsCompleted);
        T.Runtime.Scenes.LoadNow(GameplayScene.Name);
        T.Frame();
        return GameController.instance;
    }

    public void Dispose()
    {
        T.Dispose();
        EventsController.ResetForTests();
    }
}
