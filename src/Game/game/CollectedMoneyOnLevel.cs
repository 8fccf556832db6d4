using Engine.Graphics;
using Engine.Interface;
using Utilites;

/// <summary>
/// The coins earned in the level: a coin adds 10, a dollar 50. A rewarded advert doubles them, and the
/// level-complete popup banks them into the player's balance.
/// </summary>
public class CollectedMoneyOnLevel : Singleton<CollectedMoneyOnLevel>
{
    public static readonly Color DimmedButton = new(1f, 1f, 1f, 0.45f);

    public int coinOnThisLevel;
    public Image? doubleCoinButton;

    public void AddCoin(int plusCount) => coinOnThisLevel += plusCount;

    public void DoubleCoin()
    {
        if (doubleCoinButton != null) doubleCoinButton.Color = DimmedButton;
        coinOnThisLevel *= 2;
    }

    public void SaveCollectedCoin() =>
        Preferences.SetInt(Constant.PLAYER_MONEY, Preferences.GetInt(Constant.PLAYER_MONEY, 0) + coinOnThisLevel);
}
