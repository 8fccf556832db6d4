using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Utilites;

/// <summary>
/// The menu's panel switcher: each panel is shown while its canvas is enabled, and an Open call changes
/// panels behind a short fade of a dark veil (the new panel appears at the fade's midpoint). It also holds
/// the menu's loading indicator and makes the connection warning, and starts the menu's music.
/// </summary>
public class MenuUI : Singleton<MenuUI>
{
    public const string GAMEPLAY_SCENE = "Gameplay";
    public const float FADE_HALF_SECONDS = 0.1f;
    public const float SLIDE_SECONDS = 0.15f;
    public const float SLIDE_DISTANCE = 1440f;

    /// <summary>The veil at the fade's midpoint: the 8-bit colour (1, 0, 34, 200).</summary>
    public static readonly Color FADE_COLOR = new(1f / 255f, 0f, 34f / 255f, 200f / 255f);

    public enum MoveSide
    {
        left = 0,
        up = 1,
        right = 2,
        down = 3,
    }

    public ObjectTemplate? internetError;
    public RectTransform? mainUI;
    public RectTransform? moreGamesUI;
    public RectTransform? settingsUI;
    public RectTransform? shopUI;
    public RectTransform? skinsUI;
    public RectTransform? currentUI;
    public Canvas? mainCanvas;
    public Canvas? moreGamesCanvas;
    public Canvas? settingsCanvas;
    public Canvas? shopCanvas;
    public Canvas? skinsCanvas;
    public Canvas? currentCanvas;
    public SceneObject? sparkles;
    public SceneObject? loading;
    public MainUI? mainUIScript;
    public Image? blackScreen;

    public static Vector3 Direction(MoveSide side) => side switch
    {
        MoveSide.left => new Vector3(-1f, 0f, 0f),
        MoveSide.up => new Vector3(0f, 1f, 0f),
        MoveSide.right => new Vector3(1f, 0f, 0f),
        _ => new Vector3(0f, -1f, 0f),
    };

    // The switcher takes the main panel as the one shown instead of registering itself: the accessor finds
    // it by looking it up.
    protected override void Awake()
    {
        currentUI = mainUI;
        currentCanvas = mainCanvas;
    }

    protected override void Start()
    {
        var sound = SoundManagerController.instance;
        sound.PlayMusic((int)SoundConstant.Music.backGroundMain);
        sound.StopMusic((int)SoundConstant.Music.backGroundGame);
    }

    public void LoadingActive(bool state)
    {
        Engine.Core.Log.Info("LoadingActive " + (state ? "True" : "False"));
        loading?.SetActive(state);
    }

    /// <summary>One more connection warning under the menu, each time it is asked for.</summary>
    public void InernetErrorVisual() => internetError?.Instantiate(Transform);

    public void PlayButton()
    {
        SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.playButton);
        Runtime.Scenes.Load(GAMEPLAY_SCENE);
    }

    public void OpenMainUI()
    {
        mainUIScript?.ActivateCurrentCar();
        OpenThisUI(mainUI, mainCanvas, MoveSide.right);
        sparkles?.SetActive(true);
    }

    public void OpenMoreGamesUI() => OpenThisUI(moreGamesUI, moreGamesCanvas, MoveSide.left);

    public void OpenSettingsUI() => OpenThisUI(settingsUI, settingsCanvas, MoveSide.left);

    public void OpenShopUI(bool moveUp)
    {
        OpenThisUI(shopUI, shopCanvas, MoveSide.up);
        SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.openShopScene);
    }

    public void OpenSkinsUI()
    {
        OpenThisUI(skinsUI, skinsCanvas, MoveSide.left);
        sparkles?.SetActive(true);
    }

    /// <summary>Changes panels behind the fade; the rectangle and side are for the slides, which the fade does not use.</summary>
    public void OpenThisUI(RectTransform? thisTransform, Canvas? thisCanvas, MoveSide side)
    {
        StartSequence(BlackScreenSequence(thisCanvas));
        sparkles?.SetActive(false);
    }

    public IEnumerator BlackScreenSequence(Canvas? thisCanvas)
    {
        var clear = new Color(0f, 0f, 0f, 0f);
        float timer = 0f;
        while (timer < FADE_HALF_SECONDS)
        {
            SetVeil(Color.Lerp(clear, FADE_COLOR, Math.Clamp(timer / FADE_HALF_SECONDS, 0f, 1f)));
            timer += Time.DeltaTime;
            yield return null;
        }
        timer = 0f;
        if (currentCanvas != null) currentCanvas.Enabled = false;
        if (thisCanvas != null) thisCanvas.Enabled = true;
        currentCanvas = thisCanvas;
        while (timer < FADE_HALF_SECONDS)
        {
            SetVeil(Color.Lerp(FADE_COLOR, clear, Math.Clamp(timer / FADE_HALF_SECONDS, 0f, 1f)));
            timer += Time.DeltaTime;
            yield return null;
        }
        SetVeil(clear);
    }

    public IEnumerator VisualMoveSequence(RectTransform? moveThisToSide, RectTransform? moveThisToCenter, Canvas? thisCanvas, MoveSide side)
    {
        var d = Direction(side) * SLIDE_DISTANCE;
        yield return Slide(moveThisToSide, d, moveThisToCenter, -d, thisCanvas, switchPanel: true);
    }

    public IEnumerator AppearScaleLeft(RectTransform? moveThisToLeft, RectTransform? moveThisToCenter, Canvas? thisCanvas)
    {
        var d = new Vector3(SLIDE_DISTANCE, 0f, 0f);
        yield return Slide(moveThisToLeft, -d, moveThisToCenter, d, thisCanvas, switchPanel: true);
    }

    public IEnumerator AppearScaleRight(RectTransform? moveThisToCenter, RectTransform? moveThisToRight)
    {
        var d = new Vector3(SLIDE_DISTANCE, 0f, 0f);
        yield return Slide(moveThisToRight, d, moveThisToCenter, -d, null, switchPanel: false);
    }

    // The three slides differ only in their directions and in whether the panel shown is taken over at the end;
    // none of them enables the incoming panel's canvas.
    private IEnumerator Slide(RectTransform? outgoing, Vector3 outTo, RectTransform? incoming, Vector3 inFrom, Canvas? thisCanvas, bool switchPanel)
    {
        float timer = 0f;
        while (timer < SLIDE_SECONDS)
        {
            float e = UiEasing.QuarterSine(timer, SLIDE_SECONDS);
            SetLocal(outgoing, Vector3.Lerp(Vector3.Zero, outTo, e));
            SetLocal(incoming, Vector3.Lerp(inFrom, Vector3.Zero, e));
            timer += Time.DeltaTime;
            yield return null;
        }
        SetLocal(outgoing, outTo);
        SetLocal(incoming, Vector3.Zero);
        if (!switchPanel) yield break;
        if (currentCanvas != null) currentCanvas.Enabled = false;
        currentCanvas = thisCanvas;
        currentUI = incoming;
    }

    private static void SetLocal(RectTransform? rect, Vector3 position)
    {
        if (rect != null) rect.LocalPosition = new Vector2(position.X, position.Y);
    }

    private void SetVeil(Color color)
    {
        if (blackScreen != null) blackScreen.Color = color;
    }
}
