namespace Udoriz.TestSupport;

public static partial class MediaClips
{
    static string Fill(string color, string when) => $"drawbox=x=0:y=0:w=iw:h=ih:color={color}:t=fill:enable='{when}'";

    /// <summary>A minute at 2 frames a second, 160 × 90: black for 2 s, red until 5.5 s, blue after.</summary>
    public static string BlackRedBlueMinute => Make("black-red-blue.mp4",
        "-f", "lavfi", "-i", $"color=black:size=160x90:rate=2:duration=60,{Fill("red", "between(t,2,5.4)")},{Fill("blue", "gte(t,5.5)")}",
        "-c:v", "libx264", "-preset", "ultrafast", "-g", "4", "-pix_fmt", "yuv420p");

    /// <summary>4 s, 320 × 240: black for the first 0.3 s, red after.</summary>
    public static string BlackThenRedShort => Make("black-then-red.mp4",
        "-f", "lavfi", "-i", $"color=black:size=320x240:rate=10:duration=4,{Fill("red", "gte(t,0.3)")}",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    /// <summary>A 640 × 480 photo, green.</summary>
    public static string GreenPng => Make("green.png", "-f", "lavfi", "-i", "color=0x00c000:size=640x480", "-frames:v", "1");

    /// <summary>A 1000 × 500 photo, blue.</summary>
    public static string BlueJpeg => Make("blue.jpg", "-f", "lavfi", "-i", "color=0x0000e0:size=1000x500", "-frames:v", "1", "-q:v", "3");

    /// <summary>A photo of one red pixel.</summary>
    public static string OnePixelPng => Make("one-pixel.png", "-f", "lavfi", "-i", "color=red:size=2x2,format=rgb24,scale=1:1,setsar=1", "-frames:v", "1");

    /// <summary>A red photo 1 pixel wide and 300 high.</summary>
    public static string ThinPng => Make("thin.png", "-f", "lavfi", "-i", "color=red:size=2x2,format=rgb24,scale=1:300,setsar=1", "-frames:v", "1");

    /// <summary>A second of a tone, no picture at all.</summary>
    public static string AudioOnlyMp4 => Make("audio-only.mp4", "-f", "lavfi", "-i", "sine=duration=1", "-c:a", "aac");
}
