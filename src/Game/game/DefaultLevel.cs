/// <summary>The tuning of one checkpoint level, as stored in "Levels/Default/Level_N".</summary>
public sealed class DefaultLevel
{
    public int levelLenght;
    public int copCount;
    public float policeSpeed;
    public int SUVCount;
    public int helpfullStuffCount;

    /// <summary>
    /// A tuning field added to this class needs its own line here; without one it silently keeps
    /// its earlier value, which is 0 in a new object.
    /// </summary>
    public void SetAllLevelData(SaveLevelLogic source)
    {
        levelLenght = source.levelLenght;
        copCount = source.copCount;
        policeSpeed = source.policeSpeed;
        SUVCount = source.SUVCount;
        helpfullStuffCount = source.helpfullStuffCount;
    }
}
