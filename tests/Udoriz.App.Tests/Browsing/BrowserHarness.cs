using Udoriz.App.Browsing;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Shell;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Tests.Browsing;

/// <summary>
/// The "Browser" scene on the headless host with a home of its own as the only storage root,
/// a scratch folder to list, and helpers that read what the lists hold.
/// </summary>
public sealed class BrowserHarness : IDisposable
{
    public readonly ScreenHarness Screen = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("udoriz-browse-").FullName;
    readonly string mounts;

    public BrowserHarness()
    {
        mounts = Path.Combine(Folder, "mountinfo");
        File.WriteAllText(mounts, "");
        Folder = Path.Combine(Folder, "files");
        Directory.CreateDirectory(Folder);
        PickerState.Install(World, new PickerState { Home = Screen.Home, MountInfoPath = mounts });
    }

    public World World => Screen.World;
    public FileBrowser Browser => Screen.Component<FileBrowser>("Canvas");
    public Transform Drives => Screen.World.Find("Canvas/Scroll/Content/Drives", includeInactive: true)!.transform;
    public Transform Directorios => Screen.World.Find("Canvas/Scroll/Content/Directorios", includeInactive: true)!.transform;
    public Transform Archivos => Screen.World.Find("Canvas/Scroll/Content/Directorios/Archivos", includeInactive: true)!.transform;
    public RectTransform Content => (RectTransform)Screen.World.Find("Canvas/Scroll/Content", includeInactive: true)!.transform;
    public Text Progress => Screen.Component<Text>("Canvas/Folder/Progress");

    /// <summary>An empty file (or one with text) under the scratch folder; folders on the way are made.</summary>
    public string File_(string relative, string text = "")
    {
        string path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string Dir(string relative) => Directory.CreateDirectory(Path.Combine(Folder, relative)).FullName;

    /// <summary>Opens the browser with "LastDir" as given (absent when null) and lets its first listing finish.</summary>
    public void Start(string? lastDir)
    {
        Screen.Start("Browser", () =>
        {
            if (lastDir is not null) Keys.LastDir.Write(lastDir);
        });
        Settle();
    }

    /// <summary>Runs frames until the listing under way has made all its items.</summary>
    public void Settle()
    {
        StepUntil(() => Screen.Scene != "Browser" || !Browser.Listing, "the listing to finish");
        Screen.Host.Step();   // destroyed items leave at the end of a frame
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/>; the folder is read on a worker thread, which
    /// the headless frames outrun, so each frame leaves it a moment.
    /// </summary>
    public void StepUntil(Func<bool> done, string what)
    {
        for (int i = 0; i < 20_000 && !done(); i++)
        {
            Screen.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "waited in vain for " + what);
    }

    /// <summary>The live items of a list, in order (the files' grid left out).</summary>
    public List<fileClass> Items(Transform list)
    {
        var items = new List<fileClass>();
        for (int i = 0; i < list.childCount; i++)
            if (list.GetChild(i).gameObject is { IsDestroyed: false } go && go.GetComponent<fileClass>() is { } f) items.Add(f);
        return items;
    }

    public List<string> Labels(Transform list) => Items(list).Select(f => f.label!.text).ToList();

    public fileClass Item(Transform list, string label) => Items(list).Single(f => f.label!.text == label);

    public bool Logged(string part) => World.Log.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Screen.Dispose();
        Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true);
    }
}
