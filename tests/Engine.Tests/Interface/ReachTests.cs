/*
 * Lays one obstacle at a time over a single button and checks that the interface query's list of
 * reachable buttons agrees with what a tap does. Each case builds its own fixture, applies the
 * change chosen by the text of the case, runs a frame, then reads the list before tapping. The
 * second test covers a button cut by the screen's edge, where the reported point has to move into
 * the visible part.
 */
using System.Numerics;
using Engine.Interface;

namespace Engine.Tests.Interface;

/// <summary>The buttons a tap would reach now: what the report lists and what keyboard focus moves among.</summary>
public sealed class ReachTests
{
    // A 200 × 100 button in the middle of a 1000 × 800 screen (its middle at 500, 400), and one thing laid over it.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a veil over the screen", false)]
    [InlineData("a veil that takes no taps", true)]
    [InlineData("a veil on a later canvas", false)]
    [InlineData("a veil on a canvas drawn below", true)]
    [InlineData("a panel over the button's middle", false)]
    [InlineData("a panel over its left end only", true)]
    [InlineData("its label", true)]
    [InlineData("a hidden nested canvas", false)]
    [InlineData("an inactive veil", true)]
    [InlineData("the button switched off", false)]
    [InlineData("the button not interactable", false)]
    [InlineData("the button popped in to scale 0", false)]
    [InlineData("the button off screen", false)]
    public void A_button_is_reachable_only_where_a_tap_at_its_middle_would_click_it(string over, bool reachable)
    {
        using var ui = new InterfaceFixture();
        // The full-size holder leaves the button at the screen's middle, gives one case a parent
        // to hide, and is part of the path looked up below.
        var holder = InterfaceFixture.Element(ui.Canvas, "Holder", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = InterfaceFixture.Box(holder, "Button", Vector2.Zero, new Vector2(200, 100));
        var button = image.SceneObject.AddComponent<Button>();
        // A row with no branch here, such as "nothing", leaves the button as built; a misspelt
        // text would do the same.
        switch (over)
        {
            case "a veil over the screen":
                InterfaceFixture.Box(ui.Canvas, "Veil", Vector2.Zero, new Vector2(1000, 800));
                break;
            case "a veil that takes no taps":
                InterfaceFixture.Box(ui.Canvas, "Veil", Vector2.Zero, new Vector2(1000, 800)).RaycastTarget = false;
                break;
            case "a veil on a later canvas":
                InterfaceFixture.Box(ui.AddCanvas("Top"), "Veil", Vector2.Zero, new Vector2(1000, 800));
                break;
            case "a veil on a canvas drawn below":
                InterfaceFixture.Box(ui.AddCanvas("Bottom", sortOrder: -1), "Veil", Vector2.Zero, new Vector2(1000, 800));
                break;
            case "a panel over the button's middle":
                // Just 40 × 40 of the button's 200 × 100 is covered, but that includes the middle,
                // so it counts as out of reach.
                InterfaceFixture.Box(ui.Canvas, "Panel", Vector2.Zero, new Vector2(40, 40));
                break;
            case "a panel over its left end only":
                // Covers x 400 to 440 of a button that spans 400 to 600, leaving the middle at 500
                // free.
                InterfaceFixture.Box(ui.Canvas, "Panel", new Vector2(-80, 0), new Vector2(40, 100));
                break;
            case "its label":
                // The label is the button's child, so a tap on it still clicks the button although
                // it covers the middle.
                InterfaceFixture.Box(button, "Label", Vector2.Zero, new Vector2(150, 60));
                break;
            case "a hidden nested canvas":
                holder.SceneObject.AddComponent<Canvas>().Enabled = false;
                break;
            case "an inactive veil":
                InterfaceFixture.Box(ui.Canvas, "Veil", Vector2.Zero, new Vector2(1000, 800)).SceneObject.SetActive(false);
                break;
            case "the button switched off":
                button.Enabled = false;
                break;
            case "the button not interactable":
                button.Interactable = false;
                break;
            case "the button popped in to scale 0":
                RectTransform.Of(button.SceneObject).LocalScale = Vector3.Zero;
                break;
            case "the button off screen":
                // Moves the middle to x 1300 and the left edge to 1200, past the screen's right
                // edge at 1000.
                RectTransform.Of(button.SceneObject).AnchoredPosition = new Vector2(800, 0);
                break;
        }
        ui.Test.Frame();

        var listed = InterfaceQuery.ShownCanvases(ui.Test.Runtime).SelectMany(c => c.Buttons).Select(b => b.Path).ToList();
        Assert.Equal(reachable, listed.Contains("Canvas/Holder/Button"));

        // What is listed is what a tap there presses.
        int clicks = 0;
        button.Click.AddListener(() => clicks++);
        ui.Tap(new Vector2(500, 400));
        Assert.Equal(reachable ? 1 : 0, clicks);
    }

    [Fact]
    public void A_button_half_off_screen_is_reached_in_the_middle_of_its_visible_part()
    {
        using var ui = new InterfaceFixture();
        var image = InterfaceFixture.Box(ui.Canvas, "Button", new Vector2(500, 0), new Vector2(200, 100));
        image.SceneObject.AddComponent<Button>();
        ui.Test.Frame();

        // The button spans x 900 to 1100 on a screen 1000 wide; its visible part ends at 1000, so
        // the middle is 950 and not 1000.
        var button = Assert.Single(InterfaceQuery.ShownCanvases(ui.Test.Runtime).Single().Buttons);
        Assert.Equal(new Vector2(950, 400), button.Centre);
    }
}
