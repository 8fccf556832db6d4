/*
 * Pins down the command line: the help text, the options that a good line gives, the reason that a
 * bad line gets, and the completions of the suggest directive. Good lines go through
 * LaunchOptions.Parse and are compared as whole values. Bad lines, help and completions go through
 * Launcher.Run with string writers, which also shows the exit code and which stream each text went
 * to.
 */
using Getaway;

namespace Game.Tests.Launching;

public sealed class CommandLineTests
{
    /// <summary>
    /// Splits at spaces and knows no quotes, so no value in the tables below can contain a space.
    /// An empty line gives no arguments at all.
    /// </summary>
    private static string[] Words(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Written out by hand in ordinal order, because it is compared with the parser's sorted names.
    /// An option added to or dropped from the parser fails the help test until this list follows.
    /// </summary>
    private static readonly string[] Promised =
    [
        "--antialiasing", "--at-frame", "--audio-out", "--autoplay", "--catalogue-host", "--data-dir", "--dev", "--frames", "--headless", "--help",
        "--input", "--level", "--levels", "--offline", "--record", "--scene", "--screenshot", "--seconds", "--seed", "--touch", "--trace", "--window",
    ];

    [Fact]
    public void Help_lists_every_option_the_parser_knows_with_its_value_and_a_line_that_explains_it()
    {
        var options = new LaunchCommandLine().Command.Options;
        var lines = LaunchCommandLine.HelpText.Split('\n').Select(l => l.TrimEnd()).ToList();

        Assert.Contains("  Getaway [options]", lines);
        Assert.Equal(Promised, options.Select(o => o.Name).Order(StringComparer.Ordinal));
        foreach (var option in options)
        {
            Assert.False(string.IsNullOrWhiteSpace(option.Description), $"{option.Name} has no description");
            // The row check below looks for name and description on one line, so a description may
            // not break.
            Assert.DoesNotContain('\n', option.Description!);
            string names = string.Join(", ", option.Aliases.Order(StringComparer.Ordinal).Append(option.Name));
            // A maximum above zero also covers an option whose value may be left out.
            bool takesValue = option.Arity.MaximumNumberOfValues > 0;
            Assert.True(!takesValue || option.HelpName != null, $"{option.Name} does not name its value");
            // Builds the start of the help row: two spaces, the aliases, the name, then the
            // value's name in angle brackets. The space at the end keeps an option without a value
            // from matching a longer name that begins the same way.
            string row = $"  {names}{(takesValue ? $" <{option.HelpName}>" : "")} ";
            // Exactly one row may match, so an option that is missing or listed twice fails here.
            string line = Assert.Single(lines, l => l.StartsWith(row, StringComparison.Ordinal));
            Assert.EndsWith(" " + option.Description, line);
        }
    }

    [Fact]
    public void Help_goes_to_standard_output_with_exit_code_zero_and_a_usage_error_ends_with_it_on_standard_error()
    {
        var (code, output, error) = Run("--help");
        Assert.Equal((Launcher.ExitOk, ""), (code, error));
        Assert.Equal(LaunchCommandLine.HelpText, output.TrimEnd());

        (code, output, error) = Run("--frames", "0");
        Assert.Equal((Launcher.ExitUsage, ""), (code, output));
        // Only the end is compared, because the reason for the refusal stands before the help.
        Assert.EndsWith(LaunchCommandLine.HelpText, error.TrimEnd());
    }

    /// <summary>
    /// Each row sets only what differs from the defaults. Several rows sit on a limit that is still
    /// allowed: 86400 seconds, the largest int as level, a window of 64x16384, and a picture at the
    /// very last frame. Of two seeds the later one wins, and a value may follow its option after a
    /// space, "=" or ":". SeedGiven must be set along with every seed.
    /// </summary>
    public static TheoryData<string, LaunchOptions> GoodLines => new()
    {
        { "", new LaunchOptions() },
        { "--headless --frames 120 --seed 7 --level 4", new LaunchOptions { Headless = true, Frames = 120, Seed = 7, SeedGiven = true, Level = 4 } },
        { "--seconds 1.5 --seed -5", new LaunchOptions { Seconds = 1.5, Seed = -5, SeedGiven = true } },
        { "--seconds 86400 --level 2147483647", new LaunchOptions { Seconds = 86400, Level = int.MaxValue } },
        { "--seed 1 --seed 2", new LaunchOptions { Seed = 2, SeedGiven = true } },
        { "--frames=90 --seed:3", new LaunchOptions { Frames = 90, Seed = 3, SeedGiven = true } },
        { "--window 1280X720 --screenshot s.png --at-frame 60 --frames 90", new LaunchOptions { WindowSize = (1280, 720), ScreenshotPath = "s.png", ScreenshotFrame = 60, Frames = 90 } },
        { "--screenshot s.png --frames 3 --at-frame 3", new LaunchOptions { ScreenshotPath = "s.png", Frames = 3, ScreenshotFrame = 3 } },
        { "--window 64x16384 --antialiasing off --touch --offline", new LaunchOptions { WindowSize = (64, 16384), Antialiasing = false, Touch = true, Offline = true } },
        { "--antialiasing on", new LaunchOptions { Antialiasing = true } },
        { "--headless --input s.jsonl --trace t.jsonl", new LaunchOptions { Headless = true, InputPath = "s.jsonl", TracePath = "t.jsonl" } },
        { "--record r.jsonl --trace t.jsonl", new LaunchOptions { RecordPath = "r.jsonl", TracePath = "t.jsonl" } },
        { "--headless --autoplay --levels 5", new LaunchOptions { Headless = true, Autoplay = true, Levels = 5 } },
        { "--autoplay beginner --level 3", new LaunchOptions { Autoplay = true, Beginner = true, Level = 3 } },
        { "--level 3 --autoplay", new LaunchOptions { Autoplay = true, Level = 3 } },
        { "--autoplay --dev", new LaunchOptions { Autoplay = true, Dev = true } },
        { "--headless --dev --level 3", new LaunchOptions { Headless = true, Dev = true, Level = 3 } },
        { "--catalogue-host https://games.example:8443/", new LaunchOptions { CatalogueHost = "https://games.example:8443/" } },
        // A value starting with '@' is a name, not a file of more arguments.
        { "--data-dir @home --audio-out x.wav --scene Menu", new LaunchOptions { DataDir = "@home", AudioOut = "x.wav", Scene = "Menu" } },
        { "-h", new LaunchOptions { ShowHelp = true } },
        { "--headless --help", new LaunchOptions { Headless = true, ShowHelp = true } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_gives_these_options(string line, LaunchOptions expected)
    {
        var options = LaunchOptions.Parse(Words(line), out string error);
        Assert.Equal("", error);
        // The comparison is by value over the whole object, so an option that the line did not ask
        // for fails the case too.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Of several mistakes the one further left is reported: "--bogus --frames 0" complains about
    /// --bogus, and the reverse order about --frames. A following option is not swallowed as a
    /// value, a good second --seed does not make up for a bad first one, and --help does not hide
    /// an error. Many values lie just past a limit: 0.01 s is less than 1/60, about 0.0167;
    /// 2147483648 is one more than an int holds; 63 is one pixel short.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--bogus --frames 0", "unknown option '--bogus'")]
    [InlineData("--frames 0 --bogus", "--frames needs a whole number of frames >= 1")]
    [InlineData("--seed x --frames 0", "--seed needs a whole number")]
    [InlineData("--seed 1 1", "unknown option '1'")]
    [InlineData("--headless false", "unknown option 'false'")]
    [InlineData("--seed 1 2", "unknown option '2'")]
    [InlineData("-- --headless", "unknown option '--headless'")]
    [InlineData("[diagram] --headless", "unknown option '[diagram]'")]
    [InlineData("--frames", "--frames needs a whole number of frames >= 1")]
    [InlineData("--frames ten", "--frames needs a whole number of frames >= 1")]
    [InlineData("--frames --headless", "--frames needs a whole number of frames >= 1")]
    [InlineData("--frames 0 --help", "--frames needs a whole number of frames >= 1")]
    [InlineData("--seconds 0.01", "--seconds needs a number of seconds from one frame (1/60) to 86400")]
    [InlineData("--seconds 86401", "--seconds needs a number of seconds from one frame (1/60) to 86400")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed x --seed 1", "--seed needs a whole number")]
    [InlineData("--level -3", "--level needs a whole number >= 0")]
    [InlineData("--level 2147483648", "--level needs a whole number >= 0")]
    [InlineData("--window 63x64", "--window needs a size WxH, each from 64 to 16384 pixels")]
    [InlineData("--window 640", "--window needs a size WxH, each from 64 to 16384 pixels")]
    [InlineData("--window +640x480", "--window needs a size WxH, each from 64 to 16384 pixels")]
    [InlineData("--antialiasing", "--antialiasing needs on or off")]
    [InlineData("--antialiasing yes", "--antialiasing needs on or off")]
    [InlineData("--scene --bogus", "--scene needs a scene name")]
    [InlineData("--audio-out --headless", "--audio-out needs a file name")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--at-frame 0 --screenshot s.png", "--at-frame needs a whole number of frames >= 1")]
    [InlineData("--input", "--input needs a script file")]
    [InlineData("--record", "--record needs a file name")]
    [InlineData("--trace", "--trace needs a file name")]
    [InlineData("--levels 0", "--levels needs a whole number of levels >= 1")]
    [InlineData("--catalogue-host ftp://games.example", "--catalogue-host needs an http or https address such as http://127.0.0.1:8080")]
    [InlineData("--headless --record r.jsonl", "--record needs the window; it cannot be used with --headless")]
    [InlineData("--record r.jsonl --input s.jsonl", "--record and --input cannot be used together: a replay is already a script")]
    [InlineData("--autoplay --input s.jsonl", "--autoplay and --input cannot be used together: both would steer")]
    [InlineData("--autoplay expert", "--autoplay takes no value, or beginner")]
    [InlineData("--autoplay 3 --frames 0", "--autoplay takes no value, or beginner")]
    [InlineData("--autoplay beginner --input s.jsonl", "--autoplay and --input cannot be used together: both would steer")]
    [InlineData("--input t.jsonl --trace t.jsonl", "--trace needs a file of its own")]
    [InlineData("--at-frame 5", "--at-frame needs --screenshot")]
    [InlineData("--headless --screenshot s.png", "--screenshot needs the window; it cannot be used with --headless")]
    [InlineData("--screenshot s.png --frames 3 --at-frame 4", "--at-frame 4 comes after the last frame (3): no picture would be saved")]
    public void A_bad_line_is_our_one_line_reason_then_the_help_and_exit_code_two(string line, string reason)
    {
        var (code, output, error) = Run(Words(line));

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Equal("", output);
        // The help follows the reason on standard error, so only the first line is compared.
        Assert.Equal($"getaway: {reason}", error.Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void The_suggest_directive_completes_every_option_and_the_values_it_knows_scenes_included()
    {
        var names = new LaunchCommandLine().Command.Options.SelectMany(o => o.Aliases.Append(o.Name)).Order(StringComparer.Ordinal);

        // With the cursor at 0 in an empty line, all names and aliases are on offer. They are
        // sorted on both sides, since their order is not the point here.
        var (code, output, error) = Run("[suggest:0]", "");
        Assert.Equal((Launcher.ExitOk, ""), (code, error));
        Assert.Equal(names, Lines(output).Order(StringComparer.Ordinal));

        Assert.Equal(["--level", "--levels"], Lines(Run("[suggest:4]", "--le").Out));
        // The number in the directive is the cursor's position in the line: "--antialiasing o" has
        // 16 characters, so 16 asks to complete its last word.
        Assert.Equal(["off", "on"], Lines(Run("[suggest:16]", "--antialiasing o").Out));
        Assert.Equal(["beginner"], Lines(Run("[suggest:13]", "--autoplay be").Out));
        var scenes = Lines(Run("[suggest:8]", "--scene ").Out);
        // Only a superset is asked for, so a further scene does not break the test, while losing
        // one of these does.
        Assert.Superset(new HashSet<string> { GameContent.StartScene, GameplayScene.Name, MenuScene.Name, GalleryScene.Name }, scenes.ToHashSet());
    }

    /// <summary>
    /// Drops empty entries, or the line break at the end of the output would count as one more
    /// completion.
    /// </summary>
    private static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
