using System.Collections;
using Engine.Core;
using Engine.Sequences;
using Utilites;

/// <summary>
/// The in-level display. Only what the level controller needs exists so far: the two level bars it shows
/// and hides, the entry point of the level-failed popup, whose body comes with the in-level
/// interface, and the start of a bonus level.
/// </summary>
public class GameplayUI : Singleton<GameplayUI>
{
    public SceneObject? defaultLevelBar;
    public SceneObject? timerLevelBar;

    /// <summary>How often the level-failed popup was asked for (its popup comes with the interface).</summary>
    public int levelFailedRequests;

    public void OpenLevelFailed() => levelFailedRequests++;

    public const float BONUS_START_DELAY = 0.8f;

    /// <summary>A bonus level shows the timer bar and, once the car has dropped a little, lets it pick up speed.</summary>
    public IEnumerator StartBonusLevel()
    {
        defaultLevelBar?.SetActive(false);
        timerLevelBar?.SetActive(true);
        yield return Wait.Seconds(BONUS_START_DELAY);
        var car = GameController.instance.playerObject;
        if (car != null && car.IsAlive) StartSequence(car.PickupSpeedSequence());
    }
}
