namespace Udoriz.Platform.Subtitles;

/// <summary>
/// Cues in start order, appended by a reader thread and looked up by the main thread. Lookups
/// take a short lock and allocate nothing.
/// </summary>
public sealed class SubtitleCueList
{
    readonly List<SubtitleCue> cues = [];
    readonly object gate = new();

    public int Count { get { lock (gate) return cues.Count; } }

    public void Add(SubtitleCue cue)
    {
        lock (gate)
        {
            int i = cues.Count;
            while (i > 0 && cues[i - 1].StartMs > cue.StartMs) i--;
            cues.Insert(i, cue);
        }
    }

    /// <summary>The cues covering <paramref name="ms"/>, oldest first, into <paramref name="into"/> (cleared first).</summary>
    public void At(long ms, List<SubtitleCue> into)
    {
        into.Clear();
        lock (gate)
        {
            // Cues are short and few overlap: scan back from the last one that has started.
            int hi = UpperBound(ms);
            for (int i = Math.Max(0, hi - 16); i < hi; i++)
                if (cues[i].Covers(ms)) into.Add(cues[i]);
        }
    }

    int UpperBound(long ms)
    {
        int lo = 0, hi = cues.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (cues[mid].StartMs <= ms) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
