using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Core;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

/// <summary>
/// Whatever is in preferences.json, the store opens without throwing, keeps every entry that still reads
/// (with the value it was written with), moves a damaged file aside byte for byte with one error line that
/// names it, and what it writes afterwards reads back whole.
/// </summary>
public sealed class PreferencesPropertyTests : IDisposable
{
    private const string NoneKept = "{\"ints\":{},\"floats\":{},\"strings\":{}}";

    private static readonly Gen<string> Key = Gen.OneOf(
        Gen.String[Gen.Char.AlphaNumeric, 0, 12],
        Gen.String[Gen.Char[' ', '~'], 0, 8],
        Gen.OneOf("é", "日本", "a\"b", "back\\slash", "tab\there", "line\nbreak"));

    private static readonly Gen<float> Float = Gen.OneOf(
        Gen.Float.Where(float.IsFinite),
        Gen.OneOf(float.MaxValue, float.MinValue, float.Epsilon, 1e-5f, -0.25f, 123456.78f));

    private static readonly Gen<string> Text = Gen.OneOf(Gen.String[0, 20], Gen.OneOf("", "é \"q\"", "\\u0041", "\u0001\u001f"));

    private static readonly Gen<byte[]> ValidFile =
        Gen.Select(
            Gen.Dictionary(Key, Gen.Int)[0, 6],
            Gen.Dictionary(Key, Float)[0, 6],
            Gen.Dictionary(Key, Text)[0, 6],
            (ints, floats, strings) =>
            {
                var p = new Preferences();
                foreach (var (k, v) in ints) p.SetInt("i" + k, v);
                foreach (var (k, v) in floats) p.SetFloat("f" + k, v);
                foreach (var (k, v) in strings) p.SetString("s" + k, v);
                return Encoding.UTF8.GetBytes(p.ToJson());
            });

    // One edit of a valid file: a byte replaced, a byte inserted, a run cut out, or the end cut off.
    private static readonly Gen<byte[]> MutatedFile =
        Gen.Select(ValidFile, Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Byte, (file, kind, at, b) =>
        {
            int i = file.Length == 0 ? 0 : at % file.Length;
            var list = file.ToList();
            switch (kind)
            {
                case 0 when list.Count > 0: list[i] = b; break;
                case 1: list.Insert(i, b); break;
                case 2: list.RemoveRange(i, Math.Min(list.Count - i, 1 + at % 7)); break;
                default: list.RemoveRange(i, list.Count - i); break;
            }
            return list.ToArray();
        });

    private static readonly Gen<byte[]> DamagedFile = Damage.Of(ValidFile, "ints", "floats", "strings", "iA", "fB", "sC");

    private readonly TempFolder _dir = new();
    private readonly TestRuntime _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Random_bytes_never_throw_out_of_the_store() =>
        SeededProperty.Check(Gen.Byte.Array[0, 300], b => OpensKeepsAndSetsAside(b), iterations: 300, stream: 10, print: Damage.Show);

    [Fact]
    public void Random_edits_of_a_valid_file_never_throw_out_of_the_store() =>
        SeededProperty.Check(MutatedFile, b => OpensKeepsAndSetsAside(b), iterations: 500, stream: 15, print: Damage.Show);

    [Fact]
    public void A_valid_file_reads_back_exactly_as_it_was_written() =>
        SeededProperty.Check(ValidFile, bytes => Assert.Empty(PreferencesReader.Read(bytes).Problems), iterations: 200, stream: 11);

    [Fact]
    public void Damaged_files_of_every_kind_open_keep_what_reads_and_go_aside_with_one_line() =>
        SeededProperty.Check(DamagedFile, b => OpensKeepsAndSetsAside(b), iterations: 400, stream: 12, print: Damage.Show);

    [Fact]
    public void Random_edits_of_a_record_never_throw_out_of_the_record_reader()
    {
        var valid = Json.ToJson(new JsonAndResourceTests.Record { count = 4, title = "t", items = [1, 2, 3] });
        var edited = Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Int[1, 4], Gen.Char[' ', '~'], (at, cut, c) =>
            valid[..at] + c + valid[Math.Min(valid.Length, at + cut)..]);
        SeededProperty.Check(edited, text => { _ = Json.FromJson<JsonAndResourceTests.Record>(text, "edited record"); }, iterations: 1000, stream: 13);
    }

    /// <summary>Every cut of a valid file: each entry whose value and the mark after it are inside the cut is kept as written, and no other.</summary>
    [Fact]
    public void A_file_cut_at_any_length_keeps_exactly_the_entries_that_were_whole()
    {
        for (int file = 0; file < 12; file++)
        {
            var valid = SeededProperty.Draw(ValidFile, stream: 14, index: file);
            var entries = EntriesOf(valid);
            foreach (var cut in Damage.Truncations(valid))
            {
                var read = PreferencesReader.Read(cut);
                Assert.NotEmpty(read.Problems);
                foreach (var (section, key, value, end) in entries)
                {
                    bool kept = section switch
                    {
                        "ints" => read.Ints.ContainsKey(key),
                        "floats" => read.Floats.ContainsKey(key),
                        _ => read.Strings.ContainsKey(key),
                    };
                    // The byte after a value closes it; without that byte a number may have lost digits.
                    if (end < cut.Length) Assert.True(kept, $"{section}.{key} lost when cut at {cut.Length} of {Damage.Show(valid)}");
                    if (!kept) continue;
                    Assert.True(end <= cut.Length, $"{section}.{key} kept though cut off at {cut.Length} of {Damage.Show(valid)}");
                    object got = section switch
                    {
                        "ints" => read.Ints[key],
                        "floats" => read.Floats[key],
                        _ => read.Strings[key],
                    };
                    Assert.True(value.Equals(got), $"{section}.{key} read as {got}, written as {value}; cut at {cut.Length} of {Damage.Show(valid)}");
                }
            }
            // Through the store too, for one file: each cut is set aside and the store opens with what was whole.
            if (file == 0) foreach (var cut in Damage.Truncations(valid)) OpensKeepsAndSetsAside(cut);
        }
    }

    public static TheoryData<string, byte[], string> FoundByTheProperties => new()
    {
        // A key is the file's text: a line break in it broke the error line in two.
        { "key with a line break", "{\"ints\":{\"a\\nb\":\"x\"}}"u8.ToArray(), NoneKept },
        // The reader's own message quotes the bytes it stopped at, NUL and all.
        { "NUL where a literal goes on", "f\0"u8.ToArray(), NoneKept },
        { "key of 300 KB", Encoding.UTF8.GetBytes("{\"ints\":{\"" + new string('k', 300_000) + "\":1.5,\"A\":2}}"), "{\"ints\":{\"A\":2},\"floats\":{},\"strings\":{}}" },
    };

    [Theory]
    [MemberData(nameof(FoundByTheProperties))]
    public void Shrunk_inputs_the_properties_found(string name, byte[] file, string kept)
    {
        _ = name;
        Assert.Equal(kept, OpensKeepsAndSetsAside(file));
    }

    /// <summary>Opens a store on <paramref name="bytes"/> and checks the three promises; answers what the store opened with.</summary>
    private string OpensKeepsAndSetsAside(byte[] bytes)
    {
        var folder = Directory.CreateDirectory(_dir.File(Guid.NewGuid().ToString("N"))).FullName;
        var path = Path.Combine(folder, Preferences.FileName);
        File.WriteAllBytes(path, bytes);
        var read = PreferencesReader.Read(bytes);
        int logged = _log.Logger.Captured.Count;

        var store = new Preferences(path, new SteppedClock());
        var opened = store.ToJson();

        var lines = _log.Logger.Captured.Skip(logged).Where(e => e.Level >= LogLevel.Warning).ToList();
        var asides = Directory.GetFileSystemEntries(folder, Preferences.FileName + ".damaged-*");
        if (read.Problems.Count == 0)
        {
            Assert.Empty(lines);
            Assert.Empty(asides);
        }
        else
        {
            var line = Assert.Single(lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(path, line.Message);
            Damage.AssertOneClearLine(line.Message, longest: 1500 + 2 * path.Length);
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(asides)));
        }
        foreach (var (k, v) in read.Ints) Assert.Equal(v, store.GetInt(k));
        foreach (var (k, v) in read.Floats) Assert.Equal(v, store.GetFloat(k));
        foreach (var (k, v) in read.Strings) Assert.Equal(v, store.GetString(k));

        store.SetInt("Touched", 1);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Empty(PreferencesReader.Read(File.ReadAllBytes(path)).Problems);
        Assert.Equal(store.ToJson(), new Preferences(path, new SteppedClock()).ToJson());
        return opened;
    }

    /// <summary>Each entry of a sound file with the offset just past its value.</summary>
    private static List<(string Section, string Key, object Value, long End)> EntriesOf(byte[] file)
    {
        var entries = new List<(string, string, object, long)>();
        var reader = new Utf8JsonReader(file);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string section = reader.GetString()!;
            reader.Read();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                object value = section switch
                {
                    "ints" => reader.GetInt32(),
                    "floats" => (float)reader.GetDouble(),
                    _ => reader.GetString()!,
                };
                entries.Add((section, key, value, reader.BytesConsumed));
            }
        }
        return entries;
    }
}
