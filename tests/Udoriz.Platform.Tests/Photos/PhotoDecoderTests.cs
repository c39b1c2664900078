using Udoriz.Engine;
using Udoriz.Platform.Photos;
using Udoriz.TestSupport;

namespace Udoriz.Platform.Tests.Photos;

/// <summary>JPEG and PNG photos into textures: the right way up, fitted to the GPU's limit, and refused with a reason.</summary>
public sealed class PhotoDecoderTests
{
    [Theory]
    [InlineData(".jpg")]
    [InlineData(".png")]
    public void A_photo_comes_out_upright_with_its_mip_chain_and_trilinear_filtering(string extension)
    {
        // Red above, blue below: the texture's rows run bottom-up.
        PhotoDecoding photo = PhotoDecoder.Decode(File.ReadAllBytes(MediaClips.RedOverBluePhoto(extension)), 4096);
        Texture2D t = photo.Texture;
        Assert.Equal((96, 64, true, FilterMode.Trilinear, TextureWrapMode.Repeat), (t.width, t.height, t.mipChain, t.filterMode, t.wrapMode));
        Pixels.Near(Pixels.Blue, t.GetPixel32(48, 8), tolerance: 24, where: "bottom");
        Pixels.Near(Pixels.Red, t.GetPixel32(48, 56), tolerance: 24, where: "top");
        // Every level is made, down to one pixel: half red, half blue there.
        MipRows chain = t.Streaming!;
        Assert.True(chain.Complete);
        Assert.Equal(7, chain.LevelCount);
        byte[] last = chain.Level(6);
        Assert.InRange(last[0], 100, 160);
        Assert.InRange(last[2], 100, 160);
    }

    [Theory]
    [InlineData(".jpg", 3000, 1000, 1024, 750, 250)]  // libjpeg's eighths: 2/8 is the largest that fits
    [InlineData(".png", 3000, 1000, 1024, 1024, 341)]
    [InlineData(".jpg", 2000, 1000, 4096, 2000, 1000)]
    public void A_photo_larger_than_the_gpu_takes_is_scaled_to_fit_never_refused(string extension, int w, int h, int limit, int shownW, int shownH)
    {
        PhotoDecoding photo = PhotoDecoder.Decode(File.ReadAllBytes(MediaClips.Photo(w, h, "gray", extension)), limit);
        Assert.Equal((shownW, shownH, w, h, shownW != w), (photo.Texture.width, photo.Texture.height, photo.SourceWidth, photo.SourceHeight, photo.Scaled));
    }

    [Fact]
    public void Bad_photos_are_refused_with_a_reason_for_the_user()
    {
        byte[] jpeg = File.ReadAllBytes(MediaClips.Photo(640, 480, "gray"));
        byte[] png = File.ReadAllBytes(MediaClips.Photo(64, 64, "gray", ".png"));
        byte[] lying = (byte[])png.Clone();
        // The header says 60000 × 60000.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(16), 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(20), 60000);
        byte[] broken = (byte[])png.Clone();
        broken.AsSpan(40, 20).Fill(0x5A);
        var cases = new (string what, byte[] bytes, string says)[]
        {
            ("a truncated JPEG", jpeg[..(jpeg.Length / 2)], "cut short"),
            ("a PNG whose header lies about its size", lying, "too large"),
            ("a PNG with damaged data", broken, "damaged"),
            ("text named .jpg", "this is not a picture\n"u8.ToArray(), "not a JPEG or PNG"),
            ("nothing", [], "empty"),
        };
        foreach (var (what, bytes, says) in cases)
        {
            var e = Assert.Throws<PhotoException>(() => PhotoDecoder.Decode(bytes, 4096));
            Assert.True(e.Message.Contains(says, StringComparison.Ordinal), $"{what}: \"{e.Message}\"");
        }
    }
}
