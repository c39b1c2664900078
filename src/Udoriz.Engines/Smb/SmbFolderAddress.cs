namespace Udoriz.Engines.Smb;

/// <summary>
/// An "smb://[[domain;]user[:password]@]host[:445]/share/dir/" folder, taken apart by hand:
/// callers pass both escaped URIs and text made from a URI's unescaped local path (spaces, "#",
/// "%" as they are), which <see cref="Uri"/> would misread.
/// </summary>
internal sealed class SmbFolderAddress
{
    public const int Port = 445;

    public required string Host { get; init; }
    public string Domain { get; init; } = "";
    public string? User { get; init; }
    public string Password { get; init; } = "";

    /// <summary>
    /// Readings of the share and folder names, the most likely first: percent-decoded, then
    /// literally (a raw name such as "100%25" may be meant as it is).
    /// </summary>
    public required IReadOnlyList<string[]> Readings { get; init; }

    /// <summary>The folder without user name or password, for messages.</summary>
    public required string Display { get; init; }

    public static SmbFolderAddress Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        const string scheme = "smb://";
        if (!text.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"not an smb:// address: \"{Redact(text)}\"", nameof(text));

        string rest = text[scheme.Length..];
        int slash = rest.IndexOf('/');
        string authority = slash < 0 ? rest : rest[..slash];
        string path = slash < 0 ? "" : rest[(slash + 1)..];

        string? user = null, password = "", domain = "";
        int at = authority.LastIndexOf('@');
        if (at >= 0)
        {
            string info = authority[..at];
            authority = authority[(at + 1)..];
            int colon = info.IndexOf(':');
            string name = Uri.UnescapeDataString(colon < 0 ? info : info[..colon]);
            password = colon < 0 ? "" : Uri.UnescapeDataString(info[(colon + 1)..]);
            int semi = name.IndexOf(';');
            if (semi >= 0) { domain = name[..semi]; name = name[(semi + 1)..]; }
            user = name.Length == 0 ? null : name;
        }

        string host = authority;
        int portColon = host.LastIndexOf(':');
        if (portColon >= 0 && portColon > host.LastIndexOf(']'))
        {
            string port = host[(portColon + 1)..];
            host = host[..portColon];
            if (port.Length > 0 && port != Port.ToString(System.Globalization.CultureInfo.InvariantCulture))
                throw new ArgumentException($"smb://{host}:{port}/: only port {Port} is supported", nameof(text));
        }
        if (host.Length == 0) throw new ArgumentException("the smb:// address names no host", nameof(text));

        string[] literal = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (literal.Length == 0) throw new ArgumentException($"smb://{host}/ names no share", nameof(text));
        string[] decoded = Array.ConvertAll(literal, Uri.UnescapeDataString);
        var readings = new List<string[]> { decoded };
        if (!decoded.AsSpan().SequenceEqual(literal)) readings.Add(literal);

        return new SmbFolderAddress
        {
            Host = host,
            Domain = domain,
            User = user,
            Password = password,
            Readings = readings,
            Display = Folder(host, decoded),
        };
    }

    /// <summary>The host without IPv6 brackets, as name resolution wants it.</summary>
    public string BareHost => Host.StartsWith('[') && Host.EndsWith(']') ? Host[1..^1] : Host;

    /// <summary>"smb://host/share/dir/" with every segment escaped, so that a URI's local path gives the names back.</summary>
    public string Folder(IEnumerable<string> segments) => Folder(Host, segments);

    static string Folder(string host, IEnumerable<string> segments) =>
        "smb://" + host + "/" + string.Concat(segments.Select(s => Uri.EscapeDataString(s) + "/"));

    static string Redact(string text)
    {
        int start = text.IndexOf("//", StringComparison.Ordinal);
        int at = text.IndexOf('@');
        return start >= 0 && at > start ? text[..(start + 2)] + "…@" + text[(at + 1)..] : text;
    }
}
