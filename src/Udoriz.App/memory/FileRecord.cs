namespace Udoriz.App.Memory;

/// <summary>
/// What the player remembers of one file: where it was opened from (the "SelectedFile" text),
/// the viewing mode (scene) it was last watched in, where it was left and how long it is (in
/// milliseconds), the audio and subtitle track entries chosen (indexes of the panel's lists, -1
/// when none was chosen), the subtitle file chosen for it and that file's character set.
/// </summary>
public sealed record FileRecord
{
    public required string Location { get; init; }
    public string Mode { get; init; } = "";
    public int PositionMs { get; init; }
    public int DurationMs { get; init; }
    public int AudioTrack { get; init; } = -1;
    public int SubtitleTrack { get; init; } = -1;
    public string SubtitleFile { get; init; } = "";
    public string Encoding { get; init; } = "";
    /// <summary>When it was last opened: a count that grows with every opening.</summary>
    public int Used { get; init; }

    /// <summary>The place to offer going back to, or null when the rule keeps it from being offered.</summary>
    public TimeSpan? Resume => ResumeRule.Offered(PositionMs, DurationMs);
}

/// <summary>
/// Where a file may be resumed: not within its first or last 5 % or 30 s (whichever is more), so
/// a file barely begun or watched to its credits starts again from the top, and not when its
/// length is unknown.
/// </summary>
public static class ResumeRule
{
    public const double Share = 0.05;
    public static readonly TimeSpan Margin = TimeSpan.FromSeconds(30);

    public static TimeSpan? Offered(int positionMs, int durationMs)
    {
        if (durationMs <= 0 || positionMs <= 0) return null;
        double margin = Math.Max(durationMs * Share, Margin.TotalMilliseconds);
        return positionMs >= margin && positionMs <= durationMs - margin ? TimeSpan.FromMilliseconds(positionMs) : null;
    }

    /// <summary>"Resume at 12:34", or with hours "Resume at 1:02:03".</summary>
    public static string Text(TimeSpan at) => "Resume at " + Clock(at);

    public static string Clock(TimeSpan at) => at.TotalHours >= 1
        ? $"{(int)at.TotalHours}:{at.Minutes:D2}:{at.Seconds:D2}"
        : $"{at.Minutes}:{at.Seconds:D2}";
}
