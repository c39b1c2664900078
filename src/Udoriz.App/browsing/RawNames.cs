using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Udoriz.App.Browsing;

/// <summary>
/// Names that are not UTF-8. .NET reads such a name with U+FFFD in place of its bad bytes, and
/// that text names no file. A folder holding one is read again byte by byte, and each such entry
/// gets a link with a readable name in the data folder, which opens the very same file.
/// </summary>
internal static class RawNames
{
    /// <summary>The data folder's folder of links, shared by every screen that lists files.</summary>
    public const string FolderName = "links";

    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// For each lossy full path in <paramref name="folder"/>, the openable paths that stand for
    /// its entries, in the file system's order (two bad names can read the same).
    /// </summary>
    public static Dictionary<string, Queue<string>> Aliases(string folder, string aliasRoot)
    {
        var found = new Dictionary<string, Queue<string>>(StringComparer.Ordinal);
        // The name's place in the entry below is that of 64-bit glibc and musl; a 32-bit libc has it elsewhere.
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return found;
        byte[] folderBytes = Encoding.UTF8.GetBytes(folder);
        IntPtr dir = opendir(Terminated(folderBytes));
        if (dir == IntPtr.Zero) return found;
        try
        {
            IntPtr entry;
            while ((entry = readdir(dir)) != IntPtr.Zero)
            {
                // dirent: inode, offset, record length, type, then the name.
                byte[] name = NameBytes(entry + 19);
                if (IsValid(name)) continue;
                string lossy = Path.Join(folder, Encoding.UTF8.GetString(name));
                byte[] raw = Join(folderBytes, name);
                if (Alias(raw, Encoding.UTF8.GetString(name), aliasRoot) is not { } alias) continue;
                if (!found.TryGetValue(lossy, out Queue<string>? queue)) found[lossy] = queue = new Queue<string>();
                queue.Enqueue(alias);
            }
        }
        finally { _ = closedir(dir); }
        return found;
    }

    /// <summary>
    /// The path a link made by <see cref="Aliases"/> stands for, or null when <paramref name="path"/>
    /// is no such link. Only its last part can have lost bytes, so the folder above it is exact.
    /// </summary>
    public static string? LinkedPath(string path, string aliasRoot)
    {
        string link = Path.TrimEndingDirectorySeparator(path);
        if (Path.GetDirectoryName(Path.GetDirectoryName(link)) != Path.TrimEndingDirectorySeparator(aliasRoot)) return null;
        try { return new FileInfo(link).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static bool IsValid(byte[] name)
    {
        try { Strict.GetString(name); return true; }
        catch (DecoderFallbackException) { return false; }
    }

    /// <summary>A link named after the raw path's hash, then the readable name (so the suffix stays), to the raw path.</summary>
    static string? Alias(byte[] raw, string readable, string aliasRoot)
    {
        string hash = Convert.ToHexString(SHA256.HashData(raw))[..16].ToLowerInvariant();
        string folder = Path.Combine(aliasRoot, hash);
        string link = Path.Combine(folder, readable.Replace('/', '_'));
        // Without a link the entry is still listed, by its lossy name: the folder must not fail for it.
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (File.Exists(link) || Directory.Exists(link)) return link;
        return symlink(Terminated(raw), Terminated(Encoding.UTF8.GetBytes(link))) == 0 ? link : null;
    }

    static byte[] Join(byte[] folder, byte[] name)
    {
        bool slash = folder.Length > 0 && folder[^1] == (byte)'/';
        var all = new byte[folder.Length + (slash ? 0 : 1) + name.Length];
        folder.CopyTo(all, 0);
        if (!slash) all[folder.Length] = (byte)'/';
        name.CopyTo(all, all.Length - name.Length);
        return all;
    }

    static byte[] NameBytes(IntPtr at)
    {
        int n = 0;
        while (n < 256 && Marshal.ReadByte(at, n) != 0) n++;
        var name = new byte[n];
        Marshal.Copy(at, name, 0, n);
        return name;
    }

    static byte[] Terminated(byte[] s)
    {
        var z = new byte[s.Length + 1];
        s.CopyTo(z, 0);
        return z;
    }

    [DllImport("libc", SetLastError = true)] static extern IntPtr opendir(byte[] name);
    [DllImport("libc", SetLastError = true)] static extern IntPtr readdir(IntPtr dir);
    [DllImport("libc")] static extern int closedir(IntPtr dir);
    [DllImport("libc", SetLastError = true)] static extern int symlink(byte[] target, byte[] linkPath);
}
