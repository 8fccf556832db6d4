using System.Collections;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Interface;
using Engine.Sequences;
using Utilites;

/// <summary>
/// The in-level display: it holds the level bars and the popups, opens the level-complete popup when the
/// level is complete and the level-failed popup (a new one each time) when the car is lost, unless the
/// level was already complete, and starts a bonus level.
/// </summary>
public class GameplayUI : Singleton<GameplayUI>
{
    public SceneObject? defaultLevelBar;
    public SceneObject? timerLevelBar;
    public SceneObject? levelComplete;
    public ObjectTemplate? levelFailed;

    private bool levelColmplete;

    /// <summary>How often the level-failed popup was asked for.</summary>
    public int levelFailedRequests;

    public const float BONUS_START_DELAY = 0.8f;
    public const float LEVEL_FAILED_DELAY = 1f;

    protected override void OnEnable() => EventsController.AddListener(EventsType.LevelComplete, OpenLevelComplete);

    protected override void OnDisable() => EventsController.RemoveListener(EventsType.LevelComplete, OpenLevelComplete);

    public void OpenLevelComplete()
    {
        levelColmplete = true;
        levelComplete?.SetActive(true);
    }

    public void OpenLevelFailed()
    {
        levelFailedRequests++;
        if (!levelColmplete) StartSequence(OpenLevelFailedSequence());
    }

    public IEnumerator OpenLevelFailedSequence()
    {
        yield return Wait.Seconds(LEVEL_FAILED_DELAY);
        if (levelFailed == null) yield break;
        var popup = levelFailed.Instantiate(Vector3.Zero, Quaternion.Identity);
        popup.Transform.SetParent(Transform, worldPositionStays: false);
        var rect = RectTransform.Of(popup);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        rect.LocalScale = Vector3.One;
    }

    /// <summary>A bonus level shows the timer bar and, once the car has dropped a little, lets it pick up speed.</summary>
    public IEnumerator StartBonusLevel()
    {
        defaultLevelBar?.SetActive(false);
        timerLevelBar?.SetActive(true);
        yield return Wait.Seconds(BONUS_START_DELAY);
        var car = GameController.instance.playerObject;
        if (car != null && car.IsAlive) StartSequence(car.PickupSpeedSequence());
    }

    public void NextLevel() => AdsHelper.instance.NextLevelInterstitial();

    public void MenuButton()
    {
        Time.TimeScale = 1f;
        Runtime.Scenes.Load(MenuPlaceholderScene.Name);
    }
}
