/*
 * Builds a portrait demo page in one pass: a canvas, a backdrop, then a title and six panels hung
 * from the top centre at fixed distances. Build calls the section methods in page order and hands
 * each a start delay from PopIn, which advances one running value. The six panels go through
 * Section, which adds the background, the pop-in and an optional caption. The builders create and
 * wire components, while animation runs later in behaviours such as GalleryPopIn and
 * GalleryToggle. Section tops and heights are constants, so making one taller means moving those
 * below it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;
using static InterfaceBuilder;

/// <summary>
/// The development scene "GalleryUI": every interface widget on one portrait page — texts in sizes and
/// colours, buttons that react, a horizontal row and a grid, the grey tone, anchors at all nine places of a
/// panel, a clipped panel, the pop-in animation and the interface's particle effects.
/// </summary>
public static class GalleryUIScene
{
    public const string Name = "GalleryUI";

    /// <summary>
    /// Y grows upwards, so anything hung from this anchor takes a negative y offset to move down
    /// the page.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        // The scaler starts at match 0, but GalleryScreenFit rewrites that value on every update,
        // so a match passed here would not last.
        var canvas = Canvas(scene, "GalleryCanvas");
        // Sections hang from the top centre: matched by height, the page stands in the middle of a wide window.
        canvas.SceneObject.AddComponent<GalleryScreenFit>();
        var backdrop = Stretched(canvas, "Backdrop");
        backdrop.SceneObject.AddComponent<Image>().Color = Palette.ScreenBlue;

        float delay = 0f;
        Title(canvas, PopIn(ref delay));
        Texts(canvas, PopIn(ref delay));
        Buttons(canvas, PopIn(ref delay));
        IconRow(canvas, PopIn(ref delay));
        TileGrid(canvas, PopIn(ref delay));
        Tones(canvas, PopIn(ref delay));
        Anchors(canvas, PopIn(ref delay));
    }

    /// <summary>Sections pop in one after another, a tenth of a second apart.</summary>
    private static float PopIn(ref float delay)
    {
        float mine = delay;
        // The caller's variable moves on while the old value is returned: Title gets 0, Texts 0.08
        // and Anchors, the seventh, 0.48 seconds. A pop-in has two steps of 0.3 seconds, so
        // neighbouring sections overlap in time.
        delay += 0.08f;
        return mine;
    }

    /// <summary>
    /// The top is the distance from the page's top edge to the panel's top edge. Texts covers 200
    /// to 500 and Buttons begins at 520, which leaves the gap of 20 that all the panels keep.
    /// </summary>
    private static RectTransform Section(Canvas canvas, string name, float top, float height, float popDelay, string? caption = null)
    {
        var rect = Element(canvas, name, Top, new Vector2(1020, height), new Vector2(0, -top));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle the pop-in scales the panel about its centre instead of its
        // top edge. The position must then name the centre: top 200 and height 300 give -350.
        rect.AnchoredPosition = new Vector2(0, -top - height / 2f);
        Panel(rect, Palette.PanelBlue);
        // GalleryPopIn starts playing in OnEnable, so the delay has to be in place before the
        // object becomes active.
        rect.SceneObject.AddComponent<GalleryPopIn>().Delay = popDelay;
        if (caption != null)
        {
            var tag = Element(rect, "Caption", new Vector2(0f, 1f), new Vector2(420, 44), new Vector2(24, -10));
            Label(tag, caption, 30, new Color(1f, 1f, 1f, 0.85f), FontMaterial.Normal, Alignment.UpperLeft);
        }
        return rect;
    }

    private static void Title(Canvas canvas, float popDelay)
    {
        var holder = Element(canvas, "Title", Top, new Vector2(1000, 150), new Vector2(0, -30));
        // The title has no panel and keeps its top pivot, so it grows downwards from its upper
        // edge.
        holder.SceneObject.AddComponent<GalleryPopIn>().Delay = popDelay;
        var shine = Element(holder, "Shine", new Vector2(0.12f, 0.5f), new Vector2(190, 190));
        Icon(shine, Pictures.ShineRays, Palette.Gold.WithAlpha(0.8f));
        // The spin sits on the shine alone; the crown is a sibling at the same anchor and stays
        // upright, while the sparkles added under the shine turn with it.
        shine.SceneObject.AddComponent<SpinUI>().degreesPerSecond = 25f;
        Icon(Element(holder, "Crown", new Vector2(0.12f, 0.5f), new Vector2(130, 130)), Pictures.Crown);
        Label(Element(holder, "Heading", new Vector2(0.47f, 0.5f), new Vector2(560, 140)), "WIDGETS", 110, Color.White);
        Effects(holder, shine);
    }

    /// <summary>
    /// The interface's effects: sparkles round the shine, a loading swirl that switches itself off after five
    /// seconds, and a heart that pops in and bursts into small hearts again and again.
    /// </summary>
    private static void Effects(RectTransform holder, RectTransform shine)
    {
        InterfaceEffects.Sparkles(shine, radius: 80f, perSecond: 14f, size: 18f);

        var loading = Element(holder, "Loading", new Vector2(0.76f, 0.5f), new Vector2(10, 10));
        InterfaceEffects.LoadingSwirl(loading, 50f);
        loading.SceneObject.AddComponent<DeactivateLoadingParticle>();

        var heart = Element(holder, "Heart", new Vector2(0.91f, 0.5f), new Vector2(110, 110));
        Icon(heart, Pictures.Heart);
        heart.SceneObject.AddComponent<AppearScaleUI>().pauseBeforeActivate = 0.4f;
        // Here the burst repeats on its own, a moment after each pop-in, rather than waiting to be fired.
        var burst = InterfaceEffects.HeartBurst(heart);
        // HeartBurst returns an inactive object set up for a single burst, so these changes are
        // made before it is switched on.
        burst.Emission.Looping = true;
        burst.Emission.Duration = 1.5f;
        // Replaces the entry HeartBurst added at index 0, which must exist. Hearts fly 0.2 seconds
        // into each 1.5-second cycle and live at most 0.75 seconds, so they are gone by 0.95,
        // before the next burst.
        burst.Emission.Bursts[0] = new ParticleBurst(0.2f, InterfaceEffects.HeartBurstCount);
        burst.SceneObject.SetActive(true);
    }

    private static void Texts(Canvas canvas, float popDelay)
    {
        var section = Section(canvas, "Texts", 200, 300, popDelay, "TEXT: SIZES, COLOURS, MATERIALS");
        // Offsets point inwards from the anchored corner: x is positive from the left and negative
        // from the right, y negative from the top and positive from the bottom.
        Label(Element(section, "Small", new Vector2(0f, 1f), new Vector2(480, 50), new Vector2(30, -60)), "Small 36 white", 36, Color.White, FontMaterial.Normal, Alignment.MiddleLeft);
        // A null material makes Label fall back to the outlined one.
        Label(Element(section, "Medium", new Vector2(0f, 1f), new Vector2(480, 70), new Vector2(30, -115)), "Gold 56", 56, Palette.Gold, null, Alignment.MiddleLeft);
        Label(Element(section, "Large", new Vector2(0f, 1f), new Vector2(480, 110), new Vector2(30, -185)), "BUSTED!", 92, Palette.ButtonRed, null, Alignment.MiddleLeft);
        Label(Element(section, "Grey", new Vector2(1f, 1f), new Vector2(440, 70), new Vector2(-30, -60)), "Grey material", 44, Palette.Gold, FontMaterial.Grey, Alignment.MiddleRight);
        var wrapped = Label(Element(section, "Wrapped", new Vector2(1f, 0f), new Vector2(440, 170), new Vector2(-30, 20)),
            "Long text wraps at spaces to fit its box, centred.", 36, Color.White, FontMaterial.Normal);
        wrapped.Wrap = true;
    }

    private static void Buttons(Canvas canvas, float popDelay)
    {
        var section = Section(canvas, "Buttons", 520, 200, popDelay, "BUTTONS: TAP, HOVER, PRESS");
        var (tap, tapLabel) = Button(section, "TapButton", new Vector2(0f, 0f), new Vector2(360, 110), new Vector2(30, 25), "TAP ME", Palette.ButtonGreen);
        // The counter subscribes to the click in its Start, so the button and label assigned just
        // below must be set by then.
        var counter = tap.SceneObject.AddComponent<GalleryClickCounter>();
        counter.Button = tap;
        counter.Label = tapLabel;

        var (pop, _) = Button(section, "PopButton", new Vector2(0.5f, 0f), new Vector2(240, 110), new Vector2(40, 25), "POP", Palette.ButtonPurple);
        pop.Click.AddListener(() => ReplayPopIns(canvas));
        // Enter and exit: the button shrinks a little while the pointer is over it.
        pop.Enter.AddListener(() => pop.Transform.LocalScale = new Vector3(0.9f));
        pop.Exit.AddListener(() => pop.Transform.LocalScale = Vector3.One);

        var disabled = Button(section, "DisabledButton", new Vector2(1f, 0f), new Vector2(120, 110), new Vector2(-190, 25), "OFF", Palette.ButtonRed).Button;
        disabled.Interactable = false;

        // The settings toggle: a track with a knob that slides between its two places.
        var track = Element(section, "Toggle", new Vector2(1f, 0f), new Vector2(150, 80), new Vector2(-25, 40));
        var trackImage = Panel(track, Palette.ButtonGreen, radius: 40f, outline: 5f);
        // The knob's start at x 36 and the green track must match the toggle's initial IsOn of
        // true and its OnPosition. Half the knob is 38, so its edge reaches 74 of the track's 75.
        var knob = Element(track, "Knob", new Vector2(0.5f), new Vector2(76, 76), new Vector2(36, 0));
        Icon(knob, Pictures.ToggleKnob);
        var toggle = track.SceneObject.AddComponent<GalleryToggle>();
        // The button sits on the track; Icon turns off the knob's raycast target, so the knob does
        // not take the taps meant for it.
        toggle.Button = track.SceneObject.AddComponent<Button>();
        toggle.Knob = knob;
        toggle.Track = trackImage;
        toggle.OnPosition = new Vector2(36, 0);
        toggle.OffPosition = new Vector2(-36, 0);
    }

    private static void ReplayPopIns(Canvas canvas)
    {
        foreach (var pop in canvas.SceneObject.GetComponentsInChildren<GalleryPopIn>())
        {
            // Play cancels a running pop-in and starts again with the stored delay, so the panels
            // reappear in the same cascade. The title is told apart by its object name, so
            // renaming that element would make it replay too.
            if (pop.Name != "Title") pop.Play();
        }
    }

    private static void IconRow(Canvas canvas, float popDelay)
    {
        var section = Section(canvas, "Row", 740, 190, popDelay, "HORIZONTAL ROW, SPACING 14");
        var row = Element(section, "Icons", new Vector2(0.5f, 0f), new Vector2(980, 130), new Vector2(0, 10));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14f;
        layout.ChildAlignment = Alignment.MiddleCenter;
        var icons = new[] { Pictures.Heart, Pictures.Coin, Pictures.CoinBag, Pictures.Dollar, Pictures.Crown, Pictures.Gear, Pictures.ShopBag, Pictures.Lock };
        // Eight icons of 104 and seven gaps of 14 take 930 of the row's 980 units; a ninth would
        // not fit.
        for (int i = 0; i < icons.Length; i++) Icon(Element(row, $"Icon{i}", new Vector2(0.5f), new Vector2(104, 104)), icons[i]);
    }

    private static void TileGrid(Canvas canvas, float popDelay)
    {
        var section = Section(canvas, "Grid", 950, 420, popDelay, "GRID OF RAW IMAGES, CLIPPED");
        section.SceneObject.AddComponent<RectMask>();
        var grid = Element(section, "Tiles", new Vector2(0.5f, 1f), new Vector2(980, 360), new Vector2(0, -50));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Four cells and three gaps take 962 of the 980 units, so the eight tiles form two rows,
        // 334 high in all.
        layout.CellSize = new Vector2(230, 160);
        layout.Spacing = new Vector2(14, 14);
        layout.ChildAlignment = Alignment.UpperCenter;
        var tiles = new (string Name, Texture Picture)[]
        {
            ("Blue", Pictures.Car(0)), ("Yellow", Pictures.Car(1)), ("Brown", Pictures.Car(2)), ("Red", Pictures.Car(3)),
            ("Cop", Pictures.CopCar), ("SUV", Pictures.Suv), ("Play", Pictures.PlayTriangle), ("Arrows", Pictures.ArrowRight),
        };
        foreach (var (name, picture) in tiles)
        {
            // The size here is only a placeholder, since the grid layout sizes its children by
            // CellSize.
            var tile = Element(grid, $"Tile {name}", new Vector2(0.5f), new Vector2(10, 10));
            Panel(tile, Palette.DeepBlue, radius: 24f, outline: 4f);
            var raw = Element(tile, "Picture", new Vector2(0.5f, 1f), new Vector2(150, 120), new Vector2(0, -2)).SceneObject.AddComponent<RawImage>();
            raw.Texture = picture;
            raw.RaycastTarget = false;
            Label(Element(tile, "Name", new Vector2(0.5f, 0f), new Vector2(220, 44), new Vector2(0, 6)), name, 30, Color.White, FontMaterial.Normal);
        }
        // A ribbon scrolling across the bottom of the panel, cut off at the panel's edges by its mask.
        var ribbon = Element(section, "Ribbon", new Vector2(0.5f, 0f), new Vector2(1400, 40), new Vector2(0, 8));
        Label(ribbon, "CLIPPING >>> CLIPPING >>> CLIPPING >>> CLIPPING >>>", 30, Palette.Gold, FontMaterial.Normal);
        // GalleryMarquee wraps at half the span, so x runs from 200 down to -200 and jumps back,
        // about every 3.3 seconds at its default speed of 120.
        ribbon.SceneObject.AddComponent<GalleryMarquee>().Span = 400f;
    }

    private static void Tones(Canvas canvas, float popDelay)
    {
        var section = Section(canvas, "Tones", 1390, 200, popDelay, "COLOUR TONE 0, 0.5, 1");
        var switcher = section.SceneObject.AddComponent<GalleryToneSwitch>();
        ColorTone? first = null;
        float[] levels = { 0f, 0.5f, 1f };
        var pictures = new[] { Pictures.Car(3), Pictures.Coin, Pictures.Heart };
        for (int i = 0; i < levels.Length; i++)
        {
            // Steps of 185 put the 170-wide pictures at 30, 215 and 400, with 15 between them.
            var rect = Element(section, $"Tone{i}", new Vector2(0f, 0f), new Vector2(170, 120), new Vector2(30 + i * 185, 20));
            Icon(rect, pictures[i]);
            var tone = rect.SceneObject.AddComponent<ColorTone>();
            tone.Level = levels[i];
            first ??= tone;
        }
        var (button, label) = Button(section, "ToneButton", new Vector2(1f, 0f), new Vector2(300, 110), new Vector2(-30, 25), "GREY", Palette.ButtonBrown);
        switcher.Button = button;
        switcher.Label = label;
        var buttonTone = button.SceneObject.AddComponent<ColorTone>();
        // The order matters: Flip reads the first tone in the list to choose the direction, then
        // sets all of them alike. The button's own tone therefore decides, and the first picture
        // follows; the other two keep 0.5 and 1.
        switcher.Tones.Add(buttonTone);
        switcher.Tones.Add(first!);
    }

    private static void Anchors(Canvas canvas, float popDelay)
    {
        // No caption is passed, because Section would put it in the upper left corner, where the
        // TL badge stands.
        var section = Section(canvas, "Anchors", 1610, 280, popDelay, null);
        string[] names = { "TL", "T", "TR", "L", "C", "R", "BL", "B", "BR" };
        for (int i = 0; i < 9; i++)
        {
            // Column and row come from the index by remainder and whole division: i = 5 gives
            // column 2 and row 1, so the anchor is (1, 0.5), the right edge at mid-height.
            var anchor = new Vector2(i % 3 * 0.5f, 1f - i / 3 * 0.5f);
            // Pushes a badge 16 units inwards from each edge it touches; R gets (-16, 0) and the
            // centre none. The exact comparisons hold because 0, 0.5 and 1 are exact floats.
            var inset = new Vector2(anchor.X == 0f ? 16f : anchor.X == 1f ? -16f : 0f, anchor.Y == 0f ? 16f : anchor.Y == 1f ? -16f : 0f);
            var badge = Element(section, $"Anchor {names[i]}", anchor, new Vector2(120, 72), inset);
            Panel(badge, i == 4 ? Palette.Gold : Palette.DeepBlue, radius: 24f, outline: 4f);
            Label(Stretched(badge, "Label"), names[i], 38, Color.White, FontMaterial.Outlined);
        }
        // Stands in the free space between the L and C badges: it spans -340 to -90 from the
        // centre, and they end at -374 and begin at -60.
        Label(Element(section, "Caption", new Vector2(0.5f, 0.5f), new Vector2(250, 60), new Vector2(-215, 0)), "NINE ANCHORS", 28, Color.White, FontMaterial.Normal);
    }
}
