using System.Buffers.Binary;
using System.Text;

namespace Udoriz.TestSupport;

/// <summary>
/// Clips that say how they hold their picture: Matroska StereoMode through the ffmpeg command line,
/// and MP4 with spherical video boxes written by hand into an ffmpeg-made file (Debian's ffmpeg
/// writes no V1 box, and V2 boxes only when copying a stream that has them), and those copied on.
/// All 320 × 180 (16:9, so the frame's shape tells nothing) unless a size is given.
/// </summary>
public static partial class MediaClips
{
    /// <summary>H.264 in Matroska with the stream tag "stereo_mode" (left_right, top_bottom, mono …).</summary>
    public static string StereoModeMkv(string stereoMode, string size = "320x180") => Make($"stereo-{stereoMode}.mkv",
        "-f", "lavfi", "-i", $"testsrc2=size={size}:rate=10:duration=1",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-metadata:s:v", $"stereo_mode={stereoMode}");

    /// <summary>Plain H.264 in MP4, its index after the pictures, so boxes can be added to it without moving them.</summary>
    public static string PlainMp4(string size = "320x180") => Make("plain.mp4",
        "-f", "lavfi", "-i", $"testsrc2=size={size}:rate=10:duration=1",
        "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");

    /// <summary>V2 stereo modes of the "st3d" box.</summary>
    public const byte St3dMono = 0, St3dTopBottom = 1, St3dLeftRight = 2;

    /// <summary>
    /// An MP4 with spherical video V2 boxes in its sample entry: "st3d" with the stereo mode when
    /// given, and "sv3d" with an equirectangular "equi" projection (bounds cut off each side, as
    /// fractions of the whole in 0.32 fixed point) or a "cbmp" cube map when <paramref name="cubeMap"/>.
    /// </summary>
    public static string SphericalV2Mp4(byte? stereo, bool projection = true, uint left = 0, uint right = 0, bool cubeMap = false,
        string size = "320x180")
    {
        byte[] boxes = [];
        if (stereo is { } mode) boxes = FullBox("st3d", [mode]);
        if (projection)
        {
            byte[] header = FullBox("svhd", Encoding.ASCII.GetBytes("udoriz tests\0"));
            byte[] prhd = FullBox("prhd", new byte[12]);
            byte[] map = cubeMap ? FullBox("cbmp", new byte[8]) : FullBox("equi", [.. U32(0), .. U32(0), .. U32(left), .. U32(right)]);
            boxes = [.. boxes, .. Box("sv3d", [.. header, .. Box("proj", [.. prhd, .. map])])];
        }
        byte[] mp4 = Insert(File.ReadAllBytes(PlainMp4(size)), ["moov", "trak", "mdia", "minf", "stbl", "stsd", "avc1"], boxes);
        return MakeBytes("spherical-v2.mp4", mp4);
    }

    /// <summary>An MP4 with a spherical video V1 "uuid" box in its video track: equirectangular, with the given StereoMode.</summary>
    public static string SphericalV1Mp4(string? stereoMode, string size = "320x180")
    {
        string xml = "<?xml version=\"1.0\"?><rdf:SphericalVideo xmlns:rdf=\"http://www.w3.org/1999/02/22-rdf-syntax-ns#\" " +
            "xmlns:GSpherical=\"http://ns.google.com/videos/1.0/spherical/\"><GSpherical:Spherical>true</GSpherical:Spherical>" +
            "<GSpherical:Stitched>true</GSpherical:Stitched><GSpherical:StitchingSoftware>udoriz tests</GSpherical:StitchingSoftware>" +
            "<GSpherical:ProjectionType>equirectangular</GSpherical:ProjectionType>" +
            (stereoMode is null ? "" : $"<GSpherical:StereoMode>{stereoMode}</GSpherical:StereoMode>") +
            "</rdf:SphericalVideo>";
        byte[] uuid = Convert.FromHexString("ffcc8263f8554a938814587a02521fdd");
        byte[] mp4 = Insert(File.ReadAllBytes(PlainMp4(size)), ["moov", "trak"], Box("uuid", [.. uuid, .. Encoding.UTF8.GetBytes(xml)]));
        return MakeBytes("spherical-v1.mp4", mp4);
    }

    /// <summary>A clip's streams copied into another container (by the extension) with ffmpeg, side data and all.</summary>
    public static string Copied(string clip, string extension) => Make($"{Path.GetFileNameWithoutExtension(clip)}-copy{extension}",
        "-i", clip, "-c", "copy", "-strict", "unofficial");

    /// <summary>Boxes are added at the end of the innermost box of the path; every box on the way grows by as much.</summary>
    static byte[] Insert(byte[] file, string[] path, byte[] boxes)
    {
        var ancestors = new List<int>();
        int start = 0, end = file.Length;
        foreach (string name in path)
        {
            int found = FindChild(file, start, end, name);
            ancestors.Add(found);
            int size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(found));
            // A sample entry's children follow its fixed fields; stsd's follow its count.
            start = found + 8 + name switch { "stsd" => 8, "avc1" => 78, _ => 0 };
            end = found + size;
        }
        int mdat = FindChild(file, 0, file.Length, "mdat");
        if (ancestors[0] < mdat) throw new InvalidOperationException("the index lies before the pictures: adding to it would move them");
        byte[] result = [.. file[..end], .. boxes, .. file[end..]];
        foreach (int box in ancestors)
        {
            uint size = BinaryPrimitives.ReadUInt32BigEndian(result.AsSpan(box));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(box), size + (uint)boxes.Length);
        }
        return result;
    }

    static int FindChild(byte[] file, int start, int end, string name)
    {
        for (int at = start; at + 8 <= end;)
        {
            int size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            if (Encoding.ASCII.GetString(file, at + 4, 4) == name) return at;
            if (size < 8) break;
            at += size;
        }
        throw new InvalidOperationException($"no \"{name}\" box");
    }

    static byte[] Box(string type, byte[] body) => [.. U32((uint)(8 + body.Length)), .. Encoding.ASCII.GetBytes(type), .. body];

    static byte[] FullBox(string type, byte[] body) => Box(type, [0, 0, 0, 0, .. body]);

    static byte[] U32(uint value)
    {
        byte[] b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        return b;
    }
}
