using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Engine.Mathematics;
using Engine.Sequences;

/// <summary>The gallery's pop-in: scale 0 → 1.3 → 1.0 in two eased steps of real time, after a delay.</summary>
public sealed class GalleryPopIn : Component
{
    public const float StepSeconds = 0.3f;

    public float Delay { get; set; }

    protected override void OnEnable() => Play();

    public void Play()
    {
        StopAllSequences();
        Transform.LocalScale = Vector3.Zero;
        StartSequence(PopSequence());
    }

    private IEnumerator PopSequence()
    {
        if (Delay > 0f) yield return Wait.RealSeconds(Delay);
        yield return Grow(0f, 1.3f);
        yield return Grow(1.3f, 1f);
        Transform.LocalScale = Vector3.One;
    }

    private IEnumerator Grow(float from, float to)
    {
        float timer = 0f;
        while (timer < StepSeconds)
        {
            float t = Mathx.EaseOutQuarterSine(timer, StepSeconds);
            Transform.LocalScale = new Vector3(Mathx.LerpUnclamped(from, to, t));
            timer += Time.UnscaledDeltaTime;
            yield return null;
        }
    }
}

/// <summary>Counts the clicks of a button on its label.</summary>
public sealed class GalleryClickCounter : Component
{
    public Button? Button { get; set; }

    public Text? Label { get; set; }

    public int Clicks { get; private set; }

    protected override void Start() => Button?.Click.AddListener(OnClick);

    private void OnClick()
    {
        Clicks++;
        if (Label != null) Label.Value = Clicks == 1 ? "TAPPED ONCE" : $"TAPPED {Clicks}x";
    }
}

/// <summary>A button that turns a set of tone effects fully grey and back.</summary>
public sealed class GalleryToneSwitch : Component
{
    public Button? Button { get; set; }

    public Text? Label { get; set; }

    public List<ColorTone> Tones { get; } = new();

    protected override void Start() => Button?.Click.AddListener(Flip);

    private void Flip()
    {
        bool grey = Tones.Count > 0 && Tones[0].Level < 0.5f;
        foreach (var tone in Tones) tone.Level = grey ? 1f : 0f;
        if (Label != null) Label.Value = grey ? "COLOUR" : "GREY";
    }
}

/// <summary>An on/off switch: the knob slides across its track and the track changes colour.</summary>
public sealed class GalleryToggle : Component
{
    private const float SlideSeconds = 0.1f;

    public Button? Button { get; set; }

    public RectTransform? Knob { get; set; }

    public Engine.Interface.Image? Track { get; set; }

    public Vector2 OnPosition { get; set; }

    public Vector2 OffPosition { get; set; }

    public bool IsOn { get; private set; } = true;

    protected override void Start() => Button?.Click.AddListener(Flip);

    private void Flip()
    {
        IsOn = !IsOn;
        if (Track != null) Track.Color = IsOn ? Palette.ButtonGreen : Palette.ButtonBrown;
        StopAllSequences();
        StartSequence(Slide(IsOn ? OnPosition : OffPosition));
    }

    private IEnumerator Slide(Vector2 target)
    {
        if (Knob == null) yield break;
        var from = Knob.AnchoredPosition;
        float timer = 0f;
        while (timer < SlideSeconds)
        {
            timer += Time.DeltaTime;
            Knob.AnchoredPosition = Vector2.Lerp(from, target, Mathx.Clamp01(timer / SlideSeconds));
            yield return null;
        }
    }
}

/// <summary>Scrolls an element sideways and wraps it round, to show a clipped panel.</summary>
public sealed class GalleryMarquee : Component
{
    public float Speed { get; set; } = 120f;

    public float Span { get; set; } = 1200f;

    protected override void Update()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        float x = rect.AnchoredPosition.X - Speed * Time.DeltaTime;
        if (x < -Span / 2f) x += Span;
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }
}

/// <summary>
/// Scales the gallery's canvas with the screen's width on phones and with its height from a tablet's aspect
/// on, so the portrait page is whole on every window shape, and again at every resize.
/// </summary>
public sealed class GalleryScreenFit : ScreenFit
{
    public const float HeightMatchAspect = 0.74f;

    public override void Fit(float aspect)
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = aspect >= HeightMatchAspect ? 1f : 0f;
    }
}
