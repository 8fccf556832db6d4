using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Engine.Mathematics;
using Engine.Sequences;

/// <summary>
/// The pop-in (0 → 1.3 → 1.0) and shrink-out of an interface element. The appear runs on real time, so it
/// plays while the game is paused; the hide runs on game time. Callers start the sequences under their own
/// component, so a popup that shows its children decides how long their animations live.
/// </summary>
public class AppearScaleUI : Component
{
    public const float OVERSHOOT_SCALE = 1.3f;
    public const float APPEAR_STEP_SECONDS = 0.3f;

    public RectTransform? rect;
    public bool defaultAppear = true;
    public float pauseBeforeActivate;
    public bool startSizeZero = true;

    /// <summary>What the last sequence aimed at: set when an appear begins, cleared once a hide is under way.</summary>
    public bool appeared;

    private bool canHide = true;

    /// <summary>False exactly while an appear runs.</summary>
    public bool CanHide => canHide;

    protected override void Awake()
    {
        rect = RectTransform.Of(SceneObject);
        if (startSizeZero) SetScale(0f);
    }

    protected override void OnEnable() => ActiveAnimation();

    protected override void OnDisable()
    {
        if (rect != null) SetScale(0f);
    }

    private void ActiveAnimation()
    {
        if (defaultAppear) StartSequence(AppearScale());
    }

    public IEnumerator AppearScale()
    {
        if (appeared) yield break;
        appeared = true;
        canHide = false;
        rect ??= RectTransform.Of(SceneObject);
        yield return Wait.RealSeconds(pauseBeforeActivate);
        yield return ScaleSequence(0f, OVERSHOOT_SCALE, APPEAR_STEP_SECONDS, realTime: true);
        // The settle ends on its last eased frame, a hair above 1.0: nothing writes a final 1.0.
        yield return ScaleSequence(OVERSHOOT_SCALE, 1f, APPEAR_STEP_SECONDS, realTime: true);
        canHide = true;
    }

    public IEnumerator HideScale(float durTime)
    {
        while (!canHide) yield return Wait.Frame;
        appeared = false;
        rect ??= RectTransform.Of(SceneObject);
        yield return Wait.Seconds(pauseBeforeActivate);
        yield return ScaleSequence(1f, 0f, durTime, realTime: false);
        SetScale(0f);
    }

    private IEnumerator ScaleSequence(float from, float to, float duration, bool realTime)
    {
        float timer = 0f;
        while (timer < duration)
        {
            SetScale(Mathx.LerpUnclamped(from, to, Mathx.EaseOutQuarterSine(timer, duration)));
            timer += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            yield return Wait.Frame;
        }
    }

    private void SetScale(float scale)
    {
        if (rect != null) rect.LocalScale = new Vector3(scale);
    }
}
