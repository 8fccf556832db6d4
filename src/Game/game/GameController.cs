using Utilites;

/// <summary>
/// The level controller of the gameplay scene. Only the level schedule exists so far: the level start,
/// steering and the level's end come with the drivable level.
/// </summary>
public class GameController : Singleton<GameController>
{
    public enum levelType
    {
        timeLevel = 0,
        defaultLevel = 1,
        bonusLevel = 2,
    }

    public enum levelDificulty
    {
        easy = 0,
        medium = 1,
        hard = 2,
    }

    /// <summary>What the level after <paramref name="levelsCompleted"/> completed levels is: its type, band and whether it is the tutorial.</summary>
    public static (levelType Type, levelDificulty Difficulty, bool Tutorial) Schedule(int levelsCompleted)
    {
        int n = levelsCompleted;
        var difficulty = n <= 10 ? levelDificulty.easy : n <= 20 ? levelDificulty.medium : levelDificulty.hard;
        if (n == 0) return (levelType.defaultLevel, difficulty, true);
        var type = n % 5 == 0 ? levelType.bonusLevel : n % 2 == 1 ? levelType.defaultLevel : levelType.timeLevel;
        return (type, difficulty, false);
    }
}
