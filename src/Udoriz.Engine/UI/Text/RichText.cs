using System.Globalization;

namespace Udoriz.Engine;

/// <summary>A stretch of text drawn in one style; null colour and size mean the text's own.</summary>
public readonly record struct TextRun(string text, bool bold, bool italic, Color? color, float? size);

/// <summary>
/// Splits text with the tags of the subtitles into runs: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb
/// or a name&gt; and &lt;size=n&gt;, nested, each closed by its slash form. An unclosed tag
/// lasts to the end; a closing tag with nothing open is dropped; any other tag, or a tag with
/// a value that does not parse, is ordinary text.
/// </summary>
public static class RichText
{
    enum Kind { Bold, Italic, Color, Size }
    readonly record struct Open(Kind kind, Color color, float size);

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var open = new List<Open>();
        var pending = new System.Text.StringBuilder();

        void Flush()
        {
            if (pending.Length == 0) return;
            bool b = false, it = false; Color? c = null; float? sz = null;
            foreach (Open o in open)
            {
                switch (o.kind)
                {
                    case Kind.Bold: b = true; break;
                    case Kind.Italic: it = true; break;
                    case Kind.Color: c = o.color; break;
                    case Kind.Size: sz = o.size; break;
                }
            }
            string s = pending.ToString();
            pending.Clear();
            if (runs.Count > 0 && runs[^1] is var last && last.bold == b && last.italic == it && last.color == c && last.size == sz)
                runs[^1] = last with { text = last.text + s };
            else
                runs.Add(new TextRun(s, b, it, c, sz));
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close) && TryTag(text.Substring(i + 1, close - i - 1), out bool closing, out Open tag))
                {
                    Flush();
                    if (!closing) open.Add(tag);
                    else
                    {
                        int at = open.FindLastIndex(o => o.kind == tag.kind);
                        if (at >= 0) open.RemoveAt(at);
                    }
                    i = close + 1;
                    continue;
                }
            }
            pending.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its recognised tags.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.text));

    static bool TryTag(string body, out bool closing, out Open tag)
    {
        tag = default;
        closing = body.StartsWith('/');
        string inner = closing ? body[1..] : body;
        int eq = inner.IndexOf('=');
        string tagName = (eq < 0 ? inner : inner[..eq]).ToLowerInvariant();
        string? value = eq < 0 ? null : inner[(eq + 1)..].Trim().Trim('"', '\'');
        Kind kind;
        switch (tagName)
        {
            case "b": kind = Kind.Bold; break;
            case "i": kind = Kind.Italic; break;
            case "color": kind = Kind.Color; break;
            case "size": kind = Kind.Size; break;
            default: return false;
        }
        if (closing) { tag = new Open(kind, default, 0f); return value is null; }
        switch (kind)
        {
            case Kind.Bold or Kind.Italic:
                tag = new Open(kind, default, 0f);
                return value is null;
            case Kind.Color:
                if (value is null || !Color.TryParseHtmlString(value, out Color c)) return false;
                tag = new Open(kind, c, 0f);
                return true;
            default:
                if (value is null || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0f) return false;
                tag = new Open(kind, default, size);
                return true;
        }
    }
}
