using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Udoriz.TestSupport;

// Photos for the photo viewer: plain ones of a given size, ones in colour bands, and the stereo
// photos of panorama cameras, built byte by byte.
public static partial class MediaClips
{
    /// <summary>A photo of one colour, <paramref name="width"/> × <paramref name="height"/>, as JPEG or PNG (by the extension).</summary>
    public static string Photo(int width, int height, string colour = "gray", string extension = ".jpg") =>
        Make($"photo-{colour}-{width}x{height}{extension}", "-f", "lavfi", "-i", $"color=c={colour}:size={width}x{height}", "-frames:v", "1");

    /// <summary>A photo in three upright bands, left to right red, green and blue, each a third of the width.</summary>
    public static string BandsPhoto(int width, int height) =>
        Make($"photo-bands-{width}x{height}.jpg", "-f", "lavfi", "-i",
            $"color=c=red:size={width / 3}x{height}[a];color=c=lime:size={width / 3}x{height}[b];color=c=blue:size={width - 2 * (width / 3)}x{height}[c];[a][b][c]hstack=3",
            "-frames:v", "1", "-q:v", "2");

    /// <summary>A 96 × 64 photo, red above and blue below, as JPEG or PNG.</summary>
    public static string RedOverBluePhoto(string extension) =>
        Make($"photo-red-over-blue{extension}", "-f", "lavfi", "-i", "color=c=red:size=96x32[a];color=c=blue:size=96x32[b];[a][b]vstack",
            "-frames:v", "1", "-q:v", "2");

    /// <summary>The bytes of a small one-colour JPEG.</summary>
    public static byte[] JpegBytes(int width, int height, string colour) => File.ReadAllBytes(Photo(width, height, colour));
}

/// <summary>
/// A panorama camera's stereo photo: a JPEG with its right eye's picture (and optionally a
/// sound) as Base64 text in extended XMP, split over APP1 segments of at most
/// <see cref="MaxChunk"/> bytes of XMP each, every one behind the 79-byte extended-XMP header.
/// </summary>
public static class StereoPhoto
{
    public const int MaxChunk = 65535 - 2 - 35 - 32 - 8;
    const string Namespace = "http://ns.adobe.com/xmp/extension/";

    /// <summary>The extended XMP packet: the right eye's attribute, then the sound's on a line of its own.</summary>
    public static byte[] Packet(byte[] right, byte[]? sound, string? rightText = null)
    {
        var attributes = new StringBuilder();
        attributes.Append("GImage:Mime=\"image/jpeg\" GImage:Data=\"").Append(rightText ?? Convert.ToBase64String(right)).Append('"');
        if (sound is not null) attributes.Append("\n   GAudio:Mime=\"audio/mp4\" GAudio:Data=\"").Append(Convert.ToBase64String(sound)).Append('"');
        return Encoding.ASCII.GetBytes(
            "<x:xmpmeta xmlns:x=\"adobe:ns:meta/\"><rdf:RDF xmlns:rdf=\"http://www.w3.org/1999/02/22-rdf-syntax-ns#\">" +
            "<rdf:Description rdf:about=\"\" xmlns:GImage=\"http://ns.google.com/photos/1.0/image/\" " +
            "xmlns:GAudio=\"http://ns.google.com/photos/1.0/audio/\" " + attributes + "/></rdf:RDF></x:xmpmeta>");
    }

    /// <summary>
    /// The left JPEG with the packet's segments after its start marker. <paramref name="chunk"/>
    /// is the XMP bytes each segment carries (the last one the rest); with one chunk the whole
    /// packet fits one segment.
    /// </summary>
    public static byte[] Build(byte[] left, byte[] packet, int chunk = MaxChunk)
    {
        if (chunk is <= 0 or > MaxChunk) throw new ArgumentOutOfRangeException(nameof(chunk));
        byte[] digest = Encoding.ASCII.GetBytes(Convert.ToHexString(MD5.HashData(packet)));
        using var file = new MemoryStream();
        file.Write(left, 0, 2);
        for (int offset = 0; offset < packet.Length; offset += chunk)
        {
            int length = Math.Min(chunk, packet.Length - offset);
            Span<byte> header = stackalloc byte[2 + 2 + 35 + 32 + 4 + 4];
            header[0] = 0xFF;
            header[1] = 0xE1;
            BinaryPrimitives.WriteUInt16BigEndian(header[2..], (ushort)(header.Length - 2 + length));
            Encoding.ASCII.GetBytes(Namespace, header[4..]);
            header[4 + 34] = 0;
            digest.CopyTo(header[39..]);
            BinaryPrimitives.WriteUInt32BigEndian(header[71..], (uint)packet.Length);
            BinaryPrimitives.WriteUInt32BigEndian(header[75..], (uint)offset);
            file.Write(header);
            file.Write(packet, offset, length);
        }
        file.Write(left, 2, left.Length - 2);
        return file.ToArray();
    }

    /// <summary>The size of a segment's XMP part whose header's two length bytes read as the given pair (say a UTF-8 "é", 0xC3 0xA9).</summary>
    public static int ChunkWithLengthBytes(byte high, byte low) => (high << 8 | low) - (2 + 35 + 32 + 4 + 4);
}
