using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using QEV.Tools.MoreGames;
using static InterfaceBuilder;
using static MenuWidgets;

/// <summary>The settings panel (sound, music and reduce-motion toggles, about, rate us) and the more-games panel's frame.</summary>
public static class MenuSettingsPanel
{
    /// <summary>The element the more-games catalogue panel is put into.</summary>
    public const string MoreGamesSlot = "MoreGamesSlot";

    public const float SlotWidth = 960f;

    public static (Canvas Canvas, RectTransform Rect, RectTransform Card) Build(Canvas root, MenuUI menu, Runtime runtime)
    {
        var (canvas, rect, card) = Panel(root, "SettingsPanel", "SETTINGS", Palette.DeepBlue.WithAlpha(0.5f), shown: false);
        var settings = rect.SceneObject.AddComponent<SettingsUI>();
        settings.links = MenuLinks.Read(runtime);
        settings.sounds = ToggleRow(rect, "Sound", "SOUND", 360f, settings.OffOnSound);
        settings.music = ToggleRow(rect, "Music", "MUSIC", 190f, settings.OffOnMusic);
        settings.reduceMotion = ToggleRow(rect, "ReduceMotion", "REDUCE MOTION", 20f, settings.OffOnReduceMotion, 60f);
        Button(rect, "AboutButton", Centre, new Vector2(600, 170), new Vector2(0, -180), "ABOUT", Palette.PanelBlue, settings.OpenAboutURL);
        Button(rect, "RateButton", Centre, new Vector2(600, 170), new Vector2(0, -390), "RATE US", Palette.Gold, settings.RateusBtn);
        BackButton(rect, menu.OpenMainUI);
        return (canvas, rect, card);
    }

    /// <summary>The more-games panel's frame with the catalogue panel in its slot; nothing loads until the panel's <see cref="MoreGames.LoadGames"/> is called.</summary>
    public static (Canvas Canvas, RectTransform Rect, RectTransform Card, MoreGames Games) BuildMoreGames(Canvas root, MenuUI menu)
    {
        var (canvas, rect, card) = Panel(root, "MoreGamesPanel", "MORE GAMES", Palette.ButtonBrown.WithAlpha(0.3f), shown: false);
        // A column of the reference width between the title and the back button, however wide the screen.
        var slot = Stretched(rect, MoreGamesSlot);
        slot.AnchorMin = new Vector2(0.5f, 0f);
        slot.AnchorMax = new Vector2(0.5f, 1f);
        slot.OffsetMin = new Vector2(-SlotWidth / 2f, 260);
        slot.OffsetMax = new Vector2(SlotWidth / 2f, -540);
        var games = MoreGamesPanel.Build(slot);
        BackButton(rect, menu.OpenMainUI);
        return (canvas, rect, card, games);
    }

    /// <summary>A label and its toggle: the green set over the brown one, each with a knob, on one button.</summary>
    private static SettingsButtonUI ToggleRow(RectTransform rect, string name, string label, float y, Action onClick, float fontSize = 90f)
    {
        var row = Element(rect, $"{name}Row", Centre, new Vector2(800, 170), new Vector2(0, y));
        Label(Element(row, "Label", new Vector2(0f, 0.5f), new Vector2(500, 140), new Vector2(20, 0)), label, fontSize, Color.White, alignment: Alignment.MiddleLeft);
        var toggle = Element(row, $"{name}Toggle", new Vector2(1f, 0.5f), new Vector2(250, 86), new Vector2(-150, 0));
        toggle.Pivot = new Vector2(0.5f);
        var ui = toggle.SceneObject.AddComponent<SettingsButtonUI>();
        ui.brownBlackImage = InterfaceBuilder.Panel(Stretched(toggle, "BrownBack"), Palette.ButtonBrown, radius: 43f);
        ui.greenBackImage = InterfaceBuilder.Panel(Stretched(toggle, "GreenBack"), Palette.ButtonGreen, radius: 43f);
        (ui.toggleBrown, ui.brownToggle) = Knob(toggle, "BrownKnob", ui.togglePositionOn, Palette.LightGold);
        (ui.toggleGreen, ui.greenToggle) = Knob(toggle, "GreenKnob", ui.togglePositionOn, Color.White);
        var button = toggle.SceneObject.AddComponent<Engine.Interface.Button>();
        button.Click.AddListener(onClick);
        toggle.SceneObject.AddComponent<ButtonScaler>();
        return ui;
    }

    // The knobs' positions are measured from the toggle's top centre, as the slide's two places are.
    private static (RectTransform, Image) Knob(RectTransform toggle, string name, Vector2 at, Color colour)
    {
        var knob = Element(toggle, name, new Vector2(0.5f, 1f), new Vector2(96, 96), at);
        // The centred pivot makes the given position the knob's centre. At y = -43 it would sit
        // halfway down the 86-high track, with the 96-high knob standing out by 5 above and below.
        knob.Pivot = new Vector2(0.5f);
        return (knob, Icon(knob, Pictures.ToggleKnob, colour));
    }
}
