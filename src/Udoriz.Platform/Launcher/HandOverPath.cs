namespace Udoriz.Platform.Launcher;

/// <summary>
/// Takes "." and ".." out of a handed-over local file, so what is stored names the file plainly:
/// the folder's play list and the back chain work on the real folder, not on "/a/b/../".
/// </summary>
public static class HandOverPath
{
    /// <summary>
    /// A "file:" URI or an absolute path with dot segments becomes the real absolute one (symlinks
    /// resolved as the kernel resolves them; lexically when the file is gone). Anything else, and
    /// a local file without dot segments, comes back unchanged. With <paramref name="pathEscaped"/>
    /// a plain path is read with its escapes, as the running app's hand-over reads it; one with dot
    /// segments then comes back as a "file://" URI, so it is decoded once again the same way.
    /// </summary>
    public static string Resolve(string uriOrPath, bool pathEscaped = false)
    {
        if (uriOrPath.StartsWith('/'))
        {
            if (!pathEscaped) return NeedsResolving(uriOrPath) ? RealPath(uriOrPath) : uriOrPath;
            string plain = Uri.UnescapeDataString(uriOrPath);
            return NeedsResolving(plain) ? FileUri(RealPath(plain)) : uriOrPath;
        }
        if (!uriOrPath.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return uriOrPath;
        string? encoded = LocalPart(uriOrPath);
        if (encoded is null) return uriOrPath;
        // Decoded first: "%2E%2E" is a ".." as well once the players read the path.
        string path = Uri.UnescapeDataString(encoded);
        return NeedsResolving(path) ? FileUri(RealPath(path)) : uriOrPath;
    }

    /// <summary>The absolute path as the kernel reads it, or lexically resolved when it does not exist.</summary>
    public static string RealPath(string path) => Posix.RealPath(path) ?? Path.GetFullPath(path);

    /// <summary>The escaped "file://" URI of an absolute path, each element escaped on its own.</summary>
    public static string FileUri(string absolutePath) =>
        "file://" + string.Join('/', absolutePath.Split('/').Select(Uri.EscapeDataString));

    /// <summary>
    /// The absolute path "file:/p", "file:///p" or "file://localhost/p" names, decoded once, as
    /// the players read it; null for another host or anything but a "file:" URI.
    /// </summary>
    public static string? LocalPath(string uri) =>
        uri.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && LocalPart(uri) is { } escaped ? Uri.UnescapeDataString(escaped) : null;

    /// <summary>The path of "file:/p", "file:///p" or "file://localhost/p", still escaped; null for another host.</summary>
    internal static string? LocalPart(string fileUri)
    {
        string rest = fileUri[5..];
        if (!rest.StartsWith("//", StringComparison.Ordinal)) return rest.StartsWith('/') ? rest : null;
        int slash = rest.IndexOf('/', 2);
        if (slash < 0) return null;
        string host = rest[2..slash];
        return host.Length == 0 || host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? rest[slash..] : null;
    }

    /// <summary>Dot segments to take out; a path with a NUL names no file and is left for the caller to refuse.</summary>
    static bool NeedsResolving(string path) => !path.Contains('\0') && path.Split('/').Any(s => s is "." or "..");
}
