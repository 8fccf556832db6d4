/*
 * Pushes each running total up to int.MaxValue and past it: coins banked after a level, coins
 * taken and doubled within one, coins credited in the menu, the number on a counter, and the count
 * of completed levels. Each test starts from a value at or near the limit, makes one ordinary
 * change and reads back the stored preference, component or label. Rows well below the limit show
 * that normal sums stay exact. The menu test builds its own MenuRig, while the others share the
 * GameRun made for the test case.
 */
using Core;
using Engine.Interface;
using Game.Tests.Menu;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Game;

/// <summary>Coins and the level count stop at the largest int instead of wrapping round to a negative number.</summary>
public sealed class SaturatingCountsTests : IDisposable
{
    private const int Max = int.MaxValue;

    private readonly GameRun _run = new(seed: 2);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private int Balance => T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0);

    [Theory]
    [InlineData(2_147_483_600, 100, Max)]
    [InlineData(Max, 10, Max)]
    [InlineData(Max - 10, 10, Max)]
    [InlineData(100, 150, 250)]
    public void Banking_a_level_s_coins_stops_at_the_largest_int(int balance, int coins, int expected)
    {
        // Stored before any coins are banked, so the sum starts from it. Max - 10 plus 10 lands
        // exactly on the limit without passing it.
        T.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, balance);
        var money = T.Create("Money").AddComponent<CollectedMoneyOnLevel>();
        money.AddCoin(coins);
        money.SaveCollectedCoin();
        Assert.Equal(expected, Balance);
    }

    /// <summary>
    /// Either step can overflow: 1,500,000,000 fits but its double does not, while 1,000,000,073
    /// doubled is 2,000,000,146 and still fits.
    /// </summary>
    [Theory]
    [InlineData(new[] { Max - 5, 10 }, false, Max)]
    [InlineData(new[] { 1_500_000_000 }, true, Max)]
    [InlineData(new[] { Max, 50, 10 }, true, Max)]
    [InlineData(new[] { 1_000_000_000, 73 }, true, 2_000_000_146)]
    public void The_level_s_coins_stop_at_the_largest_int_when_taken_and_doubled(int[] adds, bool doubled, int expected)
    {
        var money = T.Create("Money").AddComponent<CollectedMoneyOnLevel>();
        foreach (int add in adds) money.AddCoin(add);
        if (doubled) money.DoubleCoin();
        Assert.Equal(expected, money.coinOnThisLevel);
    }

    // The figure: 2,147,483,600 coins and 100 more became -2,147,483,596.
    [Theory]
    [InlineData(2_147_483_600, 100, Max, 47)]
    [InlineData(Max, 25, Max, 0)]
    [InlineData(1000, 40, 1040, 40)]
    public void Coins_credited_in_the_menu_stop_at_the_largest_int_and_the_counters_say_so(int balance, int plus, int expected, int told)
    {
        using var rig = new MenuRig(p => p.SetInt("PlayerMoney", balance));
        var changes = new List<int>();
        // Kept in a variable so that the same delegate is passed when adding and removing the
        // listener.
        Action<int> heard = changes.Add;
        EventsController.AddListener(EventsType.ChangeMoneyCount, heard);
        rig.T.Runtime.Find<ShopUI>()!.UpdateCoins(plus);
        EventsController.RemoveListener(EventsType.ChangeMoneyCount, heard);
        // Gives the counters time to finish: 47 coins at 0.05 seconds each take 2.35 seconds.
        rig.Seconds(3);

        Assert.Equal(expected, rig.Prefs.GetInt("PlayerMoney", 0));
        // Listeners hear what was really added, not what was asked for: from 2,147,483,600 only 47
        // of the 100 coins fit. A full balance still sends one change, of 0.
        Assert.Equal(new[] { told }, changes);
        Assert.All(rig.T.Runtime.FindAll<MoneyCountUI>(), c => Assert.Equal(expected.ToString(), c.moneyCountText!.Value));
    }

    [Fact]
    public void A_counter_showing_the_largest_int_stays_on_it_after_a_change_past_it()
    {
        // Only 3 of the 100 coins fit, so the count is short and the rest of the two seconds would
        // show the label moving on past the limit.
        var (counter, label) = CoinCounterRig.Build(T, Max - 3);
        counter.ChangeMoneyCount(100);
        T.Host.RunSeconds(2);
        Assert.Equal(Max, counter.MoneyCount);
        Assert.Equal(Max.ToString(), label.Value);
    }

    [Theory]
    [InlineData(Max, Max)]
    [InlineData(Max - 2, Max - 1)]
    public void Winning_a_level_at_the_largest_level_count_keeps_it_there(int completed, int expected)
    {
        _run.StartLevel(completed).isPaused = true;
        EventsController.Broadcast(EventsType.LevelComplete);
        Assert.Equal(expected, T.Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0));
        // The level runs on for a second after the win, so an error caused by the huge count would
        // reach the log.
        T.Host.RunSeconds(1);
        Assert.Equal(0, T.Logger.ErrorCount);
    }
}
