using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;
using Engine.Sequences;
using Utilites;

/// <summary>
/// The level-complete popup: the panel pops in, the shine fades in behind it, the level banner slides down
/// and the crown drops in and bobs, the buttons pop in one after another, and the level's coins are counted
/// up and banked into the player's balance.
/// </summary>
public class LevelCompleteVisual : Singleton<LevelCompleteVisual>
{
    public const int COUNT_STEPS = 50;
    public const float COUNT_STEP_SECONDS = 0.02f;
    public const float SHINE_DEGREES_PER_FRAME = 0.5f;

    public static readonly Color ShineShown = new(1f, 1f, 1f, 0.7f);

    public AppearScaleUI? popup;
    public AppearScaleUI?[] buttons = new AppearScaleUI?[3];
    public RectTransform? crown;
    public RectTransform? backShine;
    public Image? backShineImage;
    public Animator? showTube;
    public RectTransform? levelHolder;
    public Vector3 crownStartPos;
    public float speed = 3f;
    public Text? levelNumber;
    public Text? moneyCountText;
    public ColorTone? doubleCoinButton;
    public ColorTone? doubleCoinIcon;
    public Text? doubleCoinsText;
    public FontMaterial grayTextMaterial = FontMaterial.Grey;
    public bool canDoubleCoin = true;
    public Engine.Core.SceneObject? doubleCoinText;
    public bool doubleBonus;
    public float count = 12f;

    private bool canMoveCrown;
    private bool canScale;

    /// <summary>Whether the crown has dropped in and bobs.</summary>
    public bool CrownBobbing => canMoveCrown;

    // The popup does not register itself as the shared instance: the accessor finds it in the scene.
    protected override void Awake()
    {
        if (levelNumber != null) levelNumber.Value = LevelLabel.For(Preferences);
    }

    protected override void OnEnable() => StartSequence(VisualAppearLevelSequence());

    protected override void Update()
    {
        if (backShine != null) backShine.LocalRotationDegrees += SHINE_DEGREES_PER_FRAME;
        if (canMoveCrown && crown != null)
            crown.AnchoredPosition = new Vector2(crownStartPos.X, crownStartPos.Y + MathF.Sin((float)Time.TimeSinceStart * speed) * count);
    }

    public IEnumerator VisualAppearLevelSequence()
    {
        if (backShineImage != null) backShineImage.Color = Color.Clear;
        if (popup != null) StartSequence(popup.AppearScale());
        yield return Wait.Seconds(0.3f);

        bool collected = CollectedMoneyOnLevel.instance.coinOnThisLevel > 0;
        StartSequence(VisualAppearButtonsSequence(collected));
        showTube?.Play("LevelComplete");
        yield return PopupBannerSlide.Sequence(Time, levelHolder, crown, backShineImage);
        canMoveCrown = true;
        if (collected) StartSequence(VisualUpdateMoneyCountSequence());
    }

    private IEnumerator VisualAppearButtonsSequence(bool withDelay)
    {
        if (buttons.Length > 0 && buttons[0] != null) StartSequence(buttons[0]!.AppearScale());
        yield return Wait.Seconds(withDelay ? 1f : 0.5f);
        if (buttons.Length > 1 && buttons[1] != null) StartSequence(buttons[1]!.AppearScale());
        if (withDelay) StartSequence(ScaleDoubleBonusTextSequence());
        else MakeDoubleCoinButtonGrey();
        yield return Wait.Seconds(withDelay ? 3f : 0.5f);
        if (buttons.Length > 2 && buttons[2] != null) StartSequence(buttons[2]!.AppearScale());
    }

    /// <summary>Greys the double-coin button, its icon and label; the button stays pressable.</summary>
    public void MakeDoubleCoinButtonGrey()
    {
        if (doubleCoinButton != null) doubleCoinButton.Level = 1f;
        if (doubleCoinIcon != null) doubleCoinIcon.Level = 1f;
        if (doubleCoinsText != null) doubleCoinsText.Material = grayTextMaterial;
    }

    private IEnumerator ScaleDoubleBonusTextSequence() => PulseWhile(doubleCoinText, () => canDoubleCoin, 6f);

    /// <summary>
    /// Counts the level's coins up in 50 steps and banks them: from 0 to the coins, or after a double from
    /// the coins before it to the doubled coins. A count started while another runs takes over the label,
    /// and only the last one banks.
    /// </summary>
    public IEnumerator VisualUpdateMoneyCountSequence()
    {
        int run = ++_countRuns;
        canScale = true;
        StartSequence(ScaleMoneyTextWhileMoveFromZeroToMax());
        var money = CollectedMoneyOnLevel.instance;
        int c = money.coinOnThisLevel;
        // In doubles: a float's steps would show a large count off by dozens.
        double v = doubleBonus ? c * 0.5 : 0;
        double step = (c - v) / COUNT_STEPS;
        Show(v);
        for (int i = 0; i < COUNT_STEPS; i++)
        {
            // The last step lands on the coins themselves, whatever the sums made of the steps.
            v = i == COUNT_STEPS - 1 ? c : v + step;
            Show(v);
            yield return Wait.Seconds(COUNT_STEP_SECONDS);
            if (run != _countRuns) yield break;
        }
        canScale = false;
        money.SaveCollectedCoin();
    }

    private int _countRuns;

    private IEnumerator ScaleMoneyTextWhileMoveFromZeroToMax() => PulseWhile(moneyCountText?.SceneObject, () => canScale, 10f);

    private void Show(double value)
    {
        if (moneyCountText != null) moneyCountText.Value = Math.Round(value, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator PulseWhile(Engine.Core.SceneObject? target, Func<bool> running, float frequency)
    {
        while (running())
        {
            if (target != null) target.Transform.LocalScale = new Vector3(TextPulse.Scale((float)Time.TimeSinceStart, frequency));
            yield return null;
        }
        if (target != null) target.Transform.LocalScale = Vector3.One;
    }

    public void HomeButton() => Runtime.Scenes.Load(GameplayUI.MENU_SCENE);
}
