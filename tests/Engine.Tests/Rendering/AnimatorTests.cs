/*
 * Checks that an Animator turns clip keys into transforms and material colours at the right times.
 * Most tests step it by hand with Advance, which gives exact times; one goes through the runtime's
 * frames to cover the default state and the time scale. The expected numbers follow from linear
 * interpolation between the keys set up in Animated.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Testing;

namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Builds the scene the tests share. A track path of "" means the animator's own object and
    /// "Body" the child of that name, which needs its MeshRenderer for the Fade clip to have a
    /// material to colour.
    /// </summary>
    private static (SceneObject Root, SceneObject Child, Animator Animator) Animated(TestRuntime t)
    {
        var root = t.Create("Bag");
        var child = root.CreateChild("Body");
        child.AddComponent<MeshRenderer>();
        var animator = root.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("Jump")
            .Position("", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 2f, 0f)), (1f, Vector3.Zero))
            .Scale("Body", (0f, Vector3.One), (1f, new Vector3(3f))));
        animator.AddClip(new AnimationClip("Spin", loop: true).Rotation("", (0f, Vector3.Zero), (1f, new Vector3(0f, 360f, 0f))));
        animator.AddClip(new AnimationClip("Fade").Color("Body", (0f, Color.White), (1f, Color.White.WithAlpha(0f))));
        return (root, child, animator);
    }

    [Fact]
    public void A_state_plays_its_tracks_on_the_object_and_its_children_over_time()
    {
        using var t = new TestRuntime();
        var (root, child, animator) = Animated(t);
        animator.Play("Jump");
        Assert.Equal("Jump", animator.CurrentState);

        animator.Advance(0.25f);
        // A quarter second is half way to the key at 0.5, so the height is 1 of 2. The scale runs
        // from 1 to 3 over the full second, so it is 1 + 2 * 0.25 = 1.5.
        Assert.Equal(1f, root.Transform.LocalPosition.Y, 4);
        Assert.Equal(1.5f, child.Transform.LocalScale.X, 4);
        animator.Advance(0.25f);
        Assert.Equal(2f, root.Transform.LocalPosition.Y, 4);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void A_one_shot_holds_its_last_pose_however_long_the_last_frame_was()
    {
        using var t = new TestRuntime();
        var (root, child, animator) = Animated(t);
        animator.Play("Jump");
        animator.Advance(0.9f);
        // This step ends at 5.9 seconds in a clip of 1 second. The pose must stop at the last
        // keys, height 0 and scale 3, and not run past them or stay where 0.9 left it.
        animator.Advance(5f);
        Assert.False(animator.IsPlaying);
        Assert.Equal(0f, root.Transform.LocalPosition.Y, 4);
        Assert.Equal(3f, child.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_looping_state_wraps_and_playing_again_starts_from_the_beginning()
    {
        using var t = new TestRuntime();
        var (root, _, animator) = Animated(t);
        animator.Play("Spin");
        // 1.25 seconds wraps to 0.25 of the one-second loop, a quarter of 360 degrees.
        animator.Advance(1.25f);
        Assert.True(animator.IsPlaying);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 2);

        animator.Play("Jump");
        animator.Advance(0.5f);
        // At 0.5 the object stands at height 2. No Advance follows, so Play itself has to rewind
        // the time and apply the first pose.
        animator.Play("Jump");
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(0f, root.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_colour_track_sets_the_material_colour()
    {
        using var t = new TestRuntime();
        var (_, child, animator) = Animated(t);
        animator.Play("Fade");
        animator.Advance(0.5f);
        // Half way from alpha 1 to alpha 0.
        Assert.Equal(0.5f, child.GetComponent<MeshRenderer>()!.Material.Color.A, 4);
    }

    [Fact]
    public void The_animator_runs_on_game_time_from_its_default_state()
    {
        using var t = new TestRuntime();
        var (root, _, animator) = Animated(t);
        // Set before the first frame, since that frame starts the default state.
        animator.DefaultState = "Spin";
        t.Runtime.RunFrame(0.25);
        Assert.Equal("Spin", animator.CurrentState);
        // The first-frame call starts the state and the per-frame call of the same frame advances it.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 2);
        // With a time scale of 0 no game time passes, so ten more frames must leave the angle at
        // 90.
        t.Runtime.Time.TimeScale = 0f;
        t.Frame(10);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void An_unknown_state_is_a_warning_and_changes_nothing()
    {
        using var t = new TestRuntime();
        var (_, _, animator) = Animated(t);
        animator.Play("Spin");
        // Spin is already playing, so the test can tell a refused request from one that stops or
        // replaces the state.
        animator.Play("Dance");
        Assert.Equal("Spin", animator.CurrentState);
        Assert.True(t.Logger.Contains(Engine.Core.LogLevel.Warning, "no state 'Dance'"));
    }
}
