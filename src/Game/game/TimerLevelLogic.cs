using Utilites;

/// <summary>
/// The level timer of time and bonus levels. Only the timer's length arrives here so far: running it and
/// its bar come with the timer itself.
/// </summary>
public class TimerLevelLogic : Singleton<TimerLevelLogic>
{
    public float timeLine = 100f;

    public void SetTimeAndStartTimer(float time) => timeLine = time;
}
