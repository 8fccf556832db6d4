/*
 * Keeps one toggle's state in currentState and animates the pictures to match. Awake, Show, Hide,
 * SetState and ChangeState all lead to Switch, which records the state, stops what is still
 * running and starts a colour fade and a knob slide from what is on screen. Only ChangeState plays
 * the click, so SettingsUI can apply a stored setting without a sound. The preference itself is
 * read and written by SettingsUI, not here.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using Engine.Sequences;

/// <summary>
/// An on/off toggle drawn as a green set of pictures (on) over a brown one (off): switching cross-fades the
/// two sets and slides the knob, both over 0.1 s of real time. A switch during a switch turns back from
/// where the knob and the colours are.
/// </summary>
public class SettingsButtonUI : Component
{
    public const float animDuration = 0.1f;

    public RectTransform? toggleGreen;
    public RectTransform? toggleBrown;
    public Color settingToggleBgOn = new(1f, 1f, 1f, 1f);
    public Color settingToggleBgOff = new(1f, 1f, 1f, 0f);
    public Image? greenBackImage;
    public Image? brownBlackImage;
    public Image? brownToggle;
    public Image? greenToggle;
    public bool currentState = true;
    public Vector2 togglePositionOff = new(-61f, -43f);
    public Vector2 togglePositionOn = new(56f, -43f);

    private Sequence? _slide;
    private Sequence? _fade;
    /// <summary>
    /// Colours of the four pictures before the first fade changed them. They are captured once,
    /// since reading them later would multiply a tint onto an already tinted colour.
    /// </summary>
    private Color[]? _authored;

    protected override void Awake() => Show();

    public void Show() => Switch(true);

    public void Hide() => Switch(false);

    public void ChangeState()
    {
        if (currentState) Hide();
        else Show();
        SoundManagerController.instance.PlaySound((int)SoundConstant.Sounds.toggle);
    }

    public void SetState(bool value)
    {
        if (value) Show();
        else Hide();
    }

    private void Switch(bool on)
    {
        currentState = on;
        var shown = on ? settingToggleBgOn : settingToggleBgOff;
        var hidden = on ? settingToggleBgOff : settingToggleBgOn;
        // The old sequences are stopped first, or two of them would write the same colours and
        // positions in one frame.
        StopSequence(_fade);
        _fade = StartSequence(CrossFadeSequence(shown, hidden));
        StopSequence(_slide);
        _slide = StartSequence(MoveToggleSequence(on ? togglePositionOn : togglePositionOff));
    }

    private IEnumerator CrossFadeSequence(Color green, Color brown)
    {
        var images = new[] { greenBackImage, greenToggle, brownBlackImage, brownToggle };
        // A tint multiplies each picture's own colour, as it was made.
        _authored ??= images.Select(i => i?.Color ?? Color.White).ToArray();
        // Matched by index with images: entries 0 and 1 are the green set, 2 and 3 the brown.
        var tints = new[] { green, green, brown, brown };
        var targets = new Color[images.Length];
        for (int i = 0; i < images.Length; i++) targets[i] = _authored[i] * tints[i];
        var from = new Color[images.Length];
        // A missing picture gets its target as a filler here and is skipped in the loop below.
        for (int i = 0; i < images.Length; i++) from[i] = images[i]?.Color ?? targets[i];
        float timer = 0f;
        while (true)
        {
            timer += Time.UnscaledDeltaTime;
            float t = Math.Clamp(timer / animDuration, 0f, 1f);
            for (int i = 0; i < images.Length; i++)
            {
                if (images[i] != null) images[i]!.Color = Color.Lerp(from[i], targets[i], t);
            }
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    private IEnumerator MoveToggleSequence(Vector2 target)
    {
        // The green knob's position is the start for both knobs, so without it the brown one stays
        // put too.
        if (toggleGreen == null) yield break;
        var from = toggleGreen.AnchoredPosition;
        float timer = 0f;
        while (timer < animDuration)
        {
            // Time is added before the position is computed, so the last pass lands exactly on the
            // target: 0.09 s plus a 0.02 s frame gives 1.1, clamped to 1.
            timer += Time.UnscaledDeltaTime;
            var position = Vector2.Lerp(from, target, Math.Clamp(timer / animDuration, 0f, 1f));
            toggleGreen.AnchoredPosition = position;
            if (toggleBrown != null) toggleBrown.AnchoredPosition = position;
            yield return null;
        }
    }
}
