using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>What a path names, as far as reading a stored file is concerned.</summary>
public enum StoredFileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, device, socket, dangling link or link loop: nothing to read, and opening it may block.</summary>
    Other,
}

/// <summary>
/// Reads the files the game keeps or ships (preferences, level data) without trusting them: only regular
/// files are opened, and never more than a given number of bytes is read.
/// </summary>
public static class StoredFile
{
    public const int OneMegabyte = 1024 * 1024;

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxBufferBytes = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;

    /// <summary>The kind of <paramref name="path"/>, found without opening it (links are followed).</summary>
    public static StoredFileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return StoredFileKind.Directory;
        bool listed = File.Exists(path);
        int? mode = TypeBits(path, out bool lookedUp);
        if (!lookedUp) return listed ? StoredFileKind.Regular : StoredFileKind.Missing;
        if (mode is not int m) return listed ? StoredFileKind.Other : StoredFileKind.Missing;
        return (m & TypeMask) switch
        {
            TypeRegular => StoredFileKind.Regular,
            TypeDirectory => StoredFileKind.Directory,
            _ => StoredFileKind.Other,
        };
    }

    /// <summary>
    /// The bytes of the regular file <paramref name="path"/>, if it is one of at most
    /// <paramref name="maxBytes"/>; otherwise false with the reason. <paramref name="unfit"/> tells a path
    /// that is not a small regular file (true) from one that could not be read just now (false).
    /// </summary>
    public static bool TryRead(string path, int maxBytes, out byte[] contents, out string problem, out bool unfit)
    {
        contents = Array.Empty<byte>();
        problem = "";
        unfit = true;
        switch (KindOf(path))
        {
            case StoredFileKind.Missing:
                problem = "it does not exist";
                return false;
            case StoredFileKind.Directory:
                problem = "it is a folder, not a file";
                return false;
            case StoredFileKind.Other:
                problem = "it is not a regular file";
                return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var kept = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                kept.Write(chunk, 0, read);
                if (kept.Length <= maxBytes) continue;
                problem = $"it is larger than {maxBytes / 1024} KB";
                return false;
            }
            contents = kept.ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unfit = false;
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The file-type bits of <paramref name="path"/>; null when it cannot be looked up; <paramref name="lookedUp"/> false where the system cannot tell.</summary>
    private static int? TypeBits(string path, out bool lookedUp)
    {
        lookedUp = false;
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[StatxBufferBytes];
        try
        {
            int result = Statx(AtCurrentFolder, path, 0, StatxType, buffer);
            lookedUp = true;
            if (result != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt16(buffer, StatxModeOffset);
    }

    // statx has one layout on every Linux architecture, unlike stat.
    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
