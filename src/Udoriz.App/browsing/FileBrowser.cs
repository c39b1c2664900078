using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>The "Browser" scene's browser: videos go to the mode screen, photos to the photo viewer.</summary>
public sealed class FileBrowser : FolderBrowser
{
    public GameObject? picture;

    protected override bool ParentItemAtRoot => true;
    protected override IReadOnlyList<FileKind> FileKinds => Array.Empty<FileKind>();
    protected override void FileClicked(fileClass item) { }
    protected override void BackClicked() { }
}
