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
}
