/*
 * Puts a broken preferences.json into a temporary folder, starts a TestRuntime on it and checks
 * what the store salvaged, what went aside and what was logged. The table of damaged contents
 * feeds one theory; separate tests cover a sound file, which must cause no write at all, and paths
 * held by a folder, a FIFO or a looping link. Loading and setting aside happen while the runtime
 * is built, whereas changes made through the store reach the disk in a later frame. Each case of
 * damage is expected to give exactly one error line.
 */
using System.Text;
using Engine.Core;
using Testing;

namespace Engine.Tests.Platform;

/// <summary>Damaged preference files: the store starts, keeps what reads, and keeps the original aside untouched.</summary>
public sealed class PreferencesDamageTests : IDisposable
{
    /// <summary>
    /// A sound entry placed beside the damage in most rows; its survival shows that a bad neighbour
    /// does not take the whole section with it.
    /// </summary>
    private const string Good = "\"CurrentLevelNumber\":4";
    /// <summary>
    /// What ToJson gives for an empty store: the three sections are written even when nothing is in
    /// them.
    /// </summary>
    private const string NoneKept = "{\"ints\":{},\"floats\":{},\"strings\":{}}";
    /// <summary>
    /// 5000 arrays inside one another, correctly closed, so that depth is the only thing wrong with
    /// the value.
    /// </summary>
    private static readonly string DeepArray = new string('[', 5000) + new string(']', 5000);

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string PreferencesPath => _dir.File("preferences.json");

    /// <summary>
    /// Each row holds a label, the bytes on disk and the exact JSON the store should hold
    /// afterwards. Entries are dropped singly where possible: 1e39 exceeds the largest float, about
    /// 3.4e38, so MusicVolume goes and SoundVolume stays. For a repeated key the later value wins,
    /// and a repeated section is merged with the earlier one. Where the text itself breaks off,
    /// what was read before the break is kept. The row over a megabyte is well-formed JSON and is
    /// still refused whole because of its size.
    /// </summary>
    public static TheoryData<string, byte[], string> Files => new()
    {
        { "float beyond float's range", Utf8("{\"ints\":{" + Good + "},\"floats\":{\"MusicVolume\":1e39,\"SoundVolume\":0.5}}"),
            "{\"ints\":{" + Good + "},\"floats\":{\"SoundVolume\":0.5},\"strings\":{}}" },
        { "float far beyond double's range", Utf8("{\"floats\":{\"MusicVolume\":-1e400,\"SoundVolume\":0.5}}"),
            "{\"ints\":{},\"floats\":{\"SoundVolume\":0.5},\"strings\":{}}" },
        { "float named NaN", Utf8("{\"ints\":{" + Good + "},\"floats\":{\"MusicVolume\":\"NaN\"}}"),
            "{\"ints\":{" + Good + "},\"floats\":{},\"strings\":{}}" },
        { "bare NaN", Utf8("{\"floats\":{\"MusicVolume\":NaN,\"SoundVolume\":0.5},\"ints\":{" + Good + "}}"),
            "{\"ints\":{" + Good + "},\"floats\":{\"SoundVolume\":0.5},\"strings\":{}}" },
        { "bare Infinity and -Infinity", Utf8("{\"floats\":{\"A\":Infinity, \"B\": -Infinity ,\"SoundVolume\":0.5},\"strings\":{\"Car\":\"NaN, Infinity\",\"X\":NaN},\"ints\":{" + Good + ",\"C\":NaN}}"),
            "{\"ints\":{" + Good + "},\"floats\":{\"SoundVolume\":0.5},\"strings\":{\"Car\":\"NaN, Infinity\"}}" },
        { "NaN as a key is a key", Utf8("{\"floats\":{\"NaN\":NaN,\"Infinity\":0.25}}"),
            "{\"ints\":{},\"floats\":{\"Infinity\":0.25},\"strings\":{}}" },
        { "duplicate key", Utf8("{\"ints\":{\"A\":1,\"A\":2," + Good + "}}"),
            "{\"ints\":{\"A\":2," + Good + "},\"floats\":{},\"strings\":{}}" },
        { "section twice", Utf8("{\"ints\":{" + Good + "},\"strings\":{\"Car\":\"Van\"},\"ints\":{\"Coins\":12}}"),
            "{\"ints\":{\"Coins\":12," + Good + "},\"floats\":{},\"strings\":{\"Car\":\"Van\"}}" },
        { "one value of the wrong kind", Utf8("{\"ints\":{\"Coins\":\"12\"," + Good + "},\"floats\":{\"MusicVolume\":0.5},\"strings\":{\"Car\":\"Van\"}}"),
            "{\"ints\":{" + Good + "},\"floats\":{\"MusicVolume\":0.5},\"strings\":{\"Car\":\"Van\"}}" },
        { "whole number too big, null, object", Utf8("{\"ints\":{\"Big\":3000000000,\"None\":null,\"Obj\":{\"x\":[1]}," + Good + "}}"),
            "{\"ints\":{" + Good + "},\"floats\":{},\"strings\":{}}" },
        { "section that is not an object", Utf8("{\"ints\":[1,2],\"strings\":{\"Car\":\"Van\"}}"),
            "{\"ints\":{},\"floats\":{},\"strings\":{\"Car\":\"Van\"}}" },
        { "garbage", new byte[] { 0x93, 0x00, 0xFF, (byte)'{', (byte)'x', 0x1B }, NoneKept },
        { "not an object", Utf8("[1,2,3]"), NoneKept },
        { "empty", Array.Empty<byte>(), NoneKept },
        { "truncated", Utf8("{\"ints\":{" + Good + ",\"Coi"), "{\"ints\":{" + Good + "},\"floats\":{},\"strings\":{}}" },
        { "NUL bytes after the object", Utf8("{\"ints\":{" + Good + "}}\0\0\0\0"), "{\"ints\":{" + Good + "},\"floats\":{},\"strings\":{}}" },
        { "NUL bytes inside", Utf8("{\"ints\":{" + Good + ",\0\0\"Coins\":3}}"), "{\"ints\":{" + Good + "},\"floats\":{},\"strings\":{}}" },
        { "deep nesting", Utf8("{\"ints\":{" + Good + ",\"Deep\":" + DeepArray + "}}"), "{\"ints\":{" + Good + "},\"floats\":{},\"strings\":{}}" },
        { "string that is not UTF-8", [.. Utf8("{\"strings\":{\"Car\":\""), 0xC3, 0x28, .. Utf8("\",\"Name\":\"Ada\"},\"ints\":{" + Good + "}}")],
            "{\"ints\":{" + Good + "},\"floats\":{},\"strings\":{\"Name\":\"Ada\"}}" },
        { "over a megabyte", Utf8("{\"ints\":{" + Good + "},\"strings\":{\"Pad\":\"" + new string('x', 1024 * 1024) + "\"}}"), NoneKept },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_is_kept_aside_byte_for_byte_and_every_entry_that_reads_survives(string name, byte[] damaged, string kept)
    {
        // The label only tells the rows apart in test results; the discard marks it as
        // deliberately unused.
        _ = name;
        File.WriteAllBytes(PreferencesPath, damaged);

        using var t = new TestRuntime(dataFolder: _dir.Path);
        // What survived is on disk already, before a frame runs.
        if (kept != NoneKept) Assert.Equal(kept, File.ReadAllText(PreferencesPath));
        else Assert.False(File.Exists(PreferencesPath));
        // Further frames must neither change what was salvaged nor produce a second copy or a
        // second error line.
        t.Frame(3);

        var store = t.Runtime.Preferences;
        // An exact comparison, so section order, key order and number format count as well as the
        // values.
        Assert.Equal(kept, store.ToJson());
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "preferences.json.damaged-*"));
        // The copy has to equal the input bytes, including those that are not valid text, so that
        // it can still be examined or repaired by hand.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var error = Assert.Single(t.Logger.Captured, e => e.Level == LogLevel.Error);
        Assert.Contains("is damaged", error.Message);
        Assert.Contains(aside, error.Message);

        // A new value makes the store write again. That write must go to the normal path and leave
        // the copy as it was.
        store.SetInt("Later", 1);
        t.Frame();
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains("\"Later\":1", File.ReadAllText(PreferencesPath));
    }

    [Fact]
    public void The_error_line_names_the_entries_that_were_dropped()
    {
        // Two entries fail for different reasons, a quoted number and a float out of range, and
        // one good entry remains, hence the count of 1 below.
        File.WriteAllText(PreferencesPath, "{\"ints\":{\"Coins\":\"12\"," + Good + "},\"floats\":{\"MusicVolume\":1e39}}");
        using var t = new TestRuntime(dataFolder: _dir.Path);
        var error = Assert.Single(t.Logger.Captured, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("ints.Coins (not a whole number", error);
        Assert.Contains("floats.MusicVolume (beyond the range of a float)", error);
        Assert.Contains("kept the 1 entries that read", error);
    }

    [Fact]
    public void A_sound_file_is_read_as_it_is_and_left_alone()
    {
        // Values at the edge of what is allowed: the smallest int, the largest float, a letter
        // outside ASCII and escaped quotes. None of them may be taken for damage.
        const string sound = "{\"ints\":{\"A\":-2147483648," + Good + "},\"floats\":{\"V\":3.4028235E+38,\"W\":-0.25},\"strings\":{\"S\":\"é \\\"q\\\"\"}}";
        File.WriteAllText(PreferencesPath, sound);
        using var t = new TestRuntime(dataFolder: _dir.Path);
        t.Frame();
        Assert.Equal(4, t.Runtime.Preferences.GetInt("CurrentLevelNumber"));
        Assert.Equal(float.MaxValue, t.Runtime.Preferences.GetFloat("V"));
        Assert.Equal("é \"q\"", t.Runtime.Preferences.GetString("S"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
        Assert.DoesNotContain(t.Logger.Captured, e => e.Level >= LogLevel.Warning);
        // Reading a sound file must not cause it to be rewritten, not even with the same content.
        Assert.Equal(0, t.Runtime.Preferences.SaveCount);
    }

    [Fact]
    public void A_folder_named_like_the_file_is_moved_aside_whole()
    {
        // A folder holds the file's name, so it can be neither read nor replaced like a file until
        // it has been moved.
        Directory.CreateDirectory(PreferencesPath);
        File.WriteAllText(Path.Combine(PreferencesPath, "inside.txt"), "kept");

        using var t = new TestRuntime(dataFolder: _dir.Path);
        t.Runtime.Preferences.SetInt("A", 1);
        t.Frame();

        // Found among the folders, with its content intact, so it was moved as a whole.
        var aside = Assert.Single(Directory.GetDirectories(_dir.Path, "preferences.json.damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        // The name is free again and an ordinary file can be written there.
        Assert.Contains("\"A\":1", File.ReadAllText(PreferencesPath));
        Assert.Single(t.Logger.Captured, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_fifo_named_like_the_file_is_set_aside_without_being_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Run as a command, and its exit code is checked so that a failed setup is not mistaken
        // for a fault in the store.
        var mkfifo = System.Diagnostics.Process.Start("mkfifo", PreferencesPath);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);

        // Opening a FIFO with no writer blocks: reaching the next line at all is the first half of the test.
        using var t = new TestRuntime(dataFolder: _dir.Path);
        Assert.Contains("not a regular file", Assert.Single(t.Logger.Captured, e => e.Level == LogLevel.Error).Message);
        // GetFiles lists whatever is not a folder, so the renamed FIFO is found here without being
        // opened.
        Assert.Single(Directory.GetFiles(_dir.Path, "preferences.json.damaged-*"));
        Assert.False(File.Exists(PreferencesPath));
    }

    [Fact]
    public void A_link_loop_named_like_the_file_is_set_aside()
    {
        // The link names itself as its target, so following it can never reach a file.
        File.CreateSymbolicLink(PreferencesPath, PreferencesPath);
        using var t = new TestRuntime(dataFolder: _dir.Path);
        t.Runtime.Preferences.SetInt("A", 1);
        t.Frame();
        Assert.Single(t.Logger.Captured, e => e.Level == LogLevel.Error);
        // LinkTarget is null for anything but a link, so this shows that the link itself was moved
        // and nothing was copied through it.
        Assert.NotNull(new FileInfo(Assert.Single(Directory.GetFiles(_dir.Path, "preferences.json.damaged-*"))).LinkTarget);
        Assert.Contains("\"A\":1", File.ReadAllText(PreferencesPath));
    }

    [Fact]
    public void Damaged_copies_of_separate_runs_get_separate_names()
    {
        // The runs follow each other quickly and may well fall within one second, where the time
        // stamp alone would give them the same name. Each runtime is disposed before the next file
        // is written.
        for (int run = 0; run < 3; run++)
        {
            File.WriteAllText(PreferencesPath, "garbage");
            using var t = new TestRuntime(dataFolder: _dir.Path);
        }
        var names = Directory.GetFiles(_dir.Path, "preferences.json.damaged-*").Select(Path.GetFileName).ToList();
        Assert.Equal(3, names.Count);
        // The stamp is the real time (a stepped clock would give every run the same one), a counter after it within a second.
        var first = names.Min()!;
        // The test's own write time serves as the reference, so the stamp is compared with real
        // time without trusting the store's clock.
        var written = File.GetLastWriteTimeUtc(_dir.File(first));
        // The stamp takes 16 characters: eight for the date, a T, six for the time and a Z.
        // Whatever follows is left out of the parsing.
        var stamp = first["preferences.json.damaged-".Length..][..16];
        // The quoted Z is matched as a plain letter and carries no time zone, so the styles have
        // to say that the value is UTC and should stay so.
        var when = DateTime.ParseExact(stamp, "yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        // Five minutes either way allows for a slow machine while still exposing a clock that does
        // not follow real time.
        Assert.InRange(when, written.AddMinutes(-5), written.AddMinutes(5));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
