/*
 * Tests that input can be recorded from a device, written as a script and played back with the
 * same result in every frame. A probe component turns all input state and the frame time into one
 * text line per frame, so two runs can be compared as lists. The recorder and the script player
 * both plug into a host as its session, and the host drives the frames. Other tests cover a writer
 * that fails, script events aimed at interface elements by path, and the query that reports which
 * canvases and buttons are on screen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Interface;
using Engine.Tests.Interface;
using Testing;

namespace Engine.Tests.Input;

public class InputReplayTests
{
    /// <summary>Writes down, every frame, all the input a game could read and the frame time it ran with.</summary>
    private sealed class InputProbe : Component
    {
        public List<string> Frames { get; } = new();

        protected override void Update()
        {
            var input = Runtime.Input;
            // Each key yields h, d and u for held, gone down and gone up, or an empty text. Going
            // through the whole enum means that a key wrongly set by the replay shows up too.
            var keys = Enum.GetValues<Key>().Where(k => k != Key.None)
                .Select(k => $"{(input.GetKey(k) ? "h" : "")}{(input.GetKeyDown(k) ? "d" : "")}{(input.GetKeyUp(k) ? "u" : "")}")
                .ToList();
            var buttons = Enumerable.Range(0, 3)
                .Select(b => $"{input.GetPointerButton(b)}{input.GetPointerButtonDown(b)}{input.GetPointerButtonUp(b)}");
            // The R format writes floats so that they parse back to the same value, which makes
            // text equality as strict as comparing the numbers.
            Frames.Add($"{Runtime.Time.FrameCount} dt={Runtime.Time.UnscaledDeltaTime:R} keys={string.Join(",", keys)} " +
                $"axis={input.GetAxis(IInputSource.HorizontalAxis):R} at={input.PointerPosition} wheel={input.ScrollWheel:R} buttons={string.Join(",", buttons)} " +
                $"screen={input.ScreenSize} touch={input.IsTouchScreen}");
        }

        protected override void OnApplicationFocus(bool hasFocus) => Frames.Add($"focus {hasFocus}");

        protected override void OnApplicationPause(bool paused) => Frames.Add($"pause {paused}");
    }

    /// <summary>
    /// Builds the same runtime for recording and replay, differing only in the input source. A
    /// scene is loaded before the probe is created, so that it has an active scene to live in.
    /// </summary>
    private static (Runtime Runtime, HeadlessHost Host, InputProbe Probe) Rig(IInputSource input)
    {
        var runtime = new Runtime(new RuntimeOptions { Input = input, Logger = new Logger { WriteToConsole = false } });
        runtime.Logger.StartCapture();
        runtime.Scenes.Register("Test", _ => { });
        runtime.Scenes.LoadNow("Test");
        var probe = SceneObject.Create(runtime, "Probe").AddComponent<InputProbe>();
        return (runtime, new HeadlessHost(runtime), probe);
    }

    [Fact]
    public void A_recorded_play_replays_to_the_same_input_frame_times_and_focus_in_every_frame()
    {
        var device = new FakeInputDevice();
        var (recorded, host, probe) = Rig(new DeviceInput(device, touchScreen: true));
        var writer = new StringWriter();
        var recorder = new InputRecorder(writer, recorded, new InputScriptStart { Seed = 3 });
        host.Session = recorder;
        var random = new Random(5);
        for (int frame = 1; frame <= 90; frame++)
        {
            // Pressed and ButtonPressed stand for a single frame and are emptied each time, while
            // Down and Button keep their state until changed.
            device.Pressed.Clear();
            device.ButtonPressed = false;
            if (frame == 5) device.Down.Add(Key.D);
            if (frame == 30) device.Down.Remove(Key.D);
            if (frame == 12) device.Pressed.Add(Key.Space); // a tap shorter than a frame
            if (frame == 40) device.GamepadLeftX = -0.7f;
            if (frame == 20) device.PointerPosition = new Vector2(101.5f, 33f);
            device.WheelMove = frame is 22 or 23 ? -1.25f : frame == 35 ? 3f : 0f;
            if (frame == 21) device.Button = true;
            // Releases the held button and reports a new press in the same frame, the pointer's
            // version of a tap shorter than a frame.
            if (frame == 25) { device.Button = false; device.ButtonPressed = true; }
            if (frame == 50) device.ScreenSize = new Vector2(800, 600);
            // The recorder has to be told separately, before the runtime passes the event to the
            // probe; otherwise the replay would lack the focus line.
            if (frame == 60) { recorder.FocusChanged(false); recorded.SetApplicationFocus(false); }
            if (frame == 61) { recorder.PauseChanged(true); recorded.SetApplicationPaused(true); }
            // Frame times vary from about 0.017 to 0.05 s, so a replay that assumed a constant
            // step would fail the comparison. The fixed seed keeps the run repeatable.
            host.RunFrame(1.0 / 60 + random.NextDouble() / 30);
        }
        // The recording has to be closed before its text is parsed; the script then ends with the
        // quit event, which is what stops the replay loop below.
        recorder.Dispose();
        var played = probe.Frames.ToList();

        var script = InputScript.Parse(writer.ToString().Split('\n'), out var error);
        Assert.True(script != null, error);
        Assert.Equal(3, script.Start!.Seed);
        Assert.Equal(InputEventKind.Quit, script.Events[^1].Kind);
        var input = new ScriptedInput(script.Start.ScreenSize, script.Start.TouchScreen == true);
        var (replayed, replayHost, replayProbe) = Rig(input);
        replayHost.Session = new InputScriptPlayer(script, replayed, input);
        while (!replayed.IsQuitting) replayHost.RunFrame();

        Assert.Equal(90, replayHost.Frames);
        Assert.Equal(played, replayProbe.Frames);
        // Compared without a tolerance: the frame times must survive the trip through text
        // exactly, or their sums would drift apart.
        Assert.Equal(host.SimulatedSeconds, replayHost.SimulatedSeconds);
        Assert.Equal(replayed.Time.RealTimeSinceStart, replayHost.SimulatedSeconds, 5);
        Assert.Equal(0, replayed.Logger.ErrorCount);
        recorded.Dispose();
        replayed.Dispose();
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_with_one_error_and_the_game_goes_on()
    {
        var (runtime, host, probe) = Rig(new DeviceInput(new FakeInputDevice()));
        var writer = new FailingWriter();
        var recorder = new InputRecorder(writer, runtime, new InputScriptStart());
        host.Session = recorder;

        host.RunFrames(120);
        recorder.Dispose();

        Assert.Equal(120, probe.Frames.Count);
        // After the first failed write the recorder does not try again, so 120 frames cause one
        // attempt and one logged error instead of one per frame.
        Assert.Equal(1, writer.Attempts);
        Assert.Equal(1, runtime.Logger.ErrorCount);
        Assert.True(runtime.Logger.Contains(LogLevel.Error, "Input recording stopped at frame 1: No space left on device"));
        runtime.Dispose();
    }

    [Fact]
    public void A_tap_on_an_element_path_clicks_it_at_its_centre_and_a_missing_path_is_one_counted_error()
    {
        using var ui = new UiRig();
        var script = InputScript.Parse(new[]
        {
            """{"frame":3,"kind":"pointerTap","path":"Canvas/Panel/Button"}""",
            """{"frame":6,"kind":"pointerDown","path":"Canvas/Panel/Gone"}""",
            """{"frame":8,"kind":"pointerTap","path":"Canvas/Panel/Button"}""",
            """{"frame":10,"kind":"quit"}""",
        }, out _)!;
        ui.Test.Host.Session = new InputScriptPlayer(script, ui.Test.Runtime, ui.Test.Input);

        ui.Test.Frame(2);
        Assert.Equal(0, ui.Clicks);
        // The tap is scheduled for frame 3, and by the end of frame 4 it has been pressed and
        // released, which completes the click.
        ui.Test.Frame(2);
        Assert.Equal(1, ui.Clicks);
        Assert.Equal(new Vector2(700, 300), ui.Test.Input.PointerPosition);
        ui.Test.Frame(6);

        Assert.Equal(2, ui.Clicks);
        Assert.Equal(1, ui.Test.Logger.ErrorCount);
        // The number in the message is the event's place in the script counted from one. The
        // missing element costs one error, and the later tap still clicks.
        Assert.True(ui.Test.Logger.Contains(LogLevel.Error, "Input script line 2: no active interface element 'Canvas/Panel/Gone' at frame 6"));
        Assert.True(ui.Test.Runtime.IsQuitting);
        Assert.Equal(10, ui.Test.Host.Frames);
    }

    [Fact]
    public void The_interface_query_lists_shown_canvases_their_panels_and_the_pressable_buttons_on_screen()
    {
        using var ui = new UiRig();
        // The next elements each break one condition for being listed: this one is inactive, Off
        // is not interactable, and Away lies at x = 5500 on a screen 1000 wide. Closed is an
        // inactive child of the canvas, so it must not appear among the panels.
        var hidden = InterfaceFixture.Element(ui.Panel, "Hidden", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        hidden.SceneObject.AddComponent<Image>();
        hidden.SceneObject.AddComponent<Button>();
        hidden.SceneObject.SetActive(false);
        var off = InterfaceFixture.Element(ui.Panel, "Off", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        off.SceneObject.AddComponent<Image>();
        off.SceneObject.AddComponent<Button>().Interactable = false;
        var away = InterfaceFixture.Element(ui.Panel, "Away", new Vector2(0.5f), new Vector2(0.5f), new Vector2(5000, 0), new Vector2(50, 50));
        away.SceneObject.AddComponent<Image>();
        away.SceneObject.AddComponent<Button>();
        var closed = InterfaceFixture.Element(ui.Fixture.Canvas, "Closed", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        closed.SceneObject.SetActive(false);
        ui.Test.Frame();

        var canvas = Assert.Single(InterfaceQuery.ShownCanvases(ui.Test.Runtime));
        Assert.Equal(("Canvas", "Canvas"), (canvas.Name, canvas.Path));
        Assert.Equal(new[] { "Panel" }, canvas.Panels);
        var button = Assert.Single(canvas.Buttons);
        Assert.Equal(new ButtonOnScreen("Canvas/Panel/Button", "PRESS", new Vector2(700, 300)), button);

        // Disabling the canvas component is enough to hide it from the query, although its object
        // stays active.
        ui.Fixture.Canvas.Enabled = false;
        Assert.Empty(InterfaceQuery.ShownCanvases(ui.Test.Runtime));
    }

    /// <summary>A 1000 × 800 screen with a panel and a labelled button centred at (700, 300) on screen.</summary>
    private sealed class UiRig : IDisposable
    {
        public UiRig()
        {
            Fixture = new InterfaceFixture();
            // Anchors from zero to one with no offset or extra size stretch the panel over the
            // whole canvas.
            Panel = InterfaceFixture.Element(Fixture.Canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            // The panel's centre is (500, 400). The offset adds 200 to x, and its upward 100 is
            // taken from y because screen y grows downwards, giving (700, 300).
            var rect = InterfaceFixture.Element(Panel, "Button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 100), new Vector2(120, 60));
            rect.SceneObject.AddComponent<Image>();
            rect.SceneObject.AddComponent<Button>().Click.AddListener(() => Clicks++);
            // The text sits on a child of the button, and the query reports it as the button's
            // label.
            InterfaceFixture.Element(rect, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>().Value = "PRESS";
        }

        public InterfaceFixture Fixture { get; }

        public TestRuntime Test => Fixture.Test;

        public RectTransform Panel { get; }

        public int Clicks { get; private set; }

        public void Dispose() => Fixture.Dispose();
    }
}
