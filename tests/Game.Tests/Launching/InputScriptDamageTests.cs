using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Engine.Input;
using Getaway;
using Testing;

namespace Game.Tests.Launching;

/// <summary>
/// Input scripts and recordings, damaged in every way a file can be: reading one never throws and either
/// refuses it with one "getaway:" line naming the file and the line, or gives a script that plays without
/// throwing into the frames; a recording cut off mid-line keeps every whole line before the cut.
/// </summary>
public sealed class InputScriptDamageTests : IDisposable
{
    private const int FramesPlayed = 40;

    private static readonly string[] Members =
        ["kind", "frame", "seconds", "key", "axis", "value", "x", "y", "path", "button", "width", "height", "seed", "scene", "touch", "startUtc", "timeZone", "preferences", "ints", "floats", "strings"];

    private static readonly string[] KeyNames = Enum.GetNames<Key>().Where(k => k != nameof(Key.None)).ToArray();

    private static readonly Gen<JsonObject> StartLine =
        Gen.Select(Gen.Int, Gen.Bool, Gen.OneOf("UTC", "Europe/Berlin"), Gen.Int[-5, 5], (seed, touch, zone, level) => new JsonObject
        {
            ["kind"] = "start",
            ["seed"] = seed,
            ["scene"] = "Test",
            ["width"] = 540,
            ["height"] = 960,
            ["touch"] = touch,
            ["startUtc"] = "2026-05-01T10:00:00.0000000Z",
            ["timeZone"] = zone,
            ["preferences"] = JsonNode.Parse($"{{\"ints\":{{\"CurrentLevelNumber\":{level}}},\"floats\":{{\"MusicVolume\":0.5}},\"strings\":{{\"Car\":\"Van é\"}}}}"),
        });

    private static readonly Gen<JsonObject> EventBody = Gen.OneOf(
        Gen.Double[0, 0.1].Select(s => new JsonObject { ["kind"] = "time", ["seconds"] = s }),
        Gen.Select(Gen.OneOf("keyDown", "keyUp", "keyTap"), Gen.OneOf(KeyNames), (kind, key) => new JsonObject { ["kind"] = kind, ["key"] = key }),
        Gen.Float[-1, 1].Select(v => new JsonObject { ["kind"] = "axis", ["axis"] = "Horizontal", ["value"] = v }),
        Gen.Select(Gen.Float[0, 1000], Gen.Float[0, 1000], (x, y) => new JsonObject { ["kind"] = "pointerMove", ["x"] = x, ["y"] = y }),
        Gen.Select(Gen.OneOf("pointerDown", "pointerUp", "pointerTap"), Gen.Int[0, 2], Gen.Float[0, 500], (kind, b, x) =>
            new JsonObject { ["kind"] = kind, ["button"] = b, ["x"] = x, ["y"] = x / 2 }),
        Gen.Select(Gen.Int[100, 2000], Gen.Int[100, 2000], (w, h) => new JsonObject { ["kind"] = "screen", ["width"] = w, ["height"] = h }),
        Gen.OneOf("focusLost", "focusGained", "pause", "resume").Select(kind => new JsonObject { ["kind"] = kind }));

    /// <summary>A script as the recorder writes one: a start line, then events in frame order, then a quit; every line ends with a line break.</summary>
    private static readonly Gen<byte[]> ValidScript =
        Gen.Select(StartLine, Gen.Select(Gen.Int[0, 3], EventBody).Array[0, 25], (start, events) =>
        {
            var lines = new List<string> { start.ToJsonString() };
            long frame = 1;
            foreach (var (step, body) in events)
            {
                frame += step;
                var line = new JsonObject { ["frame"] = frame };
                foreach (var (k, v) in body.ToList())
                {
                    body.Remove(k);
                    line[k] = v;
                }
                lines.Add(line.ToJsonString());
            }
            lines.Add(new JsonObject { ["frame"] = frame + 1, ["kind"] = "quit" }.ToJsonString());
            return Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")));
        });

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_valid_script_reads_whole() =>
        SeededProperty.Check(ValidScript, bytes => Assert.Equal(Lines(bytes).Length - 1, LoadsAndPlays(bytes)!.Events.Count), iterations: 100, stream: 31, print: Damage.Show);

    [Fact]
    public void A_damaged_script_is_refused_in_one_line_or_plays_without_throwing() =>
        SeededProperty.Check(Damage.Of(ValidScript, Members), bytes => LoadsAndPlays(bytes), iterations: 300, stream: 32, print: Damage.Show);

    /// <summary>A run that was killed leaves its recording cut anywhere: every line that was whole is replayed.</summary>
    [Fact]
    public void A_recording_cut_at_any_length_replays_every_whole_line_before_the_cut()
    {
        for (int i = 0; i < 2; i++)
        {
            var valid = SeededProperty.Draw(ValidScript, stream: 33, index: i);
            var lines = Lines(valid);
            var events = InputScript.Parse(lines, out _)!.Events;
            // Where each line's text ends: a cut there or later leaves that line whole.
            var ends = new List<int>();
            foreach (var line in lines) ends.Add((ends.Count == 0 ? 0 : ends[^1] + 1) + Encoding.UTF8.GetByteCount(line));
            foreach (var cut in Damage.Truncations(valid))
            {
                var script = LoadsAndPlays(cut);
                Assert.NotNull(script);
                int whole = ends.Count(end => end <= cut.Length);
                // The first line is the start line, not an event.
                Assert.Equal(events.Take(Math.Max(0, whole - 1)), script.Events);
            }
        }
    }

    // Each row stands for a fault. The damage property found the half-character escape and the frame time, the
    // cut property the cut-off line (each shrunk here by hand); the rest came from reading the reader.
    public static TheoryData<string, string, bool> FoundByTheProperties => new()
    {
        { "escaped lone surrogate as a kind", "{\"frame\":1,\"kind\":\"\\udc00\"}\n", false },
        { "escaped lone surrogate in a preference", "{\"kind\":\"start\",\"preferences\":{\"strings\":{\"Car\":\"\\ud800\"}}}\n", false },
        { "escaped lone surrogate as a preference's name", "{\"kind\":\"start\",\"preferences\":{\"ints\":{\"\\ud800\":1}}}\n", false },
        { "key name with a line break", "{\"frame\":1,\"kind\":\"keyDown\",\"key\":\"A\\nB\"}\n", false },
        { "key names joined as flags", "{\"frame\":1,\"kind\":\"keyDown\",\"key\":\"A,B\"}\n", false },
        { "key name with a space after it", "{\"frame\":1,\"kind\":\"keyDown\",\"key\":\"A \"}\n", false },
        { "frame time far beyond a frame", "{\"frame\":1,\"kind\":\"time\",\"seconds\":1e300}\n", false },
        { "unknown time zone with a line break", "{\"kind\":\"start\",\"timeZone\":\"Mars\\nBase\"}\n", false },
        { "last line cut off", "{\"frame\":1,\"kind\":\"keyDown\",\"key\":\"A\"}\n{\"frame\":2,\"ki", true },
    };

    [Theory]
    [MemberData(nameof(FoundByTheProperties))]
    public void Shrunk_inputs_the_properties_found(string name, string file, bool plays)
    {
        _ = name;
        Assert.Equal(plays, LoadsAndPlays(Encoding.UTF8.GetBytes(file)) != null);
    }

    /// <summary>Reads the script as --input does, then plays it as the headless host does; answers the script, or null when it was refused.</summary>
    private InputScript? LoadsAndPlays(byte[] bytes)
    {
        string path = _dir.File($"script-{Guid.NewGuid():N}.jsonl");
        File.WriteAllBytes(path, bytes);
        var stderr = new StringWriter();

        var script = ScriptedPlay.Load(path, stderr);
        var clock = script == null ? null : ScriptedPlay.MakeClock(script, path, stderr);

        var said = stderr.ToString();
        if (script != null && clock != null)
        {
            // A warning that a cut-off last line was left out is the only thing a script that plays may say.
            Assert.True(said == "" || said.Contains("cut off"), said);
        }
        if (said != "")
        {
            Assert.EndsWith("\n", said);
            var line = said[..^1];
            Assert.StartsWith($"getaway: {path} line ", line);
            Damage.AssertOneClearLine(line, longest: 600 + path.Length);
        }
        if (script == null || clock == null) return null;

        using var t = new TestRuntime();
        ScriptedPlay.ApplyPreferences(t.Runtime, script);
        t.Host.Session = new InputScriptPlayer(script, t.Runtime, t.Input);
        t.Frame((int)Math.Min(script.LastFrame + 1, FramesPlayed));
        return script;
    }

    private static string[] Lines(byte[] bytes) => new StreamReader(new MemoryStream(bytes), Encoding.UTF8).ReadToEnd().Split('\n') is var parts && parts[^1] == ""
        ? parts[..^1]
        : parts;
}
