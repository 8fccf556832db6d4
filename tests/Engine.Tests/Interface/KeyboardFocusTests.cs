/*
 * Drives a small canvas with simulated keys and taps, and checks which button the interface's
 * focus rests on and which buttons were clicked. The constructor builds five buttons inside one
 * focus group, and xUnit makes a new instance for each test case, so no focus or click carries
 * over. Input set by a test takes effect when a frame runs, which is why Tap runs one after its
 * key and why tests run a frame after changing the scene and before reading Focused. Clicks land
 * in the shared _pressed list through the listener that Add attaches.
 */
using System.Numerics;
using Engine.Input;
using Engine.Interface;

namespace Engine.Tests.Interface;

/// <summary>The keys' and the gamepad's focus: where it lands, how the keys move it, what they press.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    // A panel on a 1000 × 800 screen: a 2 × 2 grid of buttons (screen middles 300,200 / 700,200 / 300,500 / 700,500) and BACK at 150,700.
    private readonly InterfaceFixture _ui = new();
    private readonly FocusGroup _group;
    private readonly Dictionary<string, Button> _buttons = new();
    private readonly List<string> _pressed = new();

    public KeyboardFocusTests()
    {
        // Anchors from zero to one with no offset stretch the panel over the canvas, so the
        // positions below count from the screen's middle with y up: (-200, 200) lands at 300,200.
        var panel = InterfaceFixture.Element(_ui.Canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _group = panel.SceneObject.AddComponent<FocusGroup>();
        Add(panel, "TopLeft", new Vector2(-200, 200));
        Add(panel, "TopRight", new Vector2(200, 200));
        Add(panel, "BottomLeft", new Vector2(-200, -100));
        Add(panel, "BottomRight", new Vector2(200, -100));
        Add(panel, "Back", new Vector2(-350, -300));
        _group.CancelButton = _buttons["Back"];
    }

    public void Dispose() => _ui.Dispose();

    private Button Add(RectTransform parent, string name, Vector2 at)
    {
        var button = InterfaceFixture.Box(parent, name, at, new Vector2(160, 100)).SceneObject.AddComponent<Button>();
        button.Click.AddListener(() => _pressed.Add(name));
        _buttons[name] = button;
        return button;
    }

    private KeyboardFocus Focus => _ui.System.Focus;

    private string? Focused => Focus.Current?.SceneObject.Name;

    /// <summary>
    /// Shift goes down before the key and stays down through the frame, so both are seen together.
    /// It is released afterwards in either case, leaving no modifier held for the next tap.
    /// </summary>
    private void Tap(Key key, bool shift = false)
    {
        if (shift) _ui.Test.Input.Press(Key.LeftShift);
        _ui.Test.Input.Tap(key);
        _ui.Test.Frame();
        _ui.Test.Input.Release(Key.LeftShift);
    }

    [Fact]
    public void Focus_lands_on_the_groups_default_else_on_the_first_button_in_reading_order_and_is_shown_only_once_a_key_is_used()
    {
        _ui.Test.Frame();
        Assert.Equal("TopLeft", Focused);
        Assert.False(Focus.Shown);
        Assert.True(_buttons["TopLeft"].IsFocused);

        _group.DefaultButton = _buttons["BottomRight"];
        // The focused button goes away, so focus has to land again: the default wins over
        // TopRight, which would come first in reading order.
        _buttons["TopLeft"].SceneObject.SetActive(false);
        _ui.Test.Frame();
        Assert.Equal("BottomRight", Focused);
        Assert.False(_buttons["TopLeft"].IsFocused);
    }

    [Fact]
    public void Focus_waits_for_a_default_still_on_its_way_in_so_that_Enter_meanwhile_presses_nothing()
    {
        _group.DefaultButton = _buttons["BottomRight"];
        // At scale zero the button is still active but covers no area. Focus stays empty instead
        // of falling back to one of the four buttons that could take it.
        RectTransform.Of(_buttons["BottomRight"].SceneObject).LocalScale = Vector3.Zero;
        _ui.Test.Frame();
        Assert.Null(Focused);
        Tap(Key.Enter);
        Assert.Empty(_pressed);

        RectTransform.Of(_buttons["BottomRight"].SceneObject).LocalScale = Vector3.One;
        _ui.Test.Frame();
        Assert.Equal("BottomRight", Focused);

        // Moved by a key, it stays where the player put it.
        Tap(Key.Up);
        _group.DefaultButton = _buttons["Back"];
        _ui.Test.Frame();
        Assert.Equal("TopRight", Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_that_destroys_itself_when_pressed_is_not_left_as_the_focus(bool immediately)
    {
        var closing = _buttons["TopLeft"];
        closing.Click.AddListener(() =>
        {
            if (immediately) _ui.Test.Runtime.DestroyImmediate(closing.SceneObject);
            else closing.SceneObject.Destroy();
        });
        _ui.Test.Frame();
        Tap(Key.Enter);

        Assert.Equal(new[] { "TopLeft" }, _pressed);
        Assert.NotSame(closing, Focus.Current);
        Tap(Key.Enter);
        // The first entry is the expected press. The second Enter may press another button or
        // nothing, but not the destroyed one again.
        Assert.DoesNotContain(_pressed.Skip(1), name => name == "TopLeft");
    }

    [Fact]
    public void With_the_default_not_yet_in_Tab_takes_the_first_button()
    {
        _group.DefaultButton = _buttons["BottomRight"];
        _buttons["BottomRight"].SceneObject.SetActive(false);
        _ui.Test.Frame();
        // Getting TopLeft also shows that nothing was focused before: a Tab from TopLeft would
        // have gone on to TopRight.
        Tap(Key.Tab);
        Assert.Equal("TopLeft", Focused);
    }

    /// <summary>
    /// Focus does not wrap at an edge, so Left from TopLeft stays. From Back, BottomLeft is 150
    /// right and 200 up and is reached by Up, while Right goes to BottomRight, 550 right and 200
    /// up.
    /// </summary>
    [Theory]
    [InlineData("TopLeft", Key.Right, "TopRight")]
    [InlineData("TopLeft", Key.Down, "BottomLeft")]
    [InlineData("TopLeft", Key.Left, "TopLeft")]
    [InlineData("TopLeft", Key.Up, "TopLeft")]
    [InlineData("BottomRight", Key.Up, "TopRight")]
    [InlineData("BottomRight", Key.Left, "BottomLeft")]
    [InlineData("BottomLeft", Key.Down, "Back")]
    [InlineData("Back", Key.Up, "BottomLeft")]
    [InlineData("Back", Key.Right, "BottomRight")]
    [InlineData("Back", Key.Left, "Back")]
    [InlineData("TopRight", Key.GamepadDown, "BottomRight")]
    [InlineData("TopRight", Key.GamepadLeft, "TopLeft")]
    public void An_arrow_or_the_d_pad_moves_focus_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        _ui.Test.Frame();
        Assert.True(Focus.FocusOn(_buttons[from]));
        Tap(key);
        Assert.Equal(to, Focused);
        Assert.True(Focus.Shown);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_round_again_and_Shift_Tab_walks_back()
    {
        _ui.Test.Frame();
        var walk = new List<string?> { Focused };
        // Five taps over five buttons: the fifth goes from Back round to TopLeft.
        for (int i = 0; i < 5; i++)
        {
            Tap(Key.Tab);
            walk.Add(Focused);
        }
        Assert.Equal(new[] { "TopLeft", "TopRight", "BottomLeft", "BottomRight", "Back", "TopLeft" }, walk);

        Tap(Key.Tab, shift: true);
        Assert.Equal("Back", Focused);
    }

    [Theory]
    [InlineData(Key.Enter, "TopRight")]
    [InlineData(Key.Space, "TopRight")]
    [InlineData(Key.GamepadA, "TopRight")]
    [InlineData(Key.Escape, "Back")]
    [InlineData(Key.GamepadB, "Back")]
    [InlineData(Key.GamepadX, null)]
    public void Confirm_presses_the_focused_button_and_back_presses_the_groups_cancel_button_once(Key key, string? pressed)
    {
        _ui.Test.Frame();
        Focus.FocusOn(_buttons["TopRight"]);
        Tap(key);
        // Three more frames would reveal a press that repeats after the tap.
        _ui.Test.Frame(3);
        Assert.Equal(pressed == null ? Array.Empty<string>() : new[] { pressed }, _pressed);
    }

    [Fact]
    public void A_key_a_component_acted_on_is_left_alone()
    {
        _ui.Test.Frame();
        var claimer = _ui.Test.Create("Claimer").AddComponent<ClaimsKeys>();
        claimer.Keys = new[] { Key.Right, Key.Enter };
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Equal("TopLeft", Focused);
        Assert.Empty(_pressed);

        // With nothing claimed the same two taps work, and the single entry shows that the earlier
        // Enter was not kept for later.
        claimer.Keys = Array.Empty<Key>();
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Equal(new[] { "TopRight" }, _pressed);
    }

    [Fact]
    public void The_pointer_hides_the_focus_and_sends_it_back_to_where_it_lands_and_a_key_shows_it_again()
    {
        _group.DefaultButton = _buttons["TopRight"];
        _ui.Test.Frame();
        Tap(Key.Down);
        Assert.True(Focus.Shown);
        Assert.Equal("BottomRight", Focused);
        // The point lies above and to the right of TopRight, which spans 620 to 780 by 150 to 250,
        // so the tap hits no button.
        _ui.Tap(new Vector2(900, 50));
        Assert.False(Focus.Shown);
        Assert.Equal("TopRight", Focused);
        // Left leads to TopLeft because focus returned to TopRight; from BottomRight it would have
        // led to BottomLeft.
        Tap(Key.Left);
        Assert.True(Focus.Shown);
        Assert.Equal("TopLeft", Focused);
    }

    [Theory]
    [InlineData("outside every group")]
    [InlineData("not focusable")]
    [InlineData("not interactable")]
    [InlineData("under a veil")]
    public void Focus_never_reaches_a_button_a_tap_would_not_reach_or_one_outside_the_groups(string how)
    {
        // At screen 300,50 it sits straight above TopLeft and would come first in reading order,
        // so if it could take focus, both the landing and the Up below would find it.
        var extra = Add(RectTransform.Of(_ui.Canvas.SceneObject), "Extra", new Vector2(-200, 350));
        switch (how)
        {
            case "outside every group": break;
            case "not focusable":
                extra.SceneObject.Transform.SetParent(_group.Transform, worldPositionStays: false);
                extra.Focusable = false;
                break;
            case "not interactable":
                extra.SceneObject.Transform.SetParent(_group.Transform, worldPositionStays: false);
                extra.Interactable = false;
                break;
            case "under a veil":
                extra.SceneObject.Transform.SetParent(_group.Transform, worldPositionStays: false);
                // The veil spans y 5 to 95, covering Extra's middle but clear of TopLeft, which
                // begins at 150.
                InterfaceFixture.Box(_ui.Canvas, "Veil", new Vector2(-200, 350), new Vector2(300, 90));
                break;
        }
        _ui.Test.Frame();
        Assert.Equal("TopLeft", Focused);
        Tap(Key.Up);
        Assert.Equal("TopLeft", Focused);
        Assert.DoesNotContain(Focus.Candidates, c => c.Button == extra);
    }

    [Fact]
    public void A_popup_over_the_panel_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        _ui.Test.Frame();
        Focus.FocusOn(_buttons["BottomRight"]);
        var popup = InterfaceFixture.Element(_ui.AddCanvas("Popup", sortOrder: 5), "Popup", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        popup.SceneObject.AddComponent<Image>();
        var popupGroup = popup.SceneObject.AddComponent<FocusGroup>();
        Add(popup, "No", new Vector2(-150, 0));
        popupGroup.DefaultButton = Add(popup, "Yes", new Vector2(150, 0));
        popupGroup.CancelButton = _buttons["No"];
        _ui.Test.Frame();
        Assert.Equal("Yes", Focused);

        Tap(Key.Escape);
        Assert.Equal(new[] { "No" }, _pressed);
        // Clicking No only records its name, so the test closes the popup itself. Focus then lands
        // afresh on TopLeft instead of returning to BottomRight, where it was before.
        popup.SceneObject.SetActive(false);
        _ui.Test.Frame();
        Assert.Equal("TopLeft", Focused);
    }

    /// <summary>
    /// Plays a component that acts on a key itself: it claims each listed key in the frame it goes
    /// down, which keeps the focus from using it too.
    /// </summary>
    private sealed class ClaimsKeys : Engine.Core.Component
    {
        public Key[] Keys = Array.Empty<Key>();

        protected override void Update()
        {
            foreach (var key in Keys)
            {
                if (Input.GetKeyDown(key)) InterfaceSystem.For(Runtime).Focus.Claim(key);
            }
        }
    }
}
