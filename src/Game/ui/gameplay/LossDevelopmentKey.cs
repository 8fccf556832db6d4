using Engine.Input;

/// <summary>
/// A development key: R loses the running level at once, as losing the last heart does, so the level-failed
/// popup can be looked at; once it is shown, R replays its appearance instead (the popup's own key).
/// </summary>
public class LossDevelopmentKey : Engine.Core.Component
{
    protected override void Update()
    {
        if (!DevelopmentKeys.Pressed(this, Key.R) || Runtime.Find<LevelFailedVisual>() != null) return;
        var controller = GameController.instance;
        if (controller.gameStarted && !controller.levelComplete && !controller.isPaused) controller.LevelLose();
    }
}
