using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Which file a path really names, whatever way it is spelt: through symbolic links, "..", another mount of
/// the same folder, or a hard link. Two paths name the same file when their identities (device and inode)
/// are equal; a path with nothing there yet is compared by where it would land once every link above it
/// and in its place is followed.
/// </summary>
public static class FileIdentity
{
    private const int AtCurrentFolder = -100;
    private const uint StatxBasic = 0x7FF;
    private const int InodeOffset = 32, DeviceMajorOffset = 136, DeviceMinorOffset = 140;
    private const int LongestLinkChain = 40;

    /// <summary>The device and inode of the file <paramref name="path"/> leads to (links followed); null when there is none or the system cannot tell.</summary>
    public static (ulong Device, ulong Inode)? Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxBasic, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        ulong device = ((ulong)BitConverter.ToUInt32(buffer, DeviceMajorOffset) << 32) | BitConverter.ToUInt32(buffer, DeviceMinorOffset);
        return (device, BitConverter.ToUInt64(buffer, InodeOffset));
    }

    /// <summary>
    /// The absolute path <paramref name="path"/> lands on with every symbolic link followed, also for a file
    /// that does not exist yet (the folders above it are resolved, and a link in its place is followed to
    /// where it points).
    /// </summary>
    public static string Resolved(string path) => Resolved(Path.GetFullPath(path), 0);

    private static string Resolved(string full, int depth)
    {
        if (depth > LongestLinkChain) return full;
        if (RealPath(full) is string real) return real;
        string? parent = Path.GetDirectoryName(full);
        if (parent == null) return full;
        string here = Path.Combine(Resolved(parent, depth + 1), Path.GetFileName(full));
        // A link that leads nowhere yet: a write would create what it points to.
        string? target = LinkTarget(here);
        if (target == null) return here;
        return Resolved(Path.GetFullPath(target, Path.GetDirectoryName(here)!), depth + 1);
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) || Directory.Exists(path) ? path : null;
        IntPtr resolved;
        try
        {
            resolved = NativeRealPath(path, IntPtr.Zero);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        if (resolved == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Free(resolved);
        }
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "realpath")]
    private static extern IntPtr NativeRealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr pointer);
}
