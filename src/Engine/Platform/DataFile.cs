using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Platform;

/// <summary>How a file of the data folder is opened for writing.</summary>
public enum DataFileMode
{
    /// <summary>Opened as it is, made when missing.</summary>
    OpenOrCreate,
    /// <summary>Emptied, made when missing.</summary>
    Create,
    /// <summary>Made afresh; there must be nothing of that name.</summary>
    CreateNew,
}

/// <summary>
/// Opens the files the game writes in its data folder without ever following a symbolic link in their
/// place: a link there (which could lead to any file of the user's) is moved aside with one line, and the
/// open itself refuses a link that appears in between. Only regular files are opened: a FIFO or a device in
/// the way is refused without blocking.
/// </summary>
public static class DataFile
{
    private const int WriteOnly = 1, ReadWrite = 2;
    private const int Create = 0x40, Exclusive = 0x80, Truncate = 0x200, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int NewFileMode = 438; // 0666, less the umask, as .NET makes files
    private const int LinkLoop = 40;
    private const int AtEmptyPath = 0x1000;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link (leading anywhere, or nowhere).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves a symbolic link at <paramref name="path"/> aside as path.link-&lt;UTC time&gt; (the link itself;
    /// what it leads to is not touched); answers the line saying so, or null when there was none. A link
    /// that cannot be moved is removed.
    /// </summary>
    public static string? MoveLinkAside(string path)
    {
        if (!IsLink(path)) return null;
        string target = new FileInfo(path).LinkTarget ?? "?";
        string aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            return $"{path} was a symbolic link (to {target}); moved it to {aside} and wrote a file of its own";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(path);
            return $"{path} was a symbolic link (to {target}); removed it and wrote a file of its own";
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing (and reading with <paramref name="read"/>) without following a
    /// link: a link in its place is moved aside first and <paramref name="notice"/> says so. With
    /// <paramref name="exclusiveLock"/> the file is also locked against other processes (an
    /// <see cref="IOException"/> whose HResult is EWOULDBLOCK when one has it). Throws
    /// <see cref="IOException"/> for anything that is not a regular file.
    /// </summary>
    public static FileStream OpenForWriting(string path, DataFileMode mode, out string? notice, bool read = false, bool exclusiveLock = false)
    {
        notice = mode == DataFileMode.CreateNew ? null : MoveLinkAside(path);
        if (!OperatingSystem.IsLinux() || NoFollowFlag() is not int noFollow) return OpenPortably(path, mode, read, exclusiveLock);
        int flags = (read ? ReadWrite : WriteOnly) | Create | noFollow | NonBlocking | CloseOnExec;
        if (mode == DataFileMode.Create) flags |= Truncate;
        if (mode == DataFileMode.CreateNew) flags |= Exclusive;
        int fd = Open(path, flags, NewFileMode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw Failure(path, errno == LinkLoop ? "it is a symbolic link, which is not followed" : Marshal.GetPInvokeErrorMessage(errno), errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!IsRegular(fd)) throw Failure(path, "it is not a regular file", 0);
            if (exclusiveLock && Flock(fd, LockExclusive | LockNonBlocking) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw Failure(path, Marshal.GetPInvokeErrorMessage(errno), errno);
            }
            // Unbuffered: a failed write fails in the call that made it, and leaves nothing half-written behind for later.
            return new FileStream(handle, read ? FileAccess.ReadWrite : FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream OpenPortably(string path, DataFileMode mode, bool read, bool exclusiveLock)
    {
        if (mode != DataFileMode.CreateNew && IsLink(path)) throw Failure(path, "it is a symbolic link, which is not followed", 0);
        var fileMode = mode switch
        {
            DataFileMode.Create => FileMode.Create,
            DataFileMode.CreateNew => FileMode.CreateNew,
            _ => FileMode.OpenOrCreate,
        };
        return new FileStream(path, fileMode, read ? FileAccess.ReadWrite : FileAccess.Write, exclusiveLock ? FileShare.None : FileShare.Read, bufferSize: 0);
    }

    private static string Larger(long maxBytes) =>
        maxBytes % (1024 * 1024) == 0 ? $"it is larger than {maxBytes / (1024 * 1024)} MB" : $"it is larger than {maxBytes} bytes";

    private static IOException Failure(string path, string reason, int errno) => new($"{path}: {reason}") { HResult = errno };

    /// <summary>A name beside <paramref name="path"/> for a link moved out of the way, unused so far.</summary>
    private static string AsidePath(string path)
    {
        var stamp = UtcNowForFileNames().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.link-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside) || IsLink(aside); n++) aside = $"{path}.link-{stamp}-{n}";
        return aside;
    }

    // A moved link's name must tell a person when it was set aside; a stepped clock gives every run one time.
#pragma warning disable RS0030
    private static DateTime UtcNowForFileNames() => TimeProvider.System.GetUtcNow().UtcDateTime;
#pragma warning restore RS0030

    // The flag's value differs between the architectures Linux runs on.
    private static int? NoFollowFlag() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => null,
    };

    private static bool IsRegular(int fd) => TypeAndSize(fd) is { } found && (found.Mode & TypeMask) == TypeRegular;

    private static (int Mode, long Size)? TypeAndSize(int fd)
    {
        var buffer = new byte[256];
        if (Statx(fd, "", AtEmptyPath, 0x201, buffer) != 0) return null;
        return (BitConverter.ToUInt16(buffer, 28), (long)BitConverter.ToUInt64(buffer, 40));
    }

    /// <summary>
    /// Opens <paramref name="path"/> (links followed) for reading if it is a regular file of at most
    /// <paramref name="maxBytes"/>; otherwise null with the reason. A FIFO or a device is refused without
    /// waiting on it, and nothing is read to find out.
    /// </summary>
    public static FileStream? OpenRegularForReading(string path, long maxBytes, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            if (StoredFile.KindOf(path) != StoredFileKind.Regular)
            {
                problem = "it is not a regular file";
                return null;
            }
            var portable = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (portable.Length <= maxBytes) return portable;
            portable.Dispose();
            problem = Larger(maxBytes);
            return null;
        }
        int fd = Open(path, NonBlocking | CloseOnExec, 0);
        if (fd < 0)
        {
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var found = TypeAndSize(fd);
        int type = (found?.Mode ?? 0) & TypeMask;
        problem = found == null ? "its kind cannot be told" :
            type == TypeDirectory ? "it is a folder, not a file" :
            type != TypeRegular ? "it is not a regular file (a FIFO, a device or a socket)" :
            found.Value.Size > maxBytes ? Larger(maxBytes) : "";
        if (problem.Length > 0)
        {
            handle.Dispose();
            return null;
        }
        return new FileStream(handle, FileAccess.Read);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
