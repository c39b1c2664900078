using System.Text;

namespace Udoriz.Platform.Launcher;

/// <summary>What a second start may send the running player: one path or address, nothing else.</summary>
public static class HandOverMessage
{
    /// <summary>The longest message in UTF-8 bytes; far above any real path (PATH_MAX is 4096).</summary>
    public const int MaxBytes = 8192;

    /// <summary>The kinds of address the players and the hand-over understand.</summary>
    public static readonly IReadOnlyList<string> Schemes = new[] { "file", "http", "https", "smb", "content" };

    /// <summary>Whether the text is an absolute path or an address of a kind the players open; else why not.</summary>
    public static bool Check(string text, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(text)) { why = "empty"; return false; }
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes) { why = $"longer than {MaxBytes} bytes"; return false; }
        if (text.Any(c => char.IsControl(c) || c == '\uFFFD')) { why = "control characters or broken UTF-8"; return false; }
        if (text.StartsWith('/')) return true;
        if (!LaunchState.HasScheme(text)) { why = "neither an absolute path nor an address"; return false; }
        string scheme = text[..text.IndexOf(':')].ToLowerInvariant();
        if (!Schemes.Contains(scheme)) { why = $"\"{scheme}:\" addresses are not opened"; return false; }
        bool ok = scheme switch
        {
            "file" => HandOverPath.LocalPart(text) is { Length: > 1 },
            "content" => text.Length > "content:".Length,
            _ => Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && uri.Host.Length > 0,
        };
        if (!ok) why = $"not a usable {scheme}: address";
        return ok;
    }

    /// <summary>The text shown in a log line: short, and with no control character that could fake a line.</summary>
    public static string Preview(string text) => Printable(text.Length > 80 ? text[..80] + "…" : text);

    /// <summary>A handed-over file or address as a log line shows it: one line, and without an address's password.</summary>
    public static string ForLog(string text) => Printable(WithoutPassword(text));

    /// <summary>"smb://me:secret@nas/v.mp4" reads "smb://me:***@nas/v.mp4"; anything else is kept.</summary>
    static string WithoutPassword(string text)
    {
        int slashes = text.IndexOf("://", StringComparison.Ordinal);
        if (slashes < 0 || !LaunchState.HasScheme(text)) return text;
        int start = slashes + 3;
        int end = text.IndexOfAny(['/', '?', '#'], start);
        if (end < 0) end = text.Length;
        int at = text.LastIndexOf('@', end - 1, end - start);
        int colon = at < 0 ? -1 : text.IndexOf(':', start, at - start);
        return colon < 0 ? text : text[..(colon + 1)] + "***" + text[at..];
    }

    /// <summary>The text with each control character written as "\xNN", so a log line stays one line.</summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new StringBuilder();
        foreach (char c in text) b.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c);
        return b.ToString();
    }
}
