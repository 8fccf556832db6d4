/*
 * Runs the launcher in-process, as a command line would, and checks its exit code, its two output
 * streams and the files it leaves in the data folder. Most tests go through Run, which returns the
 * code and both texts, and then read the JSON report on the last line of output. Failures are
 * staged with real files: damaged preferences, unusable folders, a lock already held and a sound
 * path that cannot exist. The last tests call CrashReport directly with an exception made by
 * Thrown.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using Testing;
using Getaway;

namespace Game.Tests.Launching;

public sealed class LauncherTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Fresh writers for each call keep the report and the error lines apart, so a test can require
    /// one of them to be empty.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_headless_run_ends_with_one_json_line_and_keeps_what_it_stored()
    {
        var (code, output, _) = Run("--headless", "--frames", "120", "--seed", "7", "--level", "4", "--data-dir", _dir.Path);

        Assert.Equal(Launcher.ExitOk, code);
        var last = output.TrimEnd().Split('\n')[^1];
        var report = JsonNode.Parse(last)!.AsObject();
        Assert.Equal(120, (int)report["frames"]!);
        // 120 frames at 60 a second are 2.0 seconds, compared to three decimals.
        Assert.Equal(2.0, (double)report["seconds"]!, 3);
        Assert.Equal(7, (int)report["seed"]!);
        Assert.Equal(GameplayScene.Name, (string)report["scene"]!);
        Assert.Equal(4, (int)report["preferences"]!["ints"]!["CurrentLevelNumber"]!);
        // The level given on the command line must reach the file as well as the report, which
        // shows that the run saved it.
        Assert.Contains("\"CurrentLevelNumber\":4", File.ReadAllText(_dir.File("preferences.json")));
        Assert.Empty(report["links"]!.AsArray());
    }

    [Fact]
    public void Seconds_are_turned_into_frames_of_a_sixtieth()
    {
        // 1.5 × 60 = 90. The comma in the expected text keeps 900 from matching.
        var (code, output, _) = Run("--headless", "--seconds", "1.5", "--data-dir", _dir.Path);
        Assert.Equal(Launcher.ExitOk, code);
        Assert.Contains("\"frames\":90,", output);
    }

    /// <summary>
    /// Among the --seconds rows, 0.01 is 0.6 of a frame, 1e308 overflows a double once multiplied
    /// by 60, and 86401 is one second more than a day.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "1e-300")]
    [InlineData("--seconds", "0.01")]
    [InlineData("--seconds", "1e308")]
    [InlineData("--seconds", "86401")]
    [InlineData("--seed", "1.5")]
    [InlineData("--level", "-3")]
    [InlineData("--scene")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--antialiasing")]
    [InlineData("--antialiasing", "yes")]
    public void A_bad_option_or_value_is_explained_and_exits_with_code_two(params string[] args)
    {
        // The data folder goes last, so in a row that ends with a bare option, such as --frames,
        // the next argument is --data-dir and not the end of the line.
        var (code, output, error) = Run(args.Append("--data-dir").Append(_dir.Path).ToArray());
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.StartsWith("getaway: ", error);
        Assert.DoesNotContain("\"frames\"", output);
    }

    [Fact]
    public void The_old_window_probe_s_argument_is_an_unknown_option()
    {
        var (code, _, error) = Run("--probe-window");
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.StartsWith("getaway: unknown option '--probe-window'", error);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void Multisampling_is_asked_on_or_off_or_left_to_the_window(string value, bool expected)
    {
        Assert.Equal(expected, LaunchOptions.Parse(new[] { "--antialiasing", value }, out _)!.Antialiasing);
        // Null, the answer when the option is absent, stays distinct from off, so the default can
        // be decided later.
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>(), out _)!.Antialiasing);
    }

    /// <summary>
    /// An empty renderer name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_from_real_GPUs(string renderer, bool software) =>
        Assert.Equal(software, Engine.Desktop.DisplayProbe.IsSoftwareRenderer(renderer));

    [Fact]
    public void One_frame_is_the_shortest_run_seconds_can_ask_for()
    {
        // The "R" format writes 1/60 so that it reads back as the same double; rounded down, it
        // could fall below one frame and be refused. The invariant culture keeps the decimal point
        // from becoming a comma.
        var (code, output, _) = Run("--headless", "--seconds", (1.0 / 60).ToString("R", System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir.Path);
        Assert.Equal(Launcher.ExitOk, code);
        Assert.Contains("\"frames\":1,", output);
    }

    /// <summary>
    /// The rows hold a number too large for a float (the limit is about 3.4e38), a repeated key, a
    /// repeated section and a string where an integer belongs. Each also holds level 4, the good
    /// entry that has to survive.
    /// </summary>
    [Theory]
    [InlineData("{\"floats\":{\"MusicVolume\":1e39},\"ints\":{\"CurrentLevelNumber\":4}}")]
    [InlineData("{\"ints\":{\"CurrentLevelNumber\":4,\"CurrentLevelNumber\":4}}")]
    [InlineData("{\"ints\":{\"CurrentLevelNumber\":4},\"ints\":{\"Coins\":1}}")]
    [InlineData("{\"ints\":{\"Coins\":\"12\",\"CurrentLevelNumber\":4}}")]
    public void A_file_that_once_killed_every_start_now_starts_the_game_and_keeps_its_good_entries(string damaged)
    {
        File.WriteAllText(_dir.File("preferences.json"), damaged);

        var (code, output, _) = Run("--headless", "--frames", "30", "--data-dir", _dir.Path);

        Assert.Equal(Launcher.ExitOk, code);
        var report = JsonNode.Parse(output.TrimEnd().Split('\n')[^1])!.AsObject();
        Assert.Equal(4, (int)report["preferences"]!["ints"]!["CurrentLevelNumber"]!);
        // The damage counts as one error in the report, yet the run still ends with ExitOk.
        Assert.Equal(1, (int)report["errors"]!);
        Assert.Equal(0, (int)report["saveFailures"]!);
        // The damaged text is kept unchanged in exactly one side file, while preferences.json is
        // written anew with the good entry.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, "preferences.json.damaged-*"))));
        Assert.Contains("\"CurrentLevelNumber\":4", File.ReadAllText(_dir.File("preferences.json")));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/under")]
    [InlineData("loop")]
    public void An_unusable_data_folder_is_one_line_naming_it_and_exit_code_two(string name)
    {
        File.WriteAllText(_dir.File("file"), "x");
        // The link points to itself, so resolving it can never end at a folder. The "file/under"
        // row fails differently: its parent is a regular file.
        File.CreateSymbolicLink(_dir.File("loop"), _dir.File("loop"));
        string folder = _dir.File(name);

        var (code, output, error) = Run("--headless", "--frames", "5", "--data-dir", folder);

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Equal("", output);
        var line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith($"getaway: cannot use the data folder {folder}: ", line);
    }

    [Fact]
    public void A_second_instance_on_the_same_folder_exits_with_code_two_and_leaves_the_first_one_s_files_alone()
    {
        // The lock is held until the test ends, so the run below meets a folder in use even though
        // both are in one process.
        using var first = DataFolderLock.TryTake(_dir.Path, out _, out _);
        File.WriteAllText(_dir.File("getaway.log"), "the first one's log");
        File.WriteAllText(_dir.File("preferences.json"), "{\"ints\":{\"A\":1}}");

        var (code, _, error) = Run("--headless", "--frames", "5", "--level", "9", "--data-dir", _dir.Path);

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Equal($"getaway: another Getaway is running on {_dir.Path}", error.Trim());
        Assert.Equal("the first one's log", File.ReadAllText(_dir.File("getaway.log")));
        // A getaway.log.1 would mean that the refused run had moved the first one's log aside.
        Assert.False(File.Exists(_dir.File("getaway.log.1")));
        // The refused run was given --level 9; the unchanged text shows that it stored nothing.
        Assert.Equal("{\"ints\":{\"A\":1}}", File.ReadAllText(_dir.File("preferences.json")));
    }

    [Fact]
    public void Sound_that_cannot_be_written_exits_with_code_one()
    {
        // A regular file stands where the sound's folder would be, so the path cannot be created.
        // The data folder is a separate, usable one, which leaves the sound as the cause of the
        // failure.
        File.WriteAllText(_dir.File("file"), "x");
        var wav = _dir.File("file/sound.wav");

        var (code, _, error) = Run("--headless", "--frames", "5", "--audio-out", wav, "--data-dir", _dir.File("data"));

        Assert.Equal(Launcher.ExitFailed, code);
        Assert.Contains($"getaway: the sound could not be written to {wav}", error);
    }

    [Fact]
    public void An_unhandled_exception_goes_to_the_log_whole_and_the_line_on_standard_error_says_where()
    {
        var log = _dir.File("getaway.log");
        // The line written beforehand shows that the report is appended to the log and does not
        // replace it.
        File.WriteAllText(log, "[info] before" + Environment.NewLine);
        var stderr = new StringWriter();

        CrashReport.Report(Thrown("the wheels came off"), stderr, log);

        Assert.Equal($"getaway: crashed (InvalidOperationException: the wheels came off); the trace is in {log}", stderr.ToString().Trim());
        var written = File.ReadAllText(log);
        Assert.StartsWith("[info] before", written);
        Assert.Contains("the wheels came off", written);
        // The method's name is not in the message, so finding it in the log proves that the stack
        // trace was written too.
        Assert.Contains(nameof(Thrown), written);
    }

    [Fact]
    public void The_guard_turns_an_escaped_exception_into_exit_code_one_with_the_crash_line()
    {
        var stderr = new StringWriter();
        int code = CrashReport.Guard(() => throw Thrown("boom"), stderr);
        Assert.Equal(Launcher.ExitFailed, code);
        Assert.StartsWith("getaway: crashed (InvalidOperationException: boom)", stderr.ToString());
    }

    /// <summary>
    /// An exception has no stack trace until it is thrown, so it is thrown and caught here before
    /// being returned.
    /// </summary>
    private static InvalidOperationException Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
