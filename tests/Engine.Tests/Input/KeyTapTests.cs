using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>
/// A key pressed and released between two frames: the device's state shows nothing, only its queue of presses
/// has it (as a window's keyboard does). It counts as pressed once, held for that frame, and up the next.
/// </summary>
public sealed class KeyTapTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A device whose only record of a quick tap is its queue of pressed key codes, drained each frame.</summary>
    private sealed class QueueDevice : IInputDevice
    {
        private readonly PressedKeys _pressed = new(Enum.GetValues<Key>().Select(k => (k, 1000 + (int)k)));

        public Queue<int> Queue { get; } = new();

        public HashSet<Key> Held { get; } = new();

        public void Poll() => _pressed.Drain(() => Queue.Count > 0 ? Queue.Dequeue() : 0);

        public bool IsKeyDown(Key key) => Held.Contains(key);

        public bool WasKeyPressed(Key key) => _pressed.Contains(key);

        public float GamepadLeftX => 0f;

        public System.Numerics.Vector2 PointerPosition => default;

        public bool IsPointerButtonDown(int button) => false;

        public bool WasPointerButtonPressed(int button) => false;

        public System.Numerics.Vector2 ScreenSize => new(800, 600);
    }

    // Frame by frame: the codes queued before it (key taps), and whether Enter then reads as pressed, held and released.
    [Theory]
    [InlineData(new[] { 1 }, true, true, false)]      // one tap
    [InlineData(new[] { 2 }, true, true, false)]      // two taps in one frame still count once
    [InlineData(new[] { 1, 0 }, false, false, true)]  // the frame after
    [InlineData(new[] { 1, 0, 0 }, false, false, false)]
    [InlineData(new[] { 1, 1 }, true, true, false)]   // a tap in each of two frames: pressed again
    public void A_tap_between_two_frames_counts_once(int[] tapsPerFrame, bool down, bool held, bool up)
    {
        var device = new QueueDevice();
        var input = new DeviceInput(device);
        foreach (int taps in tapsPerFrame)
        {
            for (int i = 0; i < taps; i++) device.Queue.Enqueue(1000 + (int)Key.Enter);
            // Something the game does not read is in the queue too.
            device.Queue.Enqueue(7);
            input.BeginFrame(Dt);
        }
        Assert.Equal(down, input.GetKeyDown(Key.Enter));
        Assert.Equal(held, input.GetKey(Key.Enter));
        Assert.Equal(up, input.GetKeyUp(Key.Enter));
        Assert.False(input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Gamepad_buttons_read_as_keys_of_their_own_in_scripts()
    {
        var script = InputScript.Parse(new[] { """{"frame":1,"kind":"keyTap","key":"GamepadA"}""", """{"frame":2,"kind":"keyDown","key":"GamepadStart"}""" }, out var error);
        Assert.Equal("", error);
        Assert.Equal(new[] { Key.GamepadA, Key.GamepadStart }, script!.Events.Select(e => e.Key));
    }
}
