using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Engine.Core;
using Engine.Platform;
using QEV.Services;
using QEV.Services.Backends;
using Testing;

namespace Game.Tests.Analytics;

/// <summary>
/// An analytics file left damaged by an earlier run, in every way a file can be: the back-end appends to it
/// without throwing and without a line of complaint, keeps every byte that was there, and its own events
/// come out as whole lines after it, whatever text the events carry.
/// </summary>
public sealed class AnalyticsFileDamageTests : IDisposable
{
    private static readonly Gen<string> Text = Gen.OneOf(
        Gen.String[0, 16],
        Gen.OneOf("", "a\nb", "\r\n", "\0", "\ud800", "x\udc00y", "é", "\u2028", "{\"event\":1}"));

    private static readonly Gen<JsonObject> Line =
        Gen.Select(Gen.String[Gen.Char.AlphaNumeric, 1, 12], Gen.Int, Gen.Double.Where(double.IsFinite), Gen.String[0, 10], (name, i, d, s) => new JsonObject
        {
            ["time"] = "2026-05-01T10:00:00.0000000Z",
            ["event"] = name,
            ["parameters"] = new JsonObject { ["level"] = i, ["seconds"] = d, ["car"] = s },
        });

    /// <summary>A file as a back-end writes it: one JSON object a line, each ended by a line break.</summary>
    private static readonly Gen<byte[]> ValidFile =
        Line.Array[0, 8].Select(lines => Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l.ToJsonString() + "\n"))));

    private static readonly string[] Members = ["time", "event", "parameters", "level", "seconds", "car"];

    private readonly TempFolder _dir = new();
    private readonly Logger _logger = new() { WriteToConsole = false };

    public AnalyticsFileDamageTests() => _logger.StartCapture();

    public void Dispose()
    {
        _logger.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Appending_to_a_damaged_file_keeps_every_byte_and_adds_whole_lines() =>
        SeededProperty.Check(Damage.Of(ValidFile, Members), old => AppendsAfter(old, ["level_start", "level_win"]), iterations: 300, stream: 41, print: Damage.Show);

    [Fact]
    public void Appending_to_a_file_cut_at_any_length_keeps_every_byte_and_adds_whole_lines()
    {
        var valid = SeededProperty.Draw(ValidFile.Where(f => f.Length > 0), stream: 42, index: 0);
        foreach (var cut in Damage.Truncations(valid)) AppendsAfter(cut, ["level_start"]);
    }

    [Fact]
    public void Any_text_an_event_carries_comes_out_as_one_line_that_reads_back() =>
        SeededProperty.Check(Gen.Select(Text, Text, Text), e => AppendsAfter([], [e.Item1], (e.Item2, e.Item3)), iterations: 300, stream: 43);

    private static readonly string[] SettingsMembers =
        ["modulesData", "type", "isEnable", "AppsFlyerDevKey", "appID_Android", "appID_iOS", "firebaseCheckSeconds", "firebaseCheckResult", "Engine", "Firebase"];

    /// <summary>
    /// The shipped analytics settings damaged: the scene's analytics object is built and started without
    /// throwing, and the file is named in one line. Besides it, only what follows from settings that did not
    /// read may be said: the facade's notes on its rows (none: it starts the default ones; one listed twice)
    /// and AppsFlyer's that it has no key.
    /// </summary>
    [Fact]
    public void Damaged_settings_start_analytics_without_throwing_and_say_so_in_one_line()
    {
        var shipped = File.ReadAllBytes(Path.Combine(ResourceStore.DefaultRoot, "Analytics", "AnalyticsSettings.json"));
        SeededProperty.Check(Damage.Of(Gen.Const(shipped), SettingsMembers), StartsWithSettings, iterations: 150, stream: 44, print: Damage.Show);
    }

    private void StartsWithSettings(byte[] settings)
    {
        using var resources = new TempFolder();
        Directory.CreateDirectory(Path.Combine(resources.Path, "Analytics"));
        File.WriteAllBytes(Path.Combine(resources.Path, "Analytics", "AnalyticsSettings.json"), settings);
        using var t = new TestRuntime(resourcesRoot: resources.Path);
        t.Runtime.Scenes.Register("WithAnalytics", scene => AnalyticsObject.Create(scene));
        t.Runtime.Scenes.LoadNow("WithAnalytics");
        t.Frame(3);

        var said = t.Logger.Captured.Where(e => e.Level >= LogLevel.Warning).ToList();
        foreach (var line in said) Damage.AssertOneClearLine(line.Message);
        var lines = said.Where(e => !FollowsFromUnreadSettings(e.Message)).ToList();
        Assert.True(lines.Count <= 1, string.Join(" | ", said));
        foreach (var line in lines) Assert.Contains(AnalyticsSettings.ResourcePath, line.Message);
        Assert.True(AnalyticsRun.Of(t.Runtime).isInit);
    }

    private static bool FollowsFromUnreadSettings(string message) =>
        message.StartsWith("[Analytic] modulesData ", StringComparison.Ordinal) || message.StartsWith("[Analytic] AppsFlyer - no developer key is set", StringComparison.Ordinal);

    /// <summary>
    /// Writes <paramref name="old"/> as the engine back-end's file, sends <paramref name="events"/> through the
    /// back-end (each with the one parameter given), and checks what the file holds then.
    /// </summary>
    private void AppendsAfter(byte[] old, string[] events, (string Name, string Value)? parameter = null)
    {
        var folder = Directory.CreateDirectory(_dir.File(Guid.NewGuid().ToString("N"))).FullName;
        var path = AnalyticsBackend.PathIn(folder, "engine");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, old);
        int logged = _logger.Captured.Count;

        using (var backend = new EngineAnalyticsBackend(folder, new SteppedClock(), _logger))
        {
            foreach (var name in events)
            {
                var parameters = new Dictionary<string, object>();
                if (parameter is var (key, value)) parameters[key] = value;
                backend.CustomEvent(name, parameters);
            }
            Assert.Equal(events.Length, backend.File.Written);
        }

        Assert.DoesNotContain(_logger.Captured.Skip(logged), e => e.Level >= LogLevel.Warning);
        var now = File.ReadAllBytes(path);
        Assert.Equal(old, now[..old.Length]);
        var added = Encoding.UTF8.GetString(now[old.Length..]);
        // A line the earlier run broke off is closed first, so it cannot swallow the first new event.
        if (old.Length > 0 && old[^1] != '\n') added = Assert.IsType<string>(added.StartsWith('\n') ? added[1..] : null);
        var lines = added.Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal(events.Length, lines.Length - 1);
        for (int i = 0; i < events.Length; i++)
        {
            var line = JsonNode.Parse(lines[i])!.AsObject();
            Assert.Equal(Readable(events[i]), (string)line["event"]!);
            if (parameter is var (key, value)) Assert.Equal(Readable(value), (string)line["parameters"]![Readable(key)]!);
        }
    }

    // What survives of a text through UTF-8: half a character becomes the replacement character.
    private static string Readable(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
}
