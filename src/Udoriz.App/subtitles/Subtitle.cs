using System.Globalization;

namespace Udoriz.App.Subtitles;

/// <summary>One entry of a subtitle file: shown from <see cref="Start"/> to <see cref="End"/>, both included.</summary>
public sealed class Subtitle
{
    /// <summary>What no entry covers: all numbers 0, no text.</summary>
    public static readonly Subtitle Empty = new(0, 0f, 0f, "");

    public int Index { get; }
    /// <summary>Seconds.</summary>
    public float Start { get; }
    /// <summary>Seconds.</summary>
    public float End { get; }
    /// <summary>Seconds, <see cref="End"/> − <see cref="Start"/>.</summary>
    public float Duration { get; }
    /// <summary>The optional position box of the timing line; 0 when it has none.</summary>
    public int X1 { get; }
    public int X2 { get; }
    public int Y1 { get; }
    public int Y2 { get; }
    public string Text { get; }

    public Subtitle(int index, float start, float end, string text, int x1 = 0, int x2 = 0, int y1 = 0, int y2 = 0)
    {
        Index = index;
        Start = start;
        End = end;
        Duration = end - start;
        Text = text ?? "";
        X1 = x1; X2 = x2; Y1 = y1; Y2 = y2;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Index: {0}\nText: {1}\nStart: {2}\nEnd: {3}\nDuration: {4}\nX1: {5}\nX2: {6}\nY1: {7}\nY2: {8}",
        Index, Text, Start, End, Duration, X1, X2, Y1, Y2);
}
