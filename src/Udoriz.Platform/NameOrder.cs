using System.Globalization;

namespace Udoriz.Platform;

/// <summary>
/// File names in the order a file manager shows them: letters compared without regard to case,
/// runs of digits by their value ("a2" before "a10"), and at the same place a dot first, then
/// digits, then anything else ("clip.mp4" before "clip 2.mp4", "event.h" before "eventlog.c").
/// Names that still tie (only case or leading zeros differ) fall back to ordinal order, so the
/// order is total and the same on every machine.
/// </summary>
public sealed class NameOrder : IComparer<string>
{
    public static readonly NameOrder Instance = new();

    static readonly CompareInfo Text = CultureInfo.InvariantCulture.CompareInfo;

    NameOrder() { }

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return -1;
        if (y is null) return 1;
        int c = CompareRuns(x, y);
        return c != 0 ? c : string.CompareOrdinal(x, y);
    }

    static int CompareRuns(string x, string y)
    {
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            Run kx = KindOf(x[i]), ky = KindOf(y[j]);
            if (kx != ky) return kx.CompareTo(ky);
            int ei = RunEnd(x, i, kx), ej = RunEnd(y, j, ky);
            int c = kx switch
            {
                Run.Dot => 0,
                Run.Digits => CompareNumbers(x.AsSpan(i, ei - i), y.AsSpan(j, ej - j)),
                _ => CompareText(x.AsSpan(i, ei - i), y.AsSpan(j, ej - j)),
            };
            if (c != 0) return c;
            i = ei;
            j = ej;
        }
        // The one with runs left over is the longer name.
        return (x.Length - i).CompareTo(y.Length - j);
    }

    // The culture's comparison is slow, and names in one folder mostly share their text runs:
    // runs that are the same ASCII but for case tie without it.
    static int CompareText(ReadOnlySpan<char> a, ReadOnlySpan<char> b) =>
        System.Text.Ascii.EqualsIgnoreCase(a, b) ? 0 : Text.Compare(a, b, CompareOptions.IgnoreCase);

    // In the order they sort at the same place.
    enum Run { Dot, Digits, Text }

    static Run KindOf(char c) => c == '.' ? Run.Dot : char.IsAsciiDigit(c) ? Run.Digits : Run.Text;

    static int RunEnd(string s, int start, Run kind)
    {
        if (kind == Run.Dot) return start + 1;
        int e = start + 1;
        while (e < s.Length && KindOf(s[e]) == kind) e++;
        return e;
    }

    // By value without parsing, so runs of any length compare without overflow.
    static int CompareNumbers(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        a = a.TrimStart('0');
        b = b.TrimStart('0');
        if (a.Length != b.Length) return a.Length.CompareTo(b.Length);
        return a.SequenceCompareTo(b);
    }
}
