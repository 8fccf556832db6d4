using System.Collections;
using System.Globalization;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Interface;
using Engine.Sequences;

/// <summary>
/// The coin balance of the display. A change counts the label up (or down) one coin at a time, faster for
/// bigger changes, while the label pulses; a change that arrives while the counter is hidden is shown at once.
/// </summary>
public class MoneyCountUI : Component
{
    public const string PLAYER_MONEY_KEY = "PlayerMoney";
    public const float PULSE_LOW = 0.85f;
    public const float PULSE_HIGH = 1.2f;
    public const float PULSE_RATE = 20f;

    public Text? moneyCountText;

    private int moneyCount;
    private bool canScale;
    private Action<int>? _onChange;

    /// <summary>The balance the counter is heading for.</summary>
    public int MoneyCount => moneyCount;

    /// <summary>The label is counting and pulsing.</summary>
    public bool Counting => canScale;

    /// <summary>Seconds of game time between two shown units for a change of <paramref name="difference"/> coins.</summary>
    public static float DelayFor(int difference) => difference switch
    {
        < 50 => 0.05f,
        <= 150 => 0.003f,
        < 500 => 0.01f,
        _ => 0.003f,
    };

    protected override void Awake()
    {
        moneyCount = Preferences.GetInt(PLAYER_MONEY_KEY, 0);
        Show(moneyCount);
    }

    protected override void OnEnable()
    {
        _onChange ??= ChangeMoneyCount;
        EventsController.AddListener(EventsType.ChangeMoneyCount, _onChange);
    }

    protected override void OnDisable()
    {
        if (_onChange != null) EventsController.RemoveListener(EventsType.ChangeMoneyCount, _onChange);
    }

    public void ChangeMoneyCount(int difference)
    {
        int previous = moneyCount;
        moneyCount += difference;
        if (SceneObject.ActiveInHierarchy) StartSequence(VisualUpdateMoneyCountSequence(previous, moneyCount));
        else Show(moneyCount);
    }

    public IEnumerator VisualUpdateMoneyCountSequence(int previousCount, int currentCount)
    {
        bool pulsing = canScale;
        canScale = true;
        // One pulse at a time: a change during a count-up joins the pulse already running.
        if (!pulsing) StartSequence(TextPulseSequence());
        int step = currentCount < previousCount ? -1 : 1;
        var delay = Wait.Seconds(DelayFor(Math.Abs(currentCount - previousCount)));
        while (true)
        {
            if (previousCount == currentCount)
            {
                canScale = false;
                Show(currentCount);
                yield break;
            }
            previousCount += step;
            yield return delay;
            Show(previousCount);
        }
    }

    private IEnumerator TextPulseSequence()
    {
        while (canScale)
        {
            float t = Math.Clamp(MathF.Sin((float)Time.TimeSinceStart * PULSE_RATE), 0f, 1f);
            SetTextScale(PULSE_LOW + (PULSE_HIGH - PULSE_LOW) * t);
            yield return null;
        }
        SetTextScale(1f);
    }

    private void SetTextScale(float scale)
    {
        if (moneyCountText != null) moneyCountText.Transform.LocalScale = new Vector3(scale);
    }

    private void Show(int count)
    {
        if (moneyCountText != null) moneyCountText.Value = count.ToString(CultureInfo.InvariantCulture);
    }
}
