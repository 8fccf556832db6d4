/*
 * Checks how the analytics event file behaves on disk: when lines become readable, what happens
 * after a broken last line, and how it retries and drops events while its path is blocked. Tests
 * append lines with explicit times counted from Start, so the retry waits pass without real
 * waiting. They then compare the file's contents with its counters and the captured log. The last
 * two tests cover the back-end above the file: counting without a data folder, and turning values
 * into JSON.
 */
using Engine.Core;
using QEV.Services.Backends;
using Testing;

namespace Game.Tests.Analytics;

public sealed class AnalyticsEventFileTests : IDisposable
{
    private static readonly DateTimeOffset Start = Engine.Platform.SteppedClock.DefaultStart;
    private readonly TempFolder _folder = new();
    private readonly Logger _logger = new() { WriteToConsole = false };

    public AnalyticsEventFileTests() => _logger.StartCapture();

    public void Dispose()
    {
        _logger.Dispose();
        _folder.Dispose();
    }

    private string PathOf(string name) => Path.Combine(_folder.Path, "analytics", name + ".jsonl");

    private static string[] RawLines(string path)
    {
        // The event file may still be open for writing, so the reader has to share write access; a
        // plain read could be refused on some platforms.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // A file ending in a line break yields an empty last element, so the last whole line is at
        // [^2].
        return reader.ReadToEnd().Split('\n');
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_appended()
    {
        using var file = new AnalyticsEventFile(PathOf("engine"), _logger);
        file.Append("""{"event":"a"}""", Start);
        // Read while the file is still open, so a line held back in a buffer until Dispose would
        // fail here.
        Assert.Equal(new[] { """{"event":"a"}""", "" }, RawLines(file.Path!));
        file.Append("""{"event":"b"}""", Start);
        Assert.Equal(new[] { """{"event":"a"}""", """{"event":"b"}""", "" }, RawLines(file.Path!));
        Assert.Equal(2, file.Written);
    }

    [Theory]
    [InlineData("""{"event":"a"}""" + "\n" + """{"event":"b"}""" + "\n" + """{"event":"c","para""")]
    [InlineData("""{"event":"a"}""" + "\n" + """{"event":"b"}""" + "\n")]
    public void A_line_cut_off_by_a_crash_spoils_neither_the_lines_before_nor_those_after(string left)
    {
        var path = PathOf("firebase");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, left);
        using (var file = new AnalyticsEventFile(path, _logger)) file.Append("""{"event":"d"}""", Start);

        var events = AnalyticsRig.ReadLines(path).Select(l => l["event"]!.GetValue<string>());
        // In the first case the fragment of "c" must not swallow "d": the new line starts on a
        // line of its own and the fragment yields no event. The second case ends cleanly and gives
        // the same three.
        Assert.Equal(new[] { "a", "b", "d" }, events);
        Assert.Equal("""{"event":"d"}""", RawLines(path)[^2]);
    }

    /// <summary>
    /// Puts something at the file's own path that cannot be written as a regular file. The parent
    /// folder is made first so that only the path itself is blocked.
    /// </summary>
    private void Obstruct(string path, string obstacle)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (obstacle == "folder") Directory.CreateDirectory(path);
        // A special file in the file's place (a symbolic link to one is moved aside instead, see DataFolderLinkTests).
        else SpecialFiles.Fifo(path);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void A_file_that_cannot_be_written_costs_its_events_with_one_warning_and_a_few_spaced_retries(string obstacle)
    {
        var path = PathOf("engine");
        Obstruct(path, obstacle);
        using var file = new AnalyticsEventFile(path, _logger);

        // Tried at once, then 1, 2, 4, 8 and 16 s after each failure; lines in between are not even tried.
        var tried = new List<double>();
        // Appends 81 lines, at 0, 0.5, 1 and so on up to 40. Steps of 0.5 are exact in a double,
        // so the recorded times can be compared for equality.
        for (double t = 0; t <= 40; t += 0.5)
        {
            int before = file.Attempts;
            file.Append("{}", Start.AddSeconds(t));
            // Attempts grows only when the file really tries to write, which tells a try from a
            // line dropped during a wait.
            if (file.Attempts > before) tried.Add(t);
        }

        Assert.True(file.GaveUp);
        Assert.Equal(81, file.Dropped);
        Assert.Equal(0, file.Written);
        var warnings = _logger.Captured.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(path, warnings[0].Message, StringComparison.Ordinal);
        // Each wait is added to the time of the last failure: 0 + 1 = 1, 1 + 2 = 3, 3 + 4 = 7, 7 +
        // 8 = 15, 15 + 16 = 31. The failure at 31 is the sixth and ends the retries.
        Assert.Equal(new double[] { 0, 1, 3, 7, 15, 31 }, tried);
    }

    [Fact]
    public void Writing_resumes_once_the_obstacle_is_gone_before_the_retries_run_out()
    {
        var path = PathOf("engine");
        Directory.CreateDirectory(path);
        using var file = new AnalyticsEventFile(path, _logger);
        file.Append("""{"event":"lost"}""", Start);
        // Falls inside the 1 s wait after the first failure, so this line is dropped without a
        // try.
        file.Append("""{"event":"too early"}""", Start.AddSeconds(0.5));
        Directory.Delete(path);
        file.Append("""{"event":"kept"}""", Start.AddSeconds(1));

        Assert.False(file.GaveUp);
        // Dropped lines are not kept for later: once writing works again, only the line appended
        // at that moment reaches the file.
        Assert.Equal(2, file.Dropped);
        Assert.Equal(new[] { "kept" }, AnalyticsRig.ReadLines(path).Select(l => l["event"]!.GetValue<string>()));
    }

    [Fact]
    public void A_run_without_a_data_folder_writes_nothing_and_still_counts_what_was_sent()
    {
        using var t = new TestRuntime();
        var engine = AnalyticsBackends.Of(t.Runtime).Engine;
        engine.CustomEvent("level_start");
        engine.CustomEvent("level_start");

        // With no folder there is no path, yet Sent and SentByEvent still count, so they do not
        // depend on a write succeeding.
        Assert.Null(engine.File.Path);
        Assert.Equal(2, engine.Sent);
        Assert.Equal(new[] { KeyValuePair.Create("level_start", 2) }, engine.SentByEvent());
    }

    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(2.5f, "2.5")]
    public void Values_that_JSON_has_no_number_for_are_written_as_text(float value, string expected)
    {
        // The expected text includes the JSON quotes, which distinguishes a string such as "NaN"
        // from the bare number 2.5.
        Assert.Equal(expected, AnalyticsBackend.ValueNode(value).ToJsonString());
    }
}
