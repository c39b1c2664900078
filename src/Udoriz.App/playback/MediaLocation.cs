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

    /// <summary>
    /// An address with every character a URI may not hold written as %XX of its UTF-8 bytes
    /// (spaces, letters beyond ASCII, "%" itself); the reserved characters stay as they are.
    /// </summary>
    public static string EscapeUri(string address)
    {
        var escaped = new System.Text.StringBuilder(address.Length);
        Span<byte> bytes = stackalloc byte[4];
        for (int i = 0; i < address.Length; i++)
        {
            char c = address[i];
            if (c < 128 && (char.IsAsciiLetterOrDigit(c) || KeptAsIs.Contains(c)))
            {
                escaped.Append(c);
                continue;
            }
            int length = char.IsHighSurrogate(c) && i + 1 < address.Length
                ? System.Text.Encoding.UTF8.GetBytes(address.AsSpan(i++, 2), bytes)
                : System.Text.Encoding.UTF8.GetBytes(address.AsSpan(i, 1), bytes);
            foreach (byte b in bytes[..length]) escaped.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    const string KeptAsIs = "-._~:/?#[]@!$&'()*+,;=";
}
