using System.Text;

namespace Udoriz.Platform.FilePicker;

/// <summary>
/// The storage roots a user would pick from, read from the kernel's mount table
/// (/proc/self/mountinfo): the home folder first, then in mount order every file system that
/// holds the user's files: disks and network shares mounted under /media, /mnt and /run/media,
/// and disks mounted elsewhere outside the system's own folders and the home.
/// </summary>
public static class StorageRoots
{
    static readonly string[] RemovableFolders = { "/media", "/mnt", "/run/media" };

    /// <summary>Folders of the system itself, never a user's drive.</summary>
    static readonly string[] SystemFolders =
    {
        "/boot", "/efi", "/usr", "/var", "/etc", "/opt", "/tmp", "/proc", "/sys", "/dev", "/run",
        "/snap", "/nix", "/gnu", "/lib", "/lib64", "/bin", "/sbin", "/root", "/home",
    };

    /// <summary>Network file systems: they hold files though no disk of this machine is behind them.</summary>
    static readonly HashSet<string> NetworkTypes = new(StringComparer.Ordinal)
    {
        "nfs", "nfs4", "cifs", "smb3", "fuse.sshfs", "fuse.rclone", "9p", "davfs",
    };

    public static List<string> From(string mountInfo, string home)
    {
        var roots = new List<string> { home };
        foreach (string line in mountInfo.Split('\n'))
        {
            if (!TryParse(line, out string mountPoint, out string type, out string source)) continue;
            if (roots.Contains(mountPoint) || Under(mountPoint, home)) continue;
            bool disk = source.StartsWith("/dev/", StringComparison.Ordinal) && !source.StartsWith("/dev/loop", StringComparison.Ordinal);
            bool holdsFiles = disk || NetworkTypes.Contains(type);
            if (!holdsFiles) continue;
            bool removable = RemovableFolders.Any(f => Under(mountPoint, f) && mountPoint != f);
            bool system = mountPoint == "/" || SystemFolders.Any(f => mountPoint == f || Under(mountPoint, f));
            if (removable || !system) roots.Add(mountPoint);
        }
        return roots;
    }

    static bool Under(string path, string folder) =>
        path.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal);

    /// <summary>
    /// "36 35 98:0 /root /mount/point options [optional fields] - type source super-options";
    /// names escape space, tab, newline and backslash as octal.
    /// </summary>
    internal static bool TryParse(string line, out string mountPoint, out string type, out string source)
    {
        mountPoint = type = source = "";
        string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length < 9) return false;
        int dash = Array.IndexOf(f, "-", 6);
        if (dash < 0 || dash + 2 >= f.Length) return false;
        mountPoint = Unescape(f[4]);
        type = f[dash + 1];
        source = Unescape(f[dash + 2]);
        return mountPoint.StartsWith('/');
    }

    static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        // An escape stands for one byte of the UTF-8 name: undo them on its bytes, in place.
        byte[] b = Encoding.UTF8.GetBytes(s);
        int n = 0;
        for (int i = 0; i < b.Length; i++, n++)
        {
            if (b[i] == '\\' && IsOctal(b, i + 1))
            {
                b[n] = (byte)((b[i + 1] - '0') * 64 + (b[i + 2] - '0') * 8 + (b[i + 3] - '0'));
                i += 3;
            }
            else b[n] = b[i];
        }
        return Encoding.UTF8.GetString(b, 0, n);
    }

    static bool IsOctal(byte[] b, int at) =>
        at + 3 <= b.Length && b[at] is >= (byte)'0' and <= (byte)'3' && b[at + 1] is >= (byte)'0' and <= (byte)'7' && b[at + 2] is >= (byte)'0' and <= (byte)'7';
}
