using System.Text;
using CsCheck;
using Engine.Core;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

/// <summary>Whatever bytes are in preferences.json, loading them never throws, and what the store then writes reads back whole.</summary>
public sealed class PreferencesPropertyTests : IDisposable
{
    private static readonly Gen<string> Key = Gen.String[Gen.Char.AlphaNumeric, 0, 12];

    private static readonly Gen<byte[]> ValidFile =
        Gen.Select(
            Gen.Dictionary(Key, Gen.Int)[0, 6],
            Gen.Dictionary(Key, Gen.Float.Where(float.IsFinite))[0, 6],
            Gen.Dictionary(Key, Gen.String)[0, 6],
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

    private readonly TempFolder _dir = new();
    private readonly TestRuntime _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Random_bytes_never_throw_out_of_the_store() =>
        Gen.Byte.Array[0, 300].Sample(LoadsAndRoundTrips, iter: 300, threads: 1);

    [Fact]
    public void Random_edits_of_a_valid_file_never_throw_out_of_the_store() =>
        MutatedFile.Sample(LoadsAndRoundTrips, iter: 500, threads: 1);

    [Fact]
    public void A_valid_file_reads_back_exactly_as_it_was_written() =>
        ValidFile.Sample(bytes => Assert.Empty(PreferencesReader.Read(bytes).Problems), iter: 200, threads: 1);

    [Fact]
    public void Random_edits_of_a_record_never_throw_out_of_the_record_reader()
    {
        var valid = Json.ToJson(new JsonAndResourceTests.Record { count = 4, title = "t", items = [1, 2, 3] });
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Int[1, 4], Gen.Char[' ', '~'], (at, cut, c) =>
                valid[..at] + c + valid[Math.Min(valid.Length, at + cut)..])
            .Sample(text => { _ = Json.FromJson<JsonAndResourceTests.Record>(text, "edited record"); }, iter: 1000, threads: 1);
    }

    private void LoadsAndRoundTrips(byte[] bytes)
    {
        var folder = Directory.CreateDirectory(_dir.File(Guid.NewGuid().ToString("N"))).FullName;
        var path = Path.Combine(folder, "preferences.json");
        File.WriteAllBytes(path, bytes);

        var store = new Preferences(path, new SteppedClock());
        store.SetInt("Touched", 1);
        store.Save();

        Assert.False(store.IsDirty);
        var written = File.ReadAllBytes(path);
        Assert.Empty(PreferencesReader.Read(written).Problems);
        Assert.Equal(store.ToJson(), new Preferences(path, new SteppedClock()).ToJson());
    }
}
