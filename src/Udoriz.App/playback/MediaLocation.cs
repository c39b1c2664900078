namespace Udoriz.App.Playback;

/// <summary>What the stored "SelectedFile" text names.</summary>
public static class MediaLocation
{
    public static bool IsNetwork(string path) =>
        path.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https:", StringComparison.OrdinalIgnoreCase);

    /// <summary>A file of this machine: a "file:" URI or a path, not an address of any scheme ("smb://", "content://" …).</summary>
    public static bool IsLocalFile(string location) =>
        location.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || !location.Contains("://", StringComparison.Ordinal);

    /// <summary>
    /// The absolute path a file URI names, whatever its number of slashes ("file:/a", "file://a",
    /// "file:///a", "file:////a", "file://localhost/a" all name /a). The text was stored decoded,
    /// so it is not decoded again: a name may hold a "%". Anything else is returned unchanged.
    /// </summary>
    public static string ToLocalPath(string path)
    {
        if (!path.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return path;
        string rest = path[5..];
        if (rest.StartsWith("//localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest["//localhost".Length..];
        return "/" + rest.TrimStart('/');
    }
}
