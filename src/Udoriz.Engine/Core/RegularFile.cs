using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Udoriz.Engine;

/// <summary>
/// Opens a file by name only when it is a regular file, and reads it only up to a limit. A named
/// pipe blocks the open until a writer comes, a device or /proc-like stream may never end: the
/// check is made on the open descriptor (opened without waiting), so nothing can be swapped in
/// between the look and the read.
/// </summary>
public static partial class RegularFile
{
    const int ReadOnly = 0, NoControllingTerminal = 0x100, NonBlocking = 0x800, CloseOnExec = 0x80000;
    const int GetFlags = 3, SetFlags = 4, EmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ModeOffset = 28, SizeOffset = 40; // struct statx is the same on every architecture

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int fd, string path, int flags, uint mask, byte[] buffer);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>
    /// The file opened for reading. A missing file throws <see cref="FileNotFoundException"/> (or
    /// <see cref="DirectoryNotFoundException"/>) as <see cref="File.OpenRead"/> does; anything but a
    /// regular file throws <see cref="NotRegularFileException"/>.
    /// </summary>
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw new NotRegularFileException(path, "a folder");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize);
        }
        int fd = Open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
        try
        {
            string? kind = KindOf(fd, out _);
            if (kind is not null) throw new NotRegularFileException(path, kind);
            // Waiting reads again, as every other stream of ours.
            int flags = Fcntl(fd, GetFlags, 0);
            if (flags >= 0) _ = Fcntl(fd, SetFlags, flags & ~NonBlocking);
        }
        catch
        {
            _ = Close(fd);
            throw;
        }
        // Reads of a regular file never wait on a peer, so the handle is a plain one (async reads run on the pool).
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize);
    }

    /// <summary>
    /// The whole file, when it is a regular file of at most <paramref name="maxBytes"/> bytes; a
    /// larger one throws <see cref="FileTooLargeException"/> before more than the limit is read
    /// (a file that grows while read, or reports no size as /proc does, is held to it too).
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using FileStream stream = OpenRead(path, bufferSize: 1);
        long announced = OperatingSystem.IsLinux() ? SizeOf(stream.SafeFileHandle) : stream.Length;
        if (announced > maxBytes) throw new FileTooLargeException(path, maxBytes);
        using var buffer = new MemoryStream(announced > 0 ? (int)announced : 4096);
        byte[] chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    /// <summary>The file as text (UTF-8 unless a byte-order mark says otherwise), held to the limit as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Whether the path names a regular file now (through links): a look before offering it, not a guard for opening it.</summary>
    public static bool Exists(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (!OperatingSystem.IsLinux()) return File.Exists(path);
        var buffer = new byte[256];
        return Statx(-100, path, 0, StatxType, buffer) == 0 && (BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000) == 0x8000;
    }

    /// <summary>Null for a regular file, else what it is.</summary>
    static string? KindOf(int fd, out long size)
    {
        var buffer = new byte[256];
        size = 0;
        if (Statx(fd, "", EmptyPath, StatxType | StatxSize, buffer) != 0)
            throw new IOException($"cannot look at an open file (error {Marshal.GetLastPInvokeError()})");
        size = BitConverter.ToInt64(buffer, SizeOffset);
        return (BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    static long SizeOf(SafeFileHandle handle)
    {
        KindOf((int)handle.DangerousGetHandle(), out long size);
        return size;
    }

    static Exception OpenError(string path, int errno) => errno switch
    {
        2 => new FileNotFoundException($"no such file: {path}", path),
        20 => new DirectoryNotFoundException($"no such file: {path} (a part of it is not a folder)"),
        13 or 1 => new UnauthorizedAccessException($"permission denied: {path}"),
        21 => new NotRegularFileException(path, "a folder"),
        40 => new IOException($"too many symbolic links: {path}"),
        _ => new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };
}

/// <summary>A file opened by name that is a pipe, a device, a folder or a socket.</summary>
public sealed class NotRegularFileException(string path, string kind)
    : IOException($"{path} is {kind}, not a regular file")
{
    public string FilePath { get; } = path;
}

/// <summary>A file larger than what its reader takes.</summary>
public sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"{path} is larger than {Describe(maxBytes)}")
{
    public string FilePath { get; } = path;

    static string Describe(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : bytes >= 1 << 10 ? $"{bytes >> 10} KB" : $"{bytes} bytes";
}
