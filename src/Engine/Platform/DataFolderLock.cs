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

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>The lock on <paramref name="folder"/>, or null with the reason; <paramref name="heldElsewhere"/> when another process has it.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem, out bool heldElsewhere)
    {
        problem = "";
        heldElsewhere = false;
        if (StoredFile.KindOf(folder) is StoredFileKind.Regular or StoredFileKind.Other)
        {
            problem = "it is a file, not a folder";
            return null;
        }
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(folder);
            file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Writing the process number also finds a full or read-only file system now, not at the first save.
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            file.Flush(flushToDisk: true);
            return new DataFolderLock(folder, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file?.Dispose();
            heldElsewhere = e.HResult is WouldBlock or SharingViolation;
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
