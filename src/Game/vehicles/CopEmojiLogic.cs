using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

/// <summary>The speech cloud above a cop that shows a happy or sad face for a moment after a crash; it stays upright.</summary>
public sealed class CopEmojiLogic : Component
{
    public const float FADE_SECONDS = 0.2f;
    public const float SHOW_SECONDS = 1f;

    public Texture[] happySprites = Array.Empty<Texture>();
    public Texture[] sadSprites = Array.Empty<Texture>();
    public SpriteRenderer? emojiCloud;
    public SpriteRenderer? emoji;
    public Color transparent = new(1f, 1f, 1f, 0f);

    // Made with the cloud, not at its first use in the middle of a chase.
    private readonly Engine.Sequences.Wait _showWait = Engine.Sequences.Wait.Seconds(SHOW_SECONDS);

    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;

    public IEnumerator ActivatEmojiSequence(bool happyEmoji)
    {
        yield return null;
        var faces = happyEmoji ? happySprites : sadSprites;
        if (emoji != null && faces.Length > 0) emoji.Sprite = faces[Random.RangeInclusive(0, faces.Length - 1)];
        // The fade in, the face shown, the fade out, all in this one routine: a nested one would be an object
        // made in the middle of a chase.
        for (int phase = 0; phase < 2; phase++)
        {
            if (phase == 1) yield return _showWait;
            var from = phase == 0 ? transparent : Color.White;
            var to = phase == 0 ? Color.White : transparent;
            float timer = 0f;
            while (timer < FADE_SECONDS)
            {
                timer += Time.DeltaTime;
                SetColor(Color.Lerp(from, to, MathF.Min(timer / FADE_SECONDS, 1f)));
                yield return null;
            }
        }
    }

    private void SetColor(Color color)
    {
        if (emojiCloud != null) emojiCloud.Color = color;
        if (emoji != null) emoji.Color = color;
    }
}
