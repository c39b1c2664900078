using System.Runtime.CompilerServices;
using Udoriz.Engine;
using Udoriz.Platform.Subtitles;

namespace Udoriz.App.Subtitles;

/// <summary>The entries of an SRT text (<see cref="SrtFormat"/>), in file order; blocks that do not parse are logged and left out.</summary>
public sealed class Subtitles : List<Subtitle>
{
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

    // A file of thousands of entries is read in one go, before any tiered compilation would catch up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Parse(string text)
    {
        List<SrtFormat.Entry> entries = SrtFormat.Parse(text, block => Debug.LogError("Invalid subtitle block: " + Quoted(block)));
        Capacity = entries.Count;
        foreach (SrtFormat.Entry e in entries)
            Add(new Subtitle(e.Index, FromMilliseconds(e.StartMs), FromMilliseconds(e.EndMs), e.Text, e.X1, e.X2, e.Y1, e.Y2));
    }

    // A binary file named .srt is one block of megabytes: the log gets its start only.
    const int QuotedBlockLength = 200;

    static string Quoted(string block) => block.Length > QuotedBlockLength ? block[..QuotedBlockLength] + "…" : block;

    static float FromMilliseconds(long milliseconds) => Seconds((int)(milliseconds / 1000), (int)(milliseconds % 1000));
}
