using System.Text;

namespace Udoriz.App.Subtitles;

/// <summary>
/// Walks a rich text one visible character at a time. Tags are the labels' own (b, i, color=…,
/// size=…, any case, and their closing forms); they take no width and are taken whole: opening
/// tags with the character after them, closing tags with the character before them.
/// <see cref="Prefix"/> is the text consumed so far with every tag still open closed, innermost
/// first, so a partly typed text is always well formed.
/// Anything else in angle brackets is ordinary text, as the labels show it.
/// </summary>
public sealed class RichTextPrefix
{
    static readonly string[] TagNames = { "b", "i", "color", "size" };

    readonly string text;
    readonly List<string> open = new();
    int position;

    public RichTextPrefix(string text) => this.text = text ?? "";

    /// <summary>No visible character is left (tags may be).</summary>
    public bool IsDone
    {
        get
        {
            int at = position;
            while (at < text.Length && TagAt(at, out int length, out _, out _)) at += length;
            return at >= text.Length;
        }
    }

    /// <summary>Takes the tags before the next visible character, the character and the closing tags after it; false when nothing is left.</summary>
    public bool Next()
    {
        if (IsDone) return false;
        TakeTags(closingOnly: false);
        // A surrogate pair is one character: never show half of it.
        position += char.IsSurrogatePair(text, position) ? 2 : 1;
        TakeTags(closingOnly: true);
        return true;
    }

    public string Prefix
    {
        get
        {
            if (open.Count == 0) return text[..position];
            var sb = new StringBuilder(text, 0, position, position + open.Count * 8);
            for (int i = open.Count - 1; i >= 0; i--) sb.Append("</").Append(open[i]).Append('>');
            return sb.ToString();
        }
    }

    void TakeTags(bool closingOnly)
    {
        while (position < text.Length && TagAt(position, out int length, out string name, out bool closing))
        {
            if (closingOnly && !closing) return;
            if (!closing) open.Add(name);
            else
            {
                int at = open.FindLastIndex(n => n.Equals(name, StringComparison.OrdinalIgnoreCase));
                if (at >= 0) open.RemoveAt(at);
            }
            position += length;
        }
    }

    /// <summary>"&lt;name&gt;", "&lt;name=value&gt;" or "&lt;/name&gt;" at <paramref name="at"/>.</summary>
    bool TagAt(int at, out int length, out string name, out bool closing)
    {
        length = 0; name = ""; closing = false;
        if (text[at] != '<') return false;
        int end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        int nested = text.IndexOf('<', at + 1, end - at - 1);
        if (nested >= 0) return false;
        string body = text.Substring(at + 1, end - at - 1);
        closing = body.StartsWith('/');
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        name = eq < 0 ? body : body[..eq];
        if (!TagNames.Contains(name, StringComparer.OrdinalIgnoreCase)) return false;
        bool valued = name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("size", StringComparison.OrdinalIgnoreCase);
        if (closing ? eq >= 0 : valued != eq >= 0) return false;
        length = end - at + 1;
        return true;
    }
}
