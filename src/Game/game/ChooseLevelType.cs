using Engine.Core;

/// <summary>The development chooser of the level type: it remembers the choice and opens the matching scene.</summary>
public sealed class ChooseLevelType : Component
{
    public string gameType = "GameType";

    public void SetLevelType(int type)
    {
        Preferences.SetInt(gameType, type);
        Runtime.Scenes.Load(type == 2 ? "BonusLevel" : "Gameplay");
    }
}
