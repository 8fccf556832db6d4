using System.Globalization;

namespace Engine.Platform;

/// <summary>The app's persistent data folder: the command line's choice, else the desktop's usual place.</summary>
public static class DataFolder
{
    public const string AppFolderName = "getaway";

    public static string Resolve(string? explicitPath)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Writes <paramref name="contents"/> so that a crash leaves either the old file or the new one, never half of one.</summary>
    public static void WriteAtomically(string path, byte[] contents)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = TemporaryPath(path, Environment.ProcessId);
        try
        {
            using (var stream = OpenTemporary(temporary))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    // Made afresh, never opened through whatever is already there under its name: a link planted there
    // would have the write land on the file it leads to. Such a leftover is removed and the write made anew.
    private static FileStream OpenTemporary(string temporary)
    {
        try
        {
            return DataFile.OpenForWriting(temporary, DataFileMode.CreateNew, out _);
        }
        catch (IOException) when (File.Exists(temporary) || DataFile.IsLink(temporary))
        {
            if (DataFile.IsLink(temporary)) Engine.Core.Log.Warning($"{temporary} was a symbolic link (to {new FileInfo(temporary).LinkTarget}); removed it, and the save went to a file of its own");
            File.Delete(temporary);
            return DataFile.OpenForWriting(temporary, DataFileMode.CreateNew, out _);
        }
    }

    /// <summary>The temporary file a write of <paramref name="path"/> by process <paramref name="processId"/> goes through.</summary>
    public static string TemporaryPath(string path, int processId) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{processId}.tmp");

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind (killed mid-write, or
    /// their rename failed), whatever process number their names carry: the caller holds the folder's lock, so
    /// no other process is writing there. Answers how many.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string prefix = $".{Path.GetFileName(path)}.";
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFileSystemEntries(directory, prefix + "*.tmp").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var file in candidates)
        {
            var name = Path.GetFileName(file);
            var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out _)) continue;
            // A folder of that name is nobody's temporary file.
            if (Directory.Exists(file) && !DataFile.IsLink(file)) continue;
            if (TryDelete(file)) removed++;
        }
        return removed;
    }

    /// <summary>
    /// A name beside <paramref name="path"/> for keeping a damaged copy of it: path.damaged-&lt;UTC time&gt;,
    /// with a counter when a copy from the same second is already there.
    /// </summary>
    public static string DamagedCopyPath(string path)
    {
        var stamp = UtcNowForFileNames().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    // A kept copy's name must tell a person when it was set aside; a stepped clock gives every run one time.
#pragma warning disable RS0030
    private static DateTime UtcNowForFileNames() => TimeProvider.System.GetUtcNow().UtcDateTime;
#pragma warning restore RS0030

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
