using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Sequences;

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
    private readonly Wait _showWait = Wait.Seconds(SHOW_SECONDS);

    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;

    private readonly RoutinePool<Showing> _showings;

    public CopEmojiLogic()
    {
        _showings = new RoutinePool<Showing>(() => new Showing(this));
    }

    /// <summary>A frame later a face drawn from the happy or sad ones fades in over 0.2 s, stays 1 s and fades out over 0.2 s.</summary>
    public IEnumerator ActivatEmojiSequence(bool happyEmoji) =>
        _showings.Take().Of(happyEmoji);

    private sealed class Showing : Routine
    {
        private readonly CopEmojiLogic _cloud;
        private bool _happy;
        private int _step, _phase;
        private float _timer;

        public Showing(CopEmojiLogic cloud) : base(cloud) => _cloud = cloud;

        public Showing Of(bool happy)
        {
            _happy = happy;
            return this;
        }

        public override void Begin() => _step = 0;

        public override bool MoveNext()
        {
            var cloud = _cloud;
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = null;
                    return true;
                case 1:
                    var faces = _happy ? cloud.happySprites : cloud.sadSprites;
                    if (cloud.emoji != null && faces.Length > 0) cloud.emoji.Sprite = faces[cloud.Random.RangeInclusive(0, faces.Length - 1)];
                    (_phase, _timer, _step) = (0, 0f, 2);
                    break;
                case 3:
                    // The face was shown: the fade out.
                    (_phase, _timer, _step) = (1, 0f, 2);
                    break;
            }
            if (_timer < FADE_SECONDS)
            {
                var from = _phase == 0 ? cloud.transparent : Color.White;
                var to = _phase == 0 ? Color.White : cloud.transparent;
                _timer += cloud.Time.DeltaTime;
                cloud.SetColor(Color.Lerp(from, to, MathF.Min(_timer / FADE_SECONDS, 1f)));
                Current = null;
                return true;
            }
            if (_phase == 1) return false;
            _step = 3;
            Current = cloud._showWait;
            return true;
        }
    }

    private void SetColor(Color color)
    {
        if (emojiCloud != null) emojiCloud.Color = color;
        if (emoji != null) emoji.Color = color;
    }
}
