using Core;
using Engine.Core;
using Engine.Interface;

/// <summary>The number beside the heart icon: the player's hearts as the last <c>ChangeHeartCount</c> told them.</summary>
public class HeartCountUI : Component
{
    public Text? heartCount;

    private Action<int>? _onChange;

    protected override void OnEnable()
    {
        _onChange ??= ChangeHeartCount;
        EventsController.AddListener(EventsType.ChangeHeartCount, _onChange);
    }

    protected override void OnDisable()
    {
        if (_onChange != null) EventsController.RemoveListener(EventsType.ChangeHeartCount, _onChange);
    }

    public void ChangeHeartCount(int count)
    {
        if (heartCount != null) heartCount.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
