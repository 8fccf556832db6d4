using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

/// <summary>
/// The base of every vehicle: hearts, forward speed and the one steering model all cars share. A turn
/// swings the whole car about the vertical axis at a fixed rate; on top of it the body drifts out with a
/// fast shimmy, the chassis leans into the turn and the front wheels steer, while every wheel spins with
/// the speed. Moving forward is each derived class's own business.
/// </summary>
public class Car : Component
{
    public GameController? gameController;
    public int health = 1;
    public float speed = 10f;
    public float rotateSpeed = 200f;
    public float driftAngle = 50f;
    public float leanAngle = 10f;
    public Transform? chassis;
    public Transform?[] wheelsHolder = new Transform?[4];
    public Transform?[] wheels = new Transform?[4];
    public int frontWheels = 2;
    internal int index;
    public Transform? carBase;

    private const float SettleRate = 5f;
    private const float FrontWheelRate = 10f;
    private const float StraightWheelSpin = 30f;
    private const float TurningWheelSpin = 20f;
    private const float ShimmyAmplitude = 50f;
    private const float ShimmyFrequency = 50f;

    protected override void Start()
    {
        for (int i = 0; i < 4 && i < wheelsHolder.Length; i++)
        {
            var pivot = wheelsHolder[i];
            wheels[i] = pivot != null && pivot.ChildCount > 0 ? pivot.GetChild(0) : null;
        }
        gameController = GameController.instance;
    }

    /// <summary>One frame of steering; <paramref name="rotateDirection"/> is −1 … 1 (±1.25 in the finish sequence).</summary>
    public void Rotate(float rotateDirection, bool finishAnimation)
    {
        float dt = Time.DeltaTime;
        bool straight = rotateDirection == 0f;
        if (!straight)
        {
            var euler = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(euler.X, euler.Y + rotateSpeed * rotateDirection * dt, euler.Z);
        }

        if (carBase != null)
        {
            float target = straight || finishAnimation ? 0f : driftAngle * rotateDirection + ShimmyAmplitude * MathF.Sin(ShimmyFrequency * (float)Time.TimeSinceStart);
            float rate = straight || finishAnimation ? dt * SettleRate : dt;
            carBase.LocalEulerAngles = new Vector3(0f, LerpAngle(carBase.LocalEulerAngles.Y, target, rate), 0f);
        }

        if (chassis != null)
        {
            float target = straight ? 0f : leanAngle * rotateDirection;
            float rate = straight ? dt * SettleRate : dt;
            chassis.LocalEulerAngles = new Vector3(0f, 0f, LerpAngle(chassis.LocalEulerAngles.Z, target, rate));
        }

        float spin = dt * speed * (straight ? StraightWheelSpin : TurningWheelSpin);
        for (index = 0; index < wheelsHolder.Length; index++)
        {
            var pivot = wheelsHolder[index];
            if (pivot != null && index < frontWheels)
            {
                float target = straight ? 0f : driftAngle * rotateDirection;
                float rate = straight ? dt * SettleRate : dt * FrontWheelRate;
                pivot.LocalEulerAngles = new Vector3(0f, LerpAngle(pivot.LocalEulerAngles.Y, target, rate), 0f);
            }
            var wheel = index < wheels.Length ? wheels[index] : null;
            if (wheel != null && spin != 0f) wheel.Rotate(new Vector3(spin, 0f, 0f));
        }
    }

    /// <summary>+1 when <paramref name="targetDirection"/> lies to the right of <paramref name="forward"/>, −1 to the left, 0 straight ahead or behind.</summary>
    public static float ChaseAngle(Vector3 forward, Vector3 targetDirection, Vector3 up) =>
        MathF.Sign(Vector3.Dot(Vector3.Cross(up, forward), targetDirection));

    /// <summary>Moves angle <paramref name="a"/> towards <paramref name="b"/> the short way by the share <paramref name="t"/> (clamped to 0 … 1).</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = (b - a) % 360f;
        if (d <= -180f) d += 360f;
        else if (d > 180f) d -= 360f;
        return a + d * Mathx.Clamp01(t);
    }

    public virtual void MinusHealts()
    {
        health -= 1;
        if (health == 0) Die();
    }

    public virtual void Die()
    {
    }
}
