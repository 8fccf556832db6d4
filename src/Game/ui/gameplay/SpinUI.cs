using Engine.Core;
using Engine.Interface;

/// <summary>
/// Turns an interface element steadily about the screen's normal. It runs on real time, so a spinner keeps
/// turning while the game is paused.
/// </summary>
public sealed class SpinUI : Component
{
    /// <summary>Positive turns counter-clockwise.</summary>
    public float degreesPerSecond = 30f;

    private RectTransform? _rect;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (_rect != null) _rect.LocalRotationDegrees = (_rect.LocalRotationDegrees + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
    }
}
