/*
 * Runs Thumbnail.Make on prepared clips and photos and checks the RGBA bytes that come back: their
 * size, the colour of the middle pixel, and the kind of exception when there is no picture. Files
 * that hold no picture, pipes and devices must give AvException, while a path that is not full and
 * local must give ArgumentException. TempFolder at the end gives a test its own folder for files
 * it has to create, and the thumbnail worker tests use it too.
 */
using System.Runtime.InteropServices;
using Udoriz.Platform.Av;

namespace Udoriz.Platform.Tests.Av;

/// <summary>Pictures of real clips and photos through the native library: their size, the frame taken, and files without one.</summary>
public class ThumbnailTests
{
    /// <summary>
    /// Path, expected width and height, and the colour of the middle. The sizes lie within 320 by
    /// 180, and a small picture is enlarged: the single pixel comes out as 180 by 180. The thin one
    /// keeps a width of 1.
    /// </summary>
    public static TheoryData<string, int, int, string> Pictures => new()
    {
        // A tenth of a minute is 6 s, past the 5 s most: the red part, not the black start or the blue end.
        { MediaClips.BlackRedBlueMinute, 320, 180, "red" },
        // A tenth of 4 s: past the short black start.
        { MediaClips.BlackThenRedShort, 240, 180, "red" },
        { MediaClips.GreenPng, 240, 180, "green" },
        { MediaClips.BlueJpeg, 320, 160, "blue" },
        { MediaClips.SideBySideRedBlue, 320, 178, "any" },
        { MediaClips.OnePixelPng, 180, 180, "red" },
        { MediaClips.ThinPng, 1, 180, "red" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_fits_the_box_keeping_its_shape_and_shows_the_frame_some_way_in(string path, int width, int height, string colour)
    {
        ThumbnailPicture picture = Thumbnail.Make(path);

        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal(width * height * 4, picture.Rgba.Length);
        (int r, int g, int b) = Middle(picture);
        switch (colour)
        {
            // The limits leave room for lossy coding, so a red of 250,10,5 passes as well as a
            // pure 255,0,0.
            case "red": Assert.True(r > 180 && g < 60 && b < 60, $"middle is {r},{g},{b}"); break;
            case "green": Assert.True(g > 150 && r < 60 && b < 60, $"middle is {r},{g},{b}"); break;
            case "blue": Assert.True(b > 150 && r < 60 && g < 60, $"middle is {r},{g},{b}"); break;
            // The middle may be either colour here, so it only has to be brighter than black.
            default: Assert.True(r + g + b > 60, $"middle is black: {r},{g},{b}"); break;
        }
        // Byte 3 is the alpha of the first pixel, which must be opaque.
        Assert.Equal(255, picture.Rgba[3]);
    }

    [Fact]
    public void Rows_turn_bottom_first_for_a_texture()
    {
        // One pixel wide, so a row is 4 bytes: the two rows change places.
        var picture = new ThumbnailPicture(1, 2, [1, 1, 1, 1, 2, 2, 2, 2]);
        Assert.Equal(new byte[] { 2, 2, 2, 2, 1, 1, 1, 1 }, picture.BottomUp());
    }

    public static TheoryData<string> NoPicture => new()
    {
        MediaClips.Empty,
        MediaClips.TextAsMp4,
        MediaClips.TruncatedMp4,
        MediaClips.AudioOnlyMp4,
        Path.Combine(MediaClips.Folder, "no such file.mp4"),
    };

    [Theory]
    [MemberData(nameof(NoPicture))]
    public void A_file_without_a_picture_fails_with_the_library_s_reason(string path)
    {
        var e = Assert.Throws<AvException>(() => Thumbnail.Make(path));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_pipe_or_a_device_named_like_a_video_is_refused_without_being_opened()
    {
        using var folder = new TempFolder();
        string pipe = Path.Combine(folder.Path, "pipe.mp4"), device = Path.Combine(folder.Path, "zero.mp4");
        // 0x180 is octal 600, read and write for the owner; C# has no octal literals. mkfifo
        // returns 0 on success.
        Assert.Equal(0, mkfifo(pipe, 0x180)); // opening it would wait for a writer for good
        // Reading /dev/zero never reaches an end, and the name is a link, so the refusal has to
        // look at what the link leads to.
        File.CreateSymbolicLink(device, "/dev/zero");

        Assert.Throws<AvException>(() => Thumbnail.Make(pipe));
        Assert.Throws<AvException>(() => Thumbnail.Make(device));
    }

    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, int mode);

    [Theory]
    [InlineData("relative/clip.mp4")]
    [InlineData("http://example.invalid/clip.mp4")]
    public void Only_a_full_local_path_is_taken(string path)
    {
        Assert.Throws<ArgumentException>(() => Thumbnail.Make(path));
    }

    [Theory]
    [InlineData("a b %20 #1.mp4")]
    [InlineData("concat:x.mp4")]
    public void A_name_with_spaces_percent_signs_hashes_or_a_protocol_s_look_is_just_a_file(string name)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, name);
        File.Copy(MediaClips.BlackThenRedShort, path);

        // The width of the copied clip shows that this very file was opened under its odd name.
        Assert.Equal(240, Thumbnail.Make(path).Width);
    }

    static (int r, int g, int b) Middle(ThumbnailPicture p)
    {
        // Four bytes a pixel, rows one after another: for 240 by 180 it is row 90, column 120, so
        // (90 * 240 + 120) * 4 = 86880.
        int i = ((p.Height / 2) * p.Width + p.Width / 2) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
    }
}

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("udoriz-gallery-").FullName;

    public void Dispose()
    {
        // An exception thrown from Dispose would hide the failed assertion that ended the test, so
        // a folder that cannot be deleted is left behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
