using Engine.Core;

/// <summary>One level's end as the run saw it: which level it was, whether it was won, and when.</summary>
public readonly record struct LevelOutcome(int LevelNumber, GameController.levelType LevelType, bool Won, double Seconds);

/// <summary>
/// The wins and losses of the whole run, across the reloads of the gameplay scene: after every frame's
/// after-update calls it looks at the running level and notes its completion once and each time the car
/// is destroyed. The report, the trace and the play-on loop read it; the game itself does not.
/// </summary>
public sealed class LevelTally : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<LevelOutcome> _outcomes = new();
    private GameController? _watched;
    private bool _winNoted;
    private bool _failedSeen;

    private LevelTally(Runtime runtime) => _runtime = runtime;

    /// <summary>The tally of <paramref name="runtime"/>, started on first use.</summary>
    public static LevelTally Of(Runtime runtime) => runtime.GetService(r => new LevelTally(r));

    public int LevelsWon { get; private set; }

    public int LevelsLost { get; private set; }

    /// <summary>Every win and loss in the order they happened.</summary>
    public IReadOnlyList<LevelOutcome> Outcomes => _outcomes;

    public void AfterLateUpdate()
    {
        var controller = _runtime.Find<GameController>();
        if (controller == null) return;
        if (controller != _watched)
        {
            _watched = controller;
            _winNoted = false;
            _failedSeen = false;
        }
        if (controller.levelComplete && !_winNoted)
        {
            _winNoted = true;
            LevelsWon++;
            Note(controller, won: true);
        }
        // A continue after the car was destroyed clears the failure; destroyed again, it is another loss.
        if (controller.LevelFailed && !_failedSeen && !controller.levelComplete)
        {
            LevelsLost++;
            Note(controller, won: false);
        }
        _failedSeen = controller.LevelFailed;
    }

    private void Note(GameController controller, bool won) =>
        _outcomes.Add(new LevelOutcome(controller.LevelNumber, controller.curretLevelType, won, _runtime.Time.RealTimeSinceStart));
}
