using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Core;
using Engine.Platform;
using Testing;

namespace Game.Tests.Game;

/// <summary>
/// One shipped level file damaged in every way a file can be: loading that level never throws, plays the
/// file when it still reads (its values brought into range) and else the lowest file of its kind, hands the
/// components only values inside their ranges, and says so in one line naming the file.
/// </summary>
public sealed class LevelFileDamageTests : IDisposable
{
    private static readonly string[] Members = ["levelLenght", "levelTime", "copCount", "policeSpeed", "SUVCount", "helpfullStuffCount"];

    private static readonly (string Pattern, int[] Numbers)[] Kinds =
    [
        (LoadLevel.DEFAULT_PATH, LoadLevel.DefaultNumbers),
        (LoadLevel.TIMER_PATH, LoadLevel.TimerNumbers),
    ];

    private readonly TempFolder _resources = new();
    private readonly TestRuntime _t;

    public LevelFileDamageTests()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(ResourceStore.DefaultRoot, "Levels"), "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_resources.Path, Path.GetRelativePath(ResourceStore.DefaultRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        _t = new TestRuntime(resourcesRoot: _resources.Path);
    }

    public void Dispose()
    {
        _t.Dispose();
        _resources.Dispose();
    }

    /// <summary>A level (kind and number) and the damaged bytes put in place of its file.</summary>
    private static Gen<(int Kind, int Number, byte[] Bytes)> DamagedLevel(Func<int, int, byte[]> shipped) =>
        Gen.Int[0, 1].SelectMany(kind => Gen.OneOf(Kinds[kind].Numbers).SelectMany(number =>
            Damage.Of(Gen.Const(shipped(kind, number)), Members).Select(bytes => (kind, number, bytes))));

    [Fact]
    public void A_damaged_level_file_plays_what_reads_in_range_with_one_line() =>
        SeededProperty.Check(DamagedLevel(Shipped), c => LoadsDamaged(c.Kind, c.Number, c.Bytes), iterations: 300, stream: 21, print: Show);

    [Fact]
    public void A_level_file_cut_at_any_length_plays_another_level_with_one_line()
    {
        foreach (var (kind, number) in new[] { (0, 3), (1, 22) })
        {
            foreach (var cut in Damage.Truncations(Shipped(kind, number))) LoadsDamaged(kind, number, cut);
        }
    }

    public static TheoryData<string, int, string> FoundByTheProperties => new()
    {
        // A file that does not read was two lines, the parser's and the fallback's.
        { "not JSON", 0, "x" },
        // One line for each value out of range.
        { "every value out of range", 0, "{\"levelLenght\":-1,\"copCount\":-1,\"policeSpeed\":1e30,\"SUVCount\":99,\"helpfullStuffCount\":-7}" },
        // The parser quotes what it stopped at, line breaks and NULs included.
        { "NUL and a line break in a literal", 1, "{\"levelTime\":t\n\0}" },
    };

    [Theory]
    [MemberData(nameof(FoundByTheProperties))]
    public void Shrunk_inputs_the_properties_found(string name, int kind, string file)
    {
        _ = name;
        LoadsDamaged(kind, Kinds[kind].Numbers[2], Encoding.UTF8.GetBytes(file));
    }

    private byte[] Shipped(int kind, int number) => File.ReadAllBytes(FileOf(kind, number));

    private string FileOf(int kind, int number) => Path.Combine(_resources.Path, string.Format(Kinds[kind].Pattern, number) + ".json");

    private void LoadsDamaged(int kind, int number, byte[] bytes)
    {
        var (pattern, numbers) = Kinds[kind];
        var file = FileOf(kind, number);
        var sound = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes);
        int logged = _t.Logger.Captured.Count;
        string played;
        try
        {
            played = kind == 0 ? LoadLevel.LoadDefaultLevel(number) : LoadLevel.LoadTimerLevel(number);
        }
        finally
        {
            File.WriteAllBytes(file, sound);
        }

        string asked = string.Format(pattern, number);
        var record = Parsed(kind, bytes);
        var lines = _t.Logger.Captured.Skip(logged).Where(e => e.Level >= LogLevel.Warning).ToList();
        if (record == null)
        {
            Assert.Equal(string.Format(pattern, numbers.First(n => n != number)), played);
        }
        else
        {
            Assert.Equal(asked, played);
        }
        bool inRange = record != null && InRange(kind, record);
        if (inRange)
        {
            Assert.Empty(lines);
        }
        else
        {
            var line = Assert.Single(lines);
            Assert.Contains(asked, line.Message);
            Damage.AssertOneClearLine(line.Message);
        }
        AssertComponentsGotValuesInRange(kind, inRange ? record : null);
    }

    /// <summary>The record in the file as the format defines it (public fields by name), or null when it does not read.</summary>
    private static object? Parsed(int kind, byte[] bytes)
    {
        using var text = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        string json = text.ReadToEnd();
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return kind == 0 ? JsonSerializer.Deserialize<DefaultLevel>(json, Json.Options) : JsonSerializer.Deserialize<TimeLevel>(json, Json.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return null;
        }
    }

    private static bool InRange(int kind, object record) => record switch
    {
        DefaultLevel d => d.levelLenght is >= 0 and <= 50 && Traffic(d.copCount, d.policeSpeed, d.SUVCount, d.helpfullStuffCount),
        TimeLevel t => t.levelTime is >= 1f and <= 600f && Traffic(t.copCount, t.policeSpeed, t.SUVCount, t.helpfullStuffCount),
        _ => throw new ArgumentException($"kind {kind}"),
    };

    private static bool Traffic(int cops, float speed, int suvs, int pickups) =>
        cops is >= 0 and <= 30 && speed is >= 0f and <= 60f && suvs is >= 0 and <= 10 && pickups is >= 0 and <= 20;

    /// <summary>Whatever the file held, the spawners and timers got values in range; a sound record's own values exactly.</summary>
    private static void AssertComponentsGotValuesInRange(int kind, object? sound)
    {
        var cops = SpawnAroundCops.instance;
        Assert.InRange(cops.maxCopCountForLevel, 0, 30);
        Assert.InRange(cops.copSpeed, 0f, 60f);
        Assert.InRange(cops.maxSUVCount, 0, 10);
        Assert.InRange(SpawnAroundHelpfullStuff.instance.helpfullStuffCount, 0, 20);
        if (kind == 0) Assert.InRange(CheckpointLogic.instance.levelSize, 0, 50);
        else Assert.InRange(TimerLevelLogic.instance.timeLine, 1f, 600f);
        switch (sound)
        {
            case DefaultLevel d:
                Assert.Equal((d.levelLenght, d.copCount, d.policeSpeed, d.SUVCount), (CheckpointLogic.instance.levelSize, cops.maxCopCountForLevel, cops.copSpeed, cops.maxSUVCount));
                break;
            case TimeLevel t:
                Assert.Equal((t.levelTime, t.copCount, t.policeSpeed, t.SUVCount), (TimerLevelLogic.instance.timeLine, cops.maxCopCountForLevel, cops.copSpeed, cops.maxSUVCount));
                break;
        }
    }

    private static string Show((int Kind, int Number, byte[] Bytes) c) => $"{string.Format(Kinds[c.Kind].Pattern, c.Number)}: {Damage.Show(c.Bytes)}";
}
