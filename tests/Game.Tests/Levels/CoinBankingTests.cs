using Core;
using Engine.Core;
using Game.Tests.Support;
using Services.Ads.Sdk;
using Testing;

namespace Game.Tests.Levels;

/// <summary>
/// A won level's coins reach the balance once, or twice over after the double-coin advert, and the level's
/// own coin counter and heart icon follow what is stored and what the car has.
/// </summary>
public sealed class CoinBankingTests : IDisposable
{
    private readonly GameRun _run = new(seed: 8);

    private TestRuntime T => _run.T;

    private IronSourceSdk Sdk => IronSourceSdk.Of(T.Runtime);

    public void Dispose() => _run.Dispose();

    private int Balance => T.Runtime.Preferences.GetInt(Constant.PLAYER_MONEY, 0);

    private MoneyCountUI LevelCounter => T.Runtime.Find<MoneyCountUI>()!;

    /// <summary>Level 3 with its cars held, won with <paramref name="coins"/> of the level's coins.</summary>
    private int _balanceAtTheWin;

    private LevelCompleteVisual Win(int balance, int coins)
    {
        _balanceAtTheWin = balance;
        T.Runtime.Preferences.SetInt(Constant.PLAYER_MONEY, balance);
        Sdk.ClosesItself = false;
        _run.StartLevel(3).isPaused = true;
        T.Host.RunSeconds(1.5);
        CollectedMoneyOnLevel.instance.coinOnThisLevel = coins;
        EventsController.Broadcast(EventsType.LevelComplete);
        return GameController.instance.levelCompleteVisual!;
    }

    /// <summary>Presses "x2 COINS" once it has popped in and watches the advert to its end.</summary>
    private void WatchDoubleCoins(LevelCompleteVisual view)
    {
        for (int frame = 0; frame < 600 && !view.buttons[1]!.appeared; frame++) T.Frame();
        T.Host.RunSeconds(2 * AppearScaleUI.APPEAR_STEP_SECONDS);
        _run.Press(view.doubleCoinButton!.SceneObject);
        T.Host.RunSeconds(Sdk.Settings.rewardedSeconds + 0.1);
        Sdk.Showing!.Close();
    }

    /// <summary>Asks for the double the moment its button shows, with an advert that is over at once: the first count still runs.</summary>
    private void DoubleDuringTheFirstCount(LevelCompleteVisual view)
    {
        Sdk.ClosesItself = true;
        for (int frame = 0; frame < 600 && !view.buttons[1]!.appeared; frame++) T.Frame();
        GameController.instance.DoubleCoin();
        T.Frame(2);
        Assert.True(view.doubleBonus, "the advert was watched");
        Assert.Equal(_balanceAtTheWin, Balance);
    }

    // The double is watched once the first count has banked, or while that count still runs.
    [Theory]
    [InlineData(100, 150, false)]
    [InlineData(100, 150, true)]
    [InlineData(0, 20, false)]
    [InlineData(7, 1, false)]
    [InlineData(7, 1, true)]
    public void Double_coins_bank_exactly_twice_the_coins_of_the_win_and_count_up_from_them_to_twice_them(int balance, int coins, bool duringFirstCount)
    {
        var view = Win(balance, coins);
        if (duringFirstCount) DoubleDuringTheFirstCount(view);
        else WatchDoubleCoins(view);
        var shown = new List<string> { view.moneyCountText!.Value };
        int lastPulse = -1;
        for (int frame = 0; frame < 300; frame++)
        {
            T.Frame();
            if (shown[^1] != view.moneyCountText.Value) shown.Add(view.moneyCountText.Value);
            if (view.moneyCountText.Transform.LocalScale.X != 1f) lastPulse = frame;
        }
        // The label pulses for as long as the doubled count runs (50 steps, each 0.02 s waited out in whole
        // frames), even when that count cut the first one short.
        double countFrames = LevelCompleteVisual.COUNT_STEPS * Math.Ceiling(LevelCompleteVisual.COUNT_STEP_SECONDS * 60);
        Assert.True(lastPulse >= countFrames - 5, $"the pulse ended at frame {lastPulse} of a count of {countFrames}");

        Assert.Equal(balance + 2 * coins, Balance);
        Assert.Equal((2 * coins).ToString(), shown[^1]);
        var values = shown.Select(int.Parse).ToList();
        Assert.Equal(values.OrderBy(v => v), values);
        // The level's own counter shows what is stored.
        Assert.Equal(balance + 2 * coins, LevelCounter.MoneyCount);
        Assert.Equal((balance + 2 * coins).ToString(), LevelCounter.moneyCountText!.Value);
    }

    [Theory]
    [InlineData(100, 150)]
    [InlineData(0, 0)]
    public void A_won_level_banks_its_coins_once_and_the_level_s_counter_counts_them_in(int balance, int coins)
    {
        var view = Win(balance, coins);
        T.Host.RunSeconds(8);
        Assert.Equal(balance + coins, Balance);
        Assert.Equal((balance + coins).ToString(), LevelCounter.moneyCountText!.Value);
        Assert.Equal(coins.ToString(), view.moneyCountText!.Value);
    }

    [Fact]
    public void After_a_continue_the_heart_icon_has_the_three_hearts_and_the_next_hit_breaks_it()
    {
        var controller = _run.StartLevel(3);
        var car = controller.playerObject!;
        var icon = T.Runtime.Find<HeartVisualUI>()!;
        for (int hit = 0; hit < 3; hit++)
        {
            car.canMakeMinusHP = true;
            car.ChangeHP(-1);
        }
        Assert.Equal(0, icon.ShownHearts);
        controller.ContinueWithAds();
        Assert.Equal(3, car.health);
        Assert.Equal(3, icon.ShownHearts);

        T.Host.RunSeconds(PlayerCar.HURT_DELAY + 0.1);
        car.ChangeHP(-1);
        Assert.Equal(2, icon.ShownHearts);
        Assert.Equal(0f, icon.heartImage!.LocalScale.X);
    }
}
