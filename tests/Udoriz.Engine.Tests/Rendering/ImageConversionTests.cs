using Raylib_cs;
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Rendering;

public class ImageConversionTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-img-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A 40 × 20 picture: red top half, blue bottom half, as a file of the given kind.</summary>
    string MakePicture(string ext)
    {
        Raylib_cs.Image img = Raylib.GenImageColor(40, 20, Raylib_cs.Color.Blue);
        Raylib.ImageDrawRectangle(ref img, 0, 0, 40, 10, Raylib_cs.Color.Red);
        string path = Path.Combine(dir, "pic" + ext);
        Assert.True(Raylib.ExportImage(img, path));
        Raylib.UnloadImage(img);
        return path;
    }

    [Theory]
    [InlineData(".png")]
    [InlineData(".jpg")]
    public void Pictures_load_upright_with_rows_bottom_up(string ext)
    {
        Texture2D? t = ImageConversion.LoadFile(MakePicture(ext));
        Assert.NotNull(t);
        Assert.Equal((40, 20, TextureFormat.RGBA32), (t!.width, t.height, t.format));
        Color32 bottom = t.GetPixel32(20, 2), top = t.GetPixel32(20, 17);
        Assert.True(bottom.b > 200 && bottom.r < 60, $"bottom row should be blue, was {bottom.r},{bottom.g},{bottom.b}");
        Assert.True(top.r > 200 && top.b < 60, $"top row should be red, was {top.r},{top.g},{top.b}");
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_leave_the_texture_as_it_was()
    {
        var t = new Texture2D(3, 3);
        Assert.False(t.LoadImage("not a picture at all"u8.ToArray()));
        Assert.False(t.LoadImage(new byte[] { 0xFF, 0xD8, 0, 0, 0, 0, 0, 0, 0, 0 })); // a JPEG header and nothing else
        Assert.Equal((3, 3), (t.width, t.height));
        Assert.Null(ImageConversion.LoadFile(Path.Combine(dir, "missing.png")));
    }
}
