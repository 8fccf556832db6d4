/*
 * Builds one portrait canvas and ties its texts and buttons to a Demo component, which also
 * receives the AdsManager created here. Build makes the manager first, since the panel needs a
 * reference to it, and then fills Demo's fields through two helpers: StatusBox returns the text to
 * update, DemoButton the button and its caption. No click handlers are attached here; the buttons
 * are just handed over to Demo.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Services.Ads;
using static InterfaceBuilder;

/// <summary>
/// The development scene "AdsDemo": the advert test panel over the scene's own manager, which waits for the
/// panel's start button. Four status boxes (start, banner, interstitial, rewarded), the last outcome, and a
/// button for each thing the panel does.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        // Without a settings resource the scene still builds, on the defaults of AdsSettings.
        var settings = AdsSettings.Load(scene.Runtime.Resources) ?? new AdsSettings();
        // AutoStart is cleared before the manager gets the settings, so it cannot see the loaded
        // value and start ahead of the INIT button.
        settings.AutoStart = false;
        var ads = scene.CreateObject(GameplayScene.AdsObjectName);
        var manager = ads.AddComponent<AdsManager>();
        manager.settings = settings;

        var canvas = Canvas(scene, "AdsDemoCanvas");
        canvas.SceneObject.AddComponent<GalleryScreenFit>();
        Stretched(canvas, "Backdrop").SceneObject.AddComponent<Image>().Color = Palette.ScreenBlue;
        var column = Stretched(canvas, "Column");
        var fit = column.SceneObject.AddComponent<PortraitColumn>();
        Label(Element(fit, "Title", Top, new Vector2(1000f, 140f), new Vector2(0f, -110f)), "ADS DEMO", 96f, Palette.Gold);

        var demo = canvas.SceneObject.AddComponent<Demo>();
        demo.manager = manager;
        // Boxes 500 wide centred at -260 and 260 leave a gap of 20 between the columns (-10 to
        // 10). Rows 250 apart with boxes 220 high leave 30, as do the button rows below, 170 apart
        // and 140 high.
        demo.initText = StatusBox(fit, "Init", new Vector2(-260f, 560f));
        demo.bannerText = StatusBox(fit, "Banner", new Vector2(260f, 560f));
        demo.interstitialText = StatusBox(fit, "Interstitial", new Vector2(-260f, 310f));
        demo.rewardedText = StatusBox(fit, "Rewarded", new Vector2(260f, 310f));
        demo.resultText = Label(Element(fit, "Result", new Vector2(0.5f), new Vector2(1000f, 100f), new Vector2(0f, 140f)), "", 48f, Color.White);

        demo.initButton = DemoButton(fit, "InitButton", "INIT", new Vector2(0f, 0f), Palette.ButtonPurple).Button;
        demo.loadInterstitialButton = DemoButton(fit, "LoadInterstitialButton", "LOAD INTERSTITIAL", new Vector2(-260f, -170f), Palette.ButtonBrown).Button;
        demo.showInterstitialButton = DemoButton(fit, "ShowInterstitialButton", "SHOW INTERSTITIAL", new Vector2(260f, -170f), Palette.ButtonGreen).Button;
        demo.loadRewardedButton = DemoButton(fit, "LoadRewardedButton", "LOAD REWARDED", new Vector2(-260f, -340f), Palette.ButtonBrown).Button;
        demo.showRewardedButton = DemoButton(fit, "ShowRewardedButton", "SHOW REWARDED", new Vector2(260f, -340f), Palette.ButtonGreen).Button;
        demo.loadBannerButton = DemoButton(fit, "LoadBannerButton", "LOAD BANNER", new Vector2(-260f, -510f), Palette.ButtonBrown).Button;
        (demo.showBannerButton, demo.showBannerLabel) = DemoButton(fit, "ShowBannerButton", "Show", new Vector2(260f, -510f), Palette.ButtonGreen);
    }

    private static Text StatusBox(Component parent, string name, Vector2 offset)
    {
        var box = Element(parent, name, new Vector2(0.5f), new Vector2(500f, 220f), offset);
        Panel(box, Palette.DeepBlue, radius: 28f, outline: 4f);
        return Label(Stretched(box, "Label", 14f), "", 40f, Color.White, FontMaterial.Normal);
    }

    /// <summary>
    /// Returns the caption as well, because Demo holds the banner button's label; the other callers
    /// take just the button.
    /// </summary>
    private static (Button Button, Text Label) DemoButton(Component parent, string name, string label, Vector2 offset, Color color)
    {
        var (button, text) = Button(parent, name, new Vector2(0.5f), new Vector2(500f, 140f), offset, label, color);
        text.FontSize = 40f;
        return (button, text);
    }
}
