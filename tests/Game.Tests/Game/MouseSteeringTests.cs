using System.Numerics;
using Engine.Interface;
using Game.Tests.Support;

namespace Game.Tests.Game;

/// <summary>
/// In a normal run (no touch screen) the mouse held on either half of the window steers beside the keys and
/// the stick, whichever is pushed further; a press on the interface does not steer.
/// </summary>
public sealed class MouseSteeringTests
{
    // The screen is 1080 wide; the pause button's middle stands in the left half.
    [Theory]
    [InlineData("right half", 0f, 1f)]
    [InlineData("left half", 0f, -1f)]
    [InlineData("middle", 0f, -1f)]
    [InlineData("right half", 0.4f, 1f)]
    [InlineData("right half", -1f, -1f)]   // as far as the keys: the keys keep it
    [InlineData("left half", 0.99f, -1f)]  // further than the keys
    [InlineData("not held", 0.4f, 0.4f)]
    [InlineData("pause button", 0f, 0f)]
    [InlineData("pause button", 0.4f, 0.4f)]
    [InlineData("sound toggle", 0f, 0f)]
    public void Holding_the_mouse_steers_unless_it_went_down_on_the_interface(string where, float axis, float steering)
    {
        using var run = new GameRun();
        var t = run.T;
        var controller = run.StartLevel(3);
        t.Host.RunSeconds(1);
        t.Input.SetAxis("Horizontal", axis);
        var at = where switch
        {
            "right half" => new Vector2(900, 1200),
            "left half" => new Vector2(100, 1200),
            "middle" => new Vector2(540, 1200),
            "pause button" => Centre(t, "GameplayUI/Pause/PauseButton"),
            "sound toggle" => Centre(t, "GameplayUI/TopDisplay/SoundToggles/Sounds"),
            _ => new Vector2(900, 1200),
        };
        t.Input.SetPointer(at);
        if (where != "not held") t.Input.SetPointerButton(0, true);
        t.Frame(2);
        Assert.Equal(steering, controller.playerDirection, 3);

        // Still held, moved off the button onto the open road: a press the interface took never steers.
        t.Input.SetPointer(new Vector2(900, 1200));
        t.Frame();
        bool steers = where is not ("pause button" or "sound toggle" or "not held");
        float held = steers && MathF.Abs(axis) < 1f ? 1f : axis;
        Assert.Equal(held, controller.playerDirection, 3);

        t.Input.SetPointerButton(0, false);
        t.Frame();
        Assert.Equal(axis, controller.playerDirection, 3);
    }

    [Fact]
    public void On_a_touch_screen_only_the_pointer_steers()
    {
        using var run = new GameRun();
        var t = run.T;
        t.Input.IsTouchScreen = true;
        var controller = run.StartLevel(3);
        t.Host.RunSeconds(1);
        t.Input.SetAxis("Horizontal", 1f);
        t.Frame();
        Assert.Equal(0f, controller.playerDirection);
        t.Input.SetPointer(new Vector2(100, 1200));
        t.Input.SetPointerButton(0, true);
        t.Frame();
        Assert.Equal(-1f, controller.playerDirection);
    }

    private static Vector2 Centre(Testing.TestRuntime t, string path) => ElementPath.ScreenCentre(RectTransform.Of(ElementPath.Find(t.Runtime, path)!));
}
