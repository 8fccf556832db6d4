using System.Numerics;
using Engine.Interface;

/// <summary>
/// Fits the gameplay canvas to the screen's shape at the first frame: phones scale with the width, tablets
/// and landscape windows with the height; on tall phones the level progress bar moves down a little.
/// </summary>
public class CanvasHelperGameplayUI : Engine.Core.Component
{
    public RectTransform? levelProgress;

    protected override void Start()
    {
        var screen = Input.ScreenSize;
        if (screen.Y <= 0f) return;
        float aspect = screen.X / screen.Y;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = aspect >= 0.74f ? 1f : 0f;
        if (aspect <= 0.55f && levelProgress != null) levelProgress.AnchoredPosition -= new Vector2(0f, 40f);
    }
}
