namespace Engine.Input;

/// <summary>
/// Turns a digital direction (−1, 0 or +1 from keys) into a smooth axis value: it moves towards the pressed
/// direction at <see cref="Sensitivity"/> units a second, back to 0 at <see cref="Gravity"/> when nothing
/// is pressed, and, with <see cref="Snap"/>, jumps to 0 first when the direction reverses.
/// </summary>
public sealed class AxisSmoother
{
    public float Sensitivity { get; set; } = 3f;

    public float Gravity { get; set; } = 3f;

    public bool Snap { get; set; } = true;

    public float Value { get; private set; }

    public float Update(float raw, float dt)
    {
        raw = float.IsFinite(raw) ? Math.Clamp(raw, -1f, 1f) : 0f;
        dt = float.IsFinite(dt) ? MathF.Max(dt, 0f) : 0f;
        if (raw == 0f)
        {
            Value = MoveTowards(Value, 0f, Gravity * dt);
            return Value;
        }
        if (Snap && MathF.Sign(raw) != MathF.Sign(Value) && Value != 0f) Value = 0f;
        Value = MoveTowards(Value, raw, Sensitivity * dt);
        return Value;
    }

    public void Reset() => Value = 0f;

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
