using Core;
using Testing;

namespace Game.Tests.Support;

/// <summary>A test runtime with the game's content registered and a clean event bus; it can start a level.</summary>
public sealed class GameRun : IDisposable
{
    public GameRun(int seed = 1, string? resourcesRoot = null)
    {
        EventsController.ResetForTests();
        T = new TestRuntime(seed, resourcesRoot: resourcesRoot);
        GameContent.Register(T.Runtime);
        // Nobody watches the house adverts in a test: they are over in the frame they are shown.
        global::Services.Ads.Sdk.IronSourceSdk.Of(T.Runtime).Settings.closeAtOnce = true;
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

    /// <summary>
    /// Drives the car into the chain's current checkpoint by putting it there and runs frames until it counts;
    /// answers the checkpoint reached.
    /// </summary>
    public CheckpointPart ReachCurrentCheckpoint()
    {
        var logic = CheckpointLogic.instance;
        var target = logic.CurrentCheckpoint!;
        int before = logic.currentLevelPart;
        var car = GameController.instance.playerTransform!;
        car.Position = target.Transform.Position + new System.Numerics.Vector3(0f, 0.05f, 0f);
        for (int i = 0; i < 10 && logic.currentLevelPart == before; i++) T.Frame();
        Xunit.Assert.Equal(before + 1, logic.currentLevelPart);
        return target;
    }

    /// <summary>The development keys (R, Q, C, Z, F3) act from now on, as with the launcher's --dev.</summary>
    public void AllowDevelopmentKeys() => DevelopmentKeys.Of(T.Runtime).Enabled = true;

    /// <summary>Taps an interface button as a player would: the pointer on its centre, down and up.</summary>
    public void Press(Engine.Core.SceneObject button)
    {
        T.Input.SetPointer(Engine.Interface.ElementPath.ScreenCentre(Engine.Interface.RectTransform.Of(button)));
        T.Input.TapPointerButton(0);
        // Down in the first frame, up and the click in the second; a scene asked for then starts in the third.
        T.Frame(3);
    }

    public void Dispose()
    {
        T.Dispose();
        EventsController.ResetForTests();
    }
}
