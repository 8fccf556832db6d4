/*
 * Plays the game through its launcher, inside the test process, and checks what comes out: the
 * exit code, the JSON report that ends standard output, the error text, the log and the trace.
 * Most tests write a script of JSON lines with Script, pass it to Run and look buttons up in the
 * report with Button. The recording test first drives a runtime by hand, then replays the file it
 * made through Run. The clock and failing-trace tests call their classes directly. Event listeners
 * are static state, so they are reset before, between and after runs.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Getaway;
using Testing;

namespace Game.Tests.Launching;

public sealed class ScriptedPlayTests : IDisposable
{
    /// <summary>
    /// Canvas, panel and button names joined by slashes. The same text serves as the target in
    /// scripts and as the lookup key in the report, so the two must agree.
    /// </summary>
    private const string TapButton = "GalleryCanvas/Buttons/TapButton";

    /// <summary>
    /// xunit builds a new instance for each test case, so a case gets its own folder. Runs within
    /// one case share it as data directory.
    /// </summary>
    private readonly TempFolder _dir = new();

    public ScriptedPlayTests() => EventsController.ResetForTests();

    public void Dispose()
    {
        EventsController.ResetForTests();
        _dir.Dispose();
    }

    /// <summary>
    /// The report is null unless the launcher answers ExitOk, so callers may use it without a null
    /// check only when the run succeeded.
    /// </summary>
    private (int Code, JsonObject? Report, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // A test may call Run several times; without this reset, listeners left by the previous
        // run would still hear the events of the next.
        EventsController.ResetForTests();
        // The data directory goes last, so a row that is just "--input" reaches the launcher as
        // "--input --data-dir" and the folder.
        int code = Launcher.Run(args.Concat(new[] { "--data-dir", _dir.Path }).ToArray(), stdout, stderr);
        // Trimming first makes the last element the last line with text, not the empty piece after
        // the final line break. That line alone is parsed as the report.
        var lines = stdout.ToString().TrimEnd().Split('\n');
        var report = code == Launcher.ExitOk ? JsonNode.Parse(lines[^1])!.AsObject() : null;
        return (code, report, stderr.ToString());
    }

    private string Script(params string[] lines)
    {
        // The random part of the name lets one test write several scripts without overwriting an
        // earlier one.
        string path = _dir.File($"script-{Guid.NewGuid():N}.jsonl");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Searches the buttons of all canvases. Single throws when the path is missing or appears
    /// twice, so a lookup also proves that the path is unique.
    /// </summary>
    private static JsonObject Button(JsonObject report, string path) =>
        report["interface"]!["canvases"]!.AsArray()
            .SelectMany(c => c!["buttons"]!.AsArray())
            .Single(b => (string)b!["path"]! == path)!.AsObject();

    [Theory]
    [InlineData(0, "TAP ME")]
    [InlineData(1, "TAPPED ONCE")]
    [InlineData(2, "TAPPED 2x")]
    public void Tapping_the_gallery_button_by_its_path_changes_the_label_the_report_shows(int taps, string label)
    {
        // Two taps give events at frames 60 and 70, then the quit at 100. Events must come in
        // frame order, and up to four taps stay ahead of the quit.
        var lines = Enumerable.Range(0, taps)
            .Select(i => $$"""{"frame":{{60 + 10 * i}},"kind":"pointerTap","path":"{{TapButton}}"}""")
            .Append("""{"frame":100,"kind":"quit"}""")
            .ToArray();

        var (code, report, _) = Run("--headless", "--scene", "GalleryUI", "--input", Script(lines));

        Assert.Equal(Launcher.ExitOk, code);
        // No frame limit is passed, so the count of 100 shows that the scripted quit ended the
        // run.
        Assert.Equal(100, (int)report!["frames"]!);
        Assert.Equal(0, (int)report["errors"]!);
        var canvas = report["interface"]!["canvases"]![0]!;
        Assert.Equal("GalleryCanvas", (string)canvas["name"]!);
        Assert.Contains("Buttons", canvas["panels"]!.AsArray().Select(p => (string)p!));
        Assert.Equal(label, (string)Button(report, TapButton)["label"]!);
        Assert.DoesNotContain(canvas["buttons"]!.AsArray(), b => (string)b!["path"]! == "GalleryCanvas/Buttons/DisabledButton");
    }

    [Fact]
    public void Window_size_and_touch_screen_take_effect_headless()
    {
        var (_, full, _) = Run("--headless", "--scene", "GalleryUI", "--frames", "100");
        var (_, half, _) = Run("--headless", "--scene", "GalleryUI", "--frames", "100", "--window", "540x960");
        // The button's reported position follows the window: at 540x960 both coordinates are half
        // of those at the default size, 240 to 120 and 640 to 320.
        Assert.Equal(new[] { 240.0, 640.0 }, Button(full!, TapButton)["at"]!.AsArray().Select(v => (double)v!));
        Assert.Equal(new[] { 120.0, 320.0 }, Button(half!, TapButton)["at"]!.AsArray().Select(v => (double)v!));

        // Holding the right half of the screen steers only where the pointer is a touch screen.
        const string HoldRight = """{"frame":60,"kind":"pointerDown","x":500,"y":500}""";
        // Plays 180 frames of the gameplay scene and answers the car's final heading. The pointer
        // goes down at frame 60 and is not released, and its x of 500 is well right of the centre
        // at 270.
        double Yaw(string script, params string[] extra)
        {
            var (code, report, _) = Run(new[] { "--headless", "--scene", "Gameplay", "--frames", "180", "--window", "540x960", "--input", script }.Concat(extra).ToArray());
            Assert.Equal(Launcher.ExitOk, code);
            return (double)report!["game"]!["player"]!["yaw"]!;
        }
        double mouse = Yaw(Script(HoldRight));
        double touch = Yaw(Script(HoldRight), "--touch");
        Assert.NotEqual(mouse, touch);
        // A recording's start line can make the screen a touch screen too.
        Assert.Equal(touch, Yaw(Script("""{"kind":"start","touch":true}""", HoldRight)));
    }

    [Fact]
    public void A_game_recorded_from_a_device_with_uneven_frame_times_replays_headless_to_the_same_game_state()
    {
        var device = new FakeInputDevice { ScreenSize = new Vector2(540, 960) };
        var options = new LaunchOptions { Scene = GameplayScene.Name, Level = 2, Seed = 9 };
        string file = _dir.File("play.jsonl");
        string played;
        double playedSeconds;
        // Disposal runs backwards: the recorder at the end of the block, then the runtime, then
        // the writer. The file is therefore flushed and closed before the replay below reads it.
        using (var writer = new StreamWriter(file))
        using (var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Input = new DeviceInput(device),
            Clock = new SteppedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero)),
            Logger = new Logger { WriteToConsole = false },
        }))
        {
            // Filled by the callback given to StartScene, so the recording's start holds the
            // preferences as they were then, not as play left them.
            string? preferences = null;
            Assert.True(Launcher.StartScene(runtime, options, TextWriter.Null, r => preferences = r.Preferences.ToJson()));
            using var recorder = new InputRecorder(writer, runtime, ScriptedPlay.RecordingStart(options, runtime, preferences));
            // As the host's session the recorder takes part in the frames the host runs, so it has
            // to be attached before the loop.
            var host = new HeadlessHost(runtime) { Session = recorder };
            var random = new Random(4);
            for (int frame = 1; frame <= 420; frame++)
            {
                device.Pressed.Clear();
                // D is held in frames 61 to 129, Left in 201 to 239 and the stick in 301 to 359.
                // The gaps between them make the replay reproduce releases as well as presses.
                if (frame is > 60 and < 130) device.Down.Add(Key.D);
                else device.Down.Remove(Key.D);
                if (frame is > 200 and < 240) device.Down.Add(Key.Left);
                else device.Down.Remove(Key.Left);
                device.GamepadLeftX = frame is > 300 and < 360 ? 0.6f : 0f;
                // Frame times fall between about 0.013 and 0.038 seconds. The fixed seed of the
                // random source makes them the same in each test run.
                host.RunFrame(1.0 / 75 + random.NextDouble() / 40);
            }
            runtime.Quit();
            // Taken while the runtime is still alive; the text is what the replay must reproduce
            // exactly.
            played = GameReport.Describe(runtime)!.ToJsonString();
            playedSeconds = host.SimulatedSeconds;
        }
        // Makes sure the game had really begun, since two idle games would compare equal as well.
        Assert.Contains("\"started\":true", played);

        string trace = _dir.File("trace.jsonl");
        // Scene, level, seed and length are not passed: the replay has to take them from the
        // recording, as the checks for 420 frames and seed 9 show.
        var (code, report, err) = Run("--headless", "--input", file, "--trace", trace);

        Assert.True(code == Launcher.ExitOk, err);
        Assert.Equal(420, (int)report!["frames"]!);
        // The report gives seconds to three decimals, so the exact sum of the played frames is
        // rounded the same way.
        Assert.Equal(Math.Round(playedSeconds, 3), (double)report["seconds"]!);
        Assert.Equal(9, (int)report["seed"]!);
        Assert.Equal(played, report["game"]!.ToJsonString());
        var lines = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!).ToList();
        for (int i = 0; i < lines.Count - 1; i++)
        {
            // With uneven frames a line comes at the first frame past a whole second, so it
            // overshoots by less than one frame, at most about 0.038. The last line is left out
            // because it marks the end of the run, not a whole second.
            double seconds = (double)lines[i]["seconds"]!;
            Assert.InRange(seconds, i + 1, i + 1 + 0.1);
        }
        Assert.Equal(played, lines[^1]["game"]!.ToJsonString());

        // The recorded frame times are what makes it the same game.
        string untimed = Script(File.ReadAllLines(file).Where(l => !l.Contains("\"kind\":\"time\"")).ToArray());
        // The start line and the inputs are still in the file, so the length of the steps is what
        // differs. The frame count is passed to keep both games equally long.
        var (_, evenly, _) = Run("--headless", "--input", untimed, "--frames", "420");
        Assert.NotEqual(played, evenly!["game"]!.ToJsonString());
    }

    [Fact]
    public void A_replay_clock_starts_at_the_recorded_moment_in_the_recorded_time_zone()
    {
        var script = InputScript.Parse(new[] { """{"kind":"start","startUtc":"2026-07-01T22:30:00Z","timeZone":"Europe/Berlin"}""" }, out _);
        var clock = ScriptedPlay.MakeClock(script, "s.jsonl", TextWriter.Null)!;
        Assert.Equal(new DateTimeOffset(2026, 7, 1, 22, 30, 0, TimeSpan.Zero), clock.GetUtcNow());
        // Berlin is two hours ahead of UTC in July, so 22:30 becomes 00:30 and the local date
        // moves on to the next day.
        Assert.Equal(new DateTime(2026, 7, 2, 0, 30, 0), clock.GetLocalNow().DateTime);

        // Without a script the clock falls back to its default start and to UTC, not to the time
        // zone of the machine.
        var plain = ScriptedPlay.MakeClock(null, "", TextWriter.Null)!;
        Assert.Equal((SteppedClock.DefaultStart, TimeZoneInfo.Utc), (plain.GetUtcNow(), plain.LocalTimeZone));
    }

    [Fact]
    public void The_trace_has_a_line_each_simulated_second_and_one_at_the_end_with_the_reported_game()
    {
        string trace = _dir.File("trace.jsonl");
        var (code, report, _) = Run("--headless", "--scene", "Gameplay", "--level", "3", "--seconds", "3.5", "--trace", trace);

        Assert.Equal(Launcher.ExitOk, code);
        var lines = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        // At 60 frames a second, 3.5 seconds are 210 frames: lines at frames 60, 120 and 180, and
        // a closing one at 210 although no whole second ends there.
        Assert.Equal(new[] { 1.0, 2.0, 3.0, 3.5 }, lines.Select(l => (double)l["seconds"]!));
        Assert.Equal(new[] { 60, 120, 180, 210 }, lines.Select(l => (int)l["frame"]!));
        Assert.All(lines, l => Assert.Equal("Gameplay", (string)l["scene"]!));
        Assert.True((double)lines[2]["game"]!["player"]!["distance"]! > (double)lines[0]["game"]!["player"]!["distance"]!);
        Assert.Equal(report!["game"]!.ToJsonString(), lines[^1]["game"]!.ToJsonString());
    }

    [Fact]
    public void A_trace_that_cannot_be_written_stops_with_one_error_and_the_run_goes_on()
    {
        using var run = new TestRuntime();
        var writer = new FailingWriter();
        var trace = new TraceWriter(writer);
        // Passes three whole-second marks, at frames 60, 120 and 180, so a trace that kept trying
        // after its first failure would reach the writer more than once.
        for (int frame = 1; frame <= 180; frame++) trace.AfterFrame(run.Runtime, frame, frame / 60.0);
        trace.Finish(run.Runtime, 180, 3.0);

        Assert.Equal(1, writer.Attempts);
        Assert.Equal(1, run.Logger.ErrorCount);
        Assert.True(run.Logger.Contains(LogLevel.Error, "The trace stopped: No space left on device"));
    }

    /// <summary>
    /// The third row holds two script lines, which shows that the error names the line at fault and
    /// not just the first one.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\":10,\"kind\":\"keyTap\",\"key\":\"A\"", "line 1: not a JSON object")]
    [InlineData("{\"frame\":10,\"kind\":\"jump\"}", "line 1: unknown event kind 'jump'")]
    [InlineData("{\"frame\":10,\"kind\":\"keyTap\",\"key\":\"A\"}\n{\"frame\":4,\"kind\":\"keyTap\",\"key\":\"A\"}", "line 2: frame 4 is in the past")]
    [InlineData("{\"frame\":10,\"kind\":\"pointerDown\",\"x\":\"left\",\"y\":3}", "line 1: \"x\" must be a number")]
    [InlineData("{\"kind\":\"start\",\"timeZone\":\"Mars/Olympus\"}", "line 1: unknown time zone 'Mars/Olympus'")]
    public void A_bad_script_is_one_error_line_naming_its_line_and_exits_with_code_two_before_the_run(string text, string reason)
    {
        string path = Script(text.Split('\n'));
        var (code, report, err) = Run("--headless", "--scene", "GalleryUI", "--input", path);

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Null(report);
        // Single fails when there is more than one line of errors. The slice compares only the
        // expected beginning, so the message may go on with further detail.
        Assert.Equal($"getaway: {path} {reason}", err.TrimEnd().Split('\n').Single()[..$"getaway: {path} {reason}".Length]);
    }

    [Fact]
    public void An_element_missing_when_its_frame_comes_is_an_error_of_the_report_and_the_run_goes_on()
    {
        // The first tap finds nothing at frame 20; the second, at frame 60, proves that later
        // events are still played.
        var (code, report, _) = Run("--headless", "--scene", "GalleryUI", "--frames", "80", "--input", Script(
            """{"frame":20,"kind":"pointerTap","path":"GalleryCanvas/Buttons/Nowhere"}""",
            $$"""{"frame":60,"kind":"pointerTap","path":"{{TapButton}}"}"""));

        Assert.Equal(Launcher.ExitOk, code);
        Assert.Equal(1, (int)report!["errors"]!);
        string log = File.ReadAllText(_dir.File("getaway.log"));
        Assert.Contains("Input script line 1: no active interface element 'GalleryCanvas/Buttons/Nowhere' at frame 20", log);
        // Lines of a .NET stack trace begin this way, so the log must hold the message without
        // one.
        Assert.DoesNotContain("   at ", log);
        Assert.Equal("TAPPED ONCE", (string)Button(report, TapButton)["label"]!);
    }

    /// <summary>
    /// The first and last rows lack a value, the second names a script that does not exist and the
    /// fifth a folder that does not. The third and fourth combine recording with a headless run and
    /// with a script.
    /// </summary>
    [Theory]
    [InlineData("--input")]
    [InlineData("--headless", "--input", "no-such-script.jsonl")]
    [InlineData("--headless", "--record", "r.jsonl")]
    [InlineData("--record", "r.jsonl", "--input", "s.jsonl")]
    [InlineData("--headless", "--trace", "no-such-folder/t.jsonl")]
    [InlineData("--trace")]
    public void Bad_script_options_are_explained_and_exit_with_code_two(params string[] args)
    {
        var (code, report, err) = Run(args);
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Null(report);
        Assert.StartsWith("getaway: ", err);
    }
}
