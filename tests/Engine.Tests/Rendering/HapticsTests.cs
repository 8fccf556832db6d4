/*
 * Checks that Haptics records impacts and turns them into a camera shake that fades out. Tests
 * fetch the runtime's Haptics, trigger impacts and run frames until the shake must, or must not,
 * have ended.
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

        // One frame of the shake has already run, so this goes safely past its end.
        t.Frame(HeadlessFrames(Haptics.MediumSeconds));
        Assert.False(haptics.IsShaking);
        Assert.Equal(System.Numerics.Vector2.Zero, haptics.ShakeOffset);
    }

    [Fact]
    public void A_medium_impact_does_not_cut_a_heavy_shake_short()
    {
        using var t = new TestRuntime();
        var haptics = Haptics.For(t.Runtime);
        haptics.Heavy();
        t.Frame();
        haptics.Medium();
        // Long enough for the medium shake to run out, so what still shakes is the heavy one.
        t.Frame(HeadlessFrames(Haptics.MediumSeconds) + 1);
        Assert.True(haptics.IsShaking);
        Assert.Equal(new[] { HapticImpact.Heavy, HapticImpact.Medium }, haptics.Impacts.Select(i => i.Impact));
    }

    [Fact]
    public void The_shake_settles_on_real_time_while_the_game_is_paused()
    {
        using var t = new TestRuntime();
        var haptics = Haptics.For(t.Runtime);
        t.Runtime.Time.TimeScale = 0f;
        haptics.Heavy();
        t.Frame(HeadlessFrames(Haptics.HeavySeconds) + 1);
        Assert.False(haptics.IsShaking);
    }

    /// <summary>
    /// Rounds up and adds a frame so the duration has surely passed at 60 frames a second: 0.12 s
    /// is 7.2 frames, which gives 8 + 1 = 9.
    /// </summary>
    private static int HeadlessFrames(float seconds) => (int)Math.Ceiling(seconds * 60f) + 1;
}
