using Udoriz.App.Browsing;
using Udoriz.Engine;
using Udoriz.Platform.Av;

namespace Udoriz.App.Tests.Browsing;

/// <summary>The file browser's rows keep showing live thumbnails while other pictures come and go.</summary>
public sealed class RowThumbnailsTests : IDisposable
{
    readonly BrowserHarness b = new();
    readonly string cache = Directory.CreateTempSubdirectory("udoriz-thumbs-").FullName;

    public void Dispose()
    {
        b.Dispose();
        Directory.Delete(cache, recursive: true);
    }

    [Fact]
    public void A_row_in_view_never_shows_a_texture_the_bound_has_destroyed()
    {
        var thumbnails = new Thumbnails(cache, _ => new ThumbnailPicture(1, 1, [1, 2, 3, 255]), capacity: 3);
        b.World.Services.Set(thumbnails);
        b.File_("a.mp4");
        b.File_("b.mp4");
        b.Start(b.Folder);
        List<fileClass> rows = b.Items(b.Archivos);
        b.StepUntil(() => rows.All(r => r.icon!.sprite is { IsDestroyed: false } s && s.width == 1), "both rows' pictures");

        // Two more pictures, asked for elsewhere, push the rows' textures toward the bound.
        string[] others = [b.File_("elsewhere/c.mp4"), b.File_("elsewhere/d.mp4")];
        b.StepUntil(() => others.All(o => thumbnails.Get(o) is not null), "the other pictures");
        b.StepUntil(() => rows.All(r => r.icon!.sprite is { IsDestroyed: false }), "the rows' pictures again");
        b.Screen.Host.Step(30);

        Assert.All(rows, r => Assert.False(r.icon!.sprite!.IsDestroyed));
    }

    // Only a file that could not be read is marked; one with sound alone has no picture and is not.
    [Fact]
    public void A_file_that_cannot_be_read_is_marked_in_its_row()
    {
        b.World.Services.Set(new Thumbnails(cache));
        File.Copy(MediaClips.H264Aac, b.File_("a.mp4"), overwrite: true);
        File.Copy(MediaClips.SoundOnlyMp4, b.File_("b.mp4"), overwrite: true);
        b.File_("c.mp4", "not a video");
        b.Start(b.Folder);
        fileClass Row(string name) => b.Items(b.Archivos).Single(r => r.label!.text == name);
        b.StepUntil(() => Row("a.mp4").icon!.sprite!.width > 100 && Row("c.mp4").note!.gameObject.activeSelf, "the picture and the mark");
        b.Screen.Host.Step(30);

        Assert.Equal([false, false, true], new[] { "a.mp4", "b.mp4", "c.mp4" }.Select(n => Row(n).note!.gameObject.activeSelf));
        Assert.Equal("Cannot be read", Row("c.mp4").note!.text);
    }
}
