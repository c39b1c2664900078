using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Udoriz.Platform.Subtitles;

/// <summary>
/// The SRT grammar, for the app's timed subtitle player and the video plug-in alike: blocks
/// between empty lines, each a number, a timing line (with an optional position box) and text.
/// Braced one-letter tags and HTML font colours become the rich-text tags the labels and the
/// subtitle picture draw. Pure: nothing is logged here, and it runs on any thread.
/// </summary>
/// <remarks>
/// A scanner over spans of the text: a file of tens of thousands of blocks is read while the
/// user waits. Its grammar, in regular-expression terms: a block matches
/// <c>^(\d+)\r?\n(\d{2}:\d{2}:\d{2},\d{3})\s-->\s(\d{2}:\d{2}:\d{2},\d{3})(?:\sX1:(-?\d+)\sX2:(-?\d+)\sY1:(-?\d+)\sY2:(-?\d+))?\r?\n([\S\s]+)$</c>
/// at the first line where it can (multi-line), with .NET's Unicode classes; <c>{(\w)}</c> and
/// <c>{(/\w)}</c> become <c>&lt;$1&gt;</c>; <c>&lt;font color="(.*)"&gt;([\S\s]+)&lt;/font&gt;</c> becomes
/// <c>&lt;color=$1&gt;$2&lt;/color&gt;</c>.
/// </remarks>
public static class SrtFormat
{
    /// <summary>One block: times in milliseconds, both ends shown; the position box is 0 when the timing line has none.</summary>
    public readonly record struct Entry(int Index, long StartMs, long EndMs, string Text, int X1, int X2, int Y1, int Y2);

    const string FontOpen = "<font color=\"";
    const string FontClose = "</font>";

    // Only for a braced letter outside ASCII, so that the regex's own word class decides.
    static Regex? wordCharacter;

    /// <summary>The entries in file order; each block that does not parse goes to <paramref name="invalid"/> and is left out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Entry> Parse(string text, Action<string>? invalid = null, CancellationToken cancel = default)
    {
        // The text keeps its CRLF line ends: the scanner reads each as the LF that a Replace of
        // "\r\n" would leave (so "\r\r\n" is a CR and a line end), without copying the file.
        ReadOnlySpan<char> all = text ?? "";
        var entries = new List<Entry>();

        // Pieces between empty lines, left to right; a piece that does not start with a number
        // (blank lines aside) continues the block before it, with the empty line put back. A
        // block is a range of the text until a skipped piece makes it a joined copy.
        int blockStart = -1, blockEnd = -1;
        bool skipped = false;
        StringBuilder? joined = null;
        int pos = 0;
        while (pos < all.Length)
        {
            int pieceStart = pos;
            int pieceEnd = EmptyLine(all, pos, out pos);
            // More than one empty line between blocks leaves line breaks ahead of the next
            // number: they must not glue that block to the text before it.
            int lead = pieceStart;
            while (lead < pieceEnd && (all[lead] is '\n' or ' ' or '\t' || all[lead] == '\r' && lead + 1 < pieceEnd && all[lead + 1] == '\n')) lead++;
            if (lead == pieceEnd)
            {
                skipped = true;
                continue;
            }
            if (blockStart < 0 || char.IsDigit(all[lead]))
            {
                if (blockStart >= 0) Take(all[blockStart..blockEnd], joined, entries, invalid, cancel);
                (blockStart, blockEnd, joined) = (lead, pieceEnd, null);
            }
            else if (joined is null && !skipped) blockEnd = pieceEnd;
            else
            {
                joined ??= new StringBuilder(Lf(all[blockStart..blockEnd]));
                joined.Append("\n\n").Append(Lf(all[pieceStart..pieceEnd]));
            }
            skipped = false;
        }
        if (blockStart >= 0) Take(all[blockStart..blockEnd], joined, entries, invalid, cancel);
        return entries;
    }

    /// <summary>Where the piece from <paramref name="from"/> ends: at the next empty line (<paramref name="next"/> after it) or at the end.</summary>
    static int EmptyLine(ReadOnlySpan<char> all, int from, out int next)
    {
        for (int i = from; ;)
        {
            int k = all[i..].IndexOf('\n');
            if (k < 0) break;
            k += i;
            int after = LineEnd(all, k + 1, crlf: true);
            if (after > 0)
            {
                next = after;
                return k > from && all[k - 1] == '\r' ? k - 1 : k;
            }
            i = k + 1;
        }
        next = all.Length;
        return all.Length;
    }

    /// <summary>Past the LF (or CRLF, when the text still has them) at <paramref name="i"/>; 0 when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int LineEnd(ReadOnlySpan<char> b, int i, bool crlf) =>
        i < b.Length && b[i] == '\n' ? i + 1 : crlf && i + 1 < b.Length && b[i] == '\r' && b[i + 1] == '\n' ? i + 2 : 0;

    /// <summary>The text as the scanner reads it: CRLF as LF.</summary>
    static string Lf(ReadOnlySpan<char> s) => s.Contains('\r') ? s.ToString().Replace("\r\n", "\n") : s.ToString();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Take(ReadOnlySpan<char> range, StringBuilder? joined, List<Entry> entries, Action<string>? invalid, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        // A joined block is a copy with plain LF line ends; a range of the text may have CRLF.
        string? copy = joined?.ToString();
        if (copy is null ? TryEntry(range, true, out Entry entry) : TryEntry(copy, false, out entry)) entries.Add(entry);
        else invalid?.Invoke(copy ?? Lf(range));
    }

    /// <summary>The block's entry from the first line where a number line and a timing line start; false when there is none or its numbers do not fit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool TryEntry(ReadOnlySpan<char> block, bool crlf, out Entry entry)
    {
        entry = default;
        for (int line = 0; line < block.Length;)
        {
            if (TryMatch(block, line, crlf, out Entry found, out bool fits))
            {
                // The first place that matches decides, even when its numbers are out of range.
                entry = found;
                return fits;
            }
            int next = block[line..].IndexOf('\n');
            if (next < 0) break;
            line += next + 1;
        }
        return false;
    }

    /// <summary>Whether a block's head matches at this line; <paramref name="fits"/> tells whether its numbers are in range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool TryMatch(ReadOnlySpan<char> b, int at, bool crlf, out Entry entry, out bool fits)
    {
        entry = default;
        fits = false;
        int i = at;
        while (i < b.Length && char.IsDigit(b[i])) i++;
        if (i == at) return false;
        ReadOnlySpan<char> number = b[at..i];
        if (!LineBreak(b, ref i, crlf)) return false;
        int start = i;
        if (!IsTime(b, i)) return false;
        i += 12;
        int space = Space(b, i, crlf);
        if (space == 0 || !b[(i + space)..].StartsWith("-->", StringComparison.Ordinal)) return false;
        i += space + 3;
        space = Space(b, i, crlf);
        if (space == 0) return false;
        i += space;
        int end = i;
        if (!IsTime(b, i)) return false;
        i += 12;

        // The box, all four or none: when the line does not go on as a box, it must end here.
        Span<Range> box = stackalloc Range[4];
        int textAt = i;
        bool boxed = Box(b, ref textAt, crlf, box) && Tail(b, ref textAt, crlf);
        if (!boxed)
        {
            textAt = i;
            if (!Tail(b, ref textAt, crlf)) return false;
        }

        // Found, but a number out of range (or of another script) leaves the block out.
        fits = TryNumber(number, out int index) & TryTime(b[start..], out long startMs) & TryTime(b[end..], out long endMs);
        int x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        if (boxed) fits &= TryNumber(b[box[0]], out x1) & TryNumber(b[box[1]], out x2) & TryNumber(b[box[2]], out y1) & TryNumber(b[box[3]], out y2);
        if (fits) entry = new Entry(index, startMs, endMs, Reformat(b[textAt..].Trim(), crlf), x1, x2, y1, y2);
        return true;
    }

    /// <summary>An optional CR, then a line end; false when the line end is missing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool LineBreak(ReadOnlySpan<char> b, ref int i, bool crlf)
    {
        int past = LineEnd(b, i, crlf);
        if (past == 0 && i < b.Length && b[i] == '\r') past = LineEnd(b, i + 1, crlf);
        if (past == 0) return false;
        i = past;
        return true;
    }

    /// <summary>The end of the timing line and at least one character of text after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Tail(ReadOnlySpan<char> b, ref int i, bool crlf) => LineBreak(b, ref i, crlf) && i < b.Length;

    /// <summary>How many characters one white-space character takes at <paramref name="i"/> (a CRLF is one); 0 when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Space(ReadOnlySpan<char> b, int i, bool crlf) =>
        i >= b.Length ? 0 : LineEnd(b, i, crlf) is > 0 and int past ? past - i : char.IsWhiteSpace(b[i]) ? 1 : 0;

    /// <summary>" X1:n X2:n Y1:n Y2:n", each space any one white-space character and each n an optionally negative number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Box(ReadOnlySpan<char> b, ref int i, bool crlf, Span<Range> numbers)
    {
        ReadOnlySpan<string> labels = ["X1:", "X2:", "Y1:", "Y2:"];
        int j = i;
        for (int k = 0; k < 4; k++)
        {
            int space = Space(b, j, crlf);
            if (space == 0 || !b[(j + space)..].StartsWith(labels[k], StringComparison.Ordinal)) return false;
            j += space + 3;
            int from = j;
            if (j < b.Length && b[j] == '-') j++;
            int digits = j;
            while (j < b.Length && char.IsDigit(b[j])) j++;
            if (j == digits) return false;
            numbers[k] = from..j;
        }
        i = j;
        return true;
    }

    /// <summary>"hh:mm:ss,mmm" in the digits of any script, as a block's shape allows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsTime(ReadOnlySpan<char> b, int i) =>
        i + 12 <= b.Length
        && char.IsDigit(b[i]) && char.IsDigit(b[i + 1]) && b[i + 2] == ':'
        && char.IsDigit(b[i + 3]) && char.IsDigit(b[i + 4]) && b[i + 5] == ':'
        && char.IsDigit(b[i + 6]) && char.IsDigit(b[i + 7]) && b[i + 8] == ','
        && char.IsDigit(b[i + 9]) && char.IsDigit(b[i + 10]) && char.IsDigit(b[i + 11]);

    /// <summary>A time of <see cref="IsTime"/> in milliseconds; false for digits other than ASCII ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool TryTime(ReadOnlySpan<char> t, out long milliseconds)
    {
        milliseconds = 0;
        if (!(Ascii(t, 0, 2, out int h) && Ascii(t, 3, 2, out int m) && Ascii(t, 6, 2, out int s) && Ascii(t, 9, 3, out int ms))) return false;
        milliseconds = (h * 3600L + m * 60L + s) * 1000L + ms;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Ascii(ReadOnlySpan<char> t, int from, int count, out int value)
    {
        value = 0;
        for (int i = from; i < from + count; i++)
        {
            uint d = (uint)(t[i] - '0');
            if (d > 9) return false;
            value = value * 10 + (int)d;
        }
        return true;
    }

    /// <summary>An optionally negative run of digits as a 32-bit number, as <see cref="int.TryParse(string?, out int)"/> takes it: ASCII digits only, in range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool TryNumber(ReadOnlySpan<char> s, out int value)
    {
        value = 0;
        bool negative = s.Length > 0 && s[0] == '-';
        long n = 0;
        for (int i = negative ? 1 : 0; i < s.Length; i++)
        {
            uint d = (uint)(s[i] - '0');
            if (d > 9) return false;
            n = n * 10 + d;
            if (n > 1L + int.MaxValue) return false;
        }
        if (negative) n = -n;
        if (n > int.MaxValue) return false;
        value = (int)n;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string Reformat(ReadOnlySpan<char> text, bool crlf)
    {
        int brace = text.IndexOf('{');
        bool pairs = crlf && text.Contains("\r\n", StringComparison.Ordinal);
        if (brace < 0 && !pairs) return FontColor(text) ?? text.ToString();

        // One copy: CRLF made LF, and "{i}" and "{/i}" turned into "<i>" and "</i>" in place
        // (they keep their length).
        Span<char> chars = text.Length <= 512 ? stackalloc char[text.Length] : new char[text.Length];
        int length = 0;
        for (ReadOnlySpan<char> rest = text; ;)
        {
            int cr = pairs ? rest.IndexOf("\r\n", StringComparison.Ordinal) : -1;
            if (cr < 0)
            {
                rest.CopyTo(chars[length..]);
                length += rest.Length;
                break;
            }
            rest[..cr].CopyTo(chars[length..]);
            length += cr;
            rest = rest[(cr + 1)..];
        }
        chars = chars[..length];
        for (int i = chars.IndexOf('{'); i >= 0 && i < chars.Length; i++)
        {
            if (chars[i] != '{') continue;
            if (i + 2 < chars.Length && IsWordCharacter(chars[i + 1]) && chars[i + 2] == '}')
            {
                chars[i] = '<';
                chars[i + 2] = '>';
                i += 2;
            }
            else if (i + 3 < chars.Length && chars[i + 1] == '/' && IsWordCharacter(chars[i + 2]) && chars[i + 3] == '}')
            {
                chars[i] = '<';
                chars[i + 3] = '>';
                i += 3;
            }
        }
        return FontColor(chars) ?? new string(chars);
    }

    /// <summary>
    /// The first font tag whose colour ends on its own line, to the last closing tag of the
    /// text, as one colour span; null when there is none. Greedy on purpose: several font
    /// tags in one entry become one colour span.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string? FontColor(ReadOnlySpan<char> t)
    {
        int open = t.IndexOf(FontOpen);
        if (open < 0) return null;
        int close = t.LastIndexOf(FontClose);
        while (open >= 0)
        {
            int colour = open + FontOpen.Length;
            // The colour ends at the last '">' of its line that leaves a character before the closing tag.
            if (close < colour + 3) return null;
            int lineEnd = t[colour..].IndexOf('\n');
            int last = Math.Min(lineEnd < 0 ? t.Length : colour + lineEnd, close - 3);
            int quote = last < colour ? -1 : t[colour..(last + 2)].LastIndexOf("\">");
            if (quote >= 0)
            {
                quote += colour;
                return $"{t[..open]}<color={t[colour..quote]}>{t[(quote + 2)..close]}</color>{t[(close + FontClose.Length)..]}";
            }
            int next = t[(open + 1)..].IndexOf(FontOpen);
            open = next < 0 ? -1 : open + 1 + next;
        }
        return null;
    }

    static bool IsWordCharacter(char c) => c < 128 ? char.IsAsciiLetterOrDigit(c) || c == '_' : IsRegexWordCharacter(c);

    // Apart, so that compiling the scanner does not load the regex library for a file that never needs it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool IsRegexWordCharacter(char c) =>
        (wordCharacter ??= new Regex(@"^\w$", RegexOptions.CultureInvariant)).IsMatch(new ReadOnlySpan<char>(in c));
}
