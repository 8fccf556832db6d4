using System.Globalization;
using Engine.Core;
using Engine.Interface;

/// <summary>The progress bar's left badge: the number of levels completed, which is the number of the level played.</summary>
public class LevelProgressCurrentLevelUI : Component
{
    public const string CURRENT_LEVEL_KEY = "CurrentLevelNumber";

    public AppearScaleUI? appearScaleUI;
    public Text? text;

    protected override void Awake()
    {
        appearScaleUI ??= GetComponent<AppearScaleUI>();
        if (text != null) text.Value = Preferences.GetInt(CURRENT_LEVEL_KEY, 0).ToString(CultureInfo.InvariantCulture);
    }
}
