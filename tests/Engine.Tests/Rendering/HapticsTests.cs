/*
 * Runs the haptics of a headless runtime and checks both things an impact leaves behind: an entry
 * in the record and a camera shake that fades. Each test gets its Haptics through
 * Haptics.For(runtime), raises impacts and then steps frames, since the shake is read after a
 * frame has run. HeadlessFrames turns the shake lengths into frame counts that surely outlast
 * them.
 */
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Rendering;

public class HapticsTests
{
    [Fact]
    public void Impacts_are_recorded_with_their_frame_and_shake_the_camera_briefly()
    {
        using var t = new TestRuntime();
        var haptics = Haptics.For(t.Runtime);
        t.Frame(3);
        haptics.Impact(HapticImpact.Medium);
        Assert.Equal(new HapticEvent(HapticImpact.Medium, 3), Assert.Single(haptics.Impacts));

        t.Frame();
        Assert.True(haptics.IsShaking);
        Assert.True(haptics.ShakeOffset.Length() > 0f);
        Assert.True(haptics.ShakeOffset.Length() <= Haptics.MediumAmplitude);

        t.Frame(HeadlessFrames(Haptics.MediumSeconds));
        Assert.False(haptics.IsShaking);
        Assert.Equal(System.Numerics.Vector2.Zero, haptics.ShakeOffset);
    }

    /// <summary>
    /// Scales outside 0 to 1 are clamped when set, so -2 reads back as 0 and 7 as 1, while NaN
    /// reads back as full strength.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_shake_scale_turns_the_shake_down_and_keeps_recording_the_impacts(float asked, float share)
    {
        using var full = new TestRuntime();
        using var scaled = new TestRuntime();
        Haptics.For(scaled.Runtime).ShakeScale = asked;
        Assert.Equal(share, Haptics.For(scaled.Runtime).ShakeScale);
        // Both runtimes take the same impact at the same frame, so their offsets may differ only
        // by the scale.
        foreach (var t in new[] { full, scaled }) Haptics.For(t.Runtime).Heavy();
        for (int i = 0; i < 5; i++)
        {
            full.Frame();
            scaled.Frame();
            var whole = Haptics.For(full.Runtime).ShakeOffset;
            Assert.Equal(whole.X * share, Haptics.For(scaled.Runtime).ShakeOffset.X, 5);
            Assert.Equal(whole.Y * share, Haptics.For(scaled.Runtime).ShakeOffset.Y, 5);
        }
        Assert.Single(Haptics.For(scaled.Runtime).Impacts);
    }

    [Fact]
    public void A_medium_impact_does_not_cut_a_heavy_shake_short()
    {
        using var t = new TestRuntime();
        var haptics = Haptics.For(t.Runtime);
        haptics.Heavy();
        t.Frame();
        haptics.Medium();
        // The medium shake's whole length has passed here, so what still shakes is the rest of the
        // heavy one.
        t.Frame(HeadlessFrames(Haptics.MediumSeconds) + 1);
        Assert.True(haptics.IsShaking);
        Assert.Equal(new[] { HapticImpact.Heavy, HapticImpact.Medium }, haptics.Impacts.Select(i => i.Impact));
    }

    [Fact]
    public void The_shake_settles_on_real_time_while_the_game_is_paused()
    {
        using var t = new TestRuntime();
        var haptics = Haptics.For(t.Runtime);
        // Scaled game time stands still from here on, so only unscaled time can end the shake.
        t.Runtime.Time.TimeScale = 0f;
        haptics.Heavy();
        t.Frame(HeadlessFrames(Haptics.HeavySeconds) + 1);
        Assert.False(haptics.IsShaking);
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second and adds one: 0.25 s gives 15 + 1 = 16.
    /// </summary>
    private static int HeadlessFrames(float seconds) => (int)Math.Ceiling(seconds * 60f) + 1;

    [Fact]
    public void A_long_run_of_impacts_keeps_the_latest_and_allocates_nothing_once_the_record_is_full()
    {
        using var t = new TestRuntime();
        var haptics = Haptics.For(t.Runtime);
        // Fills the record before measuring, so that its growth is not counted among the
        // allocations below.
        for (int i = 0; i < Haptics.KeptImpacts; i++) haptics.Impact(HapticImpact.Medium);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++)
        {
            haptics.Impact(frame % 2 == 0 ? HapticImpact.Heavy : HapticImpact.Medium);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(Haptics.KeptImpacts, haptics.Impacts.Count);
        // The last of the hundred was a medium one, the one before a heavy one.
        Assert.Equal(HapticImpact.Medium, haptics.Impacts[^1].Impact);
        Assert.Equal(HapticImpact.Heavy, haptics.Impacts[^2].Impact);
    }
}
