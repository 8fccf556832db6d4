/*
 * Runs the launcher with real command lines on a data folder filled beforehand, and judges it by
 * exit code, error text and what is left on disk. For a refusal, Refused names the case, Place
 * turns it into a path and makes the links it needs, and Snapshot is taken before and after the
 * run for comparison. xUnit builds a new instance for each case, so a file deleted or linked in
 * one case does not carry over to the next.
 */
using Getaway;
using Testing;

namespace Game.Tests.Launching;

/// <summary>
/// An output of the run (--trace, --record, --audio-out, --screenshot) that lands on a file the game keeps in
/// its data folder, by whatever path, is refused with exit code 2 before anything is opened: the kept file is
/// untouched and no other file of the folder is made. Outputs elsewhere, or beside the kept files under
/// names of their own, are written as before.
/// </summary>
public sealed class OutputFilesTests : IDisposable
{
    /// <summary>
    /// Written into each seeded file, so any overwrite shows as changed text; the level number 7 is
    /// what the permitted run looks for afterwards.
    /// </summary>
    private const string Progress = "{\"ints\":{\"CurrentLevelNumber\":7},\"floats\":{},\"strings\":{}}";

    private readonly TempFolder _root = new();

    public OutputFilesTests()
    {
        Directory.CreateDirectory(Data);
        // File.WriteAllText makes no folders, so this one must exist before the loop reaches
        // analytics/engine.jsonl.
        Directory.CreateDirectory(Path.Combine(Data, "analytics"));
        Directory.CreateDirectory(Other);
        foreach (var name in new[] { "preferences.json", "notifications.bin", "getaway.log", "getaway.log.1", "getaway.lock", "analytics/engine.jsonl" })
        {
            File.WriteAllText(Path.Combine(Data, name), Progress);
        }
    }

    public void Dispose() => _root.Dispose();

    private string Data => _root.File("data");

    private string Other => _root.File("other");

    /// <summary>Makes the path a case names, links included, inside the temporary folder.</summary>
    private string Place(string how, string kept) => how switch
    {
        "itself" => Path.Combine(Data, kept),
        "dot-dot" => Path.Combine(Other, "..", "data", ".", kept),
        "relative" => Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(Data, kept)),
        "symlink" => Link(Path.Combine(Other, "link.out"), Path.Combine(Data, kept)),
        "symlink to a link" => Link(Path.Combine(Other, "link2.out"), Link(Path.Combine(Other, "link1.out"), Path.Combine(Data, kept))),
        "linked folder" => Path.Combine(Link(Path.Combine(Other, "folder"), Data), kept),
        "link to one not made yet" => Link(Path.Combine(Other, "early.out"), Missing(Path.Combine(Data, kept))),
        "hard link" => SpecialFiles.HardLink(Path.Combine(Other, "hard.out"), Path.Combine(Data, kept)),
        _ => throw new ArgumentException(how),
    };

    private static string Link(string at, string to)
    {
        // The target need not exist, which lets a case link to a kept file that has been deleted.
        File.CreateSymbolicLink(at, to);
        return at;
    }

    /// <summary>
    /// Runs as an argument of Link, so the seeded file is gone before the link is made: early.out
    /// then points at nothing, and opening it for writing would create the kept file.
    /// </summary>
    private static string Missing(string path)
    {
        File.Delete(path);
        return path;
    }

    public static TheoryData<string, string, string> Refused()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var how in new[] { "itself", "dot-dot", "relative", "symlink", "symlink to a link", "linked folder", "link to one not made yet", "hard link" })
        {
            // Eight ways times six pairs give 48 cases; the one added below makes 49.
            foreach (var (option, kept) in new[]
            {
                ("--trace", "preferences.json"), ("--trace", "getaway.lock"), ("--trace", "analytics/engine.jsonl"),
                ("--audio-out", "notifications.bin"), ("--audio-out", "getaway.log"), ("--trace", "getaway.log.1"),
            })
            {
                cases.Add(how, option, kept);
            }
        }
        // The constructor does not seed this name, so it has to be refused with no such file on
        // disk.
        cases.Add("itself", "--trace", ".preferences.json.4242.tmp");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_output_on_a_kept_file_is_refused_before_anything_is_opened(string how, string option, string kept)
    {
        string path = Place(how, kept);
        // Taken after Place, which may delete the kept file; taken earlier, that deletion would
        // look like a change made by the run.
        var before = Snapshot();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--frames", "5", "--data-dir", Data, option, path], new StringWriter(), stderr);
        Assert.Equal(Launcher.ExitUsage, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message must repeat the path as it was typed, not the file it resolves to.
        Assert.StartsWith($"getaway: {option} {path} is the game's own ", line);
        // Compares names and contents, so a file added, removed or rewritten fails the case.
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    public void The_window_outputs_are_refused_before_the_window_is_asked_for(string option)
    {
        var stderr = new StringWriter();
        // Without --headless this run is headed for a window, so the refusal has to come first.
        int code = Launcher.Run(["--frames", "5", "--data-dir", Data, option, Place("symlink", "preferences.json")], new StringWriter(), stderr);
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains("is the game's own preferences.json", stderr.ToString());
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(Data, "preferences.json")));
    }

    /// <summary>
    /// Two of these names begin like a kept file or folder, so refusing by prefix would fail here.
    /// </summary>
    [Theory]
    [InlineData("trace.jsonl")]
    [InlineData("preferences.json.trace")]
    [InlineData("analytics.jsonl")]
    public void An_output_beside_the_kept_files_under_its_own_name_is_written(string name)
    {
        string path = Path.Combine(Data, name);
        int code = Launcher.Run(["--headless", "--frames", "5", "--data-dir", Data, "--trace", path], new StringWriter(), new StringWriter());
        Assert.Equal(Launcher.ExitOk, code);
        Assert.True(new FileInfo(path).Length > 0);
        // Looks only for the level number, as a run that goes ahead may save the file again with
        // more in it.
        Assert.Contains("\"CurrentLevelNumber\":7", File.ReadAllText(Path.Combine(Data, "preferences.json")));
    }

    /// <summary>Every file under the data folder with its bytes, links not followed.</summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories)) files[Path.GetRelativePath(Data, file)] = File.ReadAllText(file);
        return files;
    }
}
