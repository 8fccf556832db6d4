using System.Numerics;
using Engine.Mathematics;
using Game.Tests.Support;

namespace Game.Tests.Game;

/// <summary>The first level a player ever plays shows its first checkpoint ahead of the car, whatever the seed.</summary>
public sealed class FirstCheckpointTests
{
    /// <summary>
    /// Degrees between the car's heading and the way to <paramref name="point"/>, and the distance counted along
    /// the car's two ground axes together (along the world's for a car heading +z).
    /// </summary>
    private static (float Angle, float Distance) Seen(Engine.Core.Transform car, Vector3 point)
    {
        var offset = point - car.Position;
        offset.Y = 0f;
        float angle = MathF.Abs(Angles.DeltaAngle(car.EulerAngles.Y, Angles.YawOf(offset)));
        float yaw = car.EulerAngles.Y * Angles.Deg2Rad;
        float along = Vector3.Dot(offset, new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)));
        float aside = Vector3.Dot(offset, new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)));
        return (angle, MathF.Abs(along) + MathF.Abs(aside));
    }

    [Theory]
    // Seed 1 once put it 52 units behind the car; the others cover both sides and both halves of the draw.
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(42)]
    [InlineData(1234)]
    [InlineData(-9)]
    [InlineData(int.MaxValue)]
    public void On_the_first_level_it_is_ahead_of_the_car_within_45_degrees(int seed)
    {
        using var run = new GameRun(seed);
        var controller = run.StartLevel(0);
        var car = controller.playerTransform!;
        var first = CheckpointLogic.instance.CurrentCheckpoint!;

        var (angle, distance) = Seen(car, first.Transform.Position);
        Assert.InRange(angle, 0f, CheckpointLogic.AHEAD_ANGLE + 0.01f);
        Assert.InRange(distance, CheckpointLogic.MIN_STEP - 0.5f, CheckpointLogic.MAX_STEP + 0.5f);
        Assert.Equal(0f, car.EulerAngles.Y, 3);
    }

    [Fact]
    public void Later_levels_keep_the_four_quadrants_some_seed_puts_it_behind()
    {
        // The rule is the first level's alone: on the next checkpoint level a seed among these puts it behind.
        var behind = new List<int>();
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            using var run = new GameRun(seed);
            var controller = run.StartLevel(1);
            if (Seen(controller.playerTransform!, CheckpointLogic.instance.CurrentCheckpoint!.Transform.Position).Angle > 90f) behind.Add(seed);
        }
        Assert.NotEmpty(behind);
    }

    [Theory]
    // A first checkpoint rejected where it landed (on a crate, a building) is placed again ahead of the car,
    // from where the car has got to and the way it heads now.
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 90f)]
    [InlineData(-30f, 5f, 200f)]
    [InlineData(4f, -12f, 315f)]
    public void A_replacement_of_the_first_is_ahead_of_the_car_too(float x, float z, float yaw)
    {
        using var run = new GameRun(3);
        var controller = run.StartLevel(0);
        var car = controller.playerTransform!;
        var logic = CheckpointLogic.instance;
        for (int i = 0; i < 12; i++)
        {
            car.Position = new Vector3(x, 0.05f, z);
            car.Rotation = Angles.FromEuler(0f, yaw, 0f);
            logic.SpawnNewPoint(false);
            var (angle, distance) = Seen(car, logic.CurrentCheckpoint!.Transform.Position);
            Assert.InRange(angle, 0f, CheckpointLogic.AHEAD_ANGLE + 0.01f);
            Assert.InRange(distance, CheckpointLogic.MIN_STEP - 0.5f, CheckpointLogic.MAX_STEP + 0.5f);
        }
    }
}
