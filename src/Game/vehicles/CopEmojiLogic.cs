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

    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;

    public IEnumerator ActivatEmojiSequence(bool happyEmoji)
    {
        yield return null;
        var faces = happyEmoji ? happySprites : sadSprites;
        if (emoji != null && faces.Length > 0) emoji.Sprite = faces[Random.RangeInclusive(0, faces.Length - 1)];
        yield return Fade(transparent, Color.White);
        yield return Engine.Sequences.Wait.Seconds(SHOW_SECONDS);
        yield return Fade(Color.White, transparent);
    }

    private IEnumerator Fade(Color from, Color to)
    {
        float timer = 0f;
        while (timer < FADE_SECONDS)
        {
            timer += Time.DeltaTime;
            var color = Color.Lerp(from, to, MathF.Min(timer / FADE_SECONDS, 1f));
            if (emojiCloud != null) emojiCloud.Color = color;
            if (emoji != null) emoji.Color = color;
            yield return null;
        }
    }
}
