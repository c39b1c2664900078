using System.Security.Cryptography;
using System.Text;

namespace Udoriz.TestSupport;

/// <summary>Clips with embedded subtitle tracks, text and pictures.</summary>
public static partial class MediaClips
{
    /// <summary>SubRip cues: the second starts inside the first and ends before it.</summary>
    public const string OverlappingSrt = """
        1
        00:00:00,500 --> 00:00:02,000
        First <i>italic</i> line
        Ça va, señor

        2
        00:00:01,000 --> 00:00:01,500
        Overlapping <b>bold</b>

        3
        00:00:02,500 --> 00:00:03,000
        <font color="#ff0000">Red</font> end

        """;

    /// <summary>ASS events in Cyrillic and Greek with override tags, and a bold yellow style.</summary>
    public const string StyledAss = """
        [Script Info]
        ScriptType: v4.00+
        PlayResX: 384
        PlayResY: 288

        [V4+ Styles]
        Format: Name, Fontname, Fontsize, PrimaryColour, SecondaryColour, OutlineColour, BackColour, Bold, Italic, Underline, StrikeOut, ScaleX, ScaleY, Spacing, Angle, BorderStyle, Outline, Shadow, Alignment, MarginL, MarginR, MarginV, Encoding
        Style: Default,DejaVu Sans,20,&H00FFFFFF,&H000000FF,&H00000000,&H00000000,0,0,0,0,100,100,0,0,1,1,0,2,10,10,10,1
        Style: Sign,DejaVu Sans,20,&H0000FFFF,&H000000FF,&H00000000,&H00000000,-1,0,0,0,100,100,0,0,1,1,0,2,10,10,10,1

        [Events]
        Format: Layer, Start, End, Style, Name, MarginL, MarginR, MarginV, Effect, Text
        Dialogue: 0,0:00:00.50,0:00:01.50,Default,,0,0,0,,{\i1}Привет{\i0}, {\b1}мир{\b0}\N{\c&H0000FF&}Γειά σου{\c}
        Dialogue: 0,0:00:02.00,0:00:03.00,Sign,,0,0,0,,{\pos(10,10)\fad(100,100)}Знак {\r}и {\i1}текст

        """;

    static string SrtFile => MakeBytes("overlapping.srt", Encoding.UTF8.GetBytes(OverlappingSrt.ReplaceLineEndings("\n")));
    static string AssFile => MakeBytes("styled.ass", Encoding.UTF8.GetBytes(StyledAss.ReplaceLineEndings("\n")));

    static readonly string[] GreyVideo = ["-f", "lavfi", "-i", "color=gray:size=160x120:rate=25:duration=4"];
    static readonly string[] H264 = ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p"];

    /// <summary>Matroska: grey video, the <see cref="OverlappingSrt"/> track (eng) and the <see cref="StyledAss"/> track (rus, "Styled"), 4 s.</summary>
    public static string SrtAndAssMkv => Make("srt-ass.mkv",
        [.. GreyVideo, "-i", SrtFile, "-i", AssFile, "-map", "0:v", "-map", "1:s", "-map", "2:s", .. H264,
            "-c:s:0", "srt", "-c:s:1", "ass",
            "-metadata:s:s:0", "language=eng", "-metadata:s:s:1", "language=rus", "-metadata:s:s:1", "title=Styled"]);

    /// <summary>MP4 with the <see cref="OverlappingSrt"/> cues as 3GPP timed text (which cannot overlap: the muxer cuts the first short).</summary>
    public static string MovTextMp4 => Make("mov-text.mp4",
        [.. GreyVideo, "-i", SrtFile, "-map", "0:v", "-map", "1:s", .. H264, "-c:s", "mov_text"]);

    /// <summary>WebM with the <see cref="OverlappingSrt"/> cues as WebVTT (no colour in WebVTT).</summary>
    public static string WebVttWebm => Make("webvtt.webm",
        [.. GreyVideo, "-i", SrtFile, "-map", "0:v", "-map", "1:s",
            "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-c:s", "webvtt"]);

    /// <summary>
    /// The picture cues of <see cref="VobSubIdx"/> encoded again by ffmpeg's DVD subtitle encoder
    /// into Matroska.
    /// </summary>
    public static string DvdSubtitleMkv => Make("dvdsub.mkv",
        [.. GreyVideo, "-i", VobSubIdx, "-map", "0:v", "-map", "1:s", .. H264, "-c:s", "dvdsub"]);

    /// <summary>The same cues through ffmpeg's DVB subtitle encoder into MPEG-TS (whose times start late: the reader counts from the file's start).</summary>
    public static string DvbSubtitleTs => Make("dvbsub.ts",
        [.. GreyVideo, "-i", VobSubIdx, "-map", "0:v", "-map", "1:s", .. H264, "-c:s", "dvbsub"]);

    /// <summary>Testsrc video (larger than it looks: about 1 MB) with a SubRip cue "Cue N" every second from N = 1 to 19, 20 s.</summary>
    public static string LongSubtitledMkv => Make("long-subtitled.mkv",
        ["-f", "lavfi", "-i", "testsrc2=size=320x240:rate=25:duration=20", "-i", LongSrtFile, "-map", "0:v", "-map", "1:s",
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-c:s", "srt"]);

    public const int LongCueCount = 19;

    static string LongSrtFile => MakeBytes("long.srt", Encoding.UTF8.GetBytes(string.Concat(
        Enumerable.Range(1, LongCueCount).Select(n => $"{n}\n00:00:{n:00},000 --> 00:00:{n:00},500\nCue {n}\n\n"))));

    /// <summary>The first half of <see cref="LongSubtitledMkv"/>.</summary>
    public static string TruncatedSubtitledMkv
    {
        get
        {
            byte[] whole = File.ReadAllBytes(LongSubtitledMkv);
            return MakeBytes("truncated-subtitled.mkv", whole[..(whole.Length / 2)]);
        }
    }

    /// <summary>Where the picture cues of <see cref="VobSubIdx"/> sit and what they hold.</summary>
    public static class VobSub
    {
        public const int FrameWidth = 320, FrameHeight = 240;
        public const int X = 100, Y = 200, Width = 64, Height = 16;
        /// <summary>The left half is this colour, the right half <see cref="Right"/>, nothing is transparent.</summary>
        public static readonly (byte r, byte g, byte b) Left = (255, 0, 0), Right = (0, 255, 0);
        /// <summary>Start and length in ms of each cue.</summary>
        public static readonly (int start, int length)[] Cues = [(1000, 1500), (3000, 800)];
    }

    /// <summary>
    /// A VobSub pair (.idx with its .sub beside it) written here byte by byte: ffmpeg has no way
    /// from text to pictures, and a real DVD track needs a DVD. Each cue is one DVD sub-picture in
    /// an MPEG program stream pack, as <see cref="VobSub"/> describes.
    /// </summary>
    public static string VobSubIdx
    {
        get
        {
            (byte[] sub, string idx) = VobSubFiles();
            string hash = Convert.ToHexString(SHA256.HashData([.. sub, .. Encoding.ASCII.GetBytes(idx)]))[..8].ToLowerInvariant();
            string idxPath = Path.Combine(Folder, $"vobsub-{hash}.idx");
            lock (gate)
            {
                if (File.Exists(idxPath)) return idxPath;
                // The .sub first: the .idx appearing is what says the pair is whole.
                WriteAtomically(Path.ChangeExtension(idxPath, ".sub"), temp => File.WriteAllBytes(temp, sub));
                WriteAtomically(idxPath, temp => File.WriteAllText(temp, idx));
            }
            return idxPath;
        }
    }

    static (byte[] sub, string idx) VobSubFiles()
    {
        var sub = new List<byte>();
        var idx = new StringBuilder();
        idx.Append("# VobSub index file, v7 (do not modify this line!)\n");
        idx.Append($"size: {VobSub.FrameWidth}x{VobSub.FrameHeight}\n");
        // Palette entries 1 and 2 are the two halves; the sub-picture's colours 1 and 2 point at them.
        string Hex((byte r, byte g, byte b) c) => $"{c.r:x2}{c.g:x2}{c.b:x2}";
        idx.Append($"palette: 000000, {Hex(VobSub.Left)}, {Hex(VobSub.Right)}, {string.Join(", ", Enumerable.Repeat("ffffff", 13))}\n");
        idx.Append("id: en, index: 0\n");
        foreach ((int start, int length) in VobSub.Cues)
        {
            idx.Append($"timestamp: {start / 3600000:00}:{start / 60000 % 60:00}:{start / 1000 % 60:00}:{start % 1000:000}, filepos: {sub.Count:x9}\n");
            sub.AddRange(SectorOf(SubPicture(length), start * 90L));
        }
        return ([.. sub], idx.ToString());
    }

    /// <summary>A DVD sub-picture: two-bit run-length rows (even rows, then odd), then the display commands.</summary>
    static byte[] SubPicture(int lengthMs)
    {
        const int w = VobSub.Width, h = VobSub.Height, x = VobSub.X, y = VobSub.Y;
        byte[] row = RunLengthRow([(w / 2, 1), (w - w / 2, 2)]);
        var pixels = new List<byte>();
        for (int line = 0; line < h; line += 2) pixels.AddRange(row);
        int bottomField = 4 + pixels.Count;
        for (int line = 1; line < h; line += 2) pixels.AddRange(row);

        int x2 = x + w - 1, y2 = y + h - 1;
        byte[] show =
        [
            0x01,                   // start showing
            0x03, 0x32, 0x10,       // colours 3..0 → palette 3, 2, 1, 0
            0x04, 0xFF, 0xF0,       // alpha 3..0: colour 0 transparent, the rest opaque
            0x05, (byte)(x >> 4), (byte)((x & 15) << 4 | x2 >> 8), (byte)x2, (byte)(y >> 4), (byte)((y & 15) << 4 | y2 >> 8), (byte)y2,
            0x06, 0, 4, (byte)(bottomField >> 8), (byte)bottomField,
            0xFF,
        ];
        int first = 4 + pixels.Count, second = first + 4 + show.Length;
        int delay = lengthMs * 90 >> 10; // in units of 1024/90000 s
        var spu = new List<byte>();
        void U16(int v) { spu.Add((byte)(v >> 8)); spu.Add((byte)v); }
        int total = second + 6;
        U16(total); U16(first);
        spu.AddRange(pixels);
        U16(0); U16(second); spu.AddRange(show);
        U16(delay); U16(second); spu.Add(0x02); spu.Add(0xFF); // stop showing
        return [.. spu];
    }

    static byte[] RunLengthRow((int count, int colour)[] runs)
    {
        var nibbles = new List<int>();
        foreach ((int n, int c) in runs)
        {
            if (n < 4) nibbles.Add(n << 2 | c);
            else if (n < 16) nibbles.AddRange([0, n << 2 | c]);
            else if (n < 64) nibbles.AddRange([0, n >> 2, (n & 3) << 2 | c]);
            else nibbles.AddRange([0, n >> 6, n >> 2 & 15, (n & 3) << 2 | c]);
        }
        if (nibbles.Count % 2 == 1) nibbles.Add(0); // rows end on a byte
        return [.. Enumerable.Range(0, nibbles.Count / 2).Select(i => (byte)(nibbles[2 * i] << 4 | nibbles[2 * i + 1]))];
    }

    /// <summary>One 2048-byte sector: a pack header, the sub-picture in private stream 1 (substream 0x20) with its PTS, padding.</summary>
    static byte[] SectorOf(byte[] spu, long pts)
    {
        var s = new List<byte>();
        s.AddRange([0x00, 0x00, 0x01, 0xBA, 0x44, 0x00, 0x04, 0x00, 0x04, 0x01, 0x01, 0x89, 0xC3, 0xF8]);
        byte[] stamp =
        [
            (byte)(0x21 | (pts >> 29 & 0x0E)), (byte)(pts >> 22), (byte)(pts >> 14 & 0xFE | 1), (byte)(pts >> 7), (byte)(pts << 1 & 0xFE | 1),
        ];
        int length = 3 + stamp.Length + 1 + spu.Length;
        s.AddRange([0x00, 0x00, 0x01, 0xBD, (byte)(length >> 8), (byte)length, 0x81, 0x80, (byte)stamp.Length]);
        s.AddRange(stamp);
        s.Add(0x20);
        s.AddRange(spu);
        int padding = 2048 - s.Count - 6;
        s.AddRange([0x00, 0x00, 0x01, 0xBE, (byte)(padding >> 8), (byte)padding]);
        s.AddRange(Enumerable.Repeat((byte)0xFF, padding));
        return [.. s];
    }
}
