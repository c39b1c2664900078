using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Udoriz.Engine;

namespace Udoriz.App.Subtitles;

/// <summary>The entries of an SRT text, in file order; blocks that do not parse are logged and left out.</summary>
public sealed class Subtitles : List<Subtitle>
{
    static readonly Regex Block = new(
        @"^(\d+)\r?\n(\d{2}:\d{2}:\d{2},\d{3})\s-->\s(\d{2}:\d{2}:\d{2},\d{3})(?:\sX1:(-?\d+)\sX2:(-?\d+)\sY1:(-?\d+)\sY2:(-?\d+))?\r?\n([\S\s]+)$",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);
    static readonly Regex BracedTag = new(@"{(\w)}", RegexOptions.CultureInvariant);
    static readonly Regex BracedClosingTag = new(@"{(/\w)}", RegexOptions.CultureInvariant);
    // Greedy on purpose: several font tags in one entry become one colour span.
    static readonly Regex FontColor = new("<font color=\"(.*)\">([\\S\\s]+)</font>", RegexOptions.CultureInvariant);

    public Subtitles(string text) => Parse(text ?? "");

    public Subtitles(TextAsset textAsset)
    {
        ArgumentNullException.ThrowIfNull(textAsset);
        Parse(textAsset.text);
    }

    /// <summary>
    /// Seconds at which the last entry ends. An empty list has no end; it reads 0 so that logs
    /// of it stay readable.
    /// </summary>
    public float Duration => Count == 0 ? 0f : this[Count - 1].End;

    /// <summary>The first entry showing at this time, else <see cref="Subtitle.Empty"/>.</summary>
    public Subtitle GetSubtitleAt(float seconds)
    {
        foreach (Subtitle s in this)
            if (s.Start <= seconds && seconds <= s.End) return s;
        return Subtitle.Empty;
    }

    /// <summary>
    /// Seconds of a clock in whole seconds and milliseconds, summed the same way for file
    /// times and player positions so that an entry's ends compare equal to the position.
    /// </summary>
    internal static float Seconds(int wholeSeconds, int milliseconds) => wholeSeconds + milliseconds / 1000f;

    internal static float Seconds(int milliseconds) => Seconds(milliseconds / 1000, milliseconds % 1000);

    void Parse(string text)
    {
        foreach (string block in Blocks(text.Replace("\r\n", "\n")))
        {
            if (TryEntry(block, out Subtitle? entry)) Add(entry);
            else Debug.LogError("Invalid subtitle block: " + block);
        }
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

    static bool TryEntry(string block, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Subtitle? entry)
    {
        entry = null;
        Match m = Block.Match(block);
        if (!m.Success) return false;
        // Numbers out of the 32-bit range make the block as invalid as a broken timing line.
        if (!TryInt(m.Groups[1], out int index) || !TryTime(m.Groups[2].Value, out float start) || !TryTime(m.Groups[3].Value, out float end)
            || !TryInt(m.Groups[4], out int x1) || !TryInt(m.Groups[5], out int x2) || !TryInt(m.Groups[6], out int y1) || !TryInt(m.Groups[7], out int y2))
            return false;
        entry = new Subtitle(index, start, end, Reformat(m.Groups[8].Value.Trim()), x1, x2, y1, y2);
        return true;
    }

    static bool TryInt(Group g, out int value)
    {
        value = 0;
        return !g.Success || g.Value.Length == 0 || int.TryParse(g.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>"hh:mm:ss,mmm" in seconds.</summary>
    static bool TryTime(string time, out float seconds)
    {
        seconds = 0f;
        string[] parts = time.Split(new[] { ':', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return false;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
        seconds = Seconds(n[0] * 3600 + n[1] * 60 + n[2], n[3]);
        return true;
    }

    /// <summary>Braced one-letter tags and HTML font colours become the labels' rich-text tags.</summary>
    static string Reformat(string text)
    {
        text = BracedTag.Replace(text, "<$1>");
        text = BracedClosingTag.Replace(text, "<$1>");
        return FontColor.Replace(text, "<color=$1>$2</color>");
    }
}
