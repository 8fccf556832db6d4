/*
 * Checks how raw device state becomes the smoothed axes, key edges and pointer values that game
 * code reads. AxisSmoother is tested alone first, then through DeviceInput on top of a
 * FakeInputDevice whose state the tests set by hand. BeginFrame samples the device and advances
 * the smoothing by the given time, so a test sets the device, calls BeginFrame and then reads the
 * results.
 */
using System.Numerics;
using Engine.Input;
using Testing;

namespace Engine.Tests.Rendering;

public class InputSmoothingTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_axis_rises_at_its_sensitivity_falls_back_at_its_gravity_and_snaps_through_zero_on_reversal()
    {
        var axis = new AxisSmoother { Sensitivity = 3f, Gravity = 3f, Snap = true };
        // The calls build on each other: 3 per second for 1/6 s gives 0.5, a full second stops at
        // the limit of 1, and 1/12 s without input falls by 0.25 to 0.75.
        Assert.Equal(0.5f, axis.Update(1f, 1f / 6f), 4);
        Assert.Equal(1f, axis.Update(1f, 1f), 4);
        Assert.Equal(0.75f, axis.Update(0f, 1f / 12f), 4);

        // Reversing jumps to 0 first, then rises the other way.
        Assert.Equal(-0.25f, axis.Update(-1f, 1f / 12f), 4);

        var noSnap = new AxisSmoother { Sensitivity = 3f, Snap = false };
        noSnap.Update(1f, 1f);
        // Without the snap the value moves down from 1 by 3/12 = 0.25 instead of jumping to 0.
        Assert.Equal(0.75f, noSnap.Update(-1f, 1f / 12f), 4);
    }

    /// <summary>
    /// Not-a-number counts as no input. The other rows take one 1/60 s step from rest at the
    /// default settings: 3/60 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(5f, 0.05f)]
    [InlineData(-5f, -0.05f)]
    public void Out_of_range_or_broken_input_is_clamped_or_ignored(float raw, float expected) =>
        Assert.Equal(expected, new AxisSmoother().Update(raw, 1f / 60f), 4);

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    public void Each_steering_key_drives_the_horizontal_axis_to_full_in_a_third_of_a_second(Key key, float sign)
    {
        var device = new FakeInputDevice();
        var input = new DeviceInput(device);
        device.Down.Add(key);
        input.BeginFrame(Dt);
        Assert.Equal(sign * 3f * Dt, input.GetAxis(IInputSource.HorizontalAxis), 4);
        // Twenty steps of 1/60 s are the third of a second a rise at 3 per second needs; with the
        // step above, 21 leave room for rounding.
        for (int i = 0; i < 20; i++) input.BeginFrame(Dt);
        Assert.Equal(sign, input.GetAxis(IInputSource.HorizontalAxis), 4);
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Both_directions_at_once_cancel_out()
    {
        var device = new FakeInputDevice();
        var input = new DeviceInput(device);
        // One key from each pair, so the cancelling must work across letters and arrows.
        device.Down.UnionWith(new[] { Key.A, Key.Right });
        input.BeginFrame(Dt);
        Assert.Equal(0f, input.GetAxis(IInputSource.HorizontalAxis));
    }

    /// <summary>
    /// A stick at 0.6 reads 0.6 after a single frame, where a key would have reached 0.05, and the
    /// value is not rescaled for the dead zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(-1f, -1f)]
    public void The_gamepad_stick_counts_beyond_its_dead_zone_and_without_smoothing(float stick, float expected)
    {
        var device = new FakeInputDevice { GamepadLeftX = stick };
        var input = new DeviceInput(device);
        input.BeginFrame(Dt);
        Assert.Equal(expected, input.GetAxis(IInputSource.HorizontalAxis), 4);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_down_for_that_frame_and_up_the_next()
    {
        var device = new FakeInputDevice();
        var input = new DeviceInput(device);
        // Pressed holds the key while Down does not: it went down and up again between two frames.
        // It must still count as held for one frame, or a quick tap would be lost.
        device.Pressed.Add(Key.Q);
        input.BeginFrame(Dt);
        Assert.True(input.GetKeyDown(Key.Q));
        Assert.True(input.GetKey(Key.Q));

        device.Pressed.Clear();
        input.BeginFrame(Dt);
        Assert.False(input.GetKeyDown(Key.Q));
        Assert.True(input.GetKeyUp(Key.Q));
    }

    [Fact]
    public void A_held_key_is_down_once_and_up_once()
    {
        var device = new FakeInputDevice();
        var input = new DeviceInput(device);
        var downs = new List<bool>();
        var ups = new List<bool>();
        // Down and up mark changes between frames: the key is first held in the second frame and
        // first released in the fifth.
        foreach (bool held in new[] { false, true, true, true, false, false })
        {
            if (held) device.Down.Add(Key.Space);
            else device.Down.Remove(Key.Space);
            input.BeginFrame(Dt);
            downs.Add(input.GetKeyDown(Key.Space));
            ups.Add(input.GetKeyUp(Key.Space));
        }
        Assert.Equal(new[] { false, true, false, false, false, false }, downs);
        Assert.Equal(new[] { false, false, false, false, true, false }, ups);
    }

    [Fact]
    public void The_pointer_button_position_screen_size_and_touch_flag_come_from_the_device_and_options()
    {
        var device = new FakeInputDevice { PointerPosition = new Vector2(300, 400), ButtonPressed = true, ScreenSize = new Vector2(800, 600) };
        var input = new DeviceInput(device, touchScreen: true);
        input.BeginFrame(Dt);
        Assert.True(input.GetPointerButtonDown(0));
        Assert.True(input.GetPointerButton(0));
        // A button number the device does not report as pressed reads as up rather than failing.
        Assert.False(input.GetPointerButton(7));
        Assert.Equal(new Vector2(300, 400), input.PointerPosition);
        Assert.Equal(new Vector2(800, 600), input.ScreenSize);
        Assert.True(input.IsTouchScreen);

        device.ButtonPressed = false;
        input.BeginFrame(Dt);
        Assert.True(input.GetPointerButtonUp(0));
    }
}
