using Engine.Core;
using Engine.Platform;

/// <summary>
/// Reads a level's data file and hands each value to the component that uses it. A file that is missing
/// or unreadable is one error line naming it and its fault, and the lowest-numbered file of the same kind that reads is
/// used instead, so a damaged install still starts a playable level. Values outside their ranges are
/// brought into them (see <see cref="LevelLimits"/>).
/// </summary>
public static class LoadLevel
{
    public const string DEFAULT_PATH = "Levels/Default/Level_{0}";
    public const string TIMER_PATH = "Levels/Timer/Level_{0}";
    public const float BONUS_LEVEL_TIME = 10f;

    /// <summary>The file numbers the level schedule can ask for, lowest first (the fallback order).</summary>
    public static readonly int[] DefaultNumbers = Numbers(includeZero: true);
    public static readonly int[] TimerNumbers = Numbers(includeZero: false);

    /// <summary>Loads checkpoint level <paramref name="levelNumber"/>; answers the file actually played (another when it was unusable).</summary>
    public static string LoadDefaultLevel(int levelNumber)
    {
        var level = Read<DefaultLevel>(DEFAULT_PATH, levelNumber, DefaultNumbers, out var played);
        if (level != null) SetDefaultLevelData(level, played);
        return played;
    }

    public static void SetDefaultLevelData(DefaultLevel lvl, string source = "(set by code)")
    {
        LevelLimits.Clamp(lvl, source);
        DefaultLevelProgressUI.instance.ActivateLevelSize(lvl.levelLenght);
        CheckpointLogic.instance.SetLevelSize(lvl.levelLenght);
        SpawnAroundCops.instance.SetLevelMaxCopCount(lvl.copCount, lvl.policeSpeed);
        SpawnAroundCops.instance.SetSUVCount(lvl.SUVCount);
        SpawnAroundHelpfullStuff.instance.SetHelpfullStuffCount(lvl.helpfullStuffCount);
    }

    /// <summary>Loads time level <paramref name="levelNumber"/>; answers the file actually played (another when it was unusable).</summary>
    public static string LoadTimerLevel(int levelNumber)
    {
        var level = Read<TimeLevel>(TIMER_PATH, levelNumber, TimerNumbers, out var played);
        if (level != null) SetTimerLevelData(level, played);
        return played;
    }

    public static void SetTimerLevelData(TimeLevel lvl, string source = "(set by code)")
    {
        LevelLimits.Clamp(lvl, source);
        TimerLevelLogic.instance.SetTimeAndStartTimer(lvl.levelTime);
        SpawnAroundCops.instance.SetLevelMaxCopCount(lvl.copCount, lvl.policeSpeed);
        SpawnAroundCops.instance.SetSUVCount(lvl.SUVCount);
        SpawnAroundHelpfullStuff.instance.SetHelpfullStuffCount(lvl.helpfullStuffCount);
    }

    public static void LoadBonusLevel() => TimerLevelLogic.instance.SetTimeAndStartTimer(BONUS_LEVEL_TIME);

    /// <summary>
    /// The record of file <paramref name="number"/>, else of the lowest-numbered file of its kind that reads;
    /// <paramref name="played"/> names the file it came from (the one asked for when none reads).
    /// </summary>
    internal static T? Read<T>(string pattern, int number, int[] fallbacks, out string played) where T : class
    {
        played = string.Format(pattern, number);
        var level = TryRead<T>(pattern, number, out var problem);
        if (level != null) return level;
        foreach (var other in fallbacks)
        {
            if (other == number) continue;
            var fallback = TryRead<T>(pattern, other, out _);
            if (fallback == null) continue;
            // One line for the damaged file: what was wrong with it and what is played instead.
            Log.Error($"Level file {played} is unusable ({problem}); playing {string.Format(pattern, other)} instead");
            played = string.Format(pattern, other);
            return fallback;
        }
        Log.Error($"No level file of the kind {string.Format(pattern, "N")} can be read ({played}: {problem}); the level starts without its data");
        return null;
    }

    private static T? TryRead<T>(string pattern, int number, out string problem) where T : class
    {
        string path = string.Format(pattern, number);
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime to read level files from");
        if (!runtime.Resources.TryLoadText(path, out var text, out problem)) return null;
        return Json.TryParse<T>(text, out var level, out problem) ? level : null;
    }

    private static int[] Numbers(bool includeZero) =>
        Enumerable.Range(includeZero ? 0 : 1, includeZero ? 30 : 29).Where(n => n != 10 && n != 20).ToArray();
}
