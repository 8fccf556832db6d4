using System.Numerics;
using Engine.Core;
using Engine.Interface;

/// <summary>
/// Fits the menu to the screen's shape at its first frame and again whenever the screen's size changes.
/// Phones scale with the screen's width and tablets with its height; on the tallest phones the backgrounds
/// widen, the shop's parts and the holders are moved apart and the cars are shown larger, to fill the extra
/// height. Every fit starts from the layout as built, so a window resized to a shape gets the layout a start
/// at that shape would have had.
/// </summary>
public class CanvasHelperMainUI : ScreenFit
{
    public const float TALL_BACKGROUND_WIDTH = 1750f;
    public const float TALL_CAR_SCALE = 1.2f;

    /// <summary>How far the maker's name rises on a tall screen: clear of the more-games tile that drops under it.</summary>
    public const float TALL_MAKER_RISE = 160f;

    public RectTransform?[] allBackgrounds = Array.Empty<RectTransform?>();
    public RectTransform? shopBack;
    public RectTransform? moreGamesHolder;
    public RectTransform? settingsHolder;
    public RectTransform?[] shopParts = new RectTransform?[6];
    public RectTransform? shopText;
    public RectTransform? carHolderMenuUI;
    public RectTransform? qevTextHolder;
    public RectTransform? carHolderSkinUI;
    public RectTransform?[] backButtons = new RectTransform?[4];
    public RectTransform?[] nameHolders = new RectTransform?[3];

    private readonly BuiltLayout _built = new();

    /// <summary>The layout for a screen of this width / height.</summary>
    public override void Fit(float aspect)
    {
        _built.TakeOnce(allBackgrounds.Concat(shopParts).Concat(new[] { shopBack, moreGamesHolder, settingsHolder, shopText, carHolderMenuUI, qevTextHolder, carHolderSkinUI }));
        _built.Restore();
        var scaler = GetComponent<CanvasScaler>();
        if (aspect <= CanvasHelperGameplayUI.TALL_PHONE_ASPECT)
        {
            if (scaler != null) scaler.MatchWidthOrHeight = 0f;
            SetPosForTallScreen();
            return;
        }
        if (scaler != null) scaler.MatchWidthOrHeight = CanvasHelperGameplayUI.MatchFor(aspect);
    }

    // Two more screen shapes were once laid out apart; they now keep the plain layout.
    public void SetPosForIpad()
    {
    }

    public void SetPosForCasual()
    {
    }

    // The settings gear and the shop's card stay where they were built: raised, the gear would leave the
    // top of the screen, and a card taken to the panel's edges would cover the balance and the way back.
    private void SetPosForTallScreen()
    {
        foreach (var background in allBackgrounds)
        {
            if (background != null) background.SizeDelta = new Vector2(TALL_BACKGROUND_WIDTH, background.SizeDelta.Y);
        }
        MoveY(moreGamesHolder, -100f);
        MoveY(shopText, -15f);
        MoveY(qevTextHolder, TALL_MAKER_RISE);
        float[] shopMoves = { 20f, 20f, -5f, -5f, -40f, -40f };
        for (int i = 0; i < shopMoves.Length && i < shopParts.Length; i++) MoveY(shopParts[i], shopMoves[i]);
        if (carHolderMenuUI != null) carHolderMenuUI.LocalScale = new Vector3(TALL_CAR_SCALE);
        if (carHolderSkinUI != null) carHolderSkinUI.LocalScale = new Vector3(TALL_CAR_SCALE);
    }

    private static void MoveY(RectTransform? rect, float dy)
    {
        if (rect != null) rect.AnchoredPosition += new Vector2(0f, dy);
    }
}
