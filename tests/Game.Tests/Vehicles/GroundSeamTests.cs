/*
 * Rolls and drops a real player car on ground chunks and watches its local scale, which the wobble
 * changes. Both tests let the car settle for a second and record that scale as the baseline. They
 * then step frame by frame, keeping the largest distance from it. The road must exist before the
 * car is instantiated, or the car would have nothing to settle on.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Vehicles;

/// <summary>The player's car on a flat road of ground chunks: rolling over their seams, and landing on it.</summary>
public sealed class GroundSeamTests : IDisposable
{
    private readonly GameRun _run = new();

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Chunk i is centred at z = i * PITCH, and the box sits half a unit low so its top is at y =
    /// 0. Neighbours meet edge to edge, at 0.5 and 1.5 pitches for three chunks.
    /// </summary>
    private void Road(int chunks)
    {
        for (int i = 0; i < chunks; i++)
        {
            var chunk = _t.Create($"chunk{i}");
            chunk.Tag = Constant.ground;
            chunk.Transform.Position = new Vector3(0f, 0f, i * ChunkLogic.PITCH);
            var box = chunk.AddComponent<BoxCollider>();
            box.Size = new Vector3(ChunkLogic.PITCH, 1f, ChunkLogic.PITCH);
            box.Center = new Vector3(0f, -0.5f, 0f);
        }
    }

    [Fact]
    public void A_car_driving_straight_over_chunk_seams_of_a_flat_road_never_wobbles()
    {
        Road(3);
        var obj = _t.Runtime.Templates.Get(CarTemplates.PathOf(0)).Instantiate(new Vector3(0f, 0.05f, 20f), Quaternion.Identity);
        var car = obj.GetComponent<PlayerCar>()!;
        _t.Frame();
        car.gameController!.gameStarted = true;
        _t.Host.RunSeconds(1);   // settled on the road, and driving
        float startZ = car.Transform.Position.Z;
        var settled = car.Transform.LocalScale;   // the wobble of the drop onto the road has ended
        var worst = 0f;
        // Stops at 2.4 pitches because the road ends at 2.5. The step limit ends the loop if the
        // car gets stuck, and the distance check below then fails.
        while (car.Transform.Position.Z < 2.4f * ChunkLogic.PITCH && _t.Runtime.FixedStepCount < 2000)
        {
            _t.Frame();
            worst = MathF.Max(worst, (car.Transform.LocalScale - settled).Length());
        }
        Assert.True(car.Transform.Position.Z - startZ > 1.5f * ChunkLogic.PITCH, "the car crossed two seams");
        Assert.Equal(0f, worst);
        Assert.True(car.groundChecker!.isGrounded);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(2f, false)]
    [InlineData(2f, true)]
    public void A_car_landing_on_the_road_wobbles_unless_it_is_in_the_finish_truck(float height, bool finishPart)
    {
        Road(1);
        var obj = _t.Runtime.Templates.Get(CarTemplates.PathOf(0)).Instantiate(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var car = obj.GetComponent<PlayerCar>()!;
        _t.Host.RunSeconds(1);
        car.groundChecker!.finishPart = finishPart;
        var settled = car.Transform.LocalScale;
        car.Transform.Position = new Vector3(0f, height, 0f);

        var worst = 0f;
        for (int i = 0; i < 90; i++)
        {
            _t.Frame();
            worst = MathF.Max(worst, (car.Transform.LocalScale - settled).Length());
        }
        // A landing must deform the scale by more than 0.2, even from a height of 0.3. In the
        // finish truck the scale must not change at all.
        Assert.Equal(!finishPart, worst > 0.2f);
        if (finishPart) Assert.Equal(0f, worst);
    }
}
