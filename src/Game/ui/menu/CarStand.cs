using System.Numerics;
using Engine.Core;

/// <summary>Turns the car standing on it slowly about the vertical, in game time, from where it was set.</summary>
public class CarStand : Component
{
    /// <summary>Degrees a second; positive turns the car's nose to its left, as seen from the front.</summary>
    public float degreesPerSecond = 24f;

    public Transform? car;

    private float _angle;
    private Vector3 _start;

    protected override void Start()
    {
        if (car != null) _start = car.LocalEulerAngles;
    }

    protected override void Update()
    {
        if (car == null) return;
        // Kept as an angle, not turned step by step, so a long stay in the menu adds no rounding drift.
        _angle = (_angle + degreesPerSecond * Time.DeltaTime) % 360f;
        car.LocalEulerAngles = _start + new Vector3(0f, _angle, 0f);
    }
}
