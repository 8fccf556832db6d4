using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

/// <summary>The level banner's text of the popups: "Level " and the stored number of completed levels.</summary>
public static class LevelLabel
{
    public static string For(Preferences preferences) =>
        "Level " + preferences.GetInt(Constant.CURRENT_LEVEL_NUMBER, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The swell of a label that asks to be looked at: it rests at 0.85 and swells to 1.2 on the positive half of a sine.</summary>
public static class TextPulse
{
    public static float Scale(float gameTime, float frequency) => 0.85f + 0.35f * Math.Clamp(MathF.Sin(gameTime * frequency), 0f, 1f);
}

/// <summary>The last stage of a level-end popup's appearance: over 0.3 game seconds the banner slides 100 units down (the crown, if any, 600) while the shine fades in.</summary>
public static class PopupBannerSlide
{
    public const float SECONDS = 0.3f;

    public static IEnumerator Sequence(GameTime time, RectTransform? levelHolder, RectTransform? crown, Image? shine)
    {
        var holderStart = levelHolder?.AnchoredPosition ?? Vector2.Zero;
        var crownStart = crown?.AnchoredPosition ?? Vector2.Zero;
        float timer = 0f;
        while (timer <= SECONDS)
        {
            timer += time.DeltaTime;
            float k = Math.Clamp(timer / SECONDS, 0f, 1f);
            if (levelHolder != null) levelHolder.AnchoredPosition = holderStart + new Vector2(0f, -100f * k);
            if (crown != null) crown.AnchoredPosition = crownStart + new Vector2(0f, -600f * k);
            if (shine != null) shine.Color = Color.Lerp(Color.Clear, LevelCompleteVisual.ShineShown, k);
            yield return null;
        }
    }
}
