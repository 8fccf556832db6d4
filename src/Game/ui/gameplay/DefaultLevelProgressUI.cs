using System.Collections;
using Core;
using Engine.Interface;
using Engine.Sequences;
using Utilites;

/// <summary>
/// The progress bar of a checkpoint level: a row of part markers between the badges of this level and the
/// next. The row's spacing follows the number of parts, and the badges and markers pop in one after another.
/// Each checkpoint reached fills the marker of the part just finished and makes the next one current.
/// </summary>
public class DefaultLevelProgressUI : Singleton<DefaultLevelProgressUI>
{
    public LevelProgressPartUI?[] levelProgressObj = Array.Empty<LevelProgressPartUI?>();
    public LevelProgressCurrentLevelUI? currentLevel;
    public LevelProgressNextLevelUI? nextLevel;
    public HorizontalLayoutGroup? layoutGroup;
    public readonly int[] spacingSize = { -250, -250, -250, -200, -150, -100, -50 };
    public int levelLenght;
    public int currentState;
    public readonly float appearWaitTime = 0.15f;

    /// <summary>The part count of the level the row was last set up for.</summary>
    public int levelSize;

    private Wait? _appearWait;
    private Action? _onUpdate;

    protected override void OnEnable()
    {
        _onUpdate ??= UpdateLevelProgress;
        EventsController.AddListener(EventsType.UpdateLevelProgress, _onUpdate);
    }

    protected override void OnDisable()
    {
        if (_onUpdate != null) EventsController.RemoveListener(EventsType.UpdateLevelProgress, _onUpdate);
    }

    public void ActivateLevelSize(int levelSize)
    {
        this.levelSize = levelSize;
        foreach (var part in levelProgressObj) part?.SceneObject.SetActive(false);
        for (int i = 0; i < levelSize && i < levelProgressObj.Length; i++)
        {
            var part = levelProgressObj[i];
            if (part == null) continue;
            part.SceneObject.SetActive(true);
            if (i == 0) StartSequence(part.ThisCurrentPartSequence());
        }
        if (layoutGroup != null)
        {
            layoutGroup.Enabled = true;
            layoutGroup.Spacing = spacingSize[Math.Clamp(levelSize, 0, spacingSize.Length - 1)];
        }
        StartSequence(ShowSequence());
    }

    private IEnumerator ShowSequence()
    {
        _appearWait ??= Wait.Seconds(appearWaitTime);
        if (currentLevel?.appearScaleUI != null) StartSequence(currentLevel.appearScaleUI.AppearScale());
        yield return _appearWait;
        foreach (var part in levelProgressObj)
        {
            if (part == null || !part.SceneObject.ActiveSelf || part.appearScaleUI == null) continue;
            StartSequence(part.appearScaleUI.AppearScale());
            yield return _appearWait;
        }
        if (nextLevel?.appearScaleUI != null) StartSequence(nextLevel.appearScaleUI.AppearScale());
    }

    public void UpdateLevelProgress() => UpdateLevelProgress(currentState + 1);

    public void UpdateLevelProgress(int newState)
    {
        // The update after a level's last checkpoint addresses the marker past its parts; past the markers
        // there are none to address, and the row stops at its last one.
        for (int i = currentState; i <= newState && i < levelProgressObj.Length; i++)
        {
            var part = levelProgressObj[i];
            if (part == null) continue;
            StartSequence(i < newState || newState == levelLenght ? part.ThisPartCompleteSequence() : part.ThisCurrentPartSequence());
        }
        currentState = newState;
    }
}
