using System.Runtime.InteropServices;

namespace Udoriz.Platform.Launcher;

/// <summary>The few C library calls the single-instance socket needs that .NET does not offer.</summary>
internal static partial class Posix
{
    const string Libc = "libc";
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxBasicStats = 0x7ff;
    public const int LockExclusive = 2, LockUnlock = 8;

    [LibraryImport(Libc)] public static partial uint getuid();

    [LibraryImport(Libc, SetLastError = true)] public static partial int flock(int fd, int operation);

    /// <summary>Read-only, closed on exec: the same flag values on every Linux architecture.</summary>
    public const int OpenReadOnlyCloseOnExec = 0x80000;

    [LibraryImport(Libc, StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int open(string path, int flags);

    [LibraryImport(Libc)] public static partial int close(int fd);

    [LibraryImport(Libc, StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [LibraryImport(Libc, StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial IntPtr realpath(string path, IntPtr resolved);

    [LibraryImport(Libc)] private static partial void free(IntPtr p);

    /// <summary>Owner and mode bits of a path, not following a last symlink; null when it does not exist.</summary>
    public static (uint uid, UnixFileMode mode, bool isDirectory, bool isSocket, bool isLink)? LStat(string path)
    {
        // statx's buffer has one layout on every architecture, unlike struct stat.
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxBasicStats, buffer) != 0) return null;
        uint uid = BitConverter.ToUInt32(buffer, 20);
        ushort mode = BitConverter.ToUInt16(buffer, 28);
        int type = mode & 0xF000;
        return (uid, (UnixFileMode)(mode & 0xFFF), type == 0x4000, type == 0xC000, type == 0xA000);
    }

    /// <summary>The path with every symlink, "." and ".." resolved as the kernel does; null when it does not exist.</summary>
    public static string? RealPath(string path)
    {
        IntPtr p = realpath(path, IntPtr.Zero);
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { free(p); }
    }
}
