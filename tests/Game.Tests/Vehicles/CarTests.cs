/*
 * Tests the steering, wheel, health and angle code of the base car without a level or physics
 * scene around it. Build assembles a small hierarchy of body, chassis and four wheel pivots, and
 * Steer alternates a frame with a call to Rotate, as the car's driver would. Expected angles
 * follow from a frame of 1/60 second, so frame counts in the tests stand for time. The static
 * helpers ChaseAngle and LerpAngle are checked directly, and LerpAngle also serves the other tests
 * for reading signed angles.
 */
using System.Numerics;
using Engine.Core;
using Testing;

namespace Game.Tests.Vehicles;

public sealed class CarTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Overrides Die to count the calls, which lets the health test see a death without any further
    /// effects.
    /// </summary>
    private sealed class CountingCar : Car
    {
        public int Deaths;
        public override void Die() => Deaths++;
    }

    private CountingCar Build(float speed = 10f)
    {
        var root = _t.Create("car");
        // The root stays inactive while the parts are attached, so the car wakes up with its
        // hierarchy complete. Only the pivots are assigned here; the wheels array read by the spin
        // test is filled by the car itself.
        root.SetActive(false);
        var car = root.AddComponent<CountingCar>();
        car.speed = speed;
        car.carBase = root.CreateChild("carBase").Transform;
        car.chassis = car.carBase.SceneObject.CreateChild("chassis").Transform;
        for (int i = 0; i < 4; i++)
        {
            var pivot = car.chassis.SceneObject.CreateChild($"wheelPivot{i}");
            pivot.CreateChild($"wheel{i}");
            car.wheelsHolder[i] = pivot.Transform;
        }
        root.SetActive(true);
        _t.Frame();
        return car;
    }

    private void Steer(Car car, float direction, int frames, bool finish = false)
    {
        for (int i = 0; i < frames; i++)
        {
            _t.Frame();
            car.Rotate(direction, finish);
        }
    }

    [Theory]
    [InlineData(0.5f, 100f)]
    [InlineData(1f, 200f)]
    [InlineData(-0.25f, -50f)]
    [InlineData(0f, 0f)]
    public void The_car_turns_at_its_rate_times_the_steering(float direction, float degreesPerSecond)
    {
        var car = Build();
        Steer(car, direction, 30);
        // Thirty frames are half a second: full steering gives 200 * 0.5 = 100 degrees. For -0.25
        // the result is -25, which reads as 335 once normalised.
        float expected = Engine.Mathematics.Angles.Normalize360(degreesPerSecond * 0.5f);
        Assert.Equal(expected, car.Transform.EulerAngles.Y, 0.05f);
    }

    [Fact]
    public void Turning_swings_the_body_leans_the_chassis_and_steers_only_the_front_wheels_then_settles_back()
    {
        var car = Build();
        Steer(car, 1f, 120);
        // Euler angles read back as 0 to 360. LerpAngle from 0 with t = 1 turns them into signed
        // ones, so a lean of -10 is not seen as 350.
        float lean = Car.LerpAngle(0, car.chassis!.LocalEulerAngles.Z, 1);
        // The lean eases towards 10 degrees and the front wheels towards 50, so after two seconds
        // they are close to the limit but need not have reached it.
        Assert.InRange(lean, 8f, 10.01f);
        Assert.InRange(Car.LerpAngle(0, car.wheelsHolder[0]!.LocalEulerAngles.Y, 1), 49f, 50.01f);
        Assert.Equal(0f, car.wheelsHolder[2]!.LocalEulerAngles.Y, 0.01f);
        Assert.NotEqual(0f, Car.LerpAngle(0, car.carBase!.LocalEulerAngles.Y, 1));

        Steer(car, 0f, 180);
        Assert.Equal(0f, Car.LerpAngle(0, car.chassis.LocalEulerAngles.Z, 1), 0.05f);
        Assert.Equal(0f, Car.LerpAngle(0, car.carBase.LocalEulerAngles.Y, 1), 0.05f);
        Assert.Equal(0f, Car.LerpAngle(0, car.wheelsHolder[0]!.LocalEulerAngles.Y, 1), 0.05f);
    }

    [Theory]
    [InlineData(10f, 0f, 300f)]
    [InlineData(10f, 1f, 200f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void Wheels_spin_with_the_speed_faster_on_a_straight_line(float speed, float direction, float degreesPerSecond)
    {
        var car = Build(speed);
        var wheel = car.wheels[3]!;
        Steer(car, direction, 6);
        // Six frames of 1/60 s: a tenth of a second of spin about the wheel's own right axis.
        var turned = Vector3.Transform(Vector3.UnitZ, wheel.LocalRotation);
        // A positive turn about the right axis tips +z downwards, hence the minus on Y. The
        // largest case is 300 * 0.1 = 30 degrees, far from the wrap at 180.
        float pitch = MathF.Atan2(-turned.Y, turned.Z) * 180f / MathF.PI;
        Assert.Equal(degreesPerSecond * 0.1f, pitch, 0.05f);
    }

    [Fact]
    public void The_finish_turn_keeps_the_body_straight()
    {
        var car = Build();
        // Steering of 1.25 for one second turns the car by 1.25 * 200 = 250 degrees, while the
        // finish flag holds back the body swing.
        Steer(car, 1.25f, 60, finish: true);
        Assert.Equal(0f, Car.LerpAngle(0, car.carBase!.LocalEulerAngles.Y, 1), 0.01f);
        Assert.Equal(Engine.Mathematics.Angles.Normalize360(250f), car.Transform.EulerAngles.Y, 0.05f);
    }

    /// <summary>
    /// The result is only a side, not an amount: 0.1 aside at 5 ahead already gives a full 1, and
    /// height does not count.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0f)]
    [InlineData(0, 0, -1, 0f)]
    [InlineData(1, 0, 0, 1f)]
    [InlineData(-1, 0, 1, -1f)]
    [InlineData(0.1f, 0, 5, 1f)]
    [InlineData(-0.1f, 2, -5, -1f)]
    public void Chase_angle_tells_the_side_of_the_target(float x, float y, float z, float expected)
    {
        // The car faces +z: a target straight ahead or straight behind is on neither side.
        Assert.Equal(expected, Car.ChaseAngle(Vector3.UnitZ, new Vector3(x, y, z), Vector3.UnitY));
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so half of it gives 360, not wrapped to 0. A t of 2
    /// acts as 1, and a half circle is taken in the positive direction even towards -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 180f, 1f, 180f)]
    [InlineData(0f, -180f, 1f, 180f)]
    [InlineData(30f, 30f, 0.3f, 30f)]
    public void Lerp_angle_goes_the_short_way(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Car.LerpAngle(a, b, t), 0.001f);
    }

    /// <summary>
    /// The step from 0 to -1 does not die again, so further hits on a dead car cause no second
    /// death.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(0, -1, 0)]
    public void Losing_a_heart_dies_only_on_reaching_exactly_zero(int before, int after, int deaths)
    {
        var car = Build();
        car.health = before;
        car.MinusHealts();
        Assert.Equal(after, car.health);
        Assert.Equal(deaths, car.Deaths);
    }
}
