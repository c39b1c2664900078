namespace Udoriz.TestSupport;

/// <summary>Clips that tell the lite player's timing and its failures apart.</summary>
public static partial class MediaClips
{
    public const int NumberedFps = 25, NumberedBits = 10;

    /// <summary>
    /// 320 × 64, 25 frames a second, 10 s, a key frame every 2 s: each frame carries its own
    /// number in ten stripes across (stripe i bright when bit i of the number is set), so a
    /// picture tells which frame it is.
    /// </summary>
    public static string FrameNumbered => Make("frame-numbered.mp4",
        "-f", "lavfi", "-i",
        $"color=black:size=320x64:rate={NumberedFps}:duration=10,format=yuv420p,geq=lum='if(bitand(N,pow(2,floor(X*{NumberedBits}/W))),235,16)':cb=128:cr=128",
        "-c:v", "libx264", "-preset", "ultrafast", "-qp", "10", "-g", "50");

    /// <summary>The frame number a picture of <see cref="FrameNumbered"/> shows, from its luma plane (rows top first).</summary>
    public static int FrameNumberOf(ReadOnlySpan<byte> luma, int pitch, int width, int height)
    {
        int number = 0, row = height / 2;
        for (int bit = 0; bit < NumberedBits; bit++)
        {
            int x = (int)((bit + 0.5f) * width / NumberedBits);
            if (luma[row * pitch + x] > 128) number |= 1 << bit;
        }
        return number;
    }

    /// <summary>
    /// 160 × 90, 25 frames a second, 4 s, with AAC sound: black pictures with a white one at the
    /// start of every second, and silence with a 5 ms click at the start of every second.
    /// </summary>
    public static string ClickAndFlash => Make("click-and-flash.mp4",
        "-f", "lavfi", "-i", "color=black:size=160x90:rate=25:duration=4,format=yuv420p,geq=lum='if(eq(mod(N,25),0),235,16)':cb=128:cr=128",
        "-f", "lavfi", "-i", "aevalsrc='if(lt(mod(t,1),0.005),0.9,0)':s=48000:d=4",
        "-c:v", "libx264", "-preset", "ultrafast", "-g", "25", "-c:a", "aac", "-shortest");

    /// <summary>A stream of a codec FFmpeg can write but not read (the Commodore 64 charset), in NUT.</summary>
    public static string UndecodableNut => Make("undecodable.nut",
        "-f", "lavfi", "-i", "testsrc2=size=320x200:rate=25:duration=1", "-c:v", "a64multi", "-f", "nut");

    /// <summary>100 kB of bytes of no format, named .mp4.</summary>
    public static string GarbageMp4
    {
        get
        {
            var bytes = new byte[100_000];
            new Random(19).NextBytes(bytes);
            return MakeBytes("garbage.mp4", bytes);
        }
    }

    /// <summary>Short clips of one folder, in name order "a", "b", "c": 0.4 s each, 160 × 90, each its own colour.</summary>
    public static IReadOnlyList<string> ShortFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        var made = new List<string>();
        foreach (var (name, colour) in new[] { ("a", "red"), ("b", "green"), ("c", "blue") })
        {
            string target = Path.Combine(folder, name + ".mp4");
            File.Copy(Make($"short-{colour}.mp4", "-f", "lavfi", "-i", $"color={colour}:size=160x90:rate=25:duration=0.4",
                "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p"), target, overwrite: true);
            made.Add(target);
        }
        return made;
    }

    /// <summary>AV1 video alone in Matroska: 320 × 240, 25 frames a second, 2 s.</summary>
    public static string Av1Mkv => Make("av1.mkv",
        "-f", "lavfi", "-i", "testsrc2=size=320x240:rate=25:duration=2",
        "-c:v", "libsvtav1", "-preset", "12", "-pix_fmt", "yuv420p");

    /// <summary>Plain grey (0x808080), 1 s, in a pixel format the player converts: "hevc 10 bit", "h264 4:4:4" or "mjpeg 4:2:2".</summary>
    public static string GreyIn(string format) => format switch
    {
        "hevc 10 bit" => Make("grey-hevc10.mkv", "-f", "lavfi", "-i", "color=gray:size=320x240:rate=25:duration=1",
            "-c:v", "libx265", "-preset", "ultrafast", "-x265-params", "log-level=error", "-pix_fmt", "yuv420p10le"),
        "h264 4:4:4" => Make("grey-h264-444.mp4", "-f", "lavfi", "-i", "color=gray:size=320x240:rate=25:duration=1",
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv444p"),
        _ => Make("grey-mjpeg-422.avi", "-f", "lavfi", "-i", "color=gray:size=320x240:rate=25:duration=1",
            "-c:v", "mjpeg", "-pix_fmt", "yuvj422p", "-q:v", "2"),
    };
}
