/*
 * Exercises the data folder against real files in a temporary directory that each test gets for
 * itself. The lock tests take DataFolderLock twice, from this process and from a child process,
 * and feed it paths that cannot serve as a folder. The other tests cover what runs leave behind:
 * starting a TestRuntime on the folder clears temporary files, a failed DataFolder.WriteAtomically
 * cleans up after itself, and Logger.OpenFile moves the last log aside before starting a new one.
 */
using Engine.Core;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

/// <summary>The data folder's lock, the leftovers of killed writes, and the log kept across runs.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void One_process_at_a_time_holds_the_folder()
    {
        using (var first = DataFolderLock.TryTake(_dir.Path, out _, out _))
        {
            Assert.NotNull(first);
            // The second attempt comes from the same process, so the lock has to exclude that too.
            // heldElsewhere separates a folder in use from one that cannot be used, where it stays
            // false.
            Assert.Null(DataFolderLock.TryTake(_dir.Path, out var problem, out bool heldElsewhere));
            Assert.True(heldElsewhere, problem);
        }
        // The first lock was disposed at the end of the block above, so success here shows that
        // disposing releases the folder.
        using var again = DataFolderLock.TryTake(_dir.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_lock_holds_against_another_process()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var mine = DataFolderLock.TryTake(_dir.Path, out _, out _);
        Assert.NotNull(mine);
        // flock(1) asks the kernel without waiting: it fails while this process holds the lock.
        var other = System.Diagnostics.Process.Start("flock", ["--nonblock", "--exclusive", Path.Combine(_dir.Path, DataFolderLock.FileName), "true"]);
        other.WaitForExit();
        // Had flock obtained the lock it would have run "true" and exited with 0.
        Assert.NotEqual(0, other.ExitCode);
    }

    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("file/under/deeper", "/file is a file, not a folder")]
    [InlineData("loop", "it is not a folder (a special file, or a link that leads nowhere or round in a loop)")]
    [InlineData("loop/under", "/loop is not a folder")]
    [InlineData("long", "too long")]
    public void A_folder_that_cannot_be_used_is_refused_with_the_reason(string kind, string reason)
    {
        File.WriteAllText(_dir.File("file"), "x");
        // The link points at itself, so resolving it never reaches a folder.
        File.CreateSymbolicLink(_dir.File("loop"), _dir.File("loop"));
        // 300 characters is over the 255 that common file systems allow for one name.
        string folder = kind == "long" ? _dir.File(new string('n', 300)) : _dir.File(kind);

        Assert.Null(DataFolderLock.TryTake(folder, out var problem, out bool heldElsewhere));
        Assert.False(heldElsewhere);
        Assert.Contains(reason, problem);
        // A refused path must not be created as a side effect of trying it.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Temporary_files_are_removed_at_start_whatever_process_they_name_and_other_names_are_kept()
    {
        var path = _dir.File("preferences.json");
        int dead = DeadProcessId();
        var stale = DataFolder.TemporaryPath(path, dead);
        var ours = DataFolder.TemporaryPath(path, Environment.ProcessId);
        // A running process's number: the folder's lock says no other game writes here, so its name means nothing.
        var live = DataFolder.TemporaryPath(path, 1);
        var unrelated = _dir.File(".preferences.json.notapid.tmp");
        foreach (var f in new[] { stale, ours, live, unrelated }) File.WriteAllText(f, "{");

        // Building the runtime does the clean-up; no frame is run before the checks.
        using var t = new TestRuntime(dataFolder: _dir.Path);

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(ours));
        Assert.False(File.Exists(live));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void A_failed_write_leaves_no_temporary_file()
    {
        var path = _dir.File("preferences.json");
        // A folder sits where the file should go, so the write cannot put its result in place.
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => DataFolder.WriteAtomically(path, [1, 2, 3]));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void The_log_of_the_previous_run_is_kept_as_log_1()
    {
        var log = _dir.File(Logger.FileName);
        foreach (var run in new[] { "first", "second", "third" })
        {
            // Disposed at the end of each pass, so the next run opens the log after this one has
            // closed it.
            using var logger = new Logger { WriteToConsole = false };
            logger.OpenFile(log);
            logger.Info($"{run} run");
        }
        // Comparing the whole text shows that a run starts an empty log and does not append; the
        // first run's text is gone by now.
        Assert.Equal("[info] third run", File.ReadAllText(log).Trim());
        Assert.Equal("[info] second run", File.ReadAllText(Logger.PreviousRunPath(log)).Trim());
        Assert.Single(Directory.GetFiles(_dir.Path, "getaway.log*"), f => f.EndsWith(".1", StringComparison.Ordinal));
    }

    private static int DeadProcessId()
    {
        // Counts down to the first number without a /proc entry. Where there is no /proc at all,
        // the first candidate is returned.
        for (int pid = 3_999_999; ; pid--)
        {
            if (!Directory.Exists($"/proc/{pid}")) return pid;
        }
    }
}
