using Udoriz.Engine;
using Udoriz.Platform.Subtitles;

namespace Udoriz.Platform.Video;

/// <summary>
/// The plug-in's subtitle source (a track's reading or a file's) and which of its cues cover
/// the position. Looked up every frame on the main thread without allocating; says when the
/// cues to show changed, so the picture is drawn again only then.
/// </summary>
public sealed class VideoSubtitles : IDisposable
{
    const int MostShown = 8;

    readonly EngineLog? log;
    readonly List<SubtitleCue> covering = new(MostShown);
    readonly SubtitleCue?[] shown = new SubtitleCue?[MostShown];
    SubtitleReading? reading;
    string what = "";
    bool reportFailure, finishSeen;
    // -1: the picture must be drawn again whatever covers the position (a new source, nothing drawn yet).
    int shownCount = -1;

    public VideoSubtitles(EngineLog? log) => this.log = log;

    /// <summary>The cues covering the position of the last <see cref="Update"/>, oldest first.</summary>
    public IReadOnlyList<SubtitleCue> Current => covering;

    /// <summary>True once the source in use has cues.</summary>
    public bool Ready => reading is { } r && r.Cues.Count > 0;

    public bool HasSource => reading is not null;

    /// <summary>
    /// Shows this reading from now on (null: none), stopping the one before.
    /// <paramref name="logFailure"/>: its reader leaves the log line of a failure to its user.
    /// </summary>
    public void Use(SubtitleReading? next, string description = "", bool logFailure = false)
    {
        SubtitleReading? old = reading;
        reading = next;
        what = description;
        reportFailure = logFailure;
        finishSeen = false;
        shownCount = -1;
        try { old?.Dispose(); }
        catch (Exception e) { log?.Warning($"video: stopping the subtitles of {what}: {e.Message}"); }
    }

    /// <summary>Looks the position up; true when the cues covering it differ from those shown.</summary>
    public bool Update(long positionMs)
    {
        if (reading is null)
        {
            covering.Clear();
            return Shown();
        }
        if (!finishSeen && reading.Finished)
        {
            finishSeen = true;
            if (reading.Error is { } error && reportFailure) log?.Warning($"video: no subtitles from {what}: {error}");
        }
        reading.Cues.At(positionMs, covering);
        // Overlaps beyond what a picture holds keep their newest cues.
        if (covering.Count > MostShown) covering.RemoveRange(0, covering.Count - MostShown);
        return Shown();
    }

    bool Shown()
    {
        bool same = shownCount == covering.Count;
        for (int i = 0; same && i < covering.Count; i++) same = ReferenceEquals(shown[i], covering[i]);
        if (same) return false;
        Array.Clear(shown);
        for (int i = 0; i < covering.Count; i++) shown[i] = covering[i];
        shownCount = covering.Count;
        return true;
    }

    public void Dispose() => Use(null);
}
