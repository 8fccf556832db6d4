using Engine.Core;
using Engine.Platform;
using QEV.Services.Backends;
using QEV.Services.Internal;
using Testing;

namespace Game.Tests.Services;

/// <summary>
/// Every file the game writes in its data folder (the lock, the log, an analytics file, the temporary files
/// of the preferences and of the notifications) is written as a file of its own whatever is in its place: a
/// symbolic link there (to a file of the user's, to nothing yet, to a folder) is moved aside or removed with
/// one line and what it leads to is untouched; a FIFO never blocks the game.
/// </summary>
public sealed class DataFolderLinkTests : IDisposable
{
    private const string Precious = "the user's own file";

    private readonly TempFolder _root = new();

    public DataFolderLinkTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Victim, Precious);
    }

    public void Dispose() => _root.Dispose();

    private string Data => _root.File("data");

    private string Outside => _root.File("outside");

    private string Victim => Path.Combine(Outside, "victim.txt");

    /// <summary>Where each writer puts its file, and the write it makes (answering the lines it logged).</summary>
    private static readonly Dictionary<string, (string File, Func<string, string, Logger, IDisposable?> Write)> Writers = new()
    {
        ["lock"] = (DataFolderLock.FileName, (folder, _, _) => DataFolderLock.TryTake(folder, out _, out _)),
        ["log"] = (Logger.FileName, (_, file, logger) =>
        {
            var log = new Logger { WriteToConsole = false };
            log.AddSink(e => logger.Write(e.Level, e.Message));
            log.OpenFile(file);
            log.Info("a line of this run");
            return log;
        }),
        ["analytics"] = (Path.Combine(AnalyticsBackend.FolderName, "engine.jsonl"), (_, file, logger) =>
        {
            var events = new AnalyticsEventFile(file, logger);
            events.Append("{\"event\":\"level_start\"}", DateTimeOffset.UnixEpoch);
            return events;
        }),
        ["preferences save"] = (Path.GetFileName(DataFolder.TemporaryPath(Preferences.FileName, Environment.ProcessId)), (folder, _, _) =>
        {
            DataFolder.WriteAtomically(Path.Combine(folder, Preferences.FileName), "{}"u8.ToArray());
            return null;
        }),
        ["notifications save"] = (Path.GetFileName(DataFolder.TemporaryPath("notifications.bin", Environment.ProcessId)), (folder, _, _) =>
        {
            new Serializer(Path.Combine(folder, "notifications.bin")).Serialize([]);
            return null;
        }),
    };

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var writer in Writers.Keys)
        {
            foreach (var inTheWay in new[] { "link to a file", "link to nothing yet", "link to a folder", "link to a device", "fifo" }) cases.Add(writer, inTheWay);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Whatever_is_in_its_place_the_write_never_goes_through_it(string writer, string inTheWay)
    {
        var (name, write) = Writers[writer];
        string file = Path.Combine(Data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string missing = Path.Combine(Outside, "not-yet.txt");
        switch (inTheWay)
        {
            case "link to a file": File.CreateSymbolicLink(file, Victim); break;
            case "link to nothing yet": File.CreateSymbolicLink(file, missing); break;
            case "link to a folder": File.CreateSymbolicLink(file, Outside); break;
            case "link to a device": File.CreateSymbolicLink(file, "/dev/full"); break;
            default: SpecialFiles.Fifo(file); break;
        }
        var logger = new Logger { WriteToConsole = false };
        logger.StartCapture();
        using (Runs(() => write(Data, file, logger), out var finished))
        {
            Assert.True(finished, $"the {writer} write blocked on a {inTheWay}");
        }

        Assert.Equal(Precious, File.ReadAllText(Victim));
        Assert.False(File.Exists(missing), "a write made the file the link led to");
        Assert.Equal([Path.GetFileName(Victim)], Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
        if (inTheWay == "fifo") return;
        // The link is gone from the file's place, and it says so once (the temporary files' own write is renamed away).
        Assert.False(DataFile.IsLink(file));
        var said = logger.Captured.Where(e => e.Message.Contains("was a symbolic link", StringComparison.Ordinal)).ToList();
        if (writer is "log" or "analytics") Assert.Single(said);
        if (writer is "lock" or "log" or "analytics") Assert.True(File.Exists(file) && !DataFile.IsLink(file));
    }

    [Fact]
    public void A_link_in_the_locks_place_is_moved_aside_and_the_lock_still_keeps_a_second_game_out()
    {
        File.CreateSymbolicLink(Path.Combine(Data, DataFolderLock.FileName), Victim);
        using var first = DataFolderLock.TryTake(Data, out _, out _);
        Assert.NotNull(first);
        Assert.StartsWith($"{Path.Combine(Data, DataFolderLock.FileName)} was a symbolic link (to {Victim}); moved it to ", first!.Notice);
        Assert.Single(Directory.GetFileSystemEntries(Data, DataFolderLock.FileName + ".link-*"));
        Assert.Null(DataFolderLock.TryTake(Data, out _, out bool heldElsewhere));
        Assert.True(heldElsewhere);
        Assert.Equal(Precious, File.ReadAllText(Victim));
    }

    [Fact]
    public void Temporary_files_are_removed_at_start_whatever_process_number_they_carry()
    {
        string prefs = Path.Combine(Data, Preferences.FileName);
        File.WriteAllText(prefs, "{\"ints\":{\"CurrentLevelNumber\":3}}");
        var leftovers = new[] { Environment.ProcessId, 1, 999999 }.Select(pid => DataFolder.TemporaryPath(prefs, pid)).ToList();
        // The first process on the machine is running; so is this one; a leftover of either is still a leftover.
        foreach (var leftover in leftovers) File.WriteAllText(leftover, "half a save");
        File.CreateSymbolicLink(DataFolder.TemporaryPath(prefs, 2), Victim);
        Assert.Equal(4, DataFolder.RemoveStaleTemporaryFiles(prefs));
        Assert.Equal([Preferences.FileName], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
        Assert.Equal(Precious, File.ReadAllText(Victim));
    }

    /// <summary>Runs <paramref name="write"/> on its own thread, waiting at most a few seconds for it.</summary>
    private static IDisposable Runs(Func<IDisposable?> write, out bool finished)
    {
        IDisposable? made = null;
        var thread = new Thread(() =>
        {
            try { made = write(); }
            catch (IOException) { }
        }) { IsBackground = true };
        thread.Start();
        finished = thread.Join(TimeSpan.FromSeconds(5));
        return new Disposer(() => made?.Dispose());
    }

    private sealed class Disposer(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
