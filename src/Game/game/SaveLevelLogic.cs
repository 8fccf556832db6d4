using Engine.Core;
using Engine.Platform;

/// <summary>
/// The designers' export of a level's tuning to a data file. The game reads its files from the
/// sub-folders "Default" and "Timer"; moving an export there is done by hand.
/// </summary>
public sealed class SaveLevelLogic : Component
{
    public int saveLevelNumber;
    public int levelLenght;
    public float levelTime;
    public int copCount;
    public float policeSpeed;
    public int SUVCount;
    public int helpfullStuffCount;
    public bool levelForTime;

    /// <summary>Where exports go: the data folder's Resources/Levels.</summary>
    public string ExportPath => Path.Combine(Runtime.DataFolder ?? Path.GetTempPath(), "Resources", "Levels", $"Level_{saveLevelNumber}.json");

    public void SaveLevel()
    {
        string json;
        if (levelForTime)
        {
            var level = new TimeLevel();
            level.SetAllLevelData(this);
            json = Json.ToJson(level);
        }
        else
        {
            var level = new DefaultLevel();
            level.SetAllLevelData(this);
            json = Json.ToJson(level);
        }
        DataFolder.WriteAtomically(ExportPath, System.Text.Encoding.UTF8.GetBytes(json));
        Log.Info($"Level exported to {ExportPath}");
    }
}
