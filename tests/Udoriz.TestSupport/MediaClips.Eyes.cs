using System.Text;

namespace Udoriz.TestSupport;

/// <summary>Stereo clips with subtitles, to see them in both eyes.</summary>
public static partial class MediaClips
{
    /// <summary>One cue from 0.3 s to 30 s, two lines, Cyrillic and Greek among them.</summary>
    public const string EyeSubtitles = "1\n00:00:00,300 --> 00:00:30,000\nBoth eyes — Привет\n<i>whole</i> Γειά σου\n\n";

    public static string EyeSubtitleFile => MakeBytes("eyes.srt", Encoding.UTF8.GetBytes(EyeSubtitles));

    static string Halves(string stack) =>
        $"color=red:size=320x180:rate=25:duration=10[a];color=blue:size=320x180:rate=25:duration=10[b];[a][b]{stack}";

    /// <summary>Side by side, 640 × 180 (two plain 16:9 halves, red and blue), with <see cref="EyeSubtitles"/> as a SubRip track, 10 s.</summary>
    public static string SideBySideSubtitledMkv => Make("side-by-side-subtitled.mkv",
        "-f", "lavfi", "-i", Halves("hstack"), "-i", EyeSubtitleFile, "-map", "0:v", "-map", "1:s",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-c:s", "srt");

    /// <summary>Side by side, 640 × 180, white all over, 10 s: subtitles must carry their own dark edge to read on it.</summary>
    public static string WhiteSideBySide => Make("white-side-by-side.mp4",
        "-f", "lavfi", "-i", "color=white:size=640x180:rate=25:duration=10", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    /// <summary>One grey 16:9 picture, 320 × 180, 10 s: a plain 2D video.</summary>
    public static string GreyWide => Make("grey-wide.mp4",
        "-f", "lavfi", "-i", "color=gray:size=320x180:rate=25:duration=10", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    /// <summary>Top and bottom, 320 × 360 (a red half over a blue one), no subtitles of its own, 10 s.</summary>
    public static string TopBottomLong => Make("top-bottom-long.mp4",
        "-f", "lavfi", "-i", Halves("vstack"), "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");
}
