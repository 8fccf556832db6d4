using Engine.Graphics;

/// <summary>The interface's colours by role: gold for coins, red for hearts, green for money, the cars' own colours.</summary>
public static class Palette
{
    public static readonly Color Gold = Color.FromHex("#FFC72C");
    public static readonly Color DarkGold = Color.FromHex("#D98E04");
    public static readonly Color LightGold = Color.FromHex("#FFE682");
    public static readonly Color HeartRed = Color.FromHex("#F0353B");
    public static readonly Color MoneyGreen = Color.FromHex("#3DBE54");
    public static readonly Color DarkGreen = Color.FromHex("#23843A");
    public static readonly Color ScreenBlue = Color.FromHex("#2C5BC7");
    public static readonly Color PanelBlue = Color.FromHex("#4C86F0");
    public static readonly Color DeepBlue = Color.FromHex("#1E3F8F");
    public static readonly Color ButtonGreen = Color.FromHex("#38C15A");
    public static readonly Color ButtonBrown = Color.FromHex("#A8703A");
    public static readonly Color ButtonRed = Color.FromHex("#EF3E45");
    public static readonly Color ButtonPurple = Color.FromHex("#8E4FE0");

    /// <summary>The player's cars by id: blue, yellow, brown, red.</summary>
    public static readonly Color[] Cars =
    {
        Color.FromHex("#2F7BEA"), Color.FromHex("#FFCE1F"), Color.FromHex("#9B6434"), Color.FromHex("#E8362F"),
    };
}
