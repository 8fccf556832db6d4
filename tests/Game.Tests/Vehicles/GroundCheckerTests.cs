using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Vehicles;

/// <summary>The cops' and SUVs' ground checkers, heard by direct trigger calls on a body that floats.</summary>
public sealed class GroundCheckerTests : IDisposable
{
    private readonly GameRun _run = new();

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private Collider Tagged(string tag)
    {
        var obj = T.Create(tag);
        obj.Tag = tag;
        obj.SetActive(false);   // heard by a direct call only
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// A floating body of mass 1 with a car component (switched off: only its fields are read) and a checker,
    /// not yet started: the test wires them up first.
    /// </summary>
    private (Rigidbody Body, TCar Car, TChecker Checker) Vehicle<TCar, TChecker>()
        where TCar : Car, new()
        where TChecker : Component, new()
    {
        var obj = T.Create("vehicle");
        obj.Transform.Position = new Vector3(0f, 10f, 0f);
        obj.AddComponent<BoxCollider>();
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var car = obj.AddComponent<TCar>();
        car.Enabled = false;
        var checker = obj.CreateChild("GroundChecker").AddComponent<TChecker>();
        return (body, car, checker);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cop_is_grounded_while_its_trigger_stays_on_the_ground_and_leaving_pulls_it_down(bool finishPart)
    {
        var (body, car, checker) = Vehicle<EnemyCar, GroundCheckerEnemy>();
        car.rb = body;
        checker.enemyCar = car;
        checker.finishPart = finishPart;
        T.Frame();
        var ground = Tagged(Constant.ground);

        checker.OnTriggerStay(Tagged(Constant.obstacle));
        Assert.False(checker.isGrounded);
        checker.OnTriggerStay(ground);
        Assert.True(checker.isGrounded);

        checker.OnTriggerExit(Tagged(Constant.obstacle));
        Assert.True(checker.isGrounded);
        checker.OnTriggerExit(ground);
        T.Frame();
        Assert.Equal(finishPart, checker.isGrounded);
        // 2000 N for one 0.02 s step on a mass of 1.
        Assert.Equal(finishPart ? 0f : -40f, body.Velocity.Y, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_suv_keeps_its_speed_on_the_ground_and_stands_still_in_the_air(bool finishPart)
    {
        var (body, car, checker) = Vehicle<SUVCar, GroundCheckerSUV>();
        car.rb = body;
        car.speed = 12f;
        checker.suvCar = car;
        checker.finishPart = finishPart;
        T.Frame();
        Assert.Equal(12f, checker.carSpeed);
        var ground = Tagged(Constant.ground);

        car.speed = 3f;
        checker.OnTriggerStay(ground);
        Assert.True(checker.isGrounded);
        Assert.Equal(12f, car.speed);

        checker.OnTriggerExit(ground);
        T.Frame();
        Assert.Equal(finishPart, checker.isGrounded);
        Assert.Equal(finishPart ? 12f : 0f, car.speed);
        Assert.Equal(finishPart ? 0f : -40f, body.Velocity.Y, 1f);
    }
}
