using System.Collections;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Rendering;
using Engine.Sequences;

/// <summary>
/// The heart icon of the display. A lost heart breaks (the icon vanishes, its pieces fly off and a burst
/// plays) and the icon pops back; a gained heart makes the icon swell once. The icon keeps its own count of
/// the hearts it last showed: a loss lowers it by one per event, whatever the event says, and a gain takes
/// the count the event gives, so that the three hearts of a continue are all seen and the next hit breaks
/// the icon instead of swelling it.
/// </summary>
public class HeartVisualUI : Component
{
    public const string DESTROY_STATE = "HeartDestroy";
    public const float POP_SECONDS = 0.3f;
    public const float BREAK_PAUSE = 0.2f;
    public const float SWELL = 1.3f;

    public Animator? anim;
    public Transform? heartImage;
    public SceneObject? particle;

    private int startHpCount = 3;

    private static readonly Wait BreakPause = Wait.Seconds(BREAK_PAUSE);
    private Action<int>? _onChange;

    /// <summary>The heart count the icon last showed.</summary>
    public int ShownHearts => startHpCount;

    protected override void OnEnable()
    {
        _onChange ??= VisualChangeHP;
        EventsController.AddListener(EventsType.ChangeHeartCount, _onChange);
    }

    protected override void OnDisable()
    {
        if (_onChange != null) EventsController.RemoveListener(EventsType.ChangeHeartCount, _onChange);
    }

    public void VisualChangeHP(int count)
    {
        if (count > startHpCount)
        {
            StartSequence(GainSequence());
            startHpCount = count;
        }
        else
        {
            StartSequence(LossSequence());
            startHpCount--;
        }
    }

    public IEnumerator LossSequence()
    {
        SetScale(0f);
        anim?.Play(DESTROY_STATE);
        particle?.SetActive(true);
        yield return BreakPause;
        yield return ScaleSequence(0f, SWELL);
        yield return ScaleSequence(SWELL, 1f);
        particle?.SetActive(false);
        yield return null;
    }

    public IEnumerator GainSequence()
    {
        yield return ScaleSequence(1f, SWELL);
        yield return ScaleSequence(SWELL, 1f);
        particle?.SetActive(false);
        yield return null;
        yield return null;
    }

    private IEnumerator ScaleSequence(float from, float to)
    {
        float timer = 0f;
        while (timer < POP_SECONDS)
        {
            SetScale(from + (to - from) * UiEasing.QuarterSine(timer, POP_SECONDS));
            timer += Time.DeltaTime;
            yield return null;
        }
    }

    private void SetScale(float scale)
    {
        if (heartImage != null) heartImage.LocalScale = new Vector3(scale);
    }
}
