using Engine.Core;
using Engine.Input;

/// <summary>
/// The tutorial panels of the first levels of each kind: at its first frame it opens the panel the stored
/// level asks for (the checkpoint level's with no stored number, the time level's on level 2, the bonus
/// level's on level 5), over an overlay, and holds the cars until the player dismisses it.
/// </summary>
public class TutorialUI : Component
{
    public AppearScaleUI? defaultLevel;
    public AppearScaleUI? timeLevel;
    public AppearScaleUI? bonusLevel;
    public SceneObject? blur;

    private int currentLevel;

    /// <summary>A tutorial panel is up and holds the level.</summary>
    public bool IsOpen => blur != null && blur.ActiveSelf;

    /// <summary>The stored level number read at the first frame.</summary>
    public int CurrentLevel => currentLevel;

    protected override void Start()
    {
        // With no stored number the default-level panel opens: the very first level.
        currentLevel = Preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 1);
        switch (currentLevel)
        {
            case 1: OpenDefaultLevelTutorial(); break;
            case 2: OpenTimeLevelTutorial(); break;
            case 5: OpenBonusLevelTutorial(); break;
        }
    }

    protected override void Update()
    {
        // A development key.
        if (DevelopmentKeys.Pressed(this, Key.C)) OpenDefaultLevelTutorial();
    }

    public void OpenDefaultLevelTutorial() => Open(defaultLevel);

    public void OpenTimeLevelTutorial() => Open(timeLevel);

    public void OpenBonusLevelTutorial() => Open(bonusLevel);

    private void Open(AppearScaleUI? panel)
    {
        blur?.SetActive(true);
        if (panel != null)
        {
            // A panel dismissed before stays active at scale 0: enabling it again would not show it.
            if (panel.SceneObject.ActiveSelf) StartSequence(panel.AppearScale());
            else panel.SceneObject.SetActive(true);
        }
        GameController.instance.isPaused = true;
    }

    /// <summary>Closes the tutorial: the panels shrink away (and stay active at scale 0) and the cars drive on.</summary>
    public void DeactiveAll()
    {
        foreach (var panel in new[] { defaultLevel, timeLevel, bonusLevel })
            if (panel != null) StartSequence(panel.HideScale(0.2f));
        blur?.SetActive(false);
        GameController.instance.isPaused = false;
    }
}
