using Udoriz.Engine;

namespace Udoriz.Platform.Subtitles;

/// <summary>
/// Reads the cues of an SRT file on a worker, as a track reader reads a track: the file is
/// decoded (<see cref="SubtitleText"/>) and parsed (<see cref="SrtFormat"/>) off the main
/// thread, and its cues appear in the reading's list when the parse is done.
/// </summary>
public static class SubtitleFileReader
{
    // Subtitle files are kilobytes; this only keeps a wrong file from filling the memory.
    public const long MaxBytes = 128L * 1024 * 1024;
    /// <summary>More than a screen can show; a longer text (a file whose blocks ran together) is cut here.</summary>
    public const int MaxCueLength = 1000;
    const int QuotedBlockLength = 60;

    public static SubtitleReading Start(string path, string? encodingName, EngineLog? log)
    {
        var cues = new SubtitleCueList();
        var cancel = new CancellationTokenSource();
        var reading = new SubtitleReading(cues, cancel.Cancel);
        Task.Run(() =>
        {
            string? failure = null;
            try { failure = Read(path, encodingName, cues, log, cancel.Token); }
            catch (OperationCanceledException) { failure = "stopped"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OutOfMemoryException)
            {
                failure = e.Message;
                log?.Warning($"subtitles: cannot read {path}: {e.Message}");
            }
            reading.Finish(failure);
        });
        return reading;
    }

    /// <summary>
    /// The bytes of a subtitle file, when it is a regular file; one larger than
    /// <see cref="MaxBytes"/> is refused with a <see cref="FileTooLargeException"/> saying so,
    /// before more than that is read.
    /// </summary>
    public static byte[] ReadBytes(string path) => RegularFile.ReadAllBytes(path, MaxBytes);

    static string? Read(string path, string? encodingName, SubtitleCueList cues, EngineLog? log, CancellationToken cancel)
    {
        byte[] bytes;
        try { bytes = ReadBytes(path); }
        catch (FileTooLargeException e)
        {
            string tooLarge = $"{e.Message}, too large for a subtitle file";
            log?.Warning("subtitles: " + tooLarge);
            return tooLarge;
        }
        cancel.ThrowIfCancellationRequested();
        string text = SubtitleText.Decode(bytes, encodingName, out string? problem);
        if (problem is not null) log?.Warning($"subtitles: {problem}; {path} is read by its detected character set");
        int invalid = 0;
        string? firstInvalid = null;
        List<SrtFormat.Entry> entries = SrtFormat.Parse(text, block =>
        {
            if (invalid++ == 0) firstInvalid = block.Length > QuotedBlockLength ? block[..QuotedBlockLength] + "…" : block;
        }, cancel);
        int cut = 0;
        foreach (SrtFormat.Entry e in entries)
        {
            string shown = e.Text;
            if (shown.Length > MaxCueLength) { shown = shown[..MaxCueLength]; cut++; }
            cues.Add(new SubtitleCue(e.StartMs, e.EndMs, shown, null));
        }
        if (cut > 0) log?.Warning($"subtitles: {cut} subtitle(s) of {path} are longer than {MaxCueLength} characters and are cut there");
        if (invalid > 0)
            log?.Warning($"subtitles: {invalid} block(s) of {path} are no subtitles and are left out, the first: \"{firstInvalid?.ReplaceLineEndings(" ")}\"");
        if (entries.Count == 0)
        {
            string none = $"no subtitles in {path}";
            log?.Warning("subtitles: " + none);
            return none;
        }
        log?.Info($"subtitles: {entries.Count} from {path}");
        return null;
    }
}
