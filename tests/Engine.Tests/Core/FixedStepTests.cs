/*
 * Checks how frame time turns into fixed simulation steps, first on the accumulator alone and then
 * inside a running runtime. Each accumulator test feeds frame times to Advance and compares the
 * step counts it returns. The last test registers a counting system, so it sees the cap on frame
 * time, the cap on steps and the effect of a zero time scale together.
 */
using Engine.Core;
using Testing;

namespace Engine.Tests.Core;

public sealed class FixedStepTests
{
    [Fact]
    public void Fifty_frames_of_a_fixed_step_give_fifty_steps_and_fractions_carry_over()
    {
        var a = new FixedStepAccumulator(0.02f);
        Assert.Equal(50, Enumerable.Range(0, 50).Sum(_ => a.Advance(0.02f)));

        var b = new FixedStepAccumulator(0.02f);
        // 60 frames of 1/60 s are one second: 50 steps, whatever the frames' split.
        Assert.Equal(50, Enumerable.Range(0, 60).Sum(_ => b.Advance(1f / 60f)));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.1f, 5)]
    [InlineData(0.16f, 8)]
    public void A_frame_runs_the_steps_its_time_holds_up_to_the_cap(float frame, int steps)
    {
        Assert.Equal(steps, new FixedStepAccumulator(0.02f, maxStepsPerFrame: 8).Advance(frame));
    }

    [Fact]
    public void A_long_frame_runs_the_cap_and_drops_the_debt_instead_of_carrying_it()
    {
        var a = new FixedStepAccumulator(0.02f, maxStepsPerFrame: 8);
        // A third of a second holds 16 whole steps of 0.02 s. Eight run and use 0.16 s, and the
        // other 0.173 s or so counts as dropped.
        Assert.Equal(8, a.Advance(1f / 3f));
        Assert.Equal(0, a.Pending, 6);
        Assert.True(a.DroppedSeconds > 0.17);
        // The next normal frame is a normal frame again.
        Assert.Equal(1, a.Advance(0.02f));
    }

    [Fact]
    public void The_runtime_caps_frame_time_and_takes_no_fixed_steps_while_time_is_stopped()
    {
        using var t = new TestRuntime();
        var steps = new StepCounter();
        t.Runtime.AddSystem(steps);

        // Five seconds are cut to 1/3 s, and even that exceeds the eight-step cap.
        t.Runtime.RunFrame(5.0);
        Assert.Equal(1f / 3f, t.Runtime.Time.DeltaTime, 5);
        Assert.Equal(8, steps.Count);

        t.Runtime.Time.TimeScale = 0f;
        t.Frame(30);
        Assert.Equal(8, steps.Count);
        Assert.Equal(0f, t.Runtime.Time.DeltaTime);
        Assert.True(t.Runtime.Time.UnscaledDeltaTime > 0f);
    }

    private sealed class StepCounter : IRuntimeSystem
    {
        public int Count;

        public void FixedStep(float step) => Count++;
    }
}
