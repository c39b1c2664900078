namespace Udoriz.Platform.Subtitles;

/// <summary>
/// Reads the cues of one embedded subtitle track off the main thread. The returned list fills
/// while reading goes on; disposing the reading stops it.
/// </summary>
public interface ISubtitleTrackReader
{
    /// <param name="source">a local path or an http(s) address</param>
    /// <param name="ordinal">which subtitle stream of the file, counting subtitle streams only, from 0</param>
    SubtitleReading Start(string source, int ordinal);
}

/// <summary>A reading in progress: its cues so far, whether it has ended, and its failure text if any.</summary>
public sealed class SubtitleReading(SubtitleCueList cues, Action stop) : IDisposable
{
    public SubtitleCueList Cues { get; } = cues;
    volatile bool finished;
    volatile string? error;

    public bool Finished => finished;
    public string? Error => error;

    public void Finish(string? failure = null) { error = failure; finished = true; }

    public void Dispose() => stop();
}
