using System.Collections;
using System.Numerics;
using Engine.Interface;
using Engine.Sequences;
using Utilites;

/// <summary>
/// The level timer of time and bonus levels and its bar. It starts one second after the level, holds while
/// the game is paused and, when the time is up, places the finish truck of a time level or ends a bonus
/// level. Three seconds before the end of a time level it starts the "Truck is here" banner with its
/// count-down.
/// </summary>
public class TimerLevelLogic : Singleton<TimerLevelLogic>
{
    public const float START_DELAY = 1f;
    public const float BANNER_SECONDS_LEFT = 3f;

    public float currentLevelTime;
    public float lineLenght = 612f;
    public RectTransform? line;
    public float percent = 100f;
    public float timeLine = 100f;

    private static readonly Wait StartDelay = Wait.Seconds(START_DELAY);
    private Sequence? _timer;

    /// <summary>Seconds the timer has run (its start delay and pauses not counted).</summary>
    public float Elapsed { get; private set; }

    /// <summary>The timer is counting or waiting to count.</summary>
    public bool Running { get; private set; }

    /// <summary>The time has run out.</summary>
    public bool TimeUp { get; private set; }

    /// <summary>The last seconds have come: in a time level, the banner with its count-down was started.</summary>
    public bool BannerShown { get; private set; }

    /// <summary>Seconds left until the time is up.</summary>
    public float Remaining => Math.Max(0f, timeLine - Elapsed);

    public void SetTimeAndStartTimer(float time)
    {
        timeLine = time;
        // A level runs one timer: a second start replaces the first rather than running two.
        _timer?.Stop();
        _timer = StartSequence(TimerSequence());
    }

    public IEnumerator TimerSequence()
    {
        Running = true;
        TimeUp = false;
        BannerShown = false;
        Elapsed = 0f;
        yield return StartDelay;
        var controller = GameController.instance;
        while (true)
        {
            if (Elapsed > timeLine)
            {
                Running = false;
                TimeUp = true;
                if (controller.curretLevelType == GameController.levelType.timeLevel) StartSequence(controller.SpawnFinishTruck());
                else StartSequence(BonusLevelLogic.instance.LevelComplete());
                yield break;
            }
            while (controller.isPaused) yield return null;

            Elapsed += Time.DeltaTime;
            percent = Elapsed / timeLine;
            if (timeLine - Elapsed < BANNER_SECONDS_LEFT && !BannerShown)
            {
                BannerShown = true;
                if (controller.curretLevelType != GameController.levelType.bonusLevel)
                {
                    StartSequence(TruckIsHereUI.instance.TruckIsHereVisualSequence(true));
                }
            }
            if (line != null) line.SizeDelta = new Vector2(percent * lineLenght, line.SizeDelta.Y);
            yield return null;
        }
    }
}
