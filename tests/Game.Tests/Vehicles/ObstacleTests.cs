/*
 * Checks that an obstacle turns from its authored yaw by a random amount of at most randomRotation
 * either way. Headings builds a batch, runs one frame and returns the resulting yaws, which the
 * tests judge as a group. The fixed seed makes the draws repeatable.
 */
using System.Numerics;
using Engine.Mathematics;
using Testing;

namespace Game.Tests.Vehicles;

public sealed class ObstacleTests : IDisposable
{
    private readonly TestRuntime _t = new(seed: 4);

    public void Dispose() => _t.Dispose();

    private float[] Headings(float randomRotation, float authored, int count)
    {
        var obstacles = new List<Obstacle>();
        for (int i = 0; i < count; i++)
        {
            // Yaw and randomRotation are set before the frame that applies the random turn.
            var obj = _t.Create($"obstacle{i}");
            obj.Transform.EulerAngles = new Vector3(0f, authored, 0f);
            var obstacle = obj.AddComponent<Obstacle>();
            obstacle.randomRotation = randomRotation;
            obstacles.Add(obstacle);
        }
        _t.Frame();
        return obstacles.Select(o => o.Transform.EulerAngles.Y).ToArray();
    }

    [Fact]
    public void Each_obstacle_takes_its_own_random_heading_all_round()
    {
        var headings = Headings(360f, 30f, 40);
        Assert.All(headings, h => Assert.InRange(h, 0f, 360f));
        // Leaves room for a few equal draws among the 40.
        Assert.True(headings.Distinct().Count() > 35, "headings differ");
        Assert.Contains(headings, h => h < 90f);
        Assert.Contains(headings, h => h > 270f);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(10f, 30f)]
    [InlineData(10f, 355f)]
    public void The_heading_stays_within_the_random_rotation_of_the_authored_one(float randomRotation, float authored)
    {
        var headings = Headings(randomRotation, authored, 20);
        // DeltaAngle handles the wrap at 360: from 355 a heading of 4 is a turn of +9, where plain
        // subtraction gives -351.
        Assert.All(headings, h => Assert.InRange(Angles.DeltaAngle(authored, h), -randomRotation - 0.01f, randomRotation + 0.01f));
        if (randomRotation == 0f)
        {
            Assert.All(headings, h => Assert.Equal(authored, h, 3));
            return;
        }
        // Turns both ways must occur, so a one-sided range would fail here.
        Assert.Contains(headings, h => Angles.DeltaAngle(authored, h) < -1f);
        Assert.Contains(headings, h => Angles.DeltaAngle(authored, h) > 1f);
    }
}
