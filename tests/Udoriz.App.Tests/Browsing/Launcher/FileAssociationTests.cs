using Udoriz.App.Browsing;

namespace Udoriz.App.Tests.Browsing.Launcher;

public sealed class FileAssociationTests
{
    [Fact]
    public void Every_video_the_file_browser_lists_and_jpg_photos_can_be_opened_with_the_app()
    {
        var declared = FileAssociation.Types.Select(t => t.suffix).ToHashSet(StringComparer.OrdinalIgnoreCase);
        Assert.Subset(declared, FileBrowser.VideoSuffixes.Append(".jpg").ToHashSet(StringComparer.OrdinalIgnoreCase));
        Assert.All(FileAssociation.Types, t => Assert.Matches(t.suffix == ".jpg" ? "^image/jpeg$" : "^video/", t.mimeType));
    }
}
