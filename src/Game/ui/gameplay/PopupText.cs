using Engine.Core;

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
