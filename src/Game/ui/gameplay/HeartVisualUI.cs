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

    // A heart lost or gained now and then all through a level: made once, run again and again.
    private readonly RoutinePool<Pop> _pops;

    public HeartVisualUI()
    {
        _pops = new RoutinePool<Pop>(() => new Pop(this));
    }

    /// <summary>The icon vanishes and its pieces fly off; after 0.2 s it swells back and settles, 0.3 s each.</summary>
    public IEnumerator LossSequence() => _pops.Take().For(loss: true);

    /// <summary>The icon swells and settles, 0.3 s each.</summary>
    public IEnumerator GainSequence() => _pops.Take().For(loss: false);


    private sealed class Pop : Routine
    {
        private readonly HeartVisualUI _heart;
        private bool _loss;
        private int _step, _framesLeft;
        private float _timer;

        public Pop(HeartVisualUI heart) : base(heart) => _heart = heart;

        public Pop For(bool loss)
        {
            _loss = loss;
            return this;
        }

        public override void Begin() => _step = 0;

        public override bool MoveNext()
        {
            var heart = _heart;
            while (true)
            {
                switch (_step)
                {
                    case 0:
                        _step = 1;
                        _timer = 0f;
                        if (!_loss) break;
                        heart.SetScale(0f);
                        heart.anim?.Play(DESTROY_STATE);
                        heart.particle?.SetActive(true);
                        Current = BreakPause;
                        return true;
                    case 1:
                        if (Swell(_loss ? 0f : 1f, SWELL)) return true;
                        _step = 2;
                        _timer = 0f;
                        break;
                    case 2:
                        if (Swell(SWELL, 1f)) return true;
                        heart.particle?.SetActive(false);
                        _framesLeft = _loss ? 1 : 2;
                        _step = 3;
                        break;
                    default:
                        if (_framesLeft-- <= 0) return false;
                        Current = null;
                        return true;
                }
            }
        }

        // One frame of a swell from one scale to another; false once its time is over.
        private bool Swell(float from, float to)
        {
            if (_timer >= POP_SECONDS) return false;
            _heart.SetScale(from + (to - from) * UiEasing.QuarterSine(_timer, POP_SECONDS));
            _timer += _heart.Time.DeltaTime;
            Current = null;
            return true;
        }
    }

    private void SetScale(float scale)
    {
        if (heartImage != null) heartImage.LocalScale = new Vector3(scale);
    }
}
