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

    // How much of the level's coins is in the balance already.
    private int _banked;

    public void AddCoin(int plusCount) => coinOnThisLevel = Saturating.Add(coinOnThisLevel, plusCount);

    public void DoubleCoin()
    {
        if (doubleCoinButton != null) doubleCoinButton.Color = DimmedButton;
        coinOnThisLevel = Saturating.Add(coinOnThisLevel, coinOnThisLevel);
    }

    /// <summary>
    /// Banks what of the level's coins is not in the balance yet and tells the coin display. The popup banks
    /// at the end of each count-up: the level's coins after the win, and again after a double, which then
    /// adds only the second half, so a doubled level is banked twice its coins, not three times.
    /// </summary>
    public void SaveCollectedCoin()
    {
        int owed = coinOnThisLevel - _banked;
        if (owed <= 0) return;
        int before = Preferences.GetInt(Constant.PLAYER_MONEY, 0);
        int after = Saturating.Add(before, owed);
        Preferences.SetInt(Constant.PLAYER_MONEY, after);
        _banked = coinOnThisLevel;
        if (after != before) Core.EventsController.Broadcast(Core.EventsType.ChangeMoneyCount, after - before);
    }
}
