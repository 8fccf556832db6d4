using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;
using static InterfaceBuilder;

/// <summary>
/// The heads-up display of a level, at the reference resolution (1080 × 1920, y up): the level bar at the top
/// (the progress row of a checkpoint level or the timer of a time level), the hearts under it on the left and
/// the coins on the right, the sound and music toggles under the coins, the "Truck is here" banner in the
/// middle, and the loading cover. Every element is anchored to the edge it stands at, so a wider screen
/// spreads the display out to its corners.
/// </summary>
public static class GameplayCanvas
{
    public const string Name = "GameplayUI";
    public const string InternetErrorPath = "UI/InternetError";
    public const string TimerStepPath = "UI/TimerStep";

    /// <summary>Markers in the progress row: one per part of the longest level, and one for the update after its last checkpoint.</summary>
    public const int MarkerCount = 7;
    public const int TimerSteps = 4;
    public const float TimerTrackWidth = 660f;
    public const float TimerLinePadding = 24f;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Color Rim = new(0.08f, 0.1f, 0.25f, 0.9f);
    private static readonly Color Backing = Palette.DeepBlue.WithAlpha(0.82f);

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(InternetErrorPath, BuildInternetError);
        runtime.Templates.Register(TimerStepPath, BuildTimerStep);
    }

    /// <summary>Builds the display's canvas; its root object carries the <see cref="GameplayUI"/> hub and the progress row's driver.</summary>
    public static GameplayUI Build(Scene scene, TimerLevelLogic timer)
    {
        var runtime = scene.Runtime;
        var canvas = Canvas(scene, Name);
        var root = canvas.SceneObject;
        var ui = root.AddComponent<GameplayUI>();
        ui.canvas = root.Transform;
        ui.internetError = runtime.Templates.Find(InternetErrorPath);

        // First, so the counters and the popups lie over it.
        TargetArrowOverlay(canvas);

        // The top of the display moves as one (down, clear of a tall phone's notch): the bar with the counters under it.
        var top = RectTransform.Of(root).CreateChild("TopDisplay");
        top.AnchorMin = TopLeft;
        top.AnchorMax = TopRight;
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, 520f);
        root.AddComponent<CanvasHelperGameplayUI>().levelProgress = top;
        var bars = Element(top, "LevelBars", new Vector2(0.5f, 1f), new Vector2(1000, 160), new Vector2(0, -40));
        ui.defaultLevelBar = ProgressBar(bars, root.AddComponent<DefaultLevelProgressUI>());
        ui.timerLevelBar = TimerBar(bars, timer, runtime);
        ui.defaultLevelBar.SetActive(false);
        ui.timerLevelBar.SetActive(false);

        var hearts = Hearts(top);
        var coins = CoinCounter.Build(top, new Vector2(-40, -235));
        PickupPopupLayer(canvas, hearts.SceneObject.AddComponent<CounterPulse>(), coins.SceneObject.AddComponent<CounterPulse>());
        Toggles(top);
        TruckBanner(canvas);
        ui.loading = LoadingCover(canvas);
        return ui;
    }

    private static SceneObject ProgressBar(RectTransform bars, DefaultLevelProgressUI progress)
    {
        var bar = Element(bars, "DefaultLevelBar", Centre, new Vector2(1000, 160));
        Panel(Element(bar, "Track", Centre, new Vector2(640, 26)), Backing, radius: 13f, outline: 5f);

        var row = Element(bar, "Parts", Centre, new Vector2(600, 90));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildAlignment = Alignment.MiddleCenter;
        layout.Enabled = false;
        progress.layoutGroup = layout;
        progress.levelLenght = MarkerCount - 1;

        progress.levelProgressObj = new LevelProgressPartUI?[MarkerCount];
        for (int i = 0; i < MarkerCount; i++) progress.levelProgressObj[i] = Marker(row, i);

        var current = Badge(bar, "CurrentLevel", new Vector2(0f, 0.5f), Palette.Gold);
        progress.currentLevel = current.Rect.SceneObject.AddComponent<LevelProgressCurrentLevelUI>();
        progress.currentLevel.text = current.Label;
        progress.currentLevel.appearScaleUI = current.Appear;
        var next = Badge(bar, "NextLevel", new Vector2(1f, 0.5f), Palette.PanelBlue);
        progress.nextLevel = next.Rect.SceneObject.AddComponent<LevelProgressNextLevelUI>();
        progress.nextLevel.text = next.Label;
        progress.nextLevel.appearScaleUI = next.Appear;
        return bar.SceneObject;
    }

    /// <summary>A marker: a white ring whose gold fill dot grows when its part is completed.</summary>
    private static LevelProgressPartUI Marker(RectTransform row, int index)
    {
        var marker = Element(row, $"Part{index}", Centre, new Vector2(90, 90));
        var appear = Popper(marker);
        var ring = Element(marker, "Ring", Centre, new Vector2(62, 62));
        Panel(ring, Color.White, radius: 31f, outline: 6f);
        var fill = Element(ring, "Filler", Centre, Vector2.Zero);
        var dot = Panel(fill, Palette.Gold, radius: 100f, outline: 3f);
        dot.OutlineColor = Palette.DarkGold;
        var part = marker.SceneObject.AddComponent<LevelProgressPartUI>();
        part.filler = dot;
        part.appearScaleUI = appear;
        marker.SceneObject.SetActive(false);
        return part;
    }

    private static (RectTransform Rect, Text Label, AppearScaleUI Appear) Badge(RectTransform bar, string name, Vector2 anchor, Color color)
    {
        var badge = Element(bar, name, anchor, new Vector2(150, 150));
        badge.Pivot = Centre;
        badge.AnchoredPosition = new Vector2(anchor.X == 0f ? 75f : -75f, 0f);
        Panel(badge, color, radius: 75f, outline: 8f);
        var appear = Popper(badge);
        var label = Label(Stretched(badge, "Number", 10f), "0", 78, Color.White);
        return (badge, label, appear);
    }

    /// <summary>
    /// An element that pops in when its bar's show sequence asks, not by itself. It starts hidden by its scale
    /// here rather than when it is created: the level sets the row up while the bar is still inactive, so the
    /// pop-in may begin before the element's own creation step runs.
    /// </summary>
    private static AppearScaleUI Popper(RectTransform rect)
    {
        var appear = rect.SceneObject.AddComponent<AppearScaleUI>();
        appear.defaultAppear = false;
        appear.startSizeZero = false;
        rect.LocalScale = Vector3.Zero;
        return appear;
    }

    private static SceneObject TimerBar(RectTransform bars, TimerLevelLogic timer, Runtime runtime)
    {
        var bar = Element(bars, "TimerLevelBar", Centre, new Vector2(820, 160));
        var track = Element(bar, "Track", new Vector2(1f, 0.5f), new Vector2(TimerTrackWidth, 80));
        Panel(track, Backing, radius: 40f, outline: 6f);
        var line = Element(track, "Line", new Vector2(0f, 0.5f), new Vector2(0f, 48f), new Vector2(TimerLinePadding, 0f));
        Panel(line, Palette.Gold, radius: 24f, outline: 0f);
        timer.line = line;
        timer.lineLenght = TimerTrackWidth - 2f * TimerLinePadding;

        var steps = Stretched(track, "Steps", TimerLinePadding);
        var layout = steps.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        steps.CreateChild("End");
        var separators = bar.SceneObject.AddComponent<BarLogicUI>();
        separators.levelPartCount = TimerSteps;
        separators.levelStep = runtime.Templates.Find(TimerStepPath);
        separators.parent = steps.Transform;

        var watch = Element(bar, "Stopwatch", new Vector2(0f, 0.5f), new Vector2(150, 150));
        Panel(Element(watch, "Back", Centre, new Vector2(140, 140)), Palette.ButtonRed, radius: 70f, outline: 7f).OutlineColor = Rim;
        Icon(Element(watch, "Icon", Centre, new Vector2(104, 104)), Pictures.Stopwatch);
        return bar.SceneObject;
    }

    private static void BuildTimerStep(SceneObject root)
    {
        var step = RectTransform.Of(root);
        var tick = step.CreateChild("Tick");
        tick.Place(new Vector2(1f, 0.5f), new Vector2(6, 60), Vector2.Zero);
        tick.Pivot = Centre;
        var image = tick.SceneObject.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.55f);
        image.CornerRadius = 3f;
        image.RaycastTarget = false;
    }

    private static RectTransform Hearts(RectTransform top)
    {
        var panel = Element(top, "Hearts", TopLeft, new Vector2(300, 120), new Vector2(40, -235));
        Panel(panel, Backing, radius: 60f, outline: 6f);
        var count = panel.SceneObject.AddComponent<HeartCountUI>();
        count.heartCount = Label(Element(panel, "Count", new Vector2(1f, 0.5f), new Vector2(150, 110), new Vector2(-22, 0)), "3", 96, Color.White);

        var heart = Element(panel, "Heart", new Vector2(0f, 0.5f), new Vector2(170, 170), new Vector2(-20, 0));
        var icon = Element(heart, "Icon", Centre, new Vector2(170, 170));
        icon.Pivot = Centre;
        Icon(icon, Pictures.Heart);
        var visual = panel.SceneObject.AddComponent<HeartVisualUI>();
        visual.heartImage = icon.Transform;
        visual.particle = InterfaceEffects.HeartBurst(heart).SceneObject;
        visual.anim = HeartBreak(heart);
        return panel;
    }

    /// <summary>The heart's two halves, hidden until the break tilts them apart and shrinks them away.</summary>
    private static Animator HeartBreak(RectTransform heart)
    {
        foreach (var (name, picture) in new[] { ("Left", Pictures.HeartHalfLeft), ("Right", Pictures.HeartHalfRight) })
        {
            var half = Element(heart, name, Centre, new Vector2(170, 170));
            half.Pivot = new Vector2(0.5f, 0.1f);
            half.AnchoredPosition = new Vector2(0f, -68f);
            Icon(half, picture);
            half.LocalScale = Vector3.Zero;
        }
        var animator = heart.SceneObject.AddComponent<Animator>();
        animator.AddClip(new AnimationClip(HeartVisualUI.DESTROY_STATE)
            .Scale("Left", (0f, Vector3.One), (0.35f, new Vector3(0.9f)), (0.6f, Vector3.Zero))
            .Rotation("Left", (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, 40f)))
            .Scale("Right", (0f, Vector3.One), (0.35f, new Vector3(0.9f)), (0.6f, Vector3.Zero))
            .Rotation("Right", (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, -40f))));
        return animator;
    }

    private static void Toggles(RectTransform top)
    {
        var holder = Element(top, "SoundToggles", TopRight, new Vector2(270, 120), new Vector2(-40, -385));
        var settings = holder.SceneObject.AddComponent<SettingsGameplayUI>();
        settings.soundsSprite = new Texture?[] { Pictures.SoundOff, Pictures.SoundOn };
        settings.musicSprite = new Texture?[] { Pictures.MusicOff, Pictures.MusicOn };
        var (soundButton, soundIcon) = ToggleButton(holder, "Sounds", new Vector2(0f, 0.5f));
        soundButton.Click.AddListener(settings.ChangeSoundsState);
        settings.sounds = soundIcon;
        var (musicButton, musicIcon) = ToggleButton(holder, "Music", new Vector2(1f, 0.5f));
        musicButton.Click.AddListener(settings.ChangeMusicState);
        settings.music = musicIcon;
    }

    private static (Button Button, Image Icon) ToggleButton(RectTransform holder, string name, Vector2 anchor)
    {
        var rect = Element(holder, name, anchor, new Vector2(120, 120));
        Panel(rect, Palette.PanelBlue, radius: 60f, outline: 6f);
        var button = rect.SceneObject.AddComponent<Button>();
        var icon = Icon(Element(rect, "Icon", Centre, new Vector2(84, 84)), Pictures.SoundOn);
        return (button, icon);
    }

    /// <summary>The target arrow over the world: an orange arrow turned the target's way, its distance in the middle.</summary>
    private static void TargetArrowOverlay(Canvas canvas)
    {
        var layer = Stretched(canvas, "TargetArrow");
        var overlay = layer.SceneObject.AddComponent<TargetArrowUI>();
        var marker = Element(layer, "Marker", Vector2.Zero, new Vector2(170, 210));
        // Placed by its middle, which is where the arrow turns about.
        marker.Pivot = Centre;
        var arrow = Element(marker, "Arrow", Centre, new Vector2(170, 210));
        Icon(arrow, Pictures.TargetArrow, Color.FromHex("#FF8A1F"));
        overlay.distanceLabel = Label(Element(marker, "Distance", Centre, new Vector2(220, 80), new Vector2(0, -6)), "", 62, Color.White);
        overlay.arrow = marker;
        marker.LocalScale = Vector3.Zero;
    }

    /// <summary>The "+N" labels of pickups, over the arrow and under the counters they point to.</summary>
    private static void PickupPopupLayer(Canvas canvas, CounterPulse hearts, CounterPulse coins)
    {
        var layer = Stretched(canvas, "PickupPopups");
        // Before the top display in drawing order: the counters stay readable over a popup that rises into them.
        layer.Transform.SetSiblingIndex(1);
        var popups = layer.SceneObject.AddComponent<PickupPopups>();
        popups.heartCounter = hearts;
        popups.coinCounter = coins;
        popups.labels = Enumerable.Range(0, 8).Select(i =>
        {
            var rect = Element(layer, $"Popup{i}", Vector2.Zero, new Vector2(300, 120));
            rect.Pivot = Centre;
            return (Text?)Label(rect, "", 88, Color.White, FontMaterial.Banner);
        }).ToArray();
    }

    private static void TruckBanner(Canvas canvas)
    {
        var rect = Element(canvas, "TruckIsHere", new Vector2(0.5f, 0.7f), new Vector2(1060, 520));
        var label = Label(rect, "", 150f, Color.White.WithAlpha(0f), FontMaterial.Banner);
        label.Enabled = false;
        rect.SceneObject.AddComponent<TruckIsHereUI>().text = label;
    }

    /// <summary>
    /// The cover shown while an advert is prepared: a dim veil, a ring of dots turning in real time (so it turns
    /// while the game is paused) inside a swirl of sparkles, and "LOADING...". The cover is the loading effect:
    /// it switches itself off after a few game seconds, so an advert that never answers cannot leave the
    /// display veiled.
    /// </summary>
    internal static SceneObject LoadingCover(Canvas canvas)
    {
        var cover = Stretched(canvas, "Loading");
        cover.SceneObject.AddComponent<Image>().Color = new Color(0f, 0.05f, 0.25f, 0.55f);
        var centre = new Vector2(0, 80);
        InterfaceEffects.LoadingSwirl(Element(cover, "Swirl", Centre, new Vector2(10, 10), centre), 130f);
        Spinner(Element(cover, "Spinner", Centre, new Vector2(220, 220), centre));
        Label(Element(cover, "Label", Centre, new Vector2(900, 120), new Vector2(0, -90)), "LOADING...", 80, Color.White);
        cover.SceneObject.AddComponent<DeactivateLoadingParticle>();
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }

    /// <summary>Dots round a ring, growing and brightening towards the head, so the turn reads at a glance.</summary>
    private static void Spinner(RectTransform spinner)
    {
        spinner.Pivot = Centre;
        const int dots = 8;
        for (int i = 0; i < dots; i++)
        {
            float angle = i * MathF.Tau / dots;
            float head = (i + 1f) / dots;
            float size = 24f + 26f * head;
            var dot = Element(spinner, $"Dot{i}", Centre, new Vector2(size), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 85f);
            dot.Pivot = Centre;
            Icon(dot, Pictures.Glow, Palette.Gold.WithAlpha(0.25f + 0.75f * head));
        }
        // Counter-clockwise, so the biggest dot leads.
        spinner.SceneObject.AddComponent<SpinUI>().degreesPerSecond = 270f;
    }

    private static void BuildInternetError(SceneObject root)
    {
        var rect = RectTransform.Of(root);
        rect.Place(new Vector2(0.5f, 0.58f), new Vector2(1000, 120), Vector2.Zero);
        rect.Pivot = Centre;
        Label(rect, "No internet connection", 64, Color.White, FontMaterial.Banner);
        root.AddComponent<InternetConnectionError>();
    }
}
