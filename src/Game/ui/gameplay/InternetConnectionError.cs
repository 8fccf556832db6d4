/*
 * Animates a short-lived text from a single sequence: Start looks up the object's own text and
 * rectangle, and the sequence then moves both each frame.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

/// <summary>The floating connection warning: it rises 100 units while it fades out over one second, then removes itself.</summary>
public class InternetConnectionError : Component
{
    public const float RISE = 100f;
    public const float SECONDS = 1f;

    private Text? text;
    private RectTransform? rect;

    protected override void Start()
    {
        text = GetComponent<Text>();
        rect = RectTransform.Of(SceneObject);
        StartSequence(RiseSequence());
    }

    private IEnumerator RiseSequence()
    {
        var start = rect!.AnchoredPosition;
        var end = start + new Vector2(0f, RISE);
        // Black as well as transparent, so the white text also darkens: halfway, each channel is
        // 0.5.
        var gone = new Color(0f, 0f, 0f, 0f);
        float timer = 0f;
        while (timer < SECONDS)
        {
            // Advancing before drawing lets the last pass land exactly on the end: 0.98 plus 0.05
            // gives 1.03, clamped to 1.
            timer += Time.DeltaTime;
            float t = Math.Clamp(timer / SECONDS, 0f, 1f);
            if (text != null) text.Color = Color.Lerp(Color.White, gone, t);
            rect.AnchoredPosition = Vector2.Lerp(start, end, t);
            yield return null;
        }
        SceneObject.Destroy();
    }
}
