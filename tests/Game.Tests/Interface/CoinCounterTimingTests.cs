using System.Globalization;
using Core;
using Engine.Interface;
using Game.Tests.Menu;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Interface;

/// <summary>The coin counters end on the stored balance, and a count takes its time in game seconds at any frame rate.</summary>
public sealed class CoinCounterTimingTests : IDisposable
{
    private readonly GameRun _run = new(seed: 3);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private static int Shown(Text label) => int.Parse(label.Value, CultureInfo.InvariantCulture);

    private (MoneyCountUI Counter, Text Label) Counter(int balance) => CoinCounterRig.Build(T, balance);

    // Units × the delay their size asks for: 0.05 s below 50, 0.003 s to 150, 0.01 s to 499, 0.003 s from 500.
    [Theory]
    [InlineData(10, 0.5, 60)]
    [InlineData(100, 0.3, 60)]
    [InlineData(300, 3.0, 60)]
    [InlineData(-3000, 9.0, 60)]
    [InlineData(600, 1.8, 60)]
    [InlineData(-3000, 9.0, 30)]
    [InlineData(100, 0.3, 144)]
    public void A_count_takes_its_units_times_their_delay_in_game_time_at_any_frame_rate(int change, double seconds, int framesPerSecond)
    {
        var (counter, label) = Counter(5000);
        double dt = 1.0 / framesPerSecond;
        EventsController.Broadcast(EventsType.ChangeMoneyCount, change);
        double elapsed = 0;
        int previous = 5000;
        while (counter.Counting)
        {
            Assert.True(elapsed < 60, "the count never ended");
            T.Host.RunFrame(dt);
            elapsed += dt;
            int now = Shown(label);
            // Always towards the new balance, never past it.
            Assert.True(change > 0 ? now >= previous && now <= 5000 + change : now <= previous && now >= 5000 + change, $"{previous} then {now}");
            previous = now;
        }
        Assert.Equal(5000 + change, Shown(label));
        Assert.InRange(elapsed, seconds - dt, seconds + 2 * dt);
    }

    [Fact]
    public void A_change_that_comes_during_a_count_re_aims_it_and_the_label_ends_on_the_balance()
    {
        var (counter, label) = Counter(600);
        EventsController.Broadcast(EventsType.ChangeMoneyCount, -500);
        T.Host.RunSeconds(0.5);
        int midway = Shown(label);
        Assert.InRange(midway, 101, 599);
        EventsController.Broadcast(EventsType.ChangeMoneyCount, 25);
        T.Host.RunSeconds(0.05);
        Assert.True(Shown(label) <= midway, "the count goes on down towards 125");
        // What is left takes the time its own size asks for, counted once, not twice over.
        double left = (midway - 125) * MoneyCountUI.DelayFor(midway - 125);
        double took = 0.05;
        while (counter.Counting && took < 10) { T.Frame(); took += 1 / 60.0; }
        Assert.InRange(took, left - 1 / 60.0, left + 2 / 60.0);
        Assert.False(counter.Counting);
        Assert.Equal(125, Shown(label));
        Assert.Equal(125, counter.MoneyCount);
    }

    // The case in the menu: a car bought with 600 coins, then 25 coins from the shop 6 s later.
    [Theory]
    [InlineData(6.0)]
    [InlineData(0.5)]
    [InlineData(0.0)]
    public void A_car_bought_and_coins_credited_after_it_leave_every_counter_on_the_stored_balance(double creditAfter)
    {
        using var rig = new MenuRig(p => p.SetInt("PlayerMoney", 600));
        rig.Menu.OpenSkinsUI();
        rig.Seconds(0.5);
        rig.Garage.RightButton();
        rig.Seconds(0.3);
        rig.Garage.BuyOrUseButton();
        rig.Seconds(creditAfter);
        rig.T.Runtime.Find<ShopUI>()!.UpdateCoins(25);
        rig.Seconds(12);

        Assert.Equal(125, rig.Prefs.GetInt("PlayerMoney", 0));
        var counters = rig.T.Runtime.FindAll<MoneyCountUI>();
        Assert.NotEmpty(counters);
        Assert.All(counters, c => Assert.Equal("125", c.moneyCountText!.Value));
    }
}
