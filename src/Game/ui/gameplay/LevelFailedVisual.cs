using System.Collections;
using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Interface;
using Engine.Rendering;
using Engine.Sequences;

/// <summary>
/// The level-failed popup, made anew at each loss: the panel pops in, its buttons follow, the banner slides
/// down while the shine fades in. It offers to continue for a rewarded advert, to restart or to go home.
/// </summary>
public class LevelFailedVisual : Engine.Core.Component
{
    public AppearScaleUI?[] buttons = System.Array.Empty<AppearScaleUI?>();
    public AppearScaleUI? popup;
    public RectTransform? backShine;
    public Image? backShineImage;
    public Animator? showTube;
    public RectTransform? levelHolder;
    public Text? levelNumber;

    protected override void Awake()
    {
        if (levelNumber != null) levelNumber.Value = LevelLabel.For(Preferences);
    }

    protected override void OnEnable() => StartSequence(VisualAppearLevelSequence());

    protected override void Update()
    {
        // A development key: replays the appearance.
        if (DevelopmentKeys.Pressed(this, Key.R)) StartSequence(VisualAppearLevelSequence());
        if (backShine != null) backShine.LocalRotationDegrees += LevelCompleteVisual.SHINE_DEGREES_PER_FRAME;
    }

    public IEnumerator VisualAppearLevelSequence()
    {
        if (backShineImage != null) backShineImage.Color = Color.Clear;
        if (popup != null) StartSequence(popup.AppearScale());
        yield return Wait.Seconds(0.3f);
        foreach (var button in buttons)
        {
            if (button != null) StartSequence(button.AppearScale());
            yield return Wait.Seconds(0.1f);
        }
        SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.levelLose);
        showTube?.Play("LevelFailed");
        yield return PopupBannerSlide.Sequence(Time, levelHolder, null, backShineImage);
    }

    public void ContinueWithAds() => AdsHelper.instance.ShowRewardVideoToContinue(SceneObject);

    /// <summary>Restarts the level: the active scene is loaded again by its name.</summary>
    public void ReloadScene() => Runtime.Scenes.Load(Runtime.Scenes.ActiveScene.Name);

    public void HomeButton() => Runtime.Scenes.Load(GameplayUI.MENU_SCENE);
}
