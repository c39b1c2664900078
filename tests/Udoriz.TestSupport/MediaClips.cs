using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Udoriz.TestSupport;

/// <summary>
/// Small clips made with the ffmpeg command line on first use and kept under the repository's
/// .build/test-media/. A file's name carries a hash of its recipe, so a changed recipe makes a
/// new file; each is written under a temporary name and renamed, so test processes running at
/// the same time never see half a file.
/// </summary>
public static partial class MediaClips
{
    const string Font = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>H.264 video and AAC audio in MP4: 320 × 240, 25 frames a second, 2 s.</summary>
    public static string H264Aac => Make("h264-aac.mp4",
        "-f", "lavfi", "-i", "testsrc2=size=320x240:rate=25:duration=2",
        "-f", "lavfi", "-i", "sine=frequency=440:duration=2",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest");

    /// <summary>AAC audio alone in MP4, 1 s: a file that plays but has no picture.</summary>
    public static string SoundOnlyMp4 => Make("sound-only.mp4",
        "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-c:a", "aac");

    /// <summary>
    /// H.264 video alone in MP4: 640 × 480, 1 s. Its pictures are larger than the C heap's
    /// smallest mapped block, as a real video's are, yet it opens quickly.
    /// </summary>
    public static string Vga => Make("vga.mp4",
        "-f", "lavfi", "-i", "testsrc2=size=640x480:rate=25:duration=1",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    /// <summary>HEVC video alone in Matroska: 320 × 240, 2 s.</summary>
    public static string HevcMkv => Make("hevc.mkv",
        "-f", "lavfi", "-i", "testsrc2=size=320x240:rate=25:duration=2",
        "-c:v", "libx265", "-preset", "ultrafast", "-x265-params", "log-level=error", "-pix_fmt", "yuv420p");

    /// <summary>VP9 video and Opus audio in WebM: 320 × 240, 2 s.</summary>
    public static string Vp9OpusWebm => Make("vp9-opus.webm",
        "-f", "lavfi", "-i", "testsrc2=size=320x240:rate=25:duration=2",
        "-f", "lavfi", "-i", "sine=frequency=440:duration=2",
        "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-b:v", "200k", "-c:a", "libopus", "-shortest");

    /// <summary>Grey video, audio tracks "English" (eng) and "Spanish" (spa), and an English SRT track, marked default, showing <see cref="SubtitleText"/> from 1 s to the end.</summary>
    public static string TwoAudioOneSubtitleMkv => Make("two-audio-srt.mkv",
        "-f", "lavfi", "-i", "color=gray:size=320x240:rate=25:duration=2",
        "-f", "lavfi", "-i", "sine=frequency=440:duration=2",
        "-f", "lavfi", "-i", "sine=frequency=660:duration=2",
        "-i", SubtitleFile,
        "-map", "0:v", "-map", "1:a", "-map", "2:a", "-map", "3:s",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-c:a", "aac", "-c:s", "srt",
        "-metadata:s:a:0", "language=eng", "-metadata:s:a:0", "title=English",
        "-metadata:s:a:1", "language=spa", "-metadata:s:a:1", "title=Spanish",
        "-metadata:s:s:0", "language=eng", "-disposition:s:0", "default");

    public const string SubtitleText = "SUBTITLE BURNT IN";

    /// <summary>
    /// Side by side, 360 × 200 (a width that needs padding in decoder rows): the left half red
    /// with a white "L", the right half blue with a white "R", 2 s. Without drawtext the halves are plain.
    /// </summary>
    public static string SideBySideRedBlue
    {
        get
        {
            string Half(string color, string letter, bool text) =>
                $"color={color}:size=180x200:rate=25:duration=2" +
                (text ? $",drawtext=fontfile={Font}:text={letter}:fontsize=110:fontcolor=white:x=(w-tw)/2:y=(h-th)/2" : "");
            string Graph(bool text) => $"{Half("red", "L", text)}[l];{Half("blue", "R", text)}[r];[l][r]hstack";
            string[] Args(bool text) => ["-f", "lavfi", "-i", Graph(text), "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p"];
            if (File.Exists(Font))
            {
                try
                {
                    string lettered = Make("side-by-side-red-blue.mp4", Args(text: true));
                    SideBySideHasLetters = true;
                    return lettered;
                }
                catch (InvalidOperationException) { /* an ffmpeg without drawtext */ }
            }
            return Make("side-by-side-red-blue.mp4", Args(text: false));
        }
    }

    /// <summary>
    /// Side by side, 512 × 144, two 16:9 halves: the left red, the right blue, each with a green
    /// square (<see cref="MarkerSize"/> of the half across and up) in its own top-left corner,
    /// so a picture turned upside down or mirrored moves the square to another corner. 2 s.
    /// </summary>
    public static string SideBySideMarked => Make("side-by-side-marked.mp4",
        "-f", "lavfi", "-i", $"{MarkedHalf("red")}[l];{MarkedHalf("blue")}[r];[l][r]hstack",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    /// <summary>Top and bottom, 256 × 288: the upper half red, the lower blue, each marked as in <see cref="SideBySideMarked"/>. 2 s.</summary>
    /// <summary>Side by side, 320 × 180, the left half red and the right half blue, 20 s: long enough to work a panel while it plays.</summary>
    public static string SideBySideLong => Make("side-by-side-long.mp4",
        "-f", "lavfi", "-i", "color=red:size=160x180:rate=25:duration=20[l];color=blue:size=160x180:rate=25:duration=20[r];[l][r]hstack",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    public static string TopBottomMarked => Make("top-bottom-marked.mp4",
        "-f", "lavfi", "-i", $"{MarkedHalf("red")}[t];{MarkedHalf("blue")}[b];[t][b]vstack",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    /// <summary>
    /// A 360° panorama, top and bottom, 512 × 512, 10 s: each half an equirectangular picture
    /// whose middle quarter (straight ahead) is green, with a blue quarter on one side, a red one
    /// on the other and yellow behind, so a turned head sees another colour.
    /// </summary>
    public static string PanoramaQuarters => Make("panorama-quarters.mp4",
        "-f", "lavfi", "-i",
        "color=yellow:size=64x256:rate=25:duration=10[a];color=blue:size=128x256:rate=25:duration=10[b];"
        + "color=lime:size=128x256:rate=25:duration=10[c];color=red:size=128x256:rate=25:duration=10[d];"
        + "color=yellow:size=64x256:rate=25:duration=10[e];[a][b][c][d][e]hstack=inputs=5,split[t][u];[t][u]vstack",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    /// <summary>The marker square's share of a marked half: (across, up) from the half's top-left corner.</summary>
    public static readonly (float across, float up) MarkerSize = (48f / 256f, 48f / 144f);

    static string MarkedHalf(string color) =>
        $"color={color}:size=256x144:rate=25:duration=2,drawbox=x=0:y=0:w=48:h=48:color=lime:t=fill";

    /// <summary>Whether the side-by-side clip got its letters (known once the clip was asked for).</summary>
    public static bool SideBySideHasLetters { get; private set; }

    /// <summary>A file of no bytes named .mp4.</summary>
    public static string Empty => MakeBytes("empty.mp4", []);

    /// <summary>The first quarter of <see cref="H264Aac"/>: the header that indexes the samples (at the end) is missing.</summary>
    public static string TruncatedMp4
    {
        get
        {
            byte[] whole = File.ReadAllBytes(H264Aac);
            return MakeBytes("truncated.mp4", whole[..(whole.Length / 4)]);
        }
    }

    /// <summary>Plain text renamed .mp4.</summary>
    public static string TextAsMp4 => MakeBytes("text.mp4", Encoding.UTF8.GetBytes("This is a note, not a video.\n"));

    static string SubtitleFile => MakeBytes("burnt-in.srt", Encoding.UTF8.GetBytes($"1\n00:00:01,000 --> 00:00:02,000\n{SubtitleText}\n"));

    /// <summary>The cache folder: .build/test-media/ of the repository the tests run from, else a temporary one.</summary>
    public static string Folder { get; } = FindFolder();

    static string FindFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Udoriz.sln"))) return Directory.CreateDirectory(Path.Combine(d.FullName, ".build", "test-media")).FullName;
        return Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "udoriz-test-media")).FullName;
    }

    static readonly object gate = new();

    static string Make(string name, params string[] recipe)
    {
        string path = CachedPath(name, string.Join('\u0001', recipe));
        lock (gate)
        {
            if (File.Exists(path)) return path;
            WriteAtomically(path, temp => RunFfmpeg(recipe, temp));
        }
        return path;
    }

    static string MakeBytes(string name, byte[] bytes)
    {
        string path = CachedPath(name, Convert.ToHexString(SHA256.HashData(bytes)));
        lock (gate)
        {
            if (File.Exists(path)) return path;
            WriteAtomically(path, temp => File.WriteAllBytes(temp, bytes));
        }
        return path;
    }

    static string CachedPath(string name, string recipe)
    {
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(recipe)))[..8].ToLowerInvariant();
        return Path.Combine(Folder, $"{Path.GetFileNameWithoutExtension(name)}-{hash}{Path.GetExtension(name)}");
    }

    static void WriteAtomically(string path, Action<string> write)
    {
        // Same folder and extension (ffmpeg picks its muxer by it), so the rename cannot cross file systems.
        string temp = Path.Combine(Path.GetDirectoryName(path)!, $".part-{Environment.ProcessId}-{Guid.NewGuid():N}-{Path.GetFileName(path)}");
        try
        {
            write(temp);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    static void RunFfmpeg(string[] recipe, string output)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "-hide_banner", "-nostdin", "-loglevel", "error", "-y" }) info.ArgumentList.Add(a);
        foreach (string a in recipe) info.ArgumentList.Add(a);
        info.ArgumentList.Add(output);
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
        Task<string> errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"ffmpeg took too long making {Path.GetFileName(output)}");
        }
        if (p.ExitCode != 0 || !File.Exists(output))
            throw new InvalidOperationException($"ffmpeg could not make {Path.GetFileName(output)} (exit {p.ExitCode}): {errors.Result.Trim()}");
    }
}
