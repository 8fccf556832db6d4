using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Interface;

/// <summary>
/// One marker of the progress bar. Its fill dot grows past its size and settles back: to nothing for the
/// current part, to a full dot for a completed one.
/// </summary>
public class LevelProgressPartUI : Component
{
    public const float PHASE_SECONDS = 0.35f;
    public const float OVERSHOOT = 1.5f;

    public AppearScaleUI? appearScaleUI;
    public Image? filler;
    public Vector2 currentLevelSize = Vector2.Zero;
    public Vector2 completeLevelSize = new(27f, 27f);
    public bool partCompleted;

    protected override void Awake() => appearScaleUI ??= GetComponent<AppearScaleUI>();

    public IEnumerator ThisCurrentPartSequence()
    {
        yield return SizeSequence(Vector2.Zero, currentLevelSize * OVERSHOOT);
        yield return SizeSequence(currentLevelSize * OVERSHOOT, currentLevelSize);
    }

    public IEnumerator ThisPartCompleteSequence()
    {
        partCompleted = true;
        var from = filler == null ? Vector2.Zero : filler.RectTransform.SizeDelta;
        yield return SizeSequence(from, completeLevelSize * OVERSHOOT);
        yield return SizeSequence(completeLevelSize * OVERSHOOT, completeLevelSize);
        yield return null;
    }

    private IEnumerator SizeSequence(Vector2 from, Vector2 to)
    {
        float timer = 0f;
        while (timer < PHASE_SECONDS)
        {
            timer += Time.DeltaTime;
            if (filler != null) filler.RectTransform.SizeDelta = Vector2.Lerp(from, to, UiEasing.MarkerSine(timer, PHASE_SECONDS));
            yield return null;
        }
    }
}
