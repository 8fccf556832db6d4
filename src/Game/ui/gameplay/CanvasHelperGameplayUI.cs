using System.Numerics;
using Engine.Core;
using Engine.Interface;

/// <summary>
/// Fits the display to the screen's shape at its first frame and again whenever the screen's size changes:
/// phones scale with the screen's width, tablets and anything wider with its height (so a landscape window
/// keeps the display's sizes and spreads it to the corners). On the tallest phones the progress bar moves
/// down, clear of the notch.
/// </summary>
public class CanvasHelperGameplayUI : ScreenFit
{
    public const float TALL_PHONE_ASPECT = 0.55f;
    public const float TABLET_ASPECT = 0.74f;
    public const float NOTCH_DROP = 40f;

    public RectTransform? levelProgress;

    private readonly BuiltLayout _built = new();

    /// <summary>The scaler's width/height match for a screen of this width / height.</summary>
    public static float MatchFor(float aspect) => aspect >= TABLET_ASPECT ? 1f : 0f;

    public override void Fit(float aspect)
    {
        _built.TakeOnce(new[] { levelProgress });
        _built.Restore();
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = MatchFor(aspect);
        if (aspect <= TALL_PHONE_ASPECT && levelProgress != null) levelProgress.AnchoredPosition -= new Vector2(0f, NOTCH_DROP);
    }
}
