using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>The "BrowserSubtitles" scene's browser: one SRT file, then its character set.</summary>
public sealed class FileBrowserSubtitles : FolderBrowser
{
    protected override bool ParentItemAtRoot => false;
    protected override IReadOnlyList<FileKind> FileKinds => Array.Empty<FileKind>();
    protected override void FileClicked(fileClass item) { }
    protected override void BackClicked() { }
}
