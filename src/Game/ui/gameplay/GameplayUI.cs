using System.Collections;
using Engine.Core;
using Utilites;

/// <summary>
/// The in-level display. Only what the level controller needs exists so far: the two level bars it shows
/// and hides, and the entry points of the level-failed popup and of a bonus level's display, whose
/// bodies come with the in-level interface.
/// </summary>
public class GameplayUI : Singleton<GameplayUI>
{
    public SceneObject? defaultLevelBar;
    public SceneObject? timerLevelBar;

    /// <summary>How often the level-failed popup was asked for (its popup comes with the interface).</summary>
    public int levelFailedRequests;

    public void OpenLevelFailed() => levelFailedRequests++;

    public IEnumerator StartBonusLevel()
    {
        defaultLevelBar?.SetActive(false);
        timerLevelBar?.SetActive(true);
        yield break;
    }
}
