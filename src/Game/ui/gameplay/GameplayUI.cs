using System.Collections;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Input;
using Engine.Interface;
using Engine.Sequences;
using Utilites;

/// <summary>
/// The in-level display's hub: it holds the two level bars, the level popups, the loading indicator and the
/// canvas that floating warnings are made under. Once the level-complete popup has opened, a later loss no
/// longer opens the level-failed one.
/// </summary>
public class GameplayUI : Singleton<GameplayUI>
{
    public const string MENU_SCENE = "Menu";
    public const float BONUS_START_DELAY = 0.8f;
    public const float LEVEL_FAILED_DELAY = 1f;

    public SceneObject? defaultLevelBar;
    public SceneObject? timerLevelBar;
    public SceneObject? levelComplete;
    public ObjectTemplate? levelFailed;
    public Transform? canvas;
    public ObjectTemplate? internetError;
    public SceneObject? loading;

    private bool levelColmplete;

    /// <summary>How often the level-failed popup was opened.</summary>
    public int levelFailedRequests;

    private static readonly Wait LevelFailedDelay = Wait.Seconds(LEVEL_FAILED_DELAY);
    private Action? _onLevelComplete;

    protected override void OnEnable()
    {
        _onLevelComplete ??= OpenLevelComplete;
        EventsController.AddListener(EventsType.LevelComplete, _onLevelComplete);
    }

    protected override void OnDisable()
    {
        if (_onLevelComplete != null) EventsController.RemoveListener(EventsType.LevelComplete, _onLevelComplete);
    }

    protected override void Update()
    {
        if (DevelopmentKeys.Pressed(this, Key.Z)) InernetErrorVisual();
    }

    public void OpenLevelComplete()
    {
        levelColmplete = true;
        levelComplete?.SetActive(true);
    }

    public void OpenLevelFailed()
    {
        if (levelColmplete) return;
        levelFailedRequests++;
        StartSequence(OpenLevelFailedSequence());
    }

    public IEnumerator OpenLevelFailedSequence()
    {
        yield return LevelFailedDelay;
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

    public void LoadingActive(bool state)
    {
        Engine.Core.Log.Info("LoadingActive " + (state ? "True" : "False"));
        loading?.SetActive(state);
    }

    public void InernetErrorVisual()
    {
        if (internetError == null || canvas == null) return;
        internetError.Instantiate(canvas);
    }

    public void NextLevel() => AdsHelper.instance.NextLevelInterstitial();

    public void MenuButton()
    {
        Time.TimeScale = 1f;
        Runtime.Scenes.Load(MENU_SCENE);
    }
}
