/*
 * Runs the launcher on a short script with varying start times and judges by the exit code, the
 * error text and whether the data folder appeared. The second test calls ScriptedPlay.RunSeconds
 * directly, for the length of run that the calendar must have room for.
 */
using Getaway;
using Testing;

namespace Game.Tests.Launching;

/// <summary>
/// A script's start time must leave the calendar room for the run and a year of what the game plans ahead
/// (near the year 9999 it does not): otherwise one "getaway:" line and exit code 2 before anything is
/// opened, never a run whose dates overflow.
/// </summary>
public sealed class ClockRoomTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The length counts as well as the start: 9998-12-30 passes with 120 frames, two seconds, but
    /// not with 86400 seconds, a whole day. Room is needed at the calendar's beginning too, so
    /// 0001-01-01 is refused and 0001-01-03 runs.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:59Z", new string[0], false)]
    [InlineData("9999-12-31T23:59:00Z", new[] { "--seconds", "120" }, false)]
    [InlineData("9999-01-01T00:00:00Z", new string[0], false)]
    [InlineData("0001-01-01T00:00:00Z", new string[0], false)]
    [InlineData("9998-12-30T00:00:00Z", new[] { "--frames", "120" }, true)]
    [InlineData("9998-12-30T00:00:00Z", new[] { "--seconds", "86400" }, false)]
    [InlineData("2026-05-01T10:00:00Z", new[] { "--seconds", "86400", "--frames", "60" }, true)]
    [InlineData("0001-01-03T00:00:00Z", new string[0], true)]
    public void A_start_without_room_for_the_run_is_refused_before_it_begins(string startUtc, string[] length, bool runs)
    {
        string script = _dir.File("s.jsonl");
        // The quit at frame 30 ends an accepted run early, so even the row that allows 86400
        // seconds finishes quickly.
        File.WriteAllText(script, $$"""{"kind":"start","startUtc":"{{startUtc}}","timeZone":"America/New_York","scene":"Gameplay"}""" + "\n" + """{"frame":30,"kind":"quit"}""" + "\n");
        string data = _dir.File("data");
        var stderr = new StringWriter();
        var stdout = new StringWriter();
        int code = Launcher.Run(["--headless", "--input", script, "--data-dir", data, .. length], stdout, stderr);

        if (runs)
        {
            Assert.Equal(Launcher.ExitOk, code);
            Assert.Contains("\"errors\":0,", stdout.ToString());
            return;
        }
        Assert.Equal(Launcher.ExitUsage, code);
        // Exactly one line is expected, without the help text behind it, and it points to the
        // script's first line, where the start time stands.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"getaway: {script} line 1: \"startUtc\" {startUtc} ", line);
        Assert.False(Directory.Exists(data), "the run began");
    }

    [Fact]
    public void A_recordings_own_frame_times_count_towards_the_room_it_needs()
    {
        var script = Engine.Input.InputScript.Parse(
        [
            """{"kind":"start","startUtc":"2026-01-01T00:00:00Z"}""",
            """{"frame":1,"kind":"time","seconds":1000000}""",
            """{"frame":2,"kind":"time","seconds":0.5}""",
            """{"frame":4,"kind":"quit"}""",
        ], out _)!;
        // Two frames bring their own times and the other 598 count 1/60 s each, 600 in all when no
        // length is given. With Frames = 4 only two such frames remain. With 30 seconds the
        // expected sum is 30 plus the long frame of 1000000, without the 0.5.
        Assert.Equal(1000000 + 0.5 + 598 / 60.0, ScriptedPlay.RunSeconds(new LaunchOptions(), script), 6);
        Assert.Equal(1000000 + 0.5 + 2 / 60.0, ScriptedPlay.RunSeconds(new LaunchOptions { Frames = 4 }, script), 6);
        Assert.Equal(1000000 + 30, ScriptedPlay.RunSeconds(new LaunchOptions { Seconds = 30 }, script), 6);
        Assert.Equal(30, ScriptedPlay.RunSeconds(new LaunchOptions { Seconds = 30 }, null), 6);
    }
}
