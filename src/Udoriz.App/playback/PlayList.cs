using Udoriz.Platform;

namespace Udoriz.App.Playback;

/// <summary>The videos of the current file's folder, in the order next and previous walk them.</summary>
public static class PlayList
{
    public static readonly string[] VideoExtensions =
        { ".mp4", ".mkv", ".3gp", ".mov", ".flv", ".mpg", ".ts", ".vob", ".wmv", ".asf", ".avi" };

    /// <summary>The entry after <paramref name="index"/> among <paramref name="count"/>, the first after the last.</summary>
    public static int Next(int index, int count) => index + 1 >= count || index < -1 ? 0 : index + 1;

    /// <summary>The entry before <paramref name="index"/>, the last from the first (or from outside the list).</summary>
    public static int Previous(int index, int count) => index <= 0 || index >= count ? count - 1 : index - 1;

    public static bool IsVideo(string name) =>
        VideoExtensions.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The folder's videos as "file:///" + absolute path, in name order, and the index of
    /// <paramref name="path"/> among them (−1 when absent). Throws what the listing throws.
    /// </summary>
    public static (List<string> files, int index) Local(string path, out string directory)
    {
        directory = Path.GetDirectoryName(path) ?? "/";
        string folder = directory.Length == 0 ? "." : directory;
        List<string> names = Directory.GetFiles(folder, "*", SearchOption.TopDirectoryOnly)
            .Where(IsVideo)
            .OrderBy(n => Path.GetFileName(n) ?? n, NameOrder.Instance)
            .ToList();
        string wanted = Path.GetFullPath(path);
        int index = names.FindIndex(n => Path.GetFullPath(n) == wanted);
        return (names.Select(n => "file:///" + n).ToList(), index);
    }

    /// <summary>
    /// For a file served by the share proxy ("/smb/host/share/dir/name" on the proxy's host and
    /// port), its share folder as "smb://host/share/dir/"; null for other addresses. Throws
    /// <see cref="UriFormatException"/> for an address that is not a URI.
    /// </summary>
    public static string? ShareFolderOf(string path)
    {
        string local = new Uri(path, UriKind.Absolute).LocalPath;
        if (!local.StartsWith("/smb", StringComparison.Ordinal)) return null;
        string folder = local[..(local.LastIndexOf('/') + 1)];
        if (folder.Length == 0 || !folder.StartsWith("/smb", StringComparison.Ordinal)) return null;
        return "smb://" + folder[5..];
    }

    /// <summary>
    /// The share folder's videos as proxy addresses of the same form as <paramref name="path"/>,
    /// and its index among them. The names stay escaped, so one holding "#", "?" or "%" still
    /// names its file; the index is found by the unescaped names.
    /// </summary>
    public static (List<string> files, int index) FromShare(string path, IEnumerable<string> entries)
    {
        var uri = new Uri(path, UriKind.Absolute);
        List<string> files = entries
            .Where(IsVideo)
            .Select(e =>
            {
                var entry = new Uri(e, UriKind.Absolute);
                return $"{uri.Scheme}://{uri.Host}:{uri.Port}/{entry.Scheme}/{entry.Host}{entry.AbsolutePath}";
            })
            .ToList();
        string wanted = Unescaped(uri.AbsolutePath);
        return (files, files.FindIndex(f => Unescaped(new Uri(f).AbsolutePath) == wanted));
    }

    static string Unescaped(string path) => Uri.UnescapeDataString(path);
}
