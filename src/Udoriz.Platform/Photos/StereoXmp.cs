using System.Buffers;
using System.Buffers.Text;

namespace Udoriz.Platform.Photos;

/// <summary>
/// The right-eye picture and the sound that stereo panorama cameras keep in a JPEG's extended
/// XMP: Base64 text in the attributes GImage:Data and GAudio:Data. Extended XMP is cut into
/// APP1 segments of at most 64 KB, so the text of one attribute runs across segment headers;
/// they are found by their byte layout (marker 0xFF 0xE1, two length bytes, the zero-ended
/// namespace, a 32-byte digest, the full length and this segment's offset, four bytes each)
/// and left out. Works on the file's bytes, so no header byte is ever read as text.
/// </summary>
public static class StereoXmp
{
    static readonly byte[] ImageMarker = "GImage:Data=\""u8.ToArray(), SoundMarker = "GAudio:Data=\""u8.ToArray();
    static readonly byte[] Namespace = "http://ns.adobe.com/xmp/extension/\0"u8.ToArray();

    /// <summary>Marker, length, namespace, digest, full length, offset.</summary>
    public const int HeaderLength = 2 + 2 + 35 + 32 + 4 + 4;

    /// <summary>Whether the photo carries a sound.</summary>
    public static bool HasSound(ReadOnlySpan<byte> file) => file.IndexOf(SoundMarker) > 0;

    /// <summary>The right-eye picture's bytes (a JPEG file); throws <see cref="PhotoException"/> when there is none or its text is not Base64.</summary>
    public static byte[] Image(ReadOnlySpan<byte> file) => Decoded(file, ImageMarker, "right-eye picture");

    /// <summary>The sound's bytes (an MP4 file); throws <see cref="PhotoException"/> as <see cref="Image"/> does.</summary>
    public static byte[] Sound(ReadOnlySpan<byte> file) => Decoded(file, SoundMarker, "sound");

    static byte[] Decoded(ReadOnlySpan<byte> file, byte[] marker, string what)
    {
        byte[] text = Value(file, marker) ?? throw new PhotoException($"it holds no {what} (no {MarkerName(marker)})");
        byte[] bytes = new byte[Base64.GetMaxDecodedFromUtf8Length(text.Length)];
        OperationStatus status = Base64.DecodeFromUtf8(text, bytes, out _, out int written);
        if (status != OperationStatus.Done) throw new PhotoException($"its {what} is not Base64 text");
        return written == bytes.Length ? bytes : bytes[..written];
    }

    static string MarkerName(byte[] marker) => System.Text.Encoding.ASCII.GetString(marker, 0, marker.Length - 2);

    /// <summary>
    /// The attribute's text after <paramref name="marker"/> up to its closing quote, without the
    /// segment headers inside it and without white space (which Base64 readers pass over); null
    /// when the marker or the closing quote is missing.
    /// </summary>
    public static byte[]? Value(ReadOnlySpan<byte> file, ReadOnlySpan<byte> marker)
    {
        int at = file.IndexOf(marker);
        if (at < 0) return null;
        ReadOnlySpan<byte> rest = file[(at + marker.Length)..];
        var text = new ArrayBufferWriter<byte>(Math.Min(rest.Length, 1 << 20));
        while (true)
        {
            int stop = rest.IndexOfAny((byte)'"', (byte)0xFF);
            if (stop < 0) return null;
            Keep(text, rest[..stop]);
            byte b = rest[stop];
            if (b == '"') return text.WrittenSpan.ToArray();
            if (b == 0xFF && IsHeader(rest[stop..]))
            {
                rest = rest[(stop + HeaderLength)..];
                continue;
            }
            // A 0xFF that starts no header stays, for Base64 to refuse.
            Keep(text, rest.Slice(stop, 1));
            rest = rest[(stop + 1)..];
        }
    }

    static bool IsHeader(ReadOnlySpan<byte> at) =>
        at.Length >= HeaderLength && at[1] == 0xE1 && at.Slice(4, Namespace.Length).SequenceEqual(Namespace);

    static readonly SearchValues<byte> Blank = SearchValues.Create(" \n\r\t"u8);

    static void Keep(ArrayBufferWriter<byte> text, ReadOnlySpan<byte> part)
    {
        while (!part.IsEmpty)
        {
            int blank = part.IndexOfAny(Blank);
            text.Write(blank < 0 ? part : part[..blank]);
            if (blank < 0) return;
            part = part[(blank + 1)..];
        }
    }
}
