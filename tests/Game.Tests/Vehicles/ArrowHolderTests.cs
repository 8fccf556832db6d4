/*
 * Tests the arrow above the car that points to the current target and shows the distance to it.
 * Most of the cases use a bare car root and a target placed at a chosen distance; the last one
 * runs a real level to see the arrow get its target from the checkpoint logic. Two conditions
 * decide whether it shows: the target must be at least 8 units away, and the arrow must not have
 * been deactivated. Events bring in new checkpoints and switch the arrow back on.
 */
using System.Numerics;
using Core;
using Engine.Core;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Vehicles;

public sealed class ArrowHolderTests : IDisposable
{
    private readonly GameRun _run = new(seed: 2);

    private TestRuntime _t => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>The car's arrow (the real content) on a bare car root at the origin, aimed at a target <paramref name="distance"/> ahead of the holder.</summary>
    private (ArrowHolder Arrow, Transform Target) Rig(float distance, Vector3? direction = null)
    {
        var holder = TargetArrow.Build(_t.Create("Car"));
        var target = _t.Create("Target").Transform;
        // The direction is normalised, so only the distance argument sets how far the target is;
        // without a direction it lies along +z. Measuring from the holder instead of the car root
        // keeps the 8 unit limit exact.
        target.Position = holder.Transform.Position + Vector3.Normalize(direction ?? Vector3.UnitZ) * distance;
        holder.target = target;
        return (holder, target);
    }

    /// <summary>
    /// The label drops the fraction instead of rounding: 8.99 gives 8 and 57.5 gives 57. At 7.9
    /// both arrow and text disappear.
    /// </summary>
    [Theory]
    [InlineData(7.9f, false, "")]
    [InlineData(8.0f, true, "8")]
    [InlineData(8.99f, true, "8")]
    [InlineData(57.5f, true, "57")]
    public void The_arrow_and_its_whole_unit_label_show_from_8_units_on(float distance, bool shown, string label)
    {
        var (arrow, _) = Rig(distance);
        _t.Frame(2);
        Assert.Equal(shown, arrow.arrow!.Enabled);
        Assert.Equal(label, arrow.distanceCount!.Text);
    }

    [Fact]
    public void The_holder_turns_to_the_target_and_follows_it_when_it_moves_in_close()
    {
        var (arrow, target) = Rig(30f, new Vector3(1f, 0f, 1f));
        _t.Frame(2);
        var towards = Vector3.Normalize(target.Position - arrow.Transform.Position);
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(arrow.Transform.Forward, towards) > 0.999f, $"forward {arrow.Transform.Forward}");

        target.Position = arrow.Transform.Position + new Vector3(0f, 0f, 5f);
        _t.Frame();
        Assert.False(arrow.arrow!.Enabled);
        Assert.Equal("", arrow.distanceCount!.Text);
    }

    [Fact]
    public void After_DeactivateArrow_a_new_checkpoint_stays_hidden_until_ActivateCarArrow()
    {
        var (arrow, _) = Rig(20f);
        _t.Frame(2);
        arrow.DeactivateArrow();
        var next = _t.Create("Next").Transform;
        // This is some 57 units from the car root, far past the limit, so only the deactivation
        // can keep the arrow hidden.
        next.Position = new Vector3(40f, 0f, 40f);
        EventsController.Broadcast(EventsType.SetCheckpoint, next);
        _t.Frame();
        // The new target is taken over even while hidden, which lets the later activation show the
        // right distance without another checkpoint event.
        Assert.Same(next, arrow.target);
        Assert.False(arrow.arrow!.Enabled);
        Assert.Equal("", arrow.distanceCount!.Text);

        EventsController.Broadcast(EventsType.ActivateCarArrow);
        _t.Frame();
        Assert.True(arrow.arrow.Enabled);
        Assert.Equal(((int)Vector3.Distance(arrow.Transform.Position, next.Position)).ToString(), arrow.distanceCount.Text);
    }

    [Fact]
    public void In_a_level_the_car_s_arrow_is_hidden_until_the_first_checkpoint_is_the_target_then_gives_its_distance()
    {
        var controller = _run.StartLevel(1);
        var arrow = controller.playerObject!.arrowHolder!;
        _t.Frame();
        Assert.Null(arrow.target);
        Assert.False(arrow.arrow!.Enabled);
        Assert.Equal("", arrow.distanceCount!.Text);

        _t.Host.RunSeconds(0.3);
        var checkpoint = CheckpointLogic.instance.CurrentCheckpoint!.Transform;
        Assert.Same(checkpoint, arrow.target);
        int d = (int)Vector3.Distance(arrow.Transform.Position, checkpoint.Position);
        // Guards the checks that follow: with a first checkpoint nearer than 8 units the arrow
        // would rightly stay hidden.
        Assert.True(d >= 8, $"the first checkpoint is {d} units away");
        Assert.True(arrow.arrow.Enabled);
        Assert.Equal(d.ToString(), arrow.distanceCount.Text);
    }
}
