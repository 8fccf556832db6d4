/*
 * Checks which events a button sends, in which order, and how its image is tinted. Each test
 * builds its own InterfaceFixture, puts a Recorded button on the fixture's canvas and drives the
 * pointer through the fixture, where each move, press or release runs one frame. The test then
 * compares the recorded names or the image's colours. The fixture has to exist before the button,
 * and its disposal ends the test runtime.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

namespace Engine.Tests.Interface;

public class ButtonTests
{
    /// <summary>
    /// On the default 1000 x 800 screen the centred 200 x 100 button covers x 400 to 600 and y 350
    /// to 450, so this point is its centre.
    /// </summary>
    private static readonly Vector2 Inside = new(500, 400);
    private static readonly Vector2 Outside = new(900, 100);

    /// <summary>A button in the middle of the screen that records every event it gets, in order.</summary>
    private sealed class Recorded
    {
        public Recorded(InterfaceFixture f)
        {
            // No target graphic is assigned, yet the tint tests expect this image to change, so
            // the button has to pick up the image on its own object. That is why the image is
            // added first.
            Image = InterfaceFixture.Box(f.Canvas, "Button", Vector2.Zero, new(200, 100));
            Button = Image.SceneObject.AddComponent<Button>();
            Button.Click.AddListener(() => Events.Add("click"));
            Button.Down.AddListener(() => Events.Add("down"));
            Button.Up.AddListener(() => Events.Add("up"));
            Button.Enter.AddListener(() => Events.Add("enter"));
            Button.Exit.AddListener(() => Events.Add("exit"));
            Button.BeginDrag.AddListener(() => Events.Add("begin drag"));
            // Only drag records a position, so a test can tell successive moves apart.
            Button.Drag.AddListener(e => Events.Add($"drag {e.Position.X}"));
            Button.EndDrag.AddListener(() => Events.Add("end drag"));
        }

        public Image Image { get; }

        public Button Button { get; }

        public List<string> Events { get; } = new();
    }

    [Fact]
    public void Press_and_release_inside_clicks_once()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);

        // The tap takes three frames: the move gives "enter", the press "down", and the release
        // both "up" and "click". The move after it gives "exit".
        f.Tap(Inside);
        f.PointerAt(Outside);

        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, b.Events);
    }

    [Fact]
    public void Release_outside_sends_up_but_no_click()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);

        // The pointer leaves in a frame of its own before the release, so the button still gets
        // "up" for the press it took but no click.
        f.Tap(Inside, releaseAt: Outside);

        Assert.Contains("up", b.Events);
        Assert.DoesNotContain("click", b.Events);
    }

    [Fact]
    public void Pressing_outside_and_releasing_inside_does_not_click()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);

        // The press lands on nothing, so the button never becomes the pressed one and a release
        // over it counts for nothing.
        f.Tap(Outside, releaseAt: Inside);

        Assert.DoesNotContain("click", b.Events);
        Assert.DoesNotContain("down", b.Events);
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_and_follows_each_move()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);

        f.PointerAt(Inside);
        f.Press();
        f.PointerAt(Inside + new Vector2(5, 0));   // below the threshold
        // 500 - 60 = 440. The first move past the threshold sends "begin drag" and a "drag" in the
        // same frame.
        f.PointerAt(Inside + new Vector2(-60, 0));
        f.Test.Frame();                             // held still: no drag event
        f.PointerAt(Inside + new Vector2(-70, 0));
        f.Release();

        // The release at x 430 is still within 400 to 600, so a click follows "end drag": dragging
        // does not cancel the click while the pointer stays on the button.
        Assert.Equal(new[] { "enter", "down", "begin drag", "drag 440", "drag 430", "up", "end drag", "click" }, b.Events);
    }

    [Fact]
    public void The_swipe_area_gets_drag_events_even_when_the_pointer_leaves_it()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);

        f.PointerAt(Inside);
        f.Press();
        // A single jump leaves the button and passes the threshold at once, which fixes the order
        // "exit" before "begin drag". The drag goes to the pressed button although the pointer is
        // no longer over it.
        f.PointerAt(Outside);
        f.Release();

        Assert.Equal(new[] { "enter", "down", "exit", "begin drag", $"drag {Outside.X}", "up", "end drag" }, b.Events);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_and_is_tinted_disabled()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);
        // Only the click is withheld; "down" still arrives, as asserted below.
        b.Button.Interactable = false;

        f.Tap(Inside);

        Assert.DoesNotContain("click", b.Events);
        Assert.Contains("down", b.Events);
        // The pointer still rests on the button, so the disabled tint has to win over the
        // highlight.
        Assert.Equal(b.Button.DisabledColor, b.Image.StateTint);
    }

    [Fact]
    public void The_target_graphic_is_tinted_while_pressed_and_under_the_pointer()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);
        // A colour other than white makes the multiplication visible: DrawColor is this colour
        // times the state tint, while Color itself must stay as set.
        b.Image.Color = new Color(1f, 0.5f, 0f);

        f.PointerAt(Inside);
        Assert.Equal(b.Button.HighlightedColor, b.Image.StateTint);
        f.Press();
        Assert.Equal(b.Button.PressedColor, b.Image.StateTint);
        Assert.Equal(new Color(1f, 0.5f, 0f) * b.Button.PressedColor, b.Image.DrawColor);
        Assert.Equal(new Color(1f, 0.5f, 0f), b.Image.Color);
        f.Release();
        // The pointer has not moved, so the release falls back to the highlight and not to white.
        Assert.Equal(b.Button.HighlightedColor, b.Image.StateTint);
        f.PointerAt(Outside);
        Assert.Equal(Color.White, b.Image.StateTint);
    }

    [Fact]
    public void A_button_under_a_disabled_canvas_or_on_an_inactive_object_gets_nothing()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);

        f.Canvas.Enabled = false;
        f.Tap(Inside);
        f.Canvas.Enabled = true;
        // No frame runs between enabling the canvas and switching off the object. A frame there
        // could record an "enter", because the pointer still rests on the button.
        b.Button.SceneObject.SetActive(false);
        f.Tap(Inside);

        Assert.Empty(b.Events);
    }

    [Fact]
    public void A_panel_on_top_takes_the_press_from_the_button_beneath()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);
        // Created later, the cover is a later sibling and lies above the button, which it covers
        // completely.
        var cover = InterfaceFixture.Box(f.Canvas, "Cover", Vector2.Zero, new(600, 600));

        f.Tap(Inside);
        // Disabling the image alone opens the way, so of the two taps only the second clicks.
        cover.Enabled = false;
        f.Tap(Inside);

        Assert.Equal(1, b.Events.Count(e => e == "click"));
    }

    [Fact]
    public void A_press_on_a_label_goes_to_the_button_that_holds_it()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);
        // The icon is a child of the button and has no handler, so the press has to travel up to
        // the parent.
        var icon = InterfaceFixture.Box(b.Image, "Icon", Vector2.Zero, new(50, 50));

        f.Tap(Inside);

        Assert.Same(icon, f.System.Pointer.HitTest(Inside));
        Assert.Contains("click", b.Events);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);
        // The throwing listener sits between the recorder and the counter, so the counter reaches
        // 1 only if the exception is caught for each listener separately.
        b.Button.Click.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        b.Button.Click.AddListener(() => after++);

        f.Tap(Inside);

        Assert.Equal(1, after);
        Assert.True(f.Test.Logger.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void On_a_touch_screen_enter_comes_with_the_press_and_exit_with_the_release()
    {
        using var f = new InterfaceFixture();
        f.Test.Input.IsTouchScreen = true;
        var b = new Recorded(f);

        // A touch pointer that is not pressed hovers over nothing, so this move must record no
        // "enter".
        f.PointerAt(Inside);
        Assert.Empty(b.Events);
        f.Press();
        f.Release();

        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, b.Events);
    }

    [Fact]
    public void Listeners_of_either_kind_can_be_removed()
    {
        using var f = new InterfaceFixture();
        var b = new Recorded(f);
        int plain = 0, withData = 0;
        // The delegates are kept in variables because removal needs an equal delegate; the same
        // lambda written twice would give two different ones.
        Action countPlain = () => plain++;
        Action<PointerEventData> countWithData = _ => withData++;
        b.Button.Click.AddListener(countPlain);
        b.Button.Click.AddListener(countWithData);

        f.Tap(Inside);
        b.Button.Click.RemoveListener(countPlain);
        b.Button.Click.RemoveListener(countWithData);
        f.Tap(Inside);

        Assert.Equal((1, 1), (plain, withData));
        // The recorder's own listener hears both taps, so removal takes out only the listener it
        // is given.
        Assert.Equal(2, b.Events.Count(e => e == "click"));
    }
}
