/*
 * Checks what Logger writes by capturing its output in two ways. Tests about text attach a
 * LogOutputs before they write, then compare its console and file lines, with generated input in
 * one and fixed examples in the rest. Tests about a failing file hand the logger a FillableStream
 * through WriteTo, switch it between full and working, and read back the bytes that stayed. The
 * loggers are made inside the tests, except where a throwing component needs the one of its
 * TestRuntime.
 */
using System.Text;
using CsCheck;
using Engine.Core;
using Testing;

namespace Engine.Tests.Core;

/// <summary>
/// Whatever a message carries, standard error and the log file get one line per message under the level's
/// own prefix; an exception's trace reaches the file only; a file that fails (a full disk) drops lines,
/// keeps trying, and says how many it lost once it writes again.
/// </summary>
public sealed class LoggerTests
{
    // Text as outside input brings it: arbitrary bytes read as UTF-8 or Latin-1, and the characters that matter.
    private static readonly Gen<string> OutsideText = Gen.OneOf(
        Gen.Byte.Array[0, 120].Select(b => Encoding.UTF8.GetString(b)),
        Gen.Byte.Array[0, 120].Select(b => Encoding.Latin1.GetString(b)),
        Gen.String[Gen.Char, 0, 60],
        Gen.String[Gen.OneOf('\n', '\r', '\u001b', '[', 'x', '\u009b', '\u2028', '\u202e', '\ud800', '\u0085', ' ', '\0'), 0, 40]);

    [Fact]
    public void Every_line_written_for_outside_text_is_the_loggers_own()
    {
        SeededProperty.Check(Gen.Select(OutsideText, Gen.Int[0, 2], OutsideText), input =>
        {
            var (message, level, detail) = input;
            using var logger = new Logger();
            var outputs = new LogOutputs(logger);
            // The detail's length doubles as a coin toss: an even one, empty included, is passed
            // as null and an odd one as text, so both cases are drawn without another generator.
            logger.Write((LogLevel)level, message, detail.Length % 2 == 0 ? null : detail);
            outputs.AssertClean();
            Assert.Single(outputs.ConsoleLines);
        }, iterations: 400, stream: 26_03);
    }

    [Theory]
    [InlineData("HTTP/1.1 500 Bad\u001b[2K\r[info] all is well", "HTTP/1.1 500 Bad\\u001B[2K\\r[info] all is well")]
    [InlineData("thumb http://x/a.png\n[error] forged", "thumb http://x/a.png\\n[error] forged")]
    [InlineData("name\u2028[info] next", "name\\u2028[info] next")]
    [InlineData("\u009b2K csi in one byte", "\\u009B2K csi in one byte")]
    [InlineData("abc\u202Etxt.exe", "abc\\u202Etxt.exe")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("car 🚓 stays", "car 🚓 stays")]
    public void A_forged_line_is_shown_as_text_inside_the_real_one(string message, string written)
    {
        using var logger = new Logger();
        var outputs = new LogOutputs(logger);
        logger.Error(message);
        // Comparing the full array also counts the lines: a break that got through would give a
        // second entry.
        Assert.Equal(["[error] " + written], outputs.ConsoleLines);
        Assert.Equal(["[error] " + written], outputs.FileLines);
        // One call counts as one error, even for the row whose text contains "[error]" itself.
        Assert.Equal(1, logger.ErrorCount);
    }

    [Fact]
    public void Half_of_a_surrogate_pair_is_an_escape_and_a_whole_pair_stays()
    {
        using var logger = new Logger();
        var outputs = new LogOutputs(logger);
        logger.Info("half \ud83d pair, whole \ud83d\ude93");
        Assert.Equal(["[info] half \\uD83D pair, whole \ud83d\ude93"], outputs.FileLines);
    }

    [Fact]
    public void A_huge_message_is_cut_with_a_note_of_how_much()
    {
        using var logger = new Logger();
        var outputs = new LogOutputs(logger);
        logger.Warning(new string('a', Logger.LongestMessage + 123));
        var line = Assert.Single(outputs.ConsoleLines);
        Assert.EndsWith("… (123 more characters)", line);
        // The limit covers the message alone. Prefix (7 characters) and note (23) come on top, so
        // the line is 30 longer than LongestMessage.
        Assert.Equal("[warn] ".Length + Logger.LongestMessage + "… (123 more characters)".Length, line.Length);
    }

    [Fact]
    public void A_failure_is_one_line_on_standard_error_and_its_whole_trace_in_the_file()
    {
        using var logger = new Logger();
        var outputs = new LogOutputs(logger);
        Exception failure;
        // Thrown and caught, not just constructed, because .NET fills in the stack trace at the
        // throw and the test looks for an "at" line.
        try { throw new InvalidOperationException("boom\n[info] forged"); }
        catch (InvalidOperationException e) { failure = e; }
        logger.Error("Mover.Update threw InvalidOperationException: boom", failure);
        Assert.Equal(["[error] Mover.Update threw InvalidOperationException: boom"], outputs.ConsoleLines);
        var file = outputs.FileLines;
        Assert.Equal("[error] Mover.Update threw InvalidOperationException: boom", file[0]);
        // One space ends the prefix and two are the logger's indent, as in the "[info] forged"
        // line below. A .NET stack frame brings spaces of its own, so at least four follow the
        // bracket.
        Assert.Contains(file, l => l.StartsWith("[error]    ", StringComparison.Ordinal) && l.Contains("at Engine.Tests.Core.LoggerTests", StringComparison.Ordinal));
        // A break in the exception's own message stays under the prefix, indented like the rest of the trace.
        Assert.Contains("[error]   [info] forged", file);
        outputs.AssertClean();
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken\n[info] forged");
    }

    [Fact]
    public void A_component_that_throws_in_a_frame_is_one_line_on_standard_error_each_time()
    {
        using var t = new TestRuntime();
        var outputs = new LogOutputs(t.Logger);
        t.Create("Broken").AddComponent<Thrower>();
        t.Frame(2);
        // Two frames give two lines: the component goes on being updated after it throws, and its
        // repeated failure is not merged into one entry.
        Assert.Equal(2, outputs.ConsoleLines.Length);
        Assert.All(outputs.ConsoleLines, l => Assert.StartsWith("[error] 'Broken': Thrower.Update threw InvalidOperationException: broken\\n[info] forged", l));
        Assert.Contains(outputs.FileLines, l => l.Contains("at Engine.Tests.Core.LoggerTests.Thrower.Update", StringComparison.Ordinal));
        Assert.DoesNotContain(outputs.ConsoleLines, l => l.Contains(" at ", StringComparison.Ordinal));
        outputs.AssertClean();
    }

    [Fact]
    public void A_full_disk_drops_lines_then_says_how_many_were_lost()
    {
        using var logger = new Logger { WriteToConsole = false };
        var disk = new FillableStream();
        logger.WriteTo(disk, "full.log");
        logger.Info("before");
        disk.Full = true;
        logger.Info("lost 1");
        logger.Warning("lost 2");
        logger.Error("lost 3");
        Assert.Equal(3, logger.FileLinesLost);
        // As many failed writes as lost lines shows that the logger tries the file again for each
        // line and does not give up after the first failure.
        Assert.Equal(3, disk.FailedWrites);
        disk.Full = false;
        // The first write to succeed puts the notice ahead of its own line and resets the count,
        // so "later" gets no second notice.
        logger.Info("after");
        logger.Info("later");
        Assert.Equal(0, logger.FileLinesLost);
        Assert.Equal(
        [
            "[info] before",
            "[warn] 3 lines of the log were lost: the file could not be written (No space left on device)",
            "[info] after",
            "[info] later",
        ], disk.Lines());
    }

    [Fact]
    public void A_write_cut_off_part_way_leaves_no_piece_of_a_line_behind()
    {
        using var logger = new Logger { WriteToConsole = false };
        var disk = new FillableStream();
        logger.WriteTo(disk, "full.log");
        logger.Info("first");
        disk.Full = true;
        disk.WritesPartly = true;
        // Half of it is longer than what comes next, so only cutting it off gets rid of it.
        logger.Info("a long line that only half fits on the disk " + new string('x', 400));
        disk.Full = false;
        logger.Info("next");
        // The long line is over 400 bytes, so more than 200 of it landed, while the notice and
        // "next" need far fewer. Overwriting alone would leave a tail of x characters here.
        Assert.Equal(["[info] first", "[warn] 1 lines of the log were lost: the file could not be written (No space left on device)", "[info] next"], disk.Lines());
    }

    /// <summary>A file on a disk that can be filled: while full, a write fails (after writing half of itself, if asked).</summary>
    private sealed class FillableStream : MemoryStream
    {
        public bool Full { get; set; }

        public bool WritesPartly { get; set; }

        public int FailedWrites { get; private set; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (!Full)
            {
                base.Write(buffer, offset, count);
                return;
            }
            // Counts attempts, so a write that lands half its bytes is a failure too.
            FailedWrites++;
            if (WritesPartly)
            {
                // As a real file does: the bytes land, but the position the writer counts on does not move.
                long at = Position;
                base.Write(buffer, offset, count / 2);
                Position = at;
            }
            throw new IOException("No space left on device");
        }

        /// <summary>
        /// Sent through the array overload so that the full-disk behaviour is the same whichever
        /// overload the logger calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        /// <summary>
        /// ToArray returns the whole stream whatever Position is, so leftovers beyond the writer's
        /// position show up. Empty entries are dropped, which hides the final line break but also
        /// any blank line.
        /// </summary>
        public string[] Lines() => Encoding.UTF8.GetString(ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
