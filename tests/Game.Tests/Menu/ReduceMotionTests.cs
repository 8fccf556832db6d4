/*
 * Follows the "reduce motion" choice from the settings switch into the preferences and on to what
 * moves in a level. The menu tests press or preset the switch and read both the stored value and
 * the camera's shake scale. The level tests store the value first, then sample many frames of
 * camera shake or cop lights, because a single frame says little about motion.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Tests.Support;

namespace Game.Tests.Menu;

/// <summary>The settings' "reduce motion" switch: stored, off by default, and felt in a level.</summary>
public sealed class ReduceMotionTests
{
    [Fact]
    public void The_switch_starts_off_and_each_press_stores_the_choice_and_hands_it_to_the_camera_shake()
    {
        using var rig = new MenuRig();
        rig.Menu.OpenSettingsUI();
        rig.Seconds(0.3);
        var settings = rig.T.Runtime.Find<SettingsUI>()!;
        Assert.False(settings.reduceMotion!.currentState);
        Assert.False(MotionComfort.IsReduced(rig.Prefs));
        // The object is fetched once, before the presses, so the later changes of its scale show
        // that a press reaches the haptics already in use.
        var haptics = Haptics.For(rig.T.Runtime);

        rig.Press("SettingsPanel/ReduceMotionRow/ReduceMotionToggle");
        rig.Seconds(0.3);
        // The default is the opposite of the value expected, here and after the second press, so a
        // missing key can't pass for a stored choice.
        Assert.Equal(1, rig.Prefs.GetInt(Constant.REDUCE_MOTION, 0));
        Assert.True(settings.reduceMotion.currentState);
        Assert.Equal(0f, haptics.ShakeScale);

        rig.Press("SettingsPanel/ReduceMotionRow/ReduceMotionToggle");
        rig.Seconds(0.3);
        Assert.Equal(0, rig.Prefs.GetInt(Constant.REDUCE_MOTION, 1));
        Assert.False(settings.reduceMotion.currentState);
        Assert.Equal(1f, haptics.ShakeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_stored_switch_shows_when_the_panel_is_made(int stored)
    {
        using var rig = new MenuRig(p => p.SetInt(Constant.REDUCE_MOTION, stored));
        rig.Seconds(0.2);
        Assert.Equal(stored == 1, rig.T.Runtime.Find<SettingsUI>()!.reduceMotion!.currentState);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_hit_in_a_level_shakes_the_camera_only_while_motion_is_not_reduced(int reduce, bool shakes)
    {
        using var run = new GameRun(seed: 5);
        // The choice is stored before the level starts, so whatever reads it at the start finds
        // it.
        run.T.Runtime.Preferences.SetInt(Constant.REDUCE_MOTION, reduce);
        var car = run.StartLevel(3).playerObject!;
        run.T.Host.RunSeconds(0.5);
        car.ChangeHP(-1);
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            run.T.Frame();
            // The largest offset of 20 frames is kept, since a shake may pass close to zero in any
            // one of them.
            most = MathF.Max(most, Haptics.For(run.T.Runtime).ShakeOffset.Length());
        }
        // The hit must be recorded in both cases; otherwise a still camera could just mean that no
        // hit took place.
        Assert.NotEmpty(Haptics.For(run.T.Runtime).Impacts);
        Assert.Equal(shakes, most > 0.01f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_cops_light_bars_flash_or_with_motion_reduced_glow_slowly_and_softly(int reduce)
    {
        using var rig = new ChaseRig();
        // Stored before the cop is made, so its light bar has the choice from its first frame.
        rig.T.Runtime.Preferences.SetInt(Constant.REDUCE_MOTION, reduce);
        var bar = rig.Cop(new Vector3(0, 0, -20f)).GetComponentInChildren<LightBar>()!;
        var shares = new List<float>();
        float brightest = 0f;
        for (int i = 0; i < 240; i++)
        {
            rig.T.Frame();
            shares.Add(bar.RedShare);
            brightest = MathF.Max(brightest, MathF.Max(bar.redGlow!.Color.A, bar.blueGlow!.Color.A));
        }
        // Each sample is paired with the next. The biggest step tells a jump from a glide, and a
        // turn is counted when the share crosses one half: 0.4 to 0.6 counts, 0.6 to 0.7 does not.
        float biggestStep = shares.Zip(shares.Skip(1)).Max(p => MathF.Abs(p.Second - p.First));
        int turns = shares.Zip(shares.Skip(1)).Count(p => (p.First > 0.5f) != (p.Second > 0.5f));
        if (reduce == 0)
        {
            // A flash goes from one colour fully to the other within a frame, a step of 1. In 240
            // frames, or 4 s, 14 to 18 turns make roughly four a second.
            Assert.Equal(1f, biggestStep);
            Assert.InRange(turns, 14, 18);
            Assert.True(brightest > 0.8f);
        }
        else
        {
            // Four seconds: from red to blue and back a little more than once, never a jump, never a glare.
            Assert.True(biggestStep < 0.05f, $"a step of {biggestStep} in one frame");
            Assert.InRange(turns, 2, 3);
            Assert.True(brightest <= bar.calmGlow + 1e-4f);
        }
    }
}
