using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Services.Ads.Sdk;
using static InterfaceBuilder;

/// <summary>
/// The stand-in advert network's screens: the full-screen house advert ("Ads/Overlay": a car of the garage
/// on a deep blue card, the advert's kind and countdown at the top, a close button in the corner, a
/// "GET IT" button that counts as a click) and the banner strip ("Ads/Banner"). Both are root canvases over
/// everything else, laid out at 1080 × 1920 in a portrait column.
/// </summary>
public static class AdvertOverlayContent
{
    public const int SortOrder = 1000;
    public const string CloseButton = "CloseAdvertButton";

    private static readonly Vector2 Middle = new(0.5f);
    private static readonly Color Veil = new(0.02f, 0.03f, 0.1f, 1f);
    private static readonly Color Card = Color.FromHex("#16307A");

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(IronSourceSdk.OverlayTemplate, BuildOverlay);
        runtime.Templates.Register(IronSourceSdk.BannerTemplate, BuildBanner);
    }

    /// <summary>The cars a house advert offers: those of the garage's catalogue that are for sale and cost something.</summary>
    public static AdvertCar[] Cars(Runtime runtime) => CarCatalogFile.Of(runtime, CarTemplates.Designs.Length)
        .Select((row, id) => (row, id))
        .Where(c => c.row.price > 0 && c.row.price != CarCatalogFile.UNSOLD)
        .Select(c => new AdvertCar(c.row.name, Pictures.Car(c.id), c.row.price))
        .ToArray();

    private static void BuildOverlay(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GalleryScreenFit>();
        var overlay = root.AddComponent<AdvertOverlay>();
        overlay.cars = Cars(root.Runtime);

        // The veil covers the whole screen, opaque, and takes every press, so nothing under the advert can be seen or used.
        var veil = Stretched(canvas, "Veil").SceneObject.AddComponent<Image>();
        veil.Color = Veil;
        var column = Stretched(canvas, "Column");
        column.SceneObject.AddComponent<PortraitColumn>();

        overlay.kindLabel = Label(Element(column.SceneObject.GetComponent<PortraitColumn>()!, "Kind", new Vector2(0f, 1f), new Vector2(520f, 90f), new Vector2(300f, -90f)),
            "ADVERT", 48f, Palette.LightGold, alignment: Alignment.MiddleLeft);
        var countdownPanel = Element(column, "Countdown", new Vector2(0.5f, 1f), new Vector2(640f, 120f), new Vector2(0f, -230f));
        Panel(countdownPanel, Palette.DeepBlue, radius: 60f, outline: 4f);
        overlay.countdown = Label(Stretched(countdownPanel, "Label", 10f), "", 58f, Color.White);

        var card = Element(column, "Card", Middle, new Vector2(940f, 1180f), new Vector2(0f, -20f));
        Panel(card, Card, radius: 48f, outline: 8f);
        var shine = Element(card, "Shine", Middle, new Vector2(1100f, 1100f), new Vector2(0f, 200f));
        Icon(shine, Pictures.ShineRays, new Color(1f, 0.9f, 0.5f, 0.35f));
        overlay.carPicture = Icon(Element(card, "Car", Middle, new Vector2(820f, 480f), new Vector2(0f, 200f)), Pictures.Car(1));
        overlay.headline = Label(Element(card, "Headline", Middle, new Vector2(880f, 130f), new Vector2(0f, -90f)), "", 96f, Palette.Gold);
        overlay.offer = Label(Element(card, "Offer", Middle, new Vector2(880f, 70f), new Vector2(0f, -185f)), "", 46f, Color.White);
        var priceRow = Element(card, "Price", Middle, new Vector2(420f, 110f), new Vector2(-40f, -280f));
        overlay.price = Label(Stretched(priceRow, "Label"), "", 84f, Palette.LightGold);
        Icon(Element(priceRow, "Coin", new Vector2(1f, 0.5f), new Vector2(96f, 96f), new Vector2(40f, 0f)), Pictures.Coin);
        var (getIt, _) = Button(card, "GetItButton", new Vector2(0.5f, 0f), new Vector2(600f, 160f), new Vector2(0f, 60f), "GET IT", Palette.ButtonGreen);
        getIt.Click.AddListener(overlay.Press);
        overlay.note = Label(Element(column, "Note", new Vector2(0.5f, 0f), new Vector2(1000f, 80f), new Vector2(0f, 150f)), "", 40f,
            new Color(0.8f, 0.85f, 1f), FontMaterial.Normal);

        var (close, _) = Button(column, CloseButton, new Vector2(1f, 1f), new Vector2(130f, 130f), new Vector2(-100f, -100f), "X", Palette.ButtonRed);
        close.Click.AddListener(overlay.Close);
        // The keys close the advert (Enter, Escape, the gamepad's A and B) or reach GET IT with the arrows.
        var keys = root.AddComponent<FocusGroup>();
        keys.DefaultButton = close;
        keys.CancelButton = close;
    }

    private static void BuildBanner(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder - 1;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GalleryScreenFit>();
        var banner = root.AddComponent<AdvertBanner>();
        var strip = Element(canvas, "Strip", new Vector2(0.5f, 0f), new Vector2(960f, 150f));
        Panel(strip, Palette.DeepBlue, radius: 0f, outline: 4f);
        Icon(Element(strip, "Car", new Vector2(0f, 0.5f), new Vector2(220f, 130f), new Vector2(140f, 0f)), Pictures.Car(3));
        var label = Stretched(strip, "Label", 10f);
        // Clear of the car at the strip's left end.
        label.OffsetMin = new Vector2(270f, 10f);
        Label(label, "NEW CARS IN THE GARAGE!", 46f, Palette.Gold);
        strip.SceneObject.AddComponent<Button>().Click.AddListener(banner.Press);
        banner.strip = strip;
    }
}
