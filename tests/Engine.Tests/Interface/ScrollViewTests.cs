/*
 * Drives a ScrollView with simulated pointer and wheel input and reads back its Offset, which is 0
 * at the top and grows as the content moves up. The constructor builds the masked view, its tall
 * content and a button inside it, and the listener on the button records clicks in a list. The
 * test runner makes a new instance for each test, so fixture, offset and clicks start fresh.
 */
using System.Numerics;
using Engine.Input;
using Engine.Interface;
using Testing;

namespace Engine.Tests.Interface;

public sealed class ScrollViewTests : IDisposable
{
    // The view is 400 x 400 in the middle of a 1000 x 800 screen (pixels 300…700 across, 200…600 down);
    // its content is 1000 tall, so it scrolls 600.
    private static readonly Vector2 OnButton = new(500, 260);
    private static readonly Vector2 OutsideView = new(100, 100);

    private readonly InterfaceFixture _f = new();
    private readonly ScrollView _view;
    private readonly Button _button;
    private readonly List<string> _clicks = new();

    public ScrollViewTests()
    {
        var viewport = InterfaceFixture.Box(_f.Canvas, "View", Vector2.Zero, new Vector2(400, 400));
        viewport.SceneObject.AddComponent<RectMask>();
        _view = viewport.SceneObject.AddComponent<ScrollView>();
        // Anchored and pivoted at the view's top edge, so the extra height hangs below and the
        // first 400 units show at offset 0.
        var content = InterfaceFixture.Element(viewport, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0, 1000), new Vector2(0.5f, 1f));
        _view.Content = content;
        // The button's centre is 60 below the content's top, which is screen y 200 + 60 = 260, the
        // point OnButton names.
        var image = InterfaceFixture.Element(content, "Button", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(300, 100));
        image.SceneObject.AddComponent<Engine.Interface.Image>();
        _button = image.SceneObject.AddComponent<Button>();
        _button.Click.AddListener(() => _clicks.Add("click"));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Screen y grows downwards, so a positive distance is subtracted to move up and a negative one
    /// drags down. The last step lands exactly on the full distance.
    /// </summary>
    private void Drag(Vector2 from, float up, int steps = 5)
    {
        _f.PointerAt(from);
        _f.Press();
        for (int i = 1; i <= steps; i++) _f.PointerAt(from - new Vector2(0, up * i / steps));
        _f.Release();
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_moves_the_content_with_the_pointer_and_is_no_click()
    {
        Drag(OnButton, 50f);

        Assert.Equal(50f, _view.Offset, 2);
        Assert.Empty(_clicks);

        // The button went up with the content, still in view.
        _f.Tap(OnButton - new Vector2(0, 40));
        // After the drag the button spans screen y 160 to 260, so a tap at 220 is both on it and
        // inside the view.
        Assert.Equal(["click"], _clicks);
    }

    [Fact]
    public void A_button_that_listens_to_drags_keeps_them_and_the_view_stays()
    {
        int drags = 0;
        _button.Drag.AddListener(() => drags++);

        Drag(OnButton, 150f);

        Assert.True(drags > 0);
        Assert.Equal(0f, _view.Offset);
    }

    [Fact]
    public void Scrolling_stops_at_the_top_and_at_the_content_s_end()
    {
        Drag(OnButton, -100f);
        Assert.Equal(0f, _view.Offset);

        // The two drags ask for 560 + 300 = 860, more than the 600 there is. The first ends at y
        // 30, above the view, and is still followed.
        Drag(new Vector2(500, 590), 560f, steps: 8);
        Drag(new Vector2(500, 590), 300f);
        Assert.Equal(600f, _view.Offset, 2);
    }

    [Fact]
    public void The_wheel_over_the_view_scrolls_a_step_a_notch_and_elsewhere_nothing()
    {
        _f.PointerAt(OnButton);
        // A negative turn moves towards the content's end, a positive one back to the top.
        _f.Test.Input.TurnWheel(-2f);
        _f.Test.Frame();
        Assert.Equal(2 * _view.WheelStep, _view.Offset, 2);

        _f.Test.Input.TurnWheel(1f);
        _f.Test.Frame();
        Assert.Equal(_view.WheelStep, _view.Offset, 2);

        // A notch is felt in its own frame only.
        _f.Test.Frame();
        Assert.Equal(_view.WheelStep, _view.Offset, 2);

        _f.PointerAt(OutsideView);
        _f.Test.Input.TurnWheel(-3f);
        _f.Test.Frame();
        Assert.Equal(_view.WheelStep, _view.Offset, 2);
    }

    [Fact]
    public void A_device_s_wheel_is_read_each_frame_and_an_unusable_reading_is_none()
    {
        var device = new FakeInputDevice { WheelMove = 1.5f };
        var input = new DeviceInput(device);
        input.BeginFrame(1f / 60);
        Assert.Equal(1.5f, input.ScrollWheel);

        // NaN would spread through any sum it entered, so it has to read as no movement.
        device.WheelMove = float.NaN;
        input.BeginFrame(1f / 60);
        Assert.Equal(0f, input.ScrollWheel);
    }
}
