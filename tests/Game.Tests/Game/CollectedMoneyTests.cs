/*
 * Adds coins to a level's purse, optionally doubles them, and checks the total, the button's look
 * and the balance written to the preferences.
 */
using Engine.Graphics;
using Engine.Interface;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Game;

public sealed class CollectedMoneyTests : IDisposable
{
    private readonly GameRun _run = new(seed: 2);

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// In the first row 10 + 10 + 10 + 5 = 35 is doubled to 70; in the second 60 stays undoubled
    /// and joins a balance of 100, giving 160.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 10, 10, 5 }, true, 0, 70)]
    [InlineData(new[] { 10, 50 }, false, 100, 60)]
    [InlineData(new int[0], true, 25, 0)]
    public void The_level_s_coins_are_doubled_by_the_advert_and_banked_into_the_balance(int[] adds, bool doubled, int balance, int expected)
    {
        var money = _t.Create("Money").AddComponent<CollectedMoneyOnLevel>();
        var button = _t.Create("DoubleCoinButton").AddComponent<Image>();
        money.doubleCoinButton = button;
        // A zero balance is not written, so that row banks without a stored value from the test.
        if (balance > 0) _t.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, balance);

        foreach (int add in adds) money.AddCoin(add);
        if (doubled) money.DoubleCoin();
        Assert.Equal(expected, money.coinOnThisLevel);
        Assert.Equal(doubled ? new Color(1f, 1f, 1f, 0.45f) : Color.White, button.Color);

        money.SaveCollectedCoin();
        Assert.Equal(balance + expected, _t.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY));
    }
}
