using Engine.Core;

/// <summary>
/// Plays level after level without the level-end popups: a short while after a win it reloads the
/// gameplay scene, as the next-level button does (the level controller has already counted the level, so
/// the next one starts), and after a loss it reloads it too, as the restart button does (the same level
/// number starts again). Once the wanted number of levels is won it ends the run.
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

    private LevelPlayOn(Runtime runtime, int levelsToWin)
    {
        _runtime = runtime;
        _tally = LevelTally.Of(runtime);
        LevelsToWin = levelsToWin;
    }

    /// <summary>Starts playing on in <paramref name="runtime"/> until <paramref name="levelsToWin"/> levels are won.</summary>
    public static LevelPlayOn Start(Runtime runtime, int levelsToWin)
    {
        if (levelsToWin < 1) throw new ArgumentOutOfRangeException(nameof(levelsToWin), "at least one level must be wanted");
        return runtime.GetService(r => new LevelPlayOn(r, levelsToWin));
    }

    public int LevelsToWin { get; }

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
            bool won = outcomes[^1].Won;
            _outcomesSeen = outcomes.Count;
            _reloadAt = now + (won ? WIN_PAUSE : LOSS_PAUSE);
        }
        if (_reloadAt is not double due || now + 1e-9 < due) return;
        _reloadAt = null;
        if (_tally.LevelsWon >= LevelsToWin)
        {
            _runtime.Logger.Info($"Played on: {_tally.LevelsWon} levels won, {_tally.LevelsLost} lost; the run ends");
            _runtime.Quit();
            return;
        }
        Reloads++;
        _runtime.Scenes.Load(GameplayScene.Name);
    }
}
