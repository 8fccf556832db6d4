using System.Numerics;
using Engine.Core;
using Engine.Interface;

/// <summary>
/// Fits the menu to the screen's shape once, at its first frame. Phones scale with the screen's width and
/// tablets with its height; on the tallest phones the backgrounds widen, the shop and the holders are moved
/// apart and the cars are shown larger, to fill the extra height.
/// </summary>
public class CanvasHelperMainUI : Component
{
    public const float TALL_BACKGROUND_WIDTH = 1750f;
    public const float TALL_CAR_SCALE = 1.2f;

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

    protected override void Start()
    {
        var screen = Input.ScreenSize;
        if (screen.Y <= 0f) return;
        Fit(screen.X / screen.Y);
    }

    /// <summary>The layout for a screen of this width / height.</summary>
    public void Fit(float aspect)
    {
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

    private void SetPosForTallScreen()
    {
        foreach (var background in allBackgrounds)
        {
            if (background != null) background.SizeDelta = new Vector2(TALL_BACKGROUND_WIDTH, background.SizeDelta.Y);
        }
        MoveY(moreGamesHolder, -100f);
        MoveY(settingsHolder, 100f);
        if (shopBack != null)
        {
            shopBack.OffsetMin = new Vector2(shopBack.OffsetMin.X, 0f);
            shopBack.OffsetMax = new Vector2(shopBack.OffsetMax.X, 0f);
        }
        MoveY(shopText, -15f);
        MoveY(qevTextHolder, 130f);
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
