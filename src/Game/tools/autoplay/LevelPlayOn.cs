using Engine.Core;
using Engine.Input;

/// <summary>
/// Plays level after level through the level-end popups: a short while after a win, once the popup's
/// "next level" button has popped in, it taps it (the level controller has already counted the level, so
/// the next one starts), and after a loss it taps "restart" on the level-failed popup (the same level
/// number starts again). Every so many wins it may go home instead, through the popup's home button, so
/// the menu is played through too (its PLAY is <see cref="MenuAutopilot"/>'s). Once the wanted number of
/// levels is won it ends the run.
/// </summary>
public sealed class LevelPlayOn : IRuntimeSystem
{
    /// <summary>How long a won level stays on screen before the next one: the car backs into the truck.</summary>
    public const double WIN_PAUSE = 3.0;

    /// <summary>How long a lost level stays on screen before it starts again.</summary>
    public const double LOSS_PAUSE = 2.0;

    private readonly Runtime _runtime;
    private readonly LevelTally _tally;
    private int _outcomesSeen;
    private double? _reloadAt;
    private bool _lastWon;

    private LevelPlayOn(Runtime runtime, int levelsToWin, int homeEvery)
    {
        _runtime = runtime;
        _tally = LevelTally.Of(runtime);
        LevelsToWin = levelsToWin;
        HomeEvery = homeEvery;
    }

    /// <summary>
    /// Starts playing on in <paramref name="runtime"/> until <paramref name="levelsToWin"/> levels are won;
    /// after every <paramref name="homeEvery"/>th win (never, when 0) it goes home to the menu instead of on.
    /// </summary>
    public static LevelPlayOn Start(Runtime runtime, int levelsToWin, int homeEvery = 0)
    {
        if (levelsToWin < 1) throw new ArgumentOutOfRangeException(nameof(levelsToWin), "at least one level must be wanted");
        if (homeEvery < 0) throw new ArgumentOutOfRangeException(nameof(homeEvery), "a trip home cannot come every negative number of wins");
        return runtime.GetService(r => new LevelPlayOn(r, levelsToWin, homeEvery));
    }

    public int LevelsToWin { get; }

    public int HomeEvery { get; }

    /// <summary>How many times it went home to the menu from a won level.</summary>
    public int HomeTrips { get; private set; }

    /// <summary>How many times a level was started again by this loop (next level or restart).</summary>
    public int Reloads { get; private set; }

    // The tally notes outcomes in its own after-update turn, which may come before or after this one in a
    // frame; reading its list here, the reload follows at most a frame later either way.
    public void AfterLateUpdate()
    {
        double now = _runtime.Time.RealTimeSinceStart;
        var outcomes = _tally.Outcomes;
        if (outcomes.Count > _outcomesSeen)
        {
            _lastWon = outcomes[^1].Won;
            _outcomesSeen = outcomes.Count;
            _reloadAt = now + (_lastWon ? WIN_PAUSE : LOSS_PAUSE);
        }
        if (_reloadAt is not double due || now + 1e-9 < due) return;
        _reloadAt = null;
        if (_tally.LevelsWon >= LevelsToWin)
        {
            _runtime.Logger.Info($"Played on: {_tally.LevelsWon} levels won, {_tally.LevelsLost} lost; the run ends");
            _runtime.Quit();
            return;
        }
        bool home = _lastWon && HomeEvery > 0 && _tally.LevelsWon % HomeEvery == 0;
        if (!GoOn(won: _lastWon, home))
        {
            // The popup's button has not popped in yet: try again next frame.
            _reloadAt = due;
            return;
        }
        if (home) HomeTrips++;
        else Reloads++;
    }

    // Presses "next level" (or home) on the level-complete popup or "restart" on the level-failed one, as a
    // player would; without scripted input (nothing to press with) the scene is loaded as those buttons do.
    private bool GoOn(bool won, bool home)
    {
        if (_runtime.Input is not ScriptedInput input)
        {
            _runtime.Scenes.Load(home ? GameplayUI.MENU_SCENE : GameplayScene.Name);
            return true;
        }
        string button = home ? Popups.HomeButton : won ? Popups.NextLevelButton : Popups.RestartButton;
        return InterfacePress.TapWhenReady(_runtime, input, button);
    }
}
