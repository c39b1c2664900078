using System.Globalization;

namespace Udoriz.Engines.Smb;

/// <summary>What a "Range" header asks of a file of a known size.</summary>
internal enum RangeAnswer
{
    /// <summary>The whole file, 200: no header, another unit, a header that does not parse, or several ranges.</summary>
    Whole,
    /// <summary>One range, 206 with "Content-Range".</summary>
    Partial,
    /// <summary>Nothing of the file is in the range, 416.</summary>
    Unsatisfiable,
}

/// <summary>
/// A "bytes=first-last", "bytes=first-" or "bytes=-suffix" range of a file. Several ranges are
/// answered with the whole file, as a server may: the players ask for one, and a multipart body
/// is something no player here reads.
/// </summary>
internal readonly record struct ByteRange(RangeAnswer Answer, long First, long Last)
{
    public long Length => Last - First + 1;

    public static ByteRange Of(string? header, long size)
    {
        ByteRange whole = new(RangeAnswer.Whole, 0, size - 1);
        if (string.IsNullOrWhiteSpace(header)) return whole;
        string text = header.Trim();
        if (!text.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return whole;
        string[] ranges = text[6..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (ranges.Length != 1) return whole;

        string range = ranges[0];
        int dash = range.IndexOf('-');
        if (dash < 0) return whole;
        string a = range[..dash].Trim(), b = range[(dash + 1)..].Trim();
        if (a.Length == 0)
        {
            if (!Number(b, out long suffix)) return whole;
            if (suffix == 0 || size == 0) return new(RangeAnswer.Unsatisfiable, 0, -1);
            return new(RangeAnswer.Partial, Math.Max(0, size - suffix), size - 1);
        }
        if (!Number(a, out long first)) return whole;
        long last = size - 1;
        if (b.Length > 0)
        {
            if (!Number(b, out last)) return whole;
            if (last < first) return whole;
        }
        if (first >= size) return new(RangeAnswer.Unsatisfiable, 0, -1);
        return new(RangeAnswer.Partial, first, Math.Min(last, size - 1));
    }

    static bool Number(string s, out long value) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
