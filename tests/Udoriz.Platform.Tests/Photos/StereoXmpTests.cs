using System.Text;
using Udoriz.Platform.Photos;
using Udoriz.TestSupport;

namespace Udoriz.Platform.Tests.Photos;

/// <summary>The right eye and the sound out of stereo photos built byte by byte, however their XMP is cut.</summary>
public sealed class StereoXmpTests
{
    static readonly byte[] Left = MediaClips.JpegBytes(64, 32, "red"), Right = MediaClips.JpegBytes(64, 32, "blue");
    // Long enough to need segments of the largest sizes.
    static readonly byte[] Sound = RandomBytes(150_000);

    static byte[] RandomBytes(int count)
    {
        byte[] bytes = new byte[count];
        new Random(20).NextBytes(bytes);
        return bytes;
    }

    /// <summary>How the packet is cut: the XMP bytes a segment carries (a negative number: the packet in that many parts), and whether the sound follows the picture.</summary>
    public static TheoryData<string, int, bool> Cuts() => new()
    {
        { "one segment", StereoPhoto.MaxChunk, false },
        { "the right eye over three segments", -3, false },
        { "many segments, a sound after the picture", 700, true },
        // A header whose two length bytes read as a UTF-8 "é": text that counts characters cuts a byte short.
        { "length bytes that are UTF-8 text", StereoPhoto.ChunkWithLengthBytes(0xC3, 0xA9), true },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void The_right_eye_and_the_sound_come_out_whole_wherever_the_segments_cut_them(string cut, int chunk, bool sound)
    {
        byte[] packet = StereoPhoto.Packet(Right, sound ? Sound : null);
        if (chunk < 0) chunk = (packet.Length - chunk - 1) / -chunk;
        byte[] file = StereoPhoto.Build(Left, packet, chunk);
        int segments = (packet.Length + chunk - 1) / chunk;
        Assert.True(segments > 1 || cut == "one segment", $"{cut}: {segments} segments");

        Assert.Equal(Right, StereoXmp.Image(file));
        Assert.Equal(sound, StereoXmp.HasSound(file));
        if (sound) Assert.Equal(Sound, StereoXmp.Sound(file));
        // The photo itself is still the left eye's JPEG to any decoder.
        Assert.Equal((64, 32), Size(PhotoDecoder.Decode(file, 4096)));
    }

    static (int, int) Size(PhotoDecoding d) => (d.Texture.width, d.Texture.height);

    [Theory]
    [InlineData("no right eye at all", null)]
    [InlineData("text that is not Base64", "not*base64!")]
    [InlineData("a value with no end", "")]
    public void A_photo_without_a_readable_right_eye_says_so(string what, string? rightText)
    {
        byte[] file = rightText is null
            ? Left
            : StereoPhoto.Build(Left, rightText.Length == 0 ? Encoding.ASCII.GetBytes("GImage:Data=\"QUJD") : StereoPhoto.Packet(Right, null, rightText));
        var e = Assert.Throws<PhotoException>(() => StereoXmp.Image(file));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }
}
