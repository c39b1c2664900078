using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Udoriz.Platform.Subtitles;

/// <summary>
/// The SRT grammar, for the app's timed subtitle player and the video plug-in alike: blocks
/// between empty lines, each a number, a timing line (with an optional position box) and text.
/// Braced one-letter tags and HTML font colours become the rich-text tags the labels and the
/// subtitle picture draw. Pure: nothing is logged here, and it runs on any thread.
/// </summary>
public static class SrtFormat
{
    /// <summary>One block: times in milliseconds, both ends shown; the position box is 0 when the timing line has none.</summary>
    public readonly record struct Entry(int Index, long StartMs, long EndMs, string Text, int X1, int X2, int Y1, int Y2);

    static readonly Regex Block = new(
        @"^(\d+)\r?\n(\d{2}:\d{2}:\d{2},\d{3})\s-->\s(\d{2}:\d{2}:\d{2},\d{3})(?:\sX1:(-?\d+)\sX2:(-?\d+)\sY1:(-?\d+)\sY2:(-?\d+))?\r?\n([\S\s]+)$",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);
    static readonly Regex BracedTag = new(@"{(\w)}", RegexOptions.CultureInvariant);
    static readonly Regex BracedClosingTag = new(@"{(/\w)}", RegexOptions.CultureInvariant);
    // Greedy on purpose: several font tags in one entry become one colour span.
    static readonly Regex FontColor = new("<font color=\"(.*)\">([\\S\\s]+)</font>", RegexOptions.CultureInvariant);

    /// <summary>The entries in file order; each block that does not parse goes to <paramref name="invalid"/> and is left out.</summary>
    public static List<Entry> Parse(string text, Action<string>? invalid = null, CancellationToken cancel = default)
    {
        var entries = new List<Entry>();
        foreach (string block in Blocks((text ?? "").Replace("\r\n", "\n")))
        {
            cancel.ThrowIfCancellationRequested();
            if (TryEntry(block, out Entry entry)) entries.Add(entry);
            else invalid?.Invoke(block);
        }
        return entries;
    }

    /// <summary>
    /// Pieces between empty lines; a piece that does not start with a number (blank lines
    /// aside) continues the block before it, with the empty line put back.
    /// </summary>
    static List<string> Blocks(string text)
    {
        var blocks = new List<string>();
        StringBuilder? current = null;
        foreach (string piece in text.Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            // More than one empty line between blocks leaves line breaks ahead of the next
            // number: they must not glue that block to the text before it.
            string lead = piece.TrimStart('\n', ' ', '\t');
            if (lead.Length == 0) continue;
            if (current is null || char.IsDigit(lead[0]))
            {
                if (current is not null) blocks.Add(current.ToString());
                current = new StringBuilder(lead);
            }
            else current.Append("\n\n").Append(piece);
        }
        if (current is not null) blocks.Add(current.ToString());
        return blocks;
    }

    static bool TryEntry(string block, out Entry entry)
    {
        entry = default;
        Match m = Block.Match(block);
        if (!m.Success) return false;
        // Numbers out of the 32-bit range make the block as invalid as a broken timing line.
        if (!TryInt(m.Groups[1], out int index) || !TryTime(m.Groups[2].Value, out long start) || !TryTime(m.Groups[3].Value, out long end)
            || !TryInt(m.Groups[4], out int x1) || !TryInt(m.Groups[5], out int x2) || !TryInt(m.Groups[6], out int y1) || !TryInt(m.Groups[7], out int y2))
            return false;
        entry = new Entry(index, start, end, Reformat(m.Groups[8].Value.Trim()), x1, x2, y1, y2);
        return true;
    }

    static bool TryInt(Group g, out int value)
    {
        value = 0;
        return !g.Success || g.Value.Length == 0 || int.TryParse(g.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>"hh:mm:ss,mmm" in milliseconds.</summary>
    static bool TryTime(string time, out long milliseconds)
    {
        milliseconds = 0;
        string[] parts = time.Split(new[] { ':', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return false;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
        milliseconds = (n[0] * 3600L + n[1] * 60L + n[2]) * 1000L + n[3];
        return true;
    }

    static string Reformat(string text)
    {
        text = BracedTag.Replace(text, "<$1>");
        text = BracedClosingTag.Replace(text, "<$1>");
        return FontColor.Replace(text, "<color=$1>$2</color>");
    }
}
