using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Browsing;

/// <summary>The "Browser" scene's browser: videos go to the mode screen, photos to the photo viewer.</summary>
public sealed class FileBrowser : FolderBrowser
{
    public GameObject? picture;

    FileKind[]? kinds;
    readonly BackKeyRelease backKey = new();

    // Any name ending in a suffix is listed, even one that is only the suffix.
    public static bool IsVideo(string name) => MediaFolders.IsVideo(name, bareSuffix: true);
    public static bool IsPhoto(string name) => MediaFolders.IsPhoto(name, bareSuffix: true);

    protected override bool ParentItemAtRoot => true;

    protected override bool ShowsThumbnails => true;

    protected override bool OffersNetwork => true;

    // Videos play from a share through the proxy; the photo viewer opens local files only.
    protected override IReadOnlyList<FileKind> FileKinds => kinds ??= new[]
    {
        new FileKind(IsVideo, archivo!, OnShares: true),
        new FileKind(IsPhoto, picture!),
    };

    protected override void Start()
    {
        // Drops a subtitle chosen for an earlier file before the listing starts.
        Keys.SelectedSubtitle.Write(null);
        base.Start();
    }

    protected override void Update()
    {
        if (backKey.Released()) SceneManager.LoadScene(SceneNames.BrowserMode);
    }

    protected override void FileClicked(fileClass item)
    {
        string path = item.path ?? "";
        string name = NameOf(path);
        Keys.FileName.Write(name);
        if (IsPhoto(name))
        {
            loading?.SetActive(true);
            Selection.Choose(path);
            SceneManager.LoadScene(SceneNames.CameraCardboard);
        }
        else
        {
            // A share's video keeps its "smb:" address; the players open it through the proxy.
            Selection.Choose(NetworkRoot.IsShare(path) ? path : "file:///" + path);
            SceneManager.LoadScene(SceneNames.SelectMode);
        }
        Keys.BrowserMode.Write("Browser");
    }

    protected override void BackClicked() => SceneManager.LoadScene(SceneNames.BrowserMode);
}
