using System.Collections;
using System.Globalization;
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Interface;
using Engine.Sequences;
using Utilites;

/// <summary>
/// The coin balance of the display. A change counts the label towards the new balance, a unit per delay
/// (faster for bigger changes) however many frames that takes, while the label pulses; a change that
/// arrives during a count re-aims the same count, so the label always ends on the balance. A change that
/// arrives while the counter is hidden is shown at once.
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

    // What the label shows now, the game time owed to the units not yet shown, and the delay per unit.
    private int _shown;
    private double _owed;
    private float _delay;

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
        // A count cut short by hiding the counter is not picked up again: the label shows the balance.
        if (canScale) StopCounting();
    }

    protected override void OnDisable()
    {
        if (_onChange != null) EventsController.RemoveListener(EventsType.ChangeMoneyCount, _onChange);
    }

    public void ChangeMoneyCount(int difference)
    {
        int previous = canScale ? _shown : moneyCount;
        moneyCount = Saturating.Add(moneyCount, difference);
        if (!SceneObject.ActiveInHierarchy)
        {
            Show(moneyCount);
            return;
        }
        if (canScale) Retarget();
        else StartSequence(VisualUpdateMoneyCountSequence(previous, moneyCount));
    }

    /// <summary>
    /// Counts the label from <paramref name="previousCount"/> towards the balance, a unit each delay for the
    /// size of the change; at a low frame rate several units are shown in a frame, so the count takes the
    /// same game time at any rate. It ends on the balance, also when changes came while it ran.
    /// </summary>
    public IEnumerator VisualUpdateMoneyCountSequence(int previousCount, int currentCount)
    {
        moneyCount = currentCount;
        _shown = previousCount;
        _owed = 0;
        canScale = true;
        StartSequence(TextPulseSequence());
        Retarget();
        while (_shown != moneyCount)
        {
            yield return null;
            _owed += Time.DeltaTime;
            long units = (long)(_owed / _delay);
            if (units <= 0) continue;
            _owed -= units * (double)_delay;
            long remaining = Math.Abs((long)moneyCount - _shown);
            long step = Math.Min(units, remaining);
            _shown = (int)(_shown + (moneyCount > _shown ? step : -step));
            Show(_shown);
        }
        StopCounting();
    }

    // The delay is chosen from what is left to count, so a change during a count takes its own time.
    private void Retarget() => _delay = DelayFor((int)Math.Min(Math.Abs((long)moneyCount - _shown), int.MaxValue));

    private void StopCounting()
    {
        canScale = false;
        _shown = moneyCount;
        Show(moneyCount);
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
