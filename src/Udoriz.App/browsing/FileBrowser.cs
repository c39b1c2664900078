using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>The "Browser" scene's browser: videos go to the mode screen, photos to the photo viewer.</summary>
public sealed class FileBrowser : FolderBrowser
{
    public GameObject? picture;

    public static readonly string[] VideoSuffixes =
        { ".3gp", ".asf", ".avi", ".flv", ".mkv", ".mov", ".mp4", ".mpg", ".mpeg", ".ts", ".vob", ".webm", ".wmv" };
    public static readonly string[] PhotoSuffixes = { ".jpeg", ".png", ".jpg" };

    FileKind[]? kinds;
    bool backPressed;

    public static bool IsVideo(string name) => EndsWithAny(name, VideoSuffixes);
    public static bool IsPhoto(string name) => EndsWithAny(name, PhotoSuffixes);

    static bool EndsWithAny(string name, string[] suffixes) =>
        suffixes.Any(s => name.EndsWith(s, StringComparison.OrdinalIgnoreCase));

    protected override bool ParentItemAtRoot => true;

    protected override IReadOnlyList<FileKind> FileKinds => kinds ??= new[]
    {
        new FileKind(IsVideo, archivo!),
        new FileKind(IsPhoto, picture!),
    };

    protected override void Start()
    {
        Keys.SelectedSubtitle.Write(null);
        base.Start();
    }

    protected override void Update()
    {
        // Only a release whose press was seen here: the press that opened this screen is not ours.
        if (Input.GetKeyDown(KeyCode.Escape)) backPressed = true;
        if (Input.GetKeyUp(KeyCode.Escape) && backPressed)
        {
            backPressed = false;
            SceneManager.LoadScene(SceneNames.BrowserMode);
        }
    }

    protected override void FileClicked(fileClass item)
    {
        string path = item.path ?? "";
        string name = NameOf(path);
        Keys.FileName.Write(name);
        if (name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            loading?.SetActive(true);
            Keys.SelectedFile.Write(path);
            SceneManager.LoadScene(SceneNames.CameraCardboard);
        }
        else
        {
            Keys.SelectedFile.Write("file:///" + path);
            SceneManager.LoadScene(SceneNames.SelectMode);
        }
        Keys.BrowserMode.Write("Browser");
    }

    protected override void BackClicked() => SceneManager.LoadScene(SceneNames.BrowserMode);
}
