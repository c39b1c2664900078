using System.Text;

namespace Udoriz.Engines.Smb;

/// <summary>The head of one HTTP/1.x request to the share proxy: the few fields it acts on.</summary>
internal sealed class ProxyRequest
{
    public const int MaxHeadBytes = 16 * 1024;

    public required string Method { get; init; }
    /// <summary>The path of the target, still escaped, without its query.</summary>
    public required string Path { get; init; }
    public string? Range { get; init; }
    public bool KeepAlive { get; init; }
    /// <summary>The request announces a body (GET and HEAD have none here).</summary>
    public bool HasBody { get; init; }

    /// <summary>The head's text up to its blank line; null when it is not an HTTP/1.x request.</summary>
    public static ProxyRequest? Parse(ReadOnlySpan<byte> head)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(head); }
        catch (DecoderFallbackException) { return null; }
        string[] lines = text.Split("\r\n");
        string[] start = lines[0].Split(' ');
        if (start.Length != 3 || start[0].Length == 0 || !start[1].StartsWith('/')) return null;
        string version = start[2];
        if (version is not ("HTTP/1.1" or "HTTP/1.0")) return null;

        string? range = null, connection = null;
        bool body = false;
        int ranges = 0;
        foreach (string line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            int colon = line.IndexOf(':');
            // No folded lines, no spaces before the colon: an ambiguous head is refused whole.
            if (colon <= 0 || line[0] is ' ' or '\t' || line[colon - 1] is ' ' or '\t') return null;
            string name = line[..colon], value = line[(colon + 1)..].Trim();
            if (name.Equals("Range", StringComparison.OrdinalIgnoreCase)) { range = value; ranges++; }
            else if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase)) connection = value;
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) body = true;
            else if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) body |= value != "0";
        }
        string target = start[1];
        int query = target.IndexOfAny(['?', '#']);
        bool close = connection?.Contains("close", StringComparison.OrdinalIgnoreCase) == true;
        bool keep = connection?.Contains("keep-alive", StringComparison.OrdinalIgnoreCase) == true;
        return new ProxyRequest
        {
            Method = start[0],
            Path = query < 0 ? target : target[..query],
            // Two Range headers are as unclear as two ranges: the whole file.
            Range = ranges == 1 ? range : null,
            KeepAlive = version == "HTTP/1.1" ? !close : keep,
            HasBody = body,
        };
    }
}
