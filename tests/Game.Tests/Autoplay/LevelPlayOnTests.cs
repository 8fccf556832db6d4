/*
 * Forces wins and losses instead of driving for them, then lets simulated time pass and looks at
 * what LevelPlayOn, LevelTally, GameReport and TraceWriter make of them. A win is a broadcast
 * event and a loss is damage to the car. Going on loads the gameplay scene again, which brings a
 * new GameController, so the tests compare controller instances to tell whether a reload has
 * happened. LevelPlayOn must be started before the outcome it is to act on.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Engine.Core;
using Game.Tests.Support;
using Getaway;

namespace Game.Tests.Autoplay;

/// <summary>Playing on through the real gameplay scene: wins go on to the next level, losses start the level again.</summary>
public sealed class LevelPlayOnTests : IDisposable
{
    private readonly GameRun _run = new(seed: 3);

    public void Dispose() => _run.Dispose();

    private Runtime Runtime => _run.T.Runtime;

    private static void Win() => EventsController.Broadcast(EventsType.LevelComplete);

    /// <summary>
    /// Sets the flag and the health before the hit, so that the outcome does not depend on what the
    /// car went through earlier: 1 - 1 leaves 0. Pass the current controller, since a reload
    /// replaces the car along with it.
    /// </summary>
    private static void Lose(GameController controller)
    {
        var car = controller.playerObject!;
        car.canMakeMinusHP = true;
        car.health = 1;
        car.ChangeHP(-1);
    }

    /// <summary>
    /// Looks the controller up after the run, because a reload in the meantime makes the caller's
    /// old reference stale. In the menu there is none and the result is null despite its type.
    /// </summary>
    private GameController RunSeconds(double seconds)
    {
        _run.T.Host.RunSeconds(seconds);
        return Runtime.Find<GameController>()!;
    }

    [Fact]
    public void A_win_goes_on_to_the_next_level_and_a_loss_starts_the_same_level_again()
    {
        var first = _run.StartLevel(3);
        var playOn = LevelPlayOn.Start(Runtime, levelsToWin: 5);
        Win();
        Assert.Same(first, RunSeconds(LevelPlayOn.WIN_PAUSE - 0.5));

        // This second ends half a second past WIN_PAUSE; the check above stopped half a second
        // short of it. The two bracket the moment of the reload.
        var second = RunSeconds(1);
        Assert.NotSame(first, second);
        Assert.Equal(4, second.LevelNumber);
        Assert.Equal(GameController.levelType.timeLevel, second.curretLevelType);
        Assert.True(second.gameStarted);

        Lose(second);
        Assert.True(second.LevelFailed);
        var third = RunSeconds(LevelPlayOn.LOSS_PAUSE + 0.5);
        Assert.NotSame(second, third);
        Assert.Equal(4, third.LevelNumber);
        Assert.False(third.LevelFailed);

        var tally = LevelTally.Of(Runtime);
        Assert.Equal((1, 1), (tally.LevelsWon, tally.LevelsLost));
        // The loss is recorded under level 4, as the win before it had already raised the number;
        // a loss leaves the number alone, so the third controller is on 4 again.
        Assert.Equal(new[] { (3, true), (4, false) }, tally.Outcomes.Select(o => (o.LevelNumber, o.Won)));
        Assert.Equal(2, playOn.Reloads);
        Assert.False(Runtime.IsQuitting);
    }

    [Fact]
    public void A_win_with_coins_goes_on_only_once_the_next_level_button_has_popped_in_and_a_loss_through_restart()
    {
        var first = _run.StartLevel(3);
        LevelPlayOn.Start(Runtime, levelsToWin: 5);
        first.isPaused = true;
        // The coins are set before the win is broadcast, because the popup that opens then holds
        // its button back when there are coins.
        CollectedMoneyOnLevel.instance.coinOnThisLevel = 20;
        Win();
        // With coins the next-level button starts its pop-in 4.3 s after the popup opened.
        Assert.Same(first, RunSeconds(4.5));
        var second = RunSeconds(1);
        Assert.NotSame(first, second);
        Assert.Equal(4, second.LevelNumber);

        Lose(second);
        // After 1.5 s the failure popup is up and the level still stands; one second later the
        // level has been replaced.
        var popup = RunSeconds(1.5);
        Assert.Same(second, popup);
        Assert.NotNull(Runtime.Find<LevelFailedVisual>());
        var third = RunSeconds(1);
        Assert.NotSame(second, third);
        Assert.Equal(4, third.LevelNumber);
    }

    [Fact]
    public void Every_second_win_goes_home_through_the_popup_and_the_menus_play_brings_the_next_level()
    {
        _run.StartLevel(3);
        var menuPilot = MenuAutopilot.Attach(Runtime);
        // With homeEvery at 2 the first win reloads the gameplay scene directly and only the
        // second takes the way through the menu.
        var playOn = LevelPlayOn.Start(Runtime, levelsToWin: 5, homeEvery: 2);
        Win();
        var second = RunSeconds(LevelPlayOn.WIN_PAUSE + 0.5);
        Assert.Equal(4, second.LevelNumber);
        Win();
        Assert.True(_run.T.Host.RunUntil(() => Runtime.Find<MenuUI>() != null, 600), "the second win did not go home");
        Assert.Null(Runtime.Find<GameController>());
        Assert.True(_run.T.Host.RunUntil(() => Runtime.Find<GameController>() is { gameStarted: true }, 1200), "the menu's PLAY was not pressed");
        Assert.Equal(5, Runtime.Find<GameController>()!.LevelNumber);
        // The trip home is not counted as a reload: level 3 to 4 is the one reload, level 4 to 5
        // the one home trip with its one press of PLAY.
        Assert.Equal((1, 1, 1), (playOn.Reloads, playOn.HomeTrips, menuPilot.PlayPresses));
    }

    [Fact]
    public void The_run_ends_once_the_wanted_number_of_levels_is_won()
    {
        _run.StartLevel(1);
        LevelPlayOn.Start(Runtime, levelsToWin: 2);
        Win();
        var next = RunSeconds(LevelPlayOn.WIN_PAUSE + 0.5);
        Assert.Equal(2, next.LevelNumber);
        Win();
        // The last win waits out its pause as well, so the runtime must not be quitting yet.
        RunSeconds(LevelPlayOn.WIN_PAUSE - 0.5);
        Assert.False(Runtime.IsQuitting);
        RunSeconds(1);
        Assert.True(Runtime.IsQuitting);
        // The final win ends the run without another reload, but the saved number has still moved
        // on: 1 plus two wins is 3.
        Assert.Same(next, Runtime.Find<GameController>());
        Assert.Equal(3, Runtime.Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0));
    }

    [Fact]
    public void Without_play_on_a_won_level_stays_and_each_win_and_loss_is_counted_once()
    {
        var controller = _run.StartLevel(3);
        Lose(controller);
        RunSeconds(5);
        Assert.Same(controller, Runtime.Find<GameController>());
        // The continue after an advert clears the failure; destroyed again, the level is lost again.
        controller.ContinueWithAds();
        Assert.False(controller.LevelFailed);
        RunSeconds(2);
        Lose(controller);
        // Frames have to run between the loss and the win, so that the failure is seen before the
        // level is complete.
        RunSeconds(0.1);
        Win();
        RunSeconds(1);
        // A failure seen only once the level is complete is no loss.
        controller.ContinueWithAds();
        RunSeconds(0.1);
        Lose(controller);
        RunSeconds(1);

        var tally = LevelTally.Of(Runtime);
        // Of the three losses forced here only the first two count; the third came after the win.
        Assert.Equal((1, 2), (tally.LevelsWon, tally.LevelsLost));
        Assert.Same(controller, Runtime.Find<GameController>());
    }

    [Fact]
    public void The_report_tells_the_checkpoints_the_failure_the_tally_and_the_truck()
    {
        var controller = _run.StartLevel(3);
        var checkpoints = CheckpointLogic.instance;
        checkpoints.levelSize = 4;
        checkpoints.currentLevelPart = 1;
        var game = GameReport.Describe(Runtime)!;
        Assert.Equal(1, (int)game["checkpoints"]!["reached"]!);
        Assert.Equal(4, (int)game["checkpoints"]!["of"]!);
        Assert.False((bool)game["levelFailed"]!);
        Assert.Equal(0, (int)game["levelsWon"]!);
        Assert.False((bool)game["truck"]!["placed"]!);
        // Without a truck the distance is null rather than zero.
        Assert.Null(game["truck"]!["distance"]);

        var truck = _run.T.Create("Truck");
        // The offset of 30 and 40 gives a distance of 50. It is measured to the truck itself: to
        // the plate, 6 further back, it would be about 45.3.
        truck.Transform.Position = controller.playerTransform!.Position + new Vector3(30f, 0f, 40f);
        var plate = truck.CreateChild("Plate");
        plate.Tag = Constant.finishPlate;
        plate.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
        Lose(controller);
        RunSeconds(0.1);

        game = GameReport.Describe(Runtime)!;
        Assert.True((bool)game["levelFailed"]!);
        Assert.Equal(1, (int)game["levelsLost"]!);
        Assert.True((bool)game["truck"]!["placed"]!);
        Assert.Equal(50.0, (double)game["truck"]!["distance"]!, 1);
    }

    [Fact]
    public void The_trace_gives_each_win_and_loss_a_line_of_its_own()
    {
        var writer = new StringWriter();
        var trace = new TraceWriter(writer);
        var controller = _run.StartLevel(3);
        LevelPlayOn.Start(Runtime, levelsToWin: 3);
        long frame = 1;
        // Steps frame by frame instead of using the host's RunSeconds, because the trace writer
        // has to be called after each frame. The local frame number is shared by all the calls, so
        // the trace's time keeps rising across them.
        void Run(double seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                _run.T.Frame();
                frame++;
                trace.AfterFrame(Runtime, frame, frame / 60.0);
            }
        }
        Run(0.5);
        Win();
        Run(LevelPlayOn.WIN_PAUSE + 0.5);
        Lose(Runtime.Find<GameController>()!);
        Run(0.5);

        // Only lines with an "event" property are kept; the trace's other lines have none.
        var events = writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonNode.Parse(l)!.AsObject())
            .Where(l => l["event"] != null)
            .ToList();
        Assert.Equal(new[] { "levelWon", "levelLost" }, events.Select(e => (string)e["event"]!));
        Assert.Equal(new[] { 3, 4 }, events.Select(e => (int)e["levelNumber"]!));
        Assert.Equal(new[] { "defaultLevel", "timeLevel" }, events.Select(e => (string)e["levelType"]!));
        // The loss line carries the game state of its moment, in which the earlier win is already
        // counted.
        Assert.Equal(1, (int)events[1]["game"]!["levelsWon"]!);
        Assert.NotNull(controller);
    }
}
