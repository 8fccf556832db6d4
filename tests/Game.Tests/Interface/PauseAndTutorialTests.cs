/*
 * Covers three things that hold up a level: the pause overlay, the tutorial panels and the
 * first-pickup camera view. Each class starts levels through its own GameRun, acts through a
 * component, a key or a button press, and lets frames run until the animations are over. Two kinds
 * of hold are checked: the time scale, which the pause sets to 0, and GameController.isPaused,
 * which both the pause and the tutorial set. As isPaused is one shared flag, clearing it lets the
 * level go whoever set it.
 */
using System.Numerics;
using Engine.Input;
using Engine.Interface;
using Game.Tests.Support;
using Testing;

namespace Game.Tests.Interface;

public sealed class PauseTests : IDisposable
{
    private readonly GameRun _run = new(seed: 4);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Level 3 opens no tutorial panel, so no panel holds the level while the pause is tested.
    /// </summary>
    private PauseLogicUI Pause()
    {
        _run.StartLevel(3);
        return T.Runtime.Find<PauseLogicUI>()!;
    }

    [Fact]
    public void The_pause_stops_time_and_pops_its_buttons_in_on_real_time_then_the_resume_hides_them_on_game_time()
    {
        var pause = Pause();
        pause.PressPauseButton();
        Assert.Equal(0f, T.Runtime.Time.TimeScale);
        Assert.True(GameController.instance.isPaused);
        Assert.True(pause.blur!.Enabled);

        // The time scale is 0 by now, so the opening can finish only if it runs on real time.
        T.Host.RunSeconds(1.2);
        Assert.True(pause.IsPauseActive);
        Assert.Equal(PauseLogicUI.blurColor, pause.blur.Color);
        Assert.All(pause.buttons, b => Assert.InRange(b!.rect!.LocalScale.X, 0.99f, 1.01f));

        pause.ResumeGame();
        Assert.Equal(1f, T.Runtime.Time.TimeScale);
        Assert.False(GameController.instance.isPaused);
        // The resume restores the time scale at once and hides the buttons afterwards, so the game
        // time its animation needs is already moving.
        T.Host.RunSeconds(0.6);
        Assert.False(pause.IsPauseActive);
        Assert.False(pause.blur.Enabled);
        Assert.All(pause.buttons, b => Assert.Equal(0f, b!.rect!.LocalScale.X));
    }

    [Fact]
    public void A_second_press_while_the_pause_opens_is_ignored()
    {
        var pause = Pause();
        pause.PressPauseButton();
        T.Frame(3);
        Assert.False(pause.CanPressButton);
        pause.PressPauseButton();
        T.Host.RunSeconds(1);

        // A press taken as a resume would have set the time scale back to 1.
        Assert.True(pause.IsPauseActive);
        Assert.Equal(0f, T.Runtime.Time.TimeScale);
    }

    // A second press this many frames into the opening (0: none). Taken, it would start the opening again: the
    // overlay would drop back to clear and fade in anew, and the pause would open late.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void A_second_press_while_the_pause_opens_neither_restarts_its_fade_nor_delays_it(int secondPressAt)
    {
        var pause = Pause();
        pause.PressPauseButton();
        // The latest frame for an undisturbed opening: the fade plus one gap for each button,
        // turned into frames and rounded up, with two frames to spare.
        int opensWithin = (int)Math.Ceiling((PauseLogicUI.FADE_SECONDS + pause.buttons.Length * PauseLogicUI.BUTTON_APPEAR_GAP) * 60) + 2;
        float alpha = pause.blur!.Color.A;
        int frame = 0;
        while (!pause.IsPauseActive)
        {
            frame++;
            Assert.True(frame <= opensWithin, $"the pause had not opened after {opensWithin} frames");
            // frame is at least 1 here, so a secondPressAt of 0 never matches and gives the run
            // without a second press.
            if (frame == secondPressAt) pause.PressPauseButton();
            T.Frame();
            // The opacity may stand still or rise; a restarted fade would lower it.
            Assert.True(pause.blur.Color.A >= alpha, $"the overlay went back from {alpha} to {pause.blur.Color.A} in frame {frame}");
            alpha = pause.blur.Color.A;
        }
        Assert.Equal(PauseLogicUI.blurColor, pause.blur.Color);
        Assert.Equal(0f, T.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_press_during_the_resume_starts_another_resume_not_a_pause()
    {
        var pause = Pause();
        pause.PressPauseButton();
        T.Host.RunSeconds(1);
        pause.ResumeGame();
        T.Frame(2);
        // The pause still counts as active while the resume animates, so the press that follows is
        // treated as a resume.
        Assert.True(pause.IsPauseActive);

        pause.PressPauseButton();
        pause.ResumeGame();
        T.Host.RunSeconds(1);

        Assert.Equal(1f, T.Runtime.Time.TimeScale);
        Assert.False(GameController.instance.isPaused);
        Assert.False(pause.IsPauseActive);
        Assert.False(pause.blur!.Enabled);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Escape_and_P_pause_and_resume_the_level(Key key)
    {
        var pause = Pause();
        T.Input.Tap(key);
        T.Host.RunSeconds(1);
        Assert.True(pause.IsPauseActive);
        T.Input.Tap(key);
        T.Host.RunSeconds(1);
        Assert.False(pause.IsPauseActive);
        Assert.Equal(1f, T.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_or_being_minimised_pauses_a_running_level_and_nothing_else()
    {
        var pause = Pause();
        T.Runtime.SetApplicationFocus(false);
        T.Host.RunSeconds(1);
        Assert.True(pause.IsPauseActive);
        // Minimising comes on top of a pause that is already open and must not toggle it off.
        T.Runtime.SetApplicationPaused(true);
        T.Host.RunSeconds(1);
        Assert.True(pause.IsPauseActive);
        pause.ResumeGame();
        T.Host.RunSeconds(1);

        // After a loss there is no running level left to pause, so neither the lost focus nor P
        // may open the overlay.
        GameController.instance.LevelLose();
        T.Runtime.SetApplicationFocus(false);
        T.Input.Tap(Key.P);
        T.Host.RunSeconds(1);
        Assert.False(pause.IsPauseActive);
        Assert.Equal(1f, T.Runtime.Time.TimeScale);
    }
}

public sealed class TutorialTests : IDisposable
{
    private readonly GameRun _run = new(seed: 5);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    private TutorialUI Tutorial => T.Runtime.Find<TutorialUI>()!;

    /// <summary>
    /// Gives the name of the first active panel, or null when none is active. A dismissed panel
    /// stays active at scale 0, so this tells which one was opened, not whether it can still be
    /// seen.
    /// </summary>
    private static string? Open(TutorialUI tutorial) =>
        new[] { tutorial.defaultLevel, tutorial.timeLevel, tutorial.bonusLevel }.FirstOrDefault(p => p!.SceneObject.ActiveSelf)?.Name;

    [Theory]
    [InlineData(null, "DefaultLevelTutorial")]
    [InlineData(0, null)]
    [InlineData(1, "DefaultLevelTutorial")]
    [InlineData(2, "TimeLevelTutorial")]
    [InlineData(3, null)]
    [InlineData(5, "BonusLevelTutorial")]
    [InlineData(10, null)]
    public void The_stored_level_chooses_the_panel_and_an_open_panel_holds_the_level(int? stored, string? panel)
    {
        // With null nothing is stored, and the tutorial then takes level 1; a stored 0 stays 0 and
        // opens no panel.
        if (stored is int level) T.Runtime.Preferences.SetInt(Constant.CURRENT_LEVEL_NUMBER, level);
        // Loads the scene directly, since StartLevel takes a level number and the null case must
        // have none.
        T.Runtime.Scenes.LoadNow(GameplayScene.Name);
        T.Frame();

        Assert.Equal(panel, Open(Tutorial));
        Assert.Equal(panel != null, Tutorial.blur!.ActiveSelf);
        Assert.Equal(panel != null, GameController.instance.isPaused);
        Assert.Equal(stored ?? 1, Tutorial.CurrentLevel);
    }

    [Fact]
    public void An_open_panel_covers_the_pause_button_so_a_press_there_reaches_the_panel()
    {
        _run.StartLevel(1, keepTutorial: true);
        T.Host.RunSeconds(1);
        var pauseButton = ElementPath.Find(T.Runtime, "GameplayUI/Pause/PauseButton")!;
        var centre = ElementPath.ScreenCentre(RectTransform.Of(pauseButton));

        var hit = InterfaceSystem.For(T.Runtime).Pointer.HitTest(centre);

        Assert.NotNull(hit);
        Assert.False(hit!.SceneObject.Transform.IsChildOf(pauseButton.Transform), "the pause button shows through the panel");
        Assert.True(hit.SceneObject.Transform.IsChildOf(Tutorial.SceneObject.Transform));
    }

    [Fact]
    public void Dismissing_shrinks_every_panel_removes_the_overlay_and_lets_the_level_go_even_if_something_else_paused_it()
    {
        _run.StartLevel(2, keepTutorial: true);
        T.Host.RunSeconds(1);
        var panel = Tutorial.timeLevel!;
        Assert.InRange(panel.rect!.LocalScale.X, 0.99f, 1.01f);
        // A second hold, set from outside the tutorial: isPaused is a flag and not a count, so one
        // dismissal clears it.
        GameController.instance.PauseOrUnpause(true);

        Press(panel.SceneObject.Transform.Find("DismissButton")!.SceneObject);
        T.Host.RunSeconds(0.5);

        Assert.False(GameController.instance.isPaused);
        Assert.False(Tutorial.blur!.ActiveSelf);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.rect.LocalScale.X);
    }

    [Fact]
    public void C_opens_the_default_level_panel_again_after_it_was_dismissed()
    {
        _run.StartLevel(1, keepTutorial: true);
        T.Host.RunSeconds(1);
        Tutorial.DeactiveAll();
        T.Host.RunSeconds(0.5);

        _run.AllowDevelopmentKeys();
        T.Input.Tap(Key.C);
        T.Host.RunSeconds(1);

        Assert.True(GameController.instance.isPaused);
        Assert.InRange(Tutorial.defaultLevel!.rect!.LocalScale.X, 0.99f, 1.01f);
    }

    /// <summary>
    /// The number of presses does not matter: they have to hit both buttons, in either order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "LeftButton", "LeftButton" }, true)]
    [InlineData(new[] { "LeftButton", "RightButton" }, false)]
    [InlineData(new[] { "RightButton", "LeftButton" }, false)]
    public void The_hand_hint_goes_once_both_buttons_were_pressed(string[] presses, bool stays)
    {
        _run.StartLevel(1, keepTutorial: true);
        // 0.7 second is well inside the three seconds after which the hint goes by itself, so only
        // the presses can hide it.
        T.Host.RunSeconds(0.7);
        var panel = Tutorial.defaultLevel!.SceneObject;
        var hand = panel.Transform.Find("Hand")!.SceneObject;

        foreach (string button in presses) Press(panel.Transform.Find(button)!.SceneObject);

        Assert.Equal(stays, hand.ActiveSelf);
    }

    [Fact]
    public void Untouched_the_hand_hint_goes_after_three_seconds()
    {
        _run.StartLevel(1, keepTutorial: true);
        var hand = Tutorial.defaultLevel!.SceneObject.Transform.Find("Hand")!.SceneObject;
        // 2.9 and then 3.1 seconds enclose the three-second limit.
        T.Host.RunSeconds(2.9);
        Assert.True(hand.ActiveSelf);
        T.Host.RunSeconds(0.2);
        Assert.False(hand.ActiveSelf);
    }

    private void Press(Engine.Core.SceneObject button) => _run.Press(button);
}

public sealed class FirstPickupVisualTests : IDisposable
{
    private readonly GameRun _run = new(seed: 6);

    private TestRuntime T => _run.T;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The distance is cut to a whole number before it is compared: 9.0 gives 9 and does not start
    /// the view, 8.99 gives 8 and does.
    /// </summary>
    [Theory]
    [InlineData(9.0f, false)]
    [InlineData(8.99f, true)]
    public void The_view_starts_once_the_truncated_distance_is_eight(float distance, bool starts)
    {
        var controller = _run.StartLevel(3);
        T.Host.RunSeconds(0.5);
        var car = controller.playerObject!;
        // A stand-in for the car's place that stays put, so the distance is exact.
        var stand = T.Create("Stand-in").Transform;
        stand.Position = new Vector3(3f, 0f, 40f);
        // The view measures its distance from playerTransform but stops the car through
        // playerObject, so here the two can be different objects.
        controller.playerTransform = stand;
        var camera = T.Create("Camera").Transform;
        camera.Position = stand.Position + new Vector3(0f, 20f, -10f);
        var follower = T.Runtime.Find<CameraFollower>()!;
        var view = T.Create("FirstPickup").AddComponent<FirstPickupVisual>();
        view.Transform.Position = stand.Position + new Vector3(distance, 0f, 0f);
        view.camera = camera;
        view.cameraFollower = follower;
        T.Frame(2);

        // smth is set once the view has started; it goes with a stopped car and a disabled
        // follower, which leaves the camera to the view.
        Assert.Equal(starts, view.smth);
        Assert.Equal(starts, car.speed == 0f);
        Assert.Equal(!starts, follower.Enabled);
        if (!starts) return;
        // A gap of 20 would be down to about 4.1 after the second, as 0.9^15 is about 0.206.
        float gap = Vector3.Distance(camera.Position, stand.Position);
        T.Host.RunSeconds(1.0);
        // The gap shrinks by 0.9 every fifteenth of a second: 0.9^15 in a second.
        Assert.Equal(gap * MathF.Pow(0.9f, 15f), Vector3.Distance(camera.Position, stand.Position), 1);
    }
}
