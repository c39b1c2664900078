/*
 * Covers loading pictures into textures and the rules for who may touch a texture's pixels. The
 * conversion tests write small files with Raylib into a temporary directory of their own, load
 * them back, and check orientation, size limits and failed loads. The texture tests need no files:
 * they check that external and shared textures refuse CPU access, and that bad sizes leave a
 * texture unchanged.
 */
using Raylib_cs;
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Rendering;

public class ImageConversionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// directory and Dispose removes it with its files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-img-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A 40 × 20 picture: red top half, blue bottom half, as a file of the given kind.</summary>
    string MakePicture(string ext)
    {
        Raylib_cs.Image img = Raylib.GenImageColor(40, 20, Raylib_cs.Color.Blue);
        // Raylib counts rows from the top, so rows 0 to 9 are the red upper half.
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
        // Texture rows count from the bottom, so row 2 is blue and row 17 is red. Both are well
        // away from the colour border at row 10, where JPEG compression blurs the edge.
        Color32 bottom = t.GetPixel32(20, 2), top = t.GetPixel32(20, 17);
        // JPEG does not keep exact colours, so the channels are compared with thresholds that also
        // suit PNG.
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
        // A missing file gives null and not an exception.
        Assert.Null(ImageConversion.LoadFile(Path.Combine(dir, "missing.png")));
    }

    /// <summary>A one-colour picture of that size as the bytes of a file of the given kind.</summary>
    byte[] Encoded(string ext, int width, int height)
    {
        Raylib_cs.Image img = Raylib.GenImageColor(width, height, Raylib_cs.Color.Green);
        string path = Path.Combine(dir, $"{width}x{height}{ext}");
        Assert.True(Raylib.ExportImage(img, path));
        Raylib.UnloadImage(img);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// The pictures at and past the limit are one pixel thin, so a single side is tested without
    /// making a huge file.
    /// </summary>
    [Theory]
    [InlineData(".png", 40, 20, true)]
    [InlineData(".jpg", 40, 20, true)]
    [InlineData(".png", ImageConversion.MaxSide, 1, true)]
    [InlineData(".png", ImageConversion.MaxSide + 1, 1, false)]
    [InlineData(".jpg", 1, ImageConversion.MaxSide + 1, false)]
    public void Pictures_larger_than_the_limit_are_refused_before_decoding(string ext, int width, int height, bool loads)
    {
        byte[] bytes = Encoded(ext, width, height);
        // The size is readable even for a picture that is refused, so the failure below comes from
        // the limit and not from an unreadable header.
        Assert.True(ImageConversion.TryReadSize(bytes, out int w, out int h));
        Assert.Equal((width, height), (w, h));

        var t = new Texture2D(3, 3);
        Assert.Equal(loads, t.LoadImage(bytes));
        // A refused picture must leave the 3 x 3 texture as it was.
        Assert.Equal(loads ? (width, height) : (3, 3), (t.width, t.height));
    }

    /// <summary>
    /// Neither side passes MaxSide in the first two cases, so only the bound on the whole area can
    /// tell them apart: the second has one row too many. A zero side is refused too.
    /// </summary>
    [Theory]
    [InlineData(ImageConversion.MaxSide, ImageConversion.MaxSide / 2, true)]  // a 2:1 panorama at the limit
    [InlineData(ImageConversion.MaxSide, ImageConversion.MaxSide / 2 + 1, false)]
    [InlineData(0, 10, false)]
    public void The_limit_also_bounds_the_whole_picture(int width, int height, bool accepted) =>
        Assert.Equal(accepted, ImageConversion.IsAcceptedSize(width, height));
}

public class TextureTests
{
    /// <summary>
    /// The names serve only the failure messages. The arguments matter little, since each call is
    /// expected to throw before using them.
    /// </summary>
    public static TheoryData<string, Action<Texture2D>> CpuAccessors => new()
    {
        { "GetRawTextureData", t => t.GetRawTextureData() },
        { "LoadRawTextureData", t => t.LoadRawTextureData(new byte[64]) },
        { "SetPixels32", t => t.SetPixels32(new Color32[4]) },
        { "GetPixel32", t => t.GetPixel32(0, 0) },
        { "Reinitialize", t => t.Reinitialize(2, 2, TextureFormat.RGBA32) },
    };

    [Theory]
    [MemberData(nameof(CpuAccessors))]
    public void An_external_texture_has_its_size_but_no_pixels_on_the_cpu(string accessor, Action<Texture2D> use)
    {
        // The 7 is just a number to be handed back as NativeId; the width and height come from the
        // arguments, so no real GPU texture is needed.
        Texture2D t = Texture2D.CreateExternalTexture(1920, 1080, TextureFormat.RGBA32, false, false, (IntPtr)7);
        Assert.Equal((1920, 1080, 7u), (t.width, t.height, t.NativeId));
        Exception? e = Record.Exception(() => use(t));
        Assert.True(e is InvalidOperationException && e.Message.Contains("external"), $"{accessor}: {e?.ToString() ?? "no exception"}");
    }

    [Fact]
    public void Shared_pixels_must_be_one_picture_long_and_are_changed_only_where_they_are_held()
    {
        var t = new Texture2D(2, 1);
        byte[] buffer = new byte[16];
        // A 2 x 1 RGBA32 picture takes 2 * 1 * 4 = 8 bytes, so 7 are refused and sharing does not
        // begin.
        Assert.Throws<ArgumentException>(() => t.SharePixels(buffer.AsMemory(0, 7)));
        Assert.False(t.IsSharing);

        // The slice starts in the middle of the buffer, which shows that shared memory need not
        // begin at an array's start.
        t.SharePixels(buffer.AsMemory(8, 8));
        Assert.True(t.IsSharing);
        // Reinitialize is left out because it is allowed on a shared texture: it ends the sharing,
        // as checked below.
        foreach (var (accessor, use) in CpuAccessors.Select(row => ((string)row[0], (Action<Texture2D>)row[1])).Where(r => r.Item1 != "Reinitialize"))
        {
            Exception? e = Record.Exception(() => use(t));
            Assert.True(e is InvalidOperationException && e.Message.Contains("shared"), $"{accessor}: {e?.ToString() ?? "no exception"}");
        }

        t.Reinitialize(3, 3, TextureFormat.Alpha8);
        Assert.False(t.IsSharing);
        // The texture has pixels of its own again: 3 * 3 at one byte each for Alpha8.
        Assert.Equal(9, t.GetRawTextureData().Length);
        Assert.Throws<InvalidOperationException>(() => Texture2D.CreateExternalTexture(2, 1, TextureFormat.RGBA32, false, false, (IntPtr)3).SharePixels(buffer.AsMemory(0, 8)));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void Reinitialize_refuses_an_empty_size_and_keeps_the_texture(int width, int height)
    {
        var t = new Texture2D(2, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Reinitialize(width, height, TextureFormat.RGB24));
        // The length 2 * 3 * 4 = 24 shows that the old pixel store survived along with the size
        // and format.
        Assert.Equal((2, 3, TextureFormat.RGBA32, 24), (t.width, t.height, t.format, t.GetRawTextureData().Length));
    }
}
