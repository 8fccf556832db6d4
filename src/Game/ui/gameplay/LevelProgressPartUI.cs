using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Interface;
using Engine.Sequences;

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

    // Each checkpoint reached sets markers going: made once, run again and again.
    private readonly RoutinePool<Fill> _fills;

    public LevelProgressPartUI()
    {
        _fills = new RoutinePool<Fill>(() => new Fill(this));
    }

    /// <summary>The dot grows from nothing past the current part's size and settles to it, 0.35 s each.</summary>
    public IEnumerator ThisCurrentPartSequence() => _fills.Take().Towards(complete: false);

    /// <summary>The part is done: the dot grows from where it is past a full dot and settles to it, then a frame.</summary>
    public IEnumerator ThisPartCompleteSequence() => _fills.Take().Towards(complete: true);


    private sealed class Fill : Routine
    {
        private readonly LevelProgressPartUI _part;
        private bool _complete;
        private int _step;
        private float _timer;
        private Vector2 _from, _to;

        public Fill(LevelProgressPartUI part) : base(part) => _part = part;

        public Fill Towards(bool complete)
        {
            _complete = complete;
            return this;
        }

        public override void Begin() => _step = 0;

        public override bool MoveNext()
        {
            var part = _part;
            var size = _complete ? part.completeLevelSize : part.currentLevelSize;
            switch (_step)
            {
                case 0:
                    if (_complete) part.partCompleted = true;
                    _from = _complete && part.filler != null ? part.filler.RectTransform.SizeDelta : Vector2.Zero;
                    _to = size * OVERSHOOT;
                    (_timer, _step) = (0f, 1);
                    goto case 1;
                case 1:
                    if (Grow()) return true;
                    (_from, _to) = (size * OVERSHOOT, size);
                    (_timer, _step) = (0f, 2);
                    goto case 2;
                case 2:
                    if (Grow()) return true;
                    if (!_complete) return false;
                    _step = 3;
                    Current = null;
                    return true;
                default:
                    return false;
            }
        }

        // One frame of the dot's change of size; false once its time is over.
        private bool Grow()
        {
            if (!(_timer < PHASE_SECONDS)) return false;
            _timer += _part.Time.DeltaTime;
            if (_part.filler != null) _part.filler.RectTransform.SizeDelta = Vector2.Lerp(_from, _to, UiEasing.MarkerSine(_timer, PHASE_SECONDS));
            Current = null;
            return true;
        }
    }
}
