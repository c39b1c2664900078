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
}
