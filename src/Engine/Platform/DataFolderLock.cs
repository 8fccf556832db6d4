namespace Engine.Platform;

/// <summary>
/// Claims a data folder for one process: a lock file held open with an exclusive lock for as long as this
/// object lives. Taking it also proves the folder usable: it exists or can be made, and takes a write.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "getaway.lock";

    // What .NET reports when another process holds the file's lock: the errno of flock (EWOULDBLOCK on
    // Linux), or the sharing violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file, string? notice)
    {
        Folder = folder;
        _file = file;
        Notice = notice;
    }

    public string Folder { get; }

    /// <summary>A line for the log when something had to be set right to take the lock (a link in the lock's place moved aside).</summary>
    public string? Notice { get; }

    /// <summary>The lock on <paramref name="folder"/>, or null with the reason; <paramref name="heldElsewhere"/> when another process has it.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem, out bool heldElsewhere)
    {
        problem = "";
        heldElsewhere = false;
        if (InTheWay(folder) is string blocker)
        {
            problem = blocker;
            return null;
        }
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(folder);
            // Unbuffered, so that a failed write fails here and not again when the stream is closed; never through
            // a link, which would let the process number overwrite whatever file it leads to.
            file = DataFile.OpenForWriting(Path.Combine(folder, FileName), DataFileMode.OpenOrCreate, out var notice, read: true, exclusiveLock: true);
            // Writing the process number also finds a full or read-only file system now, not at the first save.
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            file.Flush(flushToDisk: true);
            return new DataFolderLock(folder, file, notice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file?.Dispose();
            heldElsewhere = e.HResult is WouldBlock or SharingViolation;
            problem = e.Message;
            return null;
        }
    }

    /// <summary>What stands where <paramref name="folder"/> or one of the folders above it should be, if anything.</summary>
    private static string? InTheWay(string folder)
    {
        for (var path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            string what = path == Path.GetFullPath(folder) ? "it" : path;
            switch (StoredFile.KindOf(path))
            {
                case StoredFileKind.Regular: return $"{what} is a file, not a folder";
                case StoredFileKind.Other: return $"{what} is not a folder (a special file, or a link that leads nowhere or round in a loop)";
                case StoredFileKind.Directory: return null;
            }
        }
        return null;
    }

    public void Dispose() => _file.Dispose();
}
