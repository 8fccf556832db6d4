/*
 * Checks the level timer against simulated time: when it asks for the truck banner, when it ends,
 * how it fills its bar and what its end triggers. A ten-second timer spends one second before it
 * starts counting, so the banner comes at 8 s with three counted seconds left, and the end at 11
 * s. Each test starts a level first, then drives frames through the run's host and reads the
 * singletons that the level set up.
 */
using Core;
using Engine.Interface;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Game;

public sealed class TimerLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a run,
    /// and Dispose ends it.
    /// </summary>
    private readonly GameRun _run = new(seed: 5);

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    private TimerLevelLogic Timer => TimerLevelLogic.instance;

    /// <summary>Seconds from now until <paramref name="condition"/> first holds after a frame.</summary>
    private double SecondsUntil(Func<bool> condition, double start)
    {
        // The limit of 1800 frames is 30 s at 60 frames a second, so a condition that never holds
        // fails here instead of hanging. The result counts from start, which lets several calls in
        // one test share the same origin.
        Assert.True(_t.Host.RunUntil(condition, maxFrames: 60 * 30), "the condition never held");
        return _t.Host.SimulatedSeconds - start;
    }

    /// <summary>
    /// The pause begins three seconds in, while the timer is counting, and shifts every later
    /// moment by its own length: with 2 s of pause the banner is due at 10 s and the end at 13 s.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(2.0)]
    public void A_ten_second_time_level_shows_the_banner_at_eight_seconds_and_ends_at_eleven_paused_time_not_counted(double pause)
    {
        _run.StartLevel(2);
        double start = _t.Host.SimulatedSeconds;
        Timer.SetTimeAndStartTimer(10f);
        if (pause > 0)
        {
            _t.Host.RunSeconds(3);
            GameController.instance.PauseOrUnpause(true);
            _t.Host.RunSeconds(pause);
            GameController.instance.PauseOrUnpause(false);
        }

        Assert.Equal(8.0 + pause, SecondsUntil(() => Timer.BannerShown, start), tolerance: 0.05);
        Assert.Equal(1, TruckIsHereUI.instance.timerBannerRequests);
        Assert.False(Timer.TimeUp);
        Assert.Null(GameController.instance.PlacedTruck);
        Assert.Equal(11.0 + pause, SecondsUntil(() => Timer.TimeUp, start), tolerance: 0.05);
        Assert.Equal(11.0 + pause, SecondsUntil(() => GameController.instance.PlacedTruck != null, start), tolerance: 0.25);
        // A time level's end places the truck; it does not end the level as a bonus level would.
        _t.Host.RunSeconds(2);
        Assert.False(BonusLevelLogic.instance.levelComplete);
        Assert.False(GameController.instance.levelComplete);
        Assert.Equal(1, TruckIsHereUI.instance.timerBannerRequests);
    }

    /// <summary>
    /// The full bar is 612 wide, so ten seconds of counting add 61.2 a second: five counted seconds
    /// give 306, and six give about 367.
    /// </summary>
    [Fact]
    public void The_bar_grows_with_the_elapsed_time_and_holds_still_while_paused()
    {
        _run.StartLevel(2);
        var bar = RectTransform.Of(_t.Create("TimerLine"));
        bar.SizeDelta = new System.Numerics.Vector2(0f, 40f);
        Timer.line = bar;
        Timer.SetTimeAndStartTimer(10f);

        // Still inside the uncounted first second, so the width stays 0.
        _t.Host.RunSeconds(0.9);
        Assert.Equal(0f, bar.SizeDelta.X);
        _t.Host.RunSeconds(5.1);   // six seconds in: five counted
        Assert.Equal(306.0, bar.SizeDelta.X, tolerance: 2.0);
        Assert.Equal(40f, bar.SizeDelta.Y);

        GameController.instance.PauseOrUnpause(true);
        float held = bar.SizeDelta.X, elapsed = Timer.Elapsed;
        _t.Host.RunSeconds(3);
        Assert.Equal(held, bar.SizeDelta.X);
        Assert.Equal(elapsed, Timer.Elapsed);

        GameController.instance.PauseOrUnpause(false);
        _t.Host.RunSeconds(1);
        Assert.Equal(held + 61.2, bar.SizeDelta.X, tolerance: 2.0);
        // Twelve unpaused seconds have now passed, one more than the timer needs, and the width
        // stops at 612 instead of growing on.
        _t.Host.RunSeconds(5);
        Assert.True(Timer.TimeUp);
        Assert.Equal(612.0, bar.SizeDelta.X, tolerance: 2.0);
    }

    /// <summary>
    /// The level starts this timer itself. Time runs out at 11 s and the level completes 1.5 s
    /// later; the three further seconds would reveal a second completion.
    /// </summary>
    [Fact]
    public void A_bonus_level_s_timer_ends_the_level_once_without_the_truck_banner()
    {
        int completes = 0;
        EventsController.AddListener(EventsType.LevelComplete, () => completes++);
        _run.StartLevel(5);
        double start = _t.Host.SimulatedSeconds;
        // Keep the car on the platform for the whole timer.
        GameController.instance.playerObject!.rb!.UseGravity = false;
        GameController.instance.playerObject.speed = 0f;

        Assert.Equal(11.0, SecondsUntil(() => Timer.TimeUp, start), tolerance: 0.05);
        Assert.True(Timer.BannerShown);
        Assert.Equal(0, TruckIsHereUI.instance.timerBannerRequests);
        Assert.Equal(12.5, SecondsUntil(() => completes > 0, start), tolerance: 0.05);
        _t.Host.RunSeconds(3);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void A_second_start_replaces_the_running_timer()
    {
        _run.StartLevel(2);
        double start = _t.Host.SimulatedSeconds;
        Timer.SetTimeAndStartTimer(10f);
        Timer.SetTimeAndStartTimer(10f);
        Assert.Equal(8.0, SecondsUntil(() => Timer.BannerShown, start), tolerance: 0.05);
        // This runs to 12 s, past the end of the timer. Had the first timer survived, it would
        // have asked for a banner of its own and the count would be 2.
        _t.Host.RunSeconds(4);
        Assert.Equal(1, TruckIsHereUI.instance.timerBannerRequests);
    }
}
