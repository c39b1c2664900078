/*
 * Tests what FolderBrowser does for any browser built on it, using a small subclass that lists
 * .srt files and records clicks. The constructor registers a scene that builds this browser with
 * its list and row templates; Open stores the folder, starts the scene and waits for the listing.
 * The tests then read the rows through BrowserHarness and the full listing through the browser's
 * own lists. A separate theory checks how a label is cut from a path.
 */
using Udoriz.App.Browsing;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Browsing;

/// <summary>What the shared browsing gives a browser that lists one kind and has no ".." at a root.</summary>
public sealed class FolderBrowserTests : IDisposable
{
    /// <summary>
    /// Overrides the points where browsers differ: the kinds of file, ".." at a root, and what a
    /// click does. Clicks go into Clicked in order instead of leaving the scene, so a test can go
    /// on and read them.
    /// </summary>
    sealed class SrtBrowser : FolderBrowser
    {
        public readonly List<string> Clicked = new();
        protected override bool ParentItemAtRoot => false;
        /// <summary>
        /// Built at each read, so archivo is looked up when the kinds are asked for; the scene sets
        /// it only after the component has been added.
        /// </summary>
        protected override IReadOnlyList<FileKind> FileKinds => new[] { new FileKind(n => n.EndsWith(".srt", StringComparison.OrdinalIgnoreCase), archivo!) };
        protected override void FileClicked(fileClass item) => Clicked.Add(item.path!);
        protected override void BackClicked() => Clicked.Add("Back");
    }

    const string Scene = "SrtBrowse";
    readonly BrowserHarness b = new();

    /// <summary>
    /// Registering only stores the builder; it runs when Open starts the scene, by which time the
    /// harness has installed its storage roots.
    /// </summary>
    public FolderBrowserTests()
    {
        b.Screen.Host.Scenes.Register(Scene, () =>
        {
            RectTransform canvas = ScreenUi.Screen("Subtitles");
            SrtBrowser browser = canvas.gameObject.AddComponent<SrtBrowser>();
            BrowserScene.BuildList(canvas, browser, "");
            var templates = (RectTransform)global::Udoriz.App.Panels.Layout.Ui.Rect(canvas, "Templates").transform;
            // Each row template has a role of its own, for roots, folders and files; archivo is
            // the one FileKinds hands on for the .srt files.
            browser.drive = ItemTemplate.Create(templates, "Drive", at => BrowserScene.Row(at, "Drive", global::Udoriz.App.Panels.Layout.Shapes.Drive, 72f, true));
            browser.carpeta = ItemTemplate.Create(templates, "Carpeta", at => BrowserScene.Row(at, "Carpeta", global::Udoriz.App.Panels.Layout.Shapes.Folder, 60f, true));
            browser.archivo = ItemTemplate.Create(templates, "Archivo", at => BrowserScene.Row(at, "Archivo", global::Udoriz.App.Panels.Layout.Shapes.Captions, 60f, false));
        });
    }

    public void Dispose() => b.Dispose();

    SrtBrowser Browser => b.Screen.Component<SrtBrowser>("Canvas");

    /// <summary>
    /// Waits for itself instead of calling the harness's Settle, which takes any scene not named
    /// "Browser" as finished and would return at once here. The extra frame lets destroyed rows
    /// leave.
    /// </summary>
    void Open(string folder)
    {
        b.Screen.Start(Scene, () => Keys.LastDir.Write(folder));
        b.StepUntil(() => !Browser.Listing, "the listing");
        b.Screen.Host.Step();
    }

    [Fact]
    public void One_kind_is_listed_and_clicks_on_a_file_and_on_Back_go_to_the_browser()
    {
        foreach (string f in new[] { "a.SRT", "b.srt", "c.txt", "d.mp4" }) b.File_(f);
        Open(b.Folder);

        Assert.Equal(new[] { "a.SRT", "b.srt" }.Order(), b.Listed(files: true).Order());
        // Items call the browser named on "Canvas" (file or subtitle browser); here it is called as they would.
        fileClass first = b.Items(b.Archivos)[0];
        Browser.Click(first.gameObject);
        // This object has no fileClass, only its name, so the browser must know Back by the name.
        Browser.Click(new GameObject("Back"));
        Assert.Equal(new[] { first.path!, "Back" }, Browser.Clicked);
    }

    [Fact]
    public void A_root_gets_no_dotdot_but_its_height_still_counts_one_folder_cell()
    {
        Open("/");

        Assert.DoesNotContain("..", b.Listed(files: false));
        int folders = Browser.ListedFolders.Count;
        float cell = BrowserScene.RowHeight;
        // One cell is counted beyond the folders even though no ".." row is made: 20 folders would
        // give 21 cells. Files are not in the sum, so it expects no .srt file in the machine's
        // root folder.
        Assert.Equal(cell * (folders + 1), b.Content.sizeDelta.y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_rows_come_and_go_with_it()
    {
        for (int i = 0; i < 200; i++) b.File_($"s{i:D3}.srt");
        Open(b.Folder);
        var corners = new Vector3[4];
        ((RectTransform)b.Screen.World.Find("Canvas/Scroll", includeInactive: false)!.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so half their sum is the middle of the list; the wheel
        // goes to what lies under the pointer, so the pointer must be there first.
        b.Screen.Input.QueuePointerMove((corners[0] + corners[2]) * 0.5f);
        b.Screen.Host.Step();

        for (int i = 0; i < 20; i++)
        {
            b.Screen.Input.QueueScroll(-3f);
            b.Screen.Host.Step();
        }
        b.Screen.Host.Step();

        Assert.True(b.Content.anchoredPosition.y > 1000f);
        List<fileClass> rows = b.Items(b.Archivos);
        // Of 200 files at most 30 may have rows, which shows that rows exist for the part in view
        // and not for the whole listing.
        Assert.InRange(rows.Count, 1, 30);
        Assert.DoesNotContain(rows, r => r.path!.EndsWith("s000.srt"));
        // A run of the list, in its order, as the keyboard walks it.
        List<string?> listed = Browser.ListedFiles.Select(e => e.Path).ToList();
        // Starting from the first row's place in the listing, the rows must match entry by entry,
        // so a gap, a repeat or a swapped row fails.
        int at = listed.IndexOf(rows[0].path);
        Assert.Equal(listed.Skip(at).Take(rows.Count), rows.Select(r => r.path));
    }

    /// <summary>
    /// The folder is taken off once, at the front: removing "/data" wherever it occurs would turn
    /// "/data/database" into "base". A folder that already ends in a slash loses no letter of the
    /// name, and a path outside the folder, as a link's is, gives its last part.
    /// </summary>
    [Theory]
    [InlineData("/data", "/data/database", "database")]
    [InlineData("/v", "/v/v.mp4", "v.mp4")]
    [InlineData("/", "/home", "home")]
    [InlineData("/media/", "/media/usb", "usb")]
    [InlineData("/elsewhere", "/tmp/links/x.mp4", "x.mp4")]
    public void A_label_is_the_path_after_the_folder_even_where_the_folder_s_name_comes_again(string folder, string path, string label)
    {
        Assert.Equal(label, FolderBrowser.NameIn(folder, path));
    }
}
