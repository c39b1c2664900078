using System.Runtime.InteropServices;
using Udoriz.App.Browsing;
using Udoriz.Engine;
using Udoriz.Platform.Av;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Tests.Browsing.Gallery;

/// <summary>Thumbnails as screens ask for them every frame: textures of real clips, the disk cache, bad files and the texture bound.</summary>
public sealed class ThumbnailsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string folder = Directory.CreateTempSubdirectory("udoriz-thumbnails-").FullName;
    string Cache => Path.Combine(folder, "cache");

    public ThumbnailsTests()
    {
        host.World.Scenes.Register("Empty", () => { });
        host.Start("Empty");
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Asks every frame, as a screen does, until the picture comes or the work is over.</summary>
    Texture2D? Settle(Thumbnails thumbnails, string path)
    {
        for (int i = 0; i < 100; i++)
        {
            if (thumbnails.Get(path) is { } texture) return texture;
            Assert.True(thumbnails.WaitIdle(TimeSpan.FromSeconds(30)));
            host.Step();
        }
        return thumbnails.Get(path);
    }

    string Copy(string clip, string name)
    {
        string path = Path.Combine(folder, name);
        File.Copy(clip, path, overwrite: true);
        return path;
    }

    [Fact]
    public void A_clip_s_texture_is_its_frame_some_way_in_the_right_way_up()
    {
        var thumbnails = new Thumbnails(Cache);
        string late = Copy(MediaClips.BlackThenRedShort, "late red.mp4"), marked = Copy(MediaClips.SideBySideMarked, "marked.mp4");

        Assert.Null(thumbnails.Get(late));
        Texture2D red = Settle(thumbnails, late)!;
        Texture2D corners = Settle(thumbnails, marked)!;

        Assert.Equal((240, 180), (red.width, red.height));
        Color32 middle = red.GetPixel32(120, 90);
        Assert.True(middle.r > 180 && middle.g < 60, $"not the red part: {middle.r},{middle.g},{middle.b}");
        // The green square is in the left half's top-left corner: texture rows run bottom first.
        Color32 topLeft = corners.GetPixel32(4, corners.height - 5), bottomLeft = corners.GetPixel32(4, 4);
        Assert.True(topLeft.g > 180 && topLeft.r < 80, $"top left is {topLeft.r},{topLeft.g},{topLeft.b}");
        Assert.True(bottomLeft.r > 180 && bottomLeft.g < 80, $"bottom left is {bottomLeft.r},{bottomLeft.g},{bottomLeft.b}");
    }

    [Fact]
    public void A_second_instance_takes_the_picture_from_the_cache()
    {
        string clip = Copy(MediaClips.GreenPng, "green.png");
        Assert.NotNull(Settle(new Thumbnails(Cache), clip));

        int made = 0;
        var again = new Thumbnails(Cache, path => { made++; throw new AvException(-1, "should have come from the cache"); });
        Texture2D? texture = Settle(again, clip);

        Assert.Equal(0, made);
        Assert.Equal((240, 180), (texture!.width, texture.height));
    }

    [Fact]
    public void Files_without_a_picture_stay_null_with_one_log_line_each()
    {
        var thumbnails = new Thumbnails(Cache);
        string[] bad =
        [
            Copy(MediaClips.TruncatedMp4, "truncated.mp4"),
            Copy(MediaClips.Empty, "empty.mp4"),
            Copy(MediaClips.TextAsMp4, "text.mp4"),
            Path.Combine(folder, "deleted.mp4"),
        ];
        foreach (string path in bad) Assert.Null(Settle(thumbnails, path));
        for (int i = 0; i < 5; i++)
        {
            foreach (string path in bad) Assert.Null(thumbnails.Get(path));
            host.Step();
        }

        foreach (string path in bad)
            Assert.Single(host.World.Log.Lines, l => l.Contains($"Thumbnails: no picture of {path}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_that_is_not_utf8_is_passed_over_by_the_scan_and_gets_no_picture()
    {
        // .NET reads such a name with a replacement character, so no call can open the file by it.
        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(folder + "/caf"), 0xE9, .. ".mp4"u8, 0];
        int fd = creat(name, 0x1a4);
        Assert.True(fd >= 0, "could not make the file");
        close(fd);
        try
        {
            string seen = Assert.Single(Directory.GetFiles(folder));
            Assert.Empty(MediaFolders.Scan(video: true, folder, Path.Combine(folder, "none")));

            var thumbnails = new Thumbnails(Cache);
            Assert.Null(Settle(thumbnails, seen));
            Assert.Single(host.World.Log.Lines, l => l.Contains($"Thumbnails: no picture of {seen}", StringComparison.Ordinal));
        }
        finally { unlink(name); }
    }

    [Fact]
    public void Past_the_bound_the_least_recently_asked_for_texture_is_destroyed()
    {
        var thumbnails = new Thumbnails(Cache, _ => new ThumbnailPicture(1, 1, [1, 2, 3, 255]), capacity: 2);
        string[] paths = new[] { "a", "b", "c" }.Select(n => Copy(MediaClips.Empty, n + ".mp4")).ToArray();
        Texture2D a = Settle(thumbnails, paths[0])!, b = Settle(thumbnails, paths[1])!;
        Assert.Same(a, thumbnails.Get(paths[0])); // a is now the more recent of the two
        host.Step();

        // While both are still in use, a third one goes past the bound and nothing is destroyed.
        Texture2D c = Settle(thumbnails, paths[2])!;
        host.Step();
        Assert.False(a.IsDestroyed || b.IsDestroyed || c.IsDestroyed);
        Assert.Equal(3, thumbnails.TextureCount);

        // Unasked for long enough, the least recently asked for goes when the next comes in.
        for (int i = 0; i <= Thumbnails.KeptFrames; i++) { thumbnails.Get(paths[0]); thumbnails.Get(paths[2]); host.Step(); }
        Assert.NotNull(Settle(thumbnails, Copy(MediaClips.Empty, "d.mp4")));
        host.Step();

        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed || c.IsDestroyed);
        Assert.NotNull(Settle(thumbnails, paths[1])); // made again, from the disk cache
    }

    [DllImport("libc", SetLastError = true)] static extern int creat(byte[] path, int mode);
    [DllImport("libc")] static extern int close(int fd);
    [DllImport("libc")] static extern int unlink(byte[] path);
}
