using System.Globalization;
using Engine.Core;
using Engine.Interface;

/// <summary>The progress bar's right badge: the number of the level after this one.</summary>
public class LevelProgressNextLevelUI : Component
{
    public AppearScaleUI? appearScaleUI;
    public Text? text;
    public int nextLevel;

    protected override void Awake()
    {
        appearScaleUI ??= GetComponent<AppearScaleUI>();
        nextLevel = Preferences.GetInt(LevelProgressCurrentLevelUI.CURRENT_LEVEL_KEY, 0) + 1;
        if (text != null) text.Value = nextLevel.ToString(CultureInfo.InvariantCulture);
    }
}
