namespace Udoriz.Platform.Subtitles;

/// <summary>
/// One subtitle of a track: its time span in milliseconds (both ends inclusive) and either rich
/// text (tags &lt;i&gt;, &lt;b&gt;, &lt;color=#RRGGBB&gt;, lines split by '\n') or a picture.
/// </summary>
public sealed record SubtitleCue(long StartMs, long EndMs, string? Text, SubtitlePicture? Picture)
{
    public bool Covers(long ms) => ms >= StartMs && ms <= EndMs;
}

/// <summary>
/// A picture cue as the decoder gives it: RGBA rows top-down, placed at (X, Y) on a frame of
/// FrameWidth × FrameHeight (0 when the track does not say).
/// </summary>
public sealed record SubtitlePicture(int Width, int Height, byte[] Rgba, int X, int Y, int FrameWidth, int FrameHeight);
