/*
 * Covers the command line side of autoplay, first by parsing options alone, then by whole headless
 * launches. Those launches keep their data in a temporary folder and write to captured streams, so
 * the JSON report and the error text can be checked apart.
 */
using Getaway;
using Testing;

namespace Game.Tests.Autoplay;

public sealed class AutoplayOptionsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Autoplay_and_levels_are_read_from_the_command_line()
    {
        var options = LaunchOptions.Parse(new[] { "--headless", "--autoplay", "--levels", "5" }, out var error);
        Assert.Equal("", error);
        Assert.True(options!.Autoplay);
        Assert.Equal(5, options.Levels);

        var plain = LaunchOptions.Parse(new[] { "--headless" }, out _)!;
        Assert.False(plain.Autoplay);
        // Null, not zero, tells a missing level count from a given one.
        Assert.Null(plain.Levels);
    }

    [Theory]
    [InlineData("--autoplay", "autopilot")]
    [InlineData("--autoplay beginner", "beginner")]
    [InlineData("--autoplay=beginner --touch", "beginner")]
    [InlineData("", null)]
    public void The_report_names_who_drove(string line, string? driver)
    {
        var stdout = new StringWriter();
        // Dropping empty entries turns the empty line into no arguments at all, the case without a
        // driver.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(new[] { "--headless", "--level", "1", "--seconds", "3", "--data-dir", _dir.Path });
        Assert.Equal(Launcher.ExitOk, Launcher.Run(args.ToArray(), stdout, new StringWriter()));

        var report = System.Text.Json.Nodes.JsonNode.Parse(stdout.ToString())!;
        Assert.Equal(driver, (string?)report["autopilot"]?["driver"]);
        if (driver != null) Assert.Equal("Checkpoint", (string?)report["autopilot"]!["goal"]);
    }

    [Theory]
    [InlineData("--levels")]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "two")]
    [InlineData("--levels", "99999999999")]
    [InlineData("--autoplay", "--input", "s.jsonl")]
    public void Bad_autoplay_options_are_explained_and_exit_with_code_two(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The bad options come first, so a bare "--levels" is followed by "--headless", which is
        // no number. 99999999999 is a number, but beyond the int maximum of 2147483647.
        int code = Launcher.Run(args.Append("--headless").Append("--data-dir").Append(_dir.Path).ToArray(), stdout, stderr);
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.StartsWith("getaway: --", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }
}
