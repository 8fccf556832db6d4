/// <summary>The tuning of one time level, as stored in "Levels/Timer/Level_N".</summary>
public sealed class TimeLevel
{
    public float levelTime;
    public int copCount;
    public float policeSpeed;
    public int SUVCount;
    public int helpfullStuffCount;

    public void SetAllLevelData(SaveLevelLogic source)
    {
        levelTime = source.levelTime;
        copCount = source.copCount;
        policeSpeed = source.policeSpeed;
        SUVCount = source.SUVCount;
        helpfullStuffCount = source.helpfullStuffCount;
    }
}
