using Udoriz.Platform;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Playback;

/// <summary>The videos of the current file's folder, in the order next and previous walk them.</summary>
public static class PlayList
{
    public static readonly string[] VideoExtensions =
        { ".mp4", ".mkv", ".3gp", ".mov", ".flv", ".mpg", ".ts", ".vob", ".wmv", ".asf", ".avi" };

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
    /// port), the share folder's videos as proxy addresses of the same form, and the index of
    /// <paramref name="path"/>. No list for other addresses. Throws <see cref="UriFormatException"/>
    /// for an address that is not a URI and what the share lister throws.
    /// </summary>
    public static (List<string> files, int index, string? smbPath) Network(string path, IQuibSmb? smb)
    {
        var uri = new Uri(path, UriKind.Absolute);
        string local = uri.LocalPath;
        if (!local.StartsWith("/smb", StringComparison.Ordinal)) return (new List<string>(), -1, null);
        string smbPath = local[..(local.LastIndexOf('/') + 1)];
        if (smbPath.Length == 0 || !smbPath.StartsWith("/smb", StringComparison.Ordinal) || smb is null)
            return (new List<string>(), -1, smbPath);
        smbPath = "smb://" + smbPath[5..];
        List<string> files = smb.ListFiles(smbPath)
            .Where(IsVideo)
            .Select(e =>
            {
                var entry = new Uri(e, UriKind.Absolute);
                return $"{uri.Scheme}://{uri.Host}:{uri.Port}/{entry.Scheme}/{entry.Host}{entry.LocalPath}";
            })
            .ToList();
        return (files, files.IndexOf(path), smbPath);
    }
}
