using System.Collections;
using Utilites;

/// <summary>
/// Runs a bonus level. Only the entry points the level start and the car call exist so far; the coin
/// platform and the level's end come with the bonus levels.
/// </summary>
public class BonusLevelLogic : Singleton<BonusLevelLogic>
{
    public int coinCountOnLevel;
    public bool levelComplete;

    public void StartBonusLevel() => StartSequence(GameplayUI.instance.StartBonusLevel());

    public IEnumerator CarCrached()
    {
        yield break;
    }

    /// <summary>A coin was collected: on a bonus level it counts off the platform's coins, and the last one completes the level.</summary>
    public void MinusCoin()
    {
        if (GameController.instance.curretLevelType != GameController.levelType.bonusLevel) return;
        coinCountOnLevel--;
        if (coinCountOnLevel <= 0) StartSequence(LevelComplete());
    }

    /// <summary>The end of a bonus level: comes with the bonus levels.</summary>
    public IEnumerator LevelComplete()
    {
        yield break;
    }
}
