using System.Globalization;

namespace Udoriz.Platform.Smb;

/// <summary>
/// An "smb://[[domain;]user[:password]@]host[:445]/share/path" address (a folder or a file), taken
/// apart by hand: callers pass both escaped URIs and text made from a URI's unescaped local path
/// (spaces, "#", "%" as they are), which <see cref="Uri"/> would misread.
/// </summary>
public sealed class SmbAddress
{
    public const int Port = 445;
    const string Scheme = "smb://";

    public required string Host { get; init; }
    public string Domain { get; init; } = "";
    public string? User { get; init; }
    public string Password { get; init; } = "";

    /// <summary>Whether the address carries a user or a password of its own.</summary>
    public bool HasLogin => User is not null || Password.Length > 0 || Domain.Length > 0;

    /// <summary>
    /// Readings of the share and path names, the most likely first: percent-decoded, then
    /// literally (a raw name such as "100%25" may be meant as it is).
    /// </summary>
    public required IReadOnlyList<string[]> Readings { get; init; }

    /// <summary>The share and path names as most likely meant (the decoded reading).</summary>
    public string[] Segments => Readings[0];

    /// <summary>Whether the text ended in "/": a folder rather than a file.</summary>
    public bool EndsInSlash { get; init; }

    /// <summary>The address without user name or password, every segment decoded, for messages.</summary>
    public required string Display { get; init; }

    /// <summary>The address as given with its user name and password taken out.</summary>
    public required string WithoutLogin { get; init; }

    public static bool IsSmb(string? text) => text is not null && text.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase);

    public static SmbAddress Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!IsSmb(text))
            throw new ArgumentException($"not an smb:// address: \"{Redact(text)}\"");

        string rest = text[Scheme.Length..];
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
            if (port.Length > 0 && port != Port.ToString(CultureInfo.InvariantCulture))
                throw new ArgumentException($"smb://{host}:{port}/: only port {Port} is supported");
        }
        if (host.Length == 0) throw new ArgumentException("the smb:// address names no host");

        string[] literal = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (literal.Length == 0) throw new ArgumentException($"smb://{host}/ names no share");
        string[] decoded = Array.ConvertAll(literal, Uri.UnescapeDataString);
        var readings = new List<string[]> { decoded };
        if (!decoded.AsSpan().SequenceEqual(literal)) readings.Add(literal);
        bool folder = path.EndsWith('/');

        return new SmbAddress
        {
            Host = host,
            Domain = domain,
            User = user,
            Password = password,
            Readings = readings,
            EndsInSlash = folder,
            Display = Scheme + host + "/" + string.Join('/', decoded) + (folder ? "/" : ""),
            WithoutLogin = Scheme + authority + (slash < 0 ? "" : "/" + path),
        };
    }

    /// <summary>This address with the domain, user and password of another.</summary>
    public SmbAddress WithLoginOf(SmbAddress other) => new()
    {
        Host = Host,
        Domain = other.Domain,
        User = other.User,
        Password = other.Password,
        Readings = Readings,
        EndsInSlash = EndsInSlash,
        Display = Display,
        WithoutLogin = WithoutLogin,
    };

    /// <summary>Never the password: the display form.</summary>
    public override string ToString() => Display;

    /// <summary>The host without IPv6 brackets, as name resolution wants it.</summary>
    public string BareHost => Host.StartsWith('[') && Host.EndsWith(']') ? Host[1..^1] : Host;

    /// <summary>"smb://host/share/dir/" with every segment escaped, so that a URI's local path gives the names back.</summary>
    public string Folder(IEnumerable<string> segments) => "smb://" + Host + "/" + Escaped(segments, folder: true);

    /// <summary>The segments, each escaped, joined by "/" (and ending in one for a folder).</summary>
    public static string Escaped(IEnumerable<string> segments, bool folder) =>
        string.Join('/', segments.Select(Uri.EscapeDataString)) + (folder ? "/" : "");

    /// <summary>The text with the user and password of the address it holds replaced by "…".</summary>
    public static string Redact(string text)
    {
        int start = text.IndexOf("//", StringComparison.Ordinal);
        if (start < 0) return text;
        // The last "@" of all: a password may hold a raw "/" or "@", and too much hidden is better than too little.
        int at = text.LastIndexOf('@');
        return at > start ? text[..(start + 2)] + "…@" + text[(at + 1)..] : text;
    }
}
