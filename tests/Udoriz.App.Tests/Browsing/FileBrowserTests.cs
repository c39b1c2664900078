/*
 * Drives the file browser through a harness: each test makes folders and files, starts the screen
 * on a folder, presses rows or keys, then reads the rows, the scene and the stored Keys. Opening a
 * folder is followed by Settle before the new listing is read. LastDir is the state shared between
 * visits: a folder that lists is written to it, while the roots and a failed listing leave it as
 * it was. The second class does the same for names that are not valid UTF-8, which it makes and
 * removes through libc with raw bytes.
 */
using Udoriz.App.Browsing;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Browsing;

public sealed class FileBrowserTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, theory rows included, so no test sees
    /// the files or the screen of another.
    /// </summary>
    readonly BrowserHarness b = new();

    public void Dispose() => b.Dispose();

    /// <summary>The file system's own order of a folder's entries of one kind, as the listing must keep it.</summary>
    void Click(fileClass item)
    {
        // A row that is not active in the hierarchy cannot be touched on the screen, so its object
        // is handed straight to the browser's own click handler.
        if (item.gameObject.activeInHierarchy) b.Screen.Touch(item.button!);
        else b.Browser.Click(item.gameObject);
    }

    [Fact]
    public void First_use_shows_the_roots_with_the_home_as_the_user_root_and_leaves_LastDir_alone()
    {
        b.Start(lastDir: null);

        // The shares' root comes last.
        Assert.Equal(new[] { b.Screen.Home, NetworkRoot.Label }, b.Labels(b.Drives));
        // The root's row carries the folder to open as its path; for the home, label and path are
        // the same text.
        Assert.Equal(b.Screen.Home, b.Items(b.Drives)[0].path);
        Assert.Empty(b.Items(b.Directorios));
        // With nothing stored the key reads as the text "null", not as a null reference, and
        // showing the roots must not write over it.
        Assert.Equal("null", Keys.LastDir.Read());
    }

    // As a file manager shows a folder: "..", its folders, its videos, its photos, each in name
    // order (numbers by value, case aside), and names that start with a dot only when asked for.
    [Fact]
    public void A_folder_lists_dotdot_then_its_folders_then_videos_then_photos_each_in_name_order()
    {
        // Made out of order and in mixed case, so that neither the order of creation nor a plain
        // character sort gives the expected list.
        foreach (string d in new[] { "zeta", "Alpha", "with space", ".config" }) b.Dir(d);
        // notes.txt and x.srt are neither video nor photo and must be left out. The two clips tell
        // number order from text order: as text, "10" would come before "9".
        foreach (string f in new[] { "Movie.MKV", "notes.txt", "img.PNG", "b.mp4", "a.webm", "c.jpeg", "d.jpg", ".hidden.mp4", "50% #1.mov", "x.srt",
            "clip 10.mp4", "clip 9.mp4" })
            b.File_(f);

        b.Start(b.Folder);

        Assert.Equal(new[] { "..", "Alpha", "with space", "zeta" }, b.Listed(files: false));
        Assert.Equal(b.Listed(files: false), b.Labels(b.Directorios));
        // The ".." row holds the full path of the parent, not the two dots.
        Assert.Equal(Path.GetDirectoryName(b.Folder), b.Items(b.Directorios)[0].path);
        string[] expectedFiles = { "50% #1.mov", "a.webm", "b.mp4", "clip 9.mp4", "clip 10.mp4", "Movie.MKV", "c.jpeg", "d.jpg", "img.PNG" };
        Assert.Equal(expectedFiles, b.Listed(files: true));
        // The files' container may hold fewer rows than the folder has files, so its rows are
        // compared with just as many names from the start of the full listing.
        Assert.Equal(expectedFiles.Take(b.Items(b.Archivos).Count), b.Labels(b.Archivos));
        Assert.All(b.Items(b.Archivos), f => Assert.Equal(Path.Combine(b.Folder, f.label!.text), f.path));
        // The files' container is the last child of the folders' container, which puts the file
        // rows after the folder rows.
        Assert.Same(b.Archivos, b.Directorios.GetChild(b.Directorios.childCount - 1));
        Assert.Equal(b.Folder, Keys.LastDir.Read());
        Assert.Equal(b.Folder, b.Screen.Component<Text>("Canvas/Folder/DirectorioActual").text);

        // The switch lists the same folder again and stores its state, so both the key and the
        // rows must change.
        b.Screen.Touch(b.Browser.showHidden!);
        b.Settle();
        Assert.Equal(1, Keys.ShowHiddenFiles.Read());
        Assert.Equal(new[] { "..", ".config", "Alpha", "with space", "zeta" }, b.Listed(files: false));
        // A dot sorts before a digit, so the hidden video comes ahead of "50% #1.mov".
        Assert.Equal(".hidden.mp4", b.Listed(files: true)[0]);
    }

    // The list has the keyboard from the start: the arrows go down its rows.
    [Fact]
    public void The_arrows_move_the_selection_through_the_rows()
    {
        foreach (string d in new[] { "a", "b" }) b.Dir(d);
        b.File_("c.mp4");
        b.Start(b.Folder);
        // No key has been pressed yet: starting the screen is enough to select the first row.
        Assert.Equal("..", EventSystem.current!.currentSelectedGameObject?.GetComponent<fileClass>()?.label?.text);

        // The rows are "..", "a", "b", "c.mp4", so three steps down go from the first to the
        // fourth and cross from the folders' container into the files'.
        b.Screen.Tap(KeyCode.DownArrow);
        b.Screen.Tap(KeyCode.DownArrow);
        b.Screen.Tap(KeyCode.DownArrow);
        Assert.Equal("c.mp4", EventSystem.current!.currentSelectedGameObject?.GetComponent<fileClass>()?.label?.text);
        b.Screen.Tap(KeyCode.UpArrow);
        Assert.Equal("b", EventSystem.current!.currentSelectedGameObject?.GetComponent<fileClass>()?.label?.text);
    }

    /// <summary>
    /// The third number is one cell for ".." plus one for each folder and video: 1 + 2 + 3 = 6, and
    /// 1 + 0 + 5 = 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]     // an empty folder: only "..", one folder cell
    [InlineData(2, 3, 6f)]
    [InlineData(0, 5, 6f)]
    public void The_content_is_as_high_as_the_cells_and_starts_at_its_top(int folders, int videos, float cells)
    {
        for (int i = 0; i < folders; i++) b.Dir($"d{i}");
        for (int i = 0; i < videos; i++) b.File_($"v{i}.mp4");

        b.Start(b.Folder);

        // The heights are floats, so they are compared to three decimals.
        Assert.Equal(cells * global::Udoriz.App.Scenes.BrowserScene.RowHeight, b.Content.sizeDelta.y, 3);
        Assert.Equal(Vector3.zero, b.Content.localPosition);
        if (folders + videos == 0) Assert.Equal(new[] { ".." }, b.Labels(b.Directorios));
    }

    /// <summary>
    /// The names hold characters that URL escaping or unescaping would change. "%20.ts", for one,
    /// would turn into " .ts" if the path were decoded anywhere on the way.
    /// </summary>
    [Theory]
    [InlineData("a.mp4")]
    [InlineData("Movie.MKV")]
    [InlineData("with space.avi")]
    [InlineData("50% off #2.mp4")]
    [InlineData("%20.ts")]
    public void A_video_goes_to_the_mode_screen_as_file_slash_slash_slash_and_its_full_path(string name)
    {
        string path = b.File_(name);
        b.Start(b.Folder);

        Click(b.Item(b.Archivos, name));

        Assert.Equal("file:///" + path, Keys.SelectedFile.Read());
        // The path is absolute and brings its own leading slash, so the prefix's three slashes
        // become four.
        Assert.StartsWith("file:////", Keys.SelectedFile.Read());
        // Cutting the eight characters of the prefix must leave a path that opens as it stands,
        // which shows that nothing in it was escaped.
        Assert.True(File.Exists(Keys.SelectedFile.Read()["file:///".Length..]));
        Assert.Equal(name, Keys.FileName.Read());
        Assert.Equal("Browser", Keys.BrowserMode.Read());
        Assert.Equal("SelectMode", b.Screen.Scene);
    }

    [Theory]
    [InlineData("img.PNG")]
    [InlineData("holiday 50%.jpeg")]
    [InlineData("x.JPG")]
    public void A_photo_shows_the_veil_and_goes_to_the_photo_viewer_as_a_plain_path(string name)
    {
        string path = b.File_(name);
        b.Start(b.Folder);
        GameObject loading = b.Browser.loading!;
        Assert.False(loading.activeSelf);

        // Calls the handler directly, so that the veil is checked as soon as the click returns;
        // the step further down then brings the viewer's scene.
        b.Browser.Click(b.Item(b.Archivos, name).gameObject);

        Assert.True(loading.activeSelf);
        Assert.Equal(path, Keys.SelectedFile.Read());
        Assert.Equal("Browser", Keys.BrowserMode.Read());
        b.Screen.Host.Step();
        Assert.Equal("CameraCardboard", b.Screen.Scene);
    }

    [Fact]
    public void A_name_wider_than_its_row_is_drawn_cut_in_the_middle_inside_the_row_and_kept_whole()
    {
        // The text has 68 characters. Doubled, it gives a folder name of 136 and a video name of
        // 140, too wide for a row but under the 255 bytes that common Linux file systems allow.
        const string words = "Very long holiday video from the mountains with friends and the dog ";
        string folder = words + words, video = words + words + ".mp4";
        b.Dir(folder);
        b.File_(video);
        b.File_("short.mp4");

        b.Start(b.Folder);
        b.Screen.Host.Step();

        foreach ((fileClass item, string whole) in new[] { (b.Item(b.Directorios, folder), folder), (b.Item(b.Archivos, video), video) })
        {
            // The drawn text is a child of its own, apart from the label: Item still finds the row
            // by its whole name while "Shown" holds the shortened one.
            Text shown = item.transform.Find("Shown")!.GetComponent<Text>()!;
            Assert.Contains(ShortenedLine.Ellipsis, shown.text);
            Assert.True(shown.preferredWidth <= shown.rectTransform.rect.width);
            // The pieces on both sides of the ellipsis must be the start and the end of the whole
            // name, so characters may be lost from the middle alone.
            Assert.StartsWith(shown.text.Split(ShortenedLine.Ellipsis)[0], whole);
            Assert.EndsWith(shown.text.Split(ShortenedLine.Ellipsis)[1], whole);
        }
        Assert.Equal("short.mp4", b.Item(b.Archivos, "short.mp4").transform.Find("Shown")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_folder_opened_with_Return_hands_the_selection_to_its_first_row_and_one_opened_by_the_mouse_does_not()
    {
        b.Dir("inner/deeper");
        b.Start(b.Folder);

        // Selecting the row and pressing Return takes the keyboard's way in, which must behave
        // differently from the touch below.
        b.Item(b.Directorios, "inner").button!.Select();
        b.Screen.Tap(KeyCode.Return);
        b.Settle();
        GameObject? selected = EventSystem.current!.currentSelectedGameObject;
        Assert.Equal(Path.Combine(b.Folder, "inner"), Keys.LastDir.Read());
        // The row that had the selection belongs to the old listing, so the selection has to move
        // to the new first row or the arrows would have nowhere to start.
        Assert.Equal("..", selected?.GetComponent<fileClass>()?.label?.text);

        b.Screen.Touch(b.Item(b.Directorios, "deeper").button!);
        b.Settle();
        Assert.Equal(Path.Combine(b.Folder, "inner", "deeper"), Keys.LastDir.Read());
        // A destroyed object is not a C# null, so both forms of "nothing selected" are accepted; a
        // live row of the new listing is not.
        Assert.True(EventSystem.current!.currentSelectedGameObject is null or { IsDestroyed: true });
    }

    [Fact]
    public void Dotdot_climbs_and_dotdot_at_a_root_shows_the_roots()
    {
        string inner = b.Dir("inner");
        b.Start(inner);

        Click(b.Item(b.Directorios, ".."));
        b.Settle();
        Assert.Equal(b.Folder, Keys.LastDir.Read());
        Assert.Contains("inner", b.Labels(b.Directorios));

        // Lists the file system's root directly instead of climbing there through every parent.
        b.Browser.ListFilesAndDir("/");
        b.Settle();
        fileClass up = b.Item(b.Directorios, "..");
        // The root has no parent, so its ".." carries a null path, and a click on such a row shows
        // the roots.
        Assert.Null(up.path);
        Click(up);
        b.Settle();
        Assert.Equal(new[] { b.Screen.Home, NetworkRoot.Label }, b.Labels(b.Drives));
        Assert.Empty(b.Items(b.Directorios));
        // The list of roots is not a folder, so "/" stays the last folder stored.
        Assert.Equal("/", Keys.LastDir.Read());
    }

    [Fact]
    public void A_root_and_a_folder_open_by_a_click_and_the_last_one_is_where_the_next_visit_starts()
    {
        string home = b.Screen.Home;
        Directory.CreateDirectory(Path.Combine(home, "Videos"));
        b.Start(lastDir: null);

        Click(b.Item(b.Drives, home));
        b.Settle();
        Click(b.Item(b.Directorios, "Videos"));
        b.Settle();
        Assert.Equal(Path.Combine(home, "Videos"), Keys.LastDir.Read());

        // Leaving for the menu and starting again with the stored value plays the next visit.
        b.Screen.Start("MainMenu");
        b.Start(lastDir: Keys.LastDir.Read());
        Assert.Equal(Path.Combine(home, "Videos"), b.Browser.currentDir);
        Assert.Equal(new[] { ".." }, b.Labels(b.Directorios));
    }

    [Fact]
    public void A_stored_folder_that_is_gone_falls_back_to_the_roots()
    {
        b.Start(Path.Combine(b.Folder, "gone"));

        Assert.Equal(new[] { b.Screen.Home, NetworkRoot.Label }, b.Labels(b.Drives));
        Assert.True(b.Logged("gone"));
        // The fallback changes what is shown, not what is stored: the missing folder's path stays
        // in the key.
        Assert.Equal(Path.Combine(b.Folder, "gone"), Keys.LastDir.Read());
    }

    [Fact]
    public void A_folder_that_vanished_after_the_listing_logs_and_shows_the_roots()
    {
        string doomed = b.Dir("doomed");
        b.Start(b.Folder);
        // The row was made before the deletion, so it still offers a path that no longer exists.
        Directory.Delete(doomed);

        Click(b.Item(b.Directorios, "doomed"));
        b.Settle();

        Assert.Contains(b.World.Log.Lines, l => l.StartsWith("Error:") && l.Contains("doomed"));
        Assert.Equal(new[] { b.Screen.Home, NetworkRoot.Label }, b.Labels(b.Drives));
        // LastDir still names the folder that listed, not the one that failed.
        Assert.Equal(b.Folder, Keys.LastDir.Read());
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_without_read_permission_is_a_failed_listing_not_an_empty_one()
    {
        // Permission bits do not stop the superuser, so the listing would succeed there and the
        // test would prove nothing.
        Skip.If(Environment.UserName == "root", "the superuser reads every folder");
        string locked = b.Dir("locked");
        b.File_("locked/a.mp4");
        // Access is taken away after the video is inside, since nothing could be created in the
        // folder afterwards.
        File.SetUnixFileMode(locked, UnixFileMode.None);
        // The mode is given back even when an assertion fails, because a recursive delete cannot
        // enter a folder it may not read.
        try
        {
            b.Start(b.Folder);
            Click(b.Item(b.Directorios, "locked"));
            b.Settle();
            // An empty folder would show a lone ".."; the roots are the sign that the listing
            // failed.
            Assert.Equal(new[] { b.Screen.Home, NetworkRoot.Label }, b.Labels(b.Drives));
            Assert.Equal(b.Folder, Keys.LastDir.Read());
        }
        finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void A_link_to_its_own_parent_lists_as_a_folder_and_opens_without_recursion()
    {
        b.File_("a.mp4");
        string loop = Path.Combine(b.Folder, "loop");
        Directory.CreateSymbolicLink(loop, b.Folder);
        b.Start(b.Folder);
        Assert.Contains("loop", b.Labels(b.Directorios));

        Click(b.Item(b.Directorios, "loop"));
        b.Settle();

        // The path through the link is kept and not resolved to its target, although both lead to
        // the same entries.
        Assert.Equal(loop, Keys.LastDir.Read());
        Assert.Contains("loop", b.Labels(b.Directorios));
        Assert.Equal(new[] { "a.mp4" }, b.Labels(b.Archivos));
    }

    [Fact]
    public void Back_leaves_for_the_source_screen_by_the_button_and_by_a_released_Escape_pressed_here()
    {
        b.Start(b.Folder);
        b.Screen.Key(KeyCode.Escape, down: false);   // the release of a press made on the screen before
        b.Screen.Host.Step();
        // A release with no press on this screen is ignored; otherwise the Escape that closed one
        // screen would close the next one too.
        Assert.Equal("Browser", b.Screen.Scene);

        b.Screen.Tap(KeyCode.Escape);
        b.Screen.Host.Step();
        Assert.Equal("BrowserMode", b.Screen.Scene);

        b.Start(b.Folder);
        b.Screen.Touch(b.Screen.Component<Button>("Canvas/Back"));
        b.Screen.Host.Step();
        Assert.Equal("BrowserMode", b.Screen.Scene);
    }
}

public sealed class OddNameTests : IDisposable
{
    readonly BrowserHarness b = new();

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Paths go to libc as byte arrays, because a .NET string cannot carry bytes that are not
    /// UTF-8. The caller must add the closing zero byte. The result is a file descriptor, or -1 on
    /// failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int creat(byte[] path, uint mode);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int unlink(byte[] path);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkdir(byte[] path, uint mode);

    /// <summary>
    /// Removes an empty folder and no other, so nothing may be left inside by the time it is
    /// called.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int rmdir(byte[] path);

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int close(int fd);

    [Fact]
    public void A_name_that_is_not_UTF8_lists_and_opens_as_the_same_file()
    {
        // 0xE9 opens a three-byte sequence that 0xFF cannot continue, and 0xFF does not occur in
        // UTF-8. Each therefore decodes to one U+FFFD, which gives the two in the expected name.
        byte[] raw = System.Text.Encoding.UTF8.GetBytes(b.Folder + "/caf").Concat(new byte[] { 0xE9, 0xFF }).Concat(".mp4\0"u8.ToArray()).ToArray();
        // C# has no octal literals, so the mode is parsed in base 8: 644 is 6 * 64 + 4 * 8 + 4 =
        // 420.
        int fd = creat(raw, Convert.ToUInt32("644", 8));
        Assert.True(fd >= 0);
        b.File_("plain.mp4", "plain");
        // Writes through the descriptor, as .NET cannot open the path. The handle owns it, so
        // disposing the stream closes it.
        using (var stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Write))
            stream.Write("odd bytes"u8);

        try
        {
            b.Start(b.Folder);
            fileClass odd = b.Items(b.Archivos).Single(f => f.label!.text.StartsWith("caf"));
            b.Browser.Click(odd.gameObject);

            Assert.Equal("caf\uFFFD\uFFFD.mp4", Keys.FileName.Read());
            string opened = Keys.SelectedFile.Read()["file:///".Length..];
            // The content tells the two videos apart: the name alone would not show that the path
            // leads to the odd file.
            Assert.Equal("odd bytes", File.ReadAllText(opened));
            // The stored path is not the one in the listed folder but one under the app's data
            // folder, which .NET can name.
            Assert.StartsWith(Application.persistentDataPath, opened);
        }
        finally { unlink(raw); }   // .NET cannot name it to delete it
    }

    [Fact]
    public void A_folder_whose_name_is_not_UTF8_opens_and_its_dotdot_climbs_to_the_real_parent_without_new_links()
    {
        // No closing zero here: it is appended for mkdir and again for rmdir.
        byte[] raw = System.Text.Encoding.UTF8.GetBytes(b.Folder + "/a").Concat(new byte[] { 0xE9 }).ToArray();
        Assert.Equal(0, mkdir(raw.Append((byte)0).ToArray(), Convert.ToUInt32("755", 8)));
        try
        {
            string links = Path.Combine(Application.persistentDataPath, "links");
            // The second visit meets the link left by the first and must use it again, so the
            // links' folder holds one entry after each round.
            for (int visit = 0; visit < 2; visit++)
            {
                b.Start(b.Folder);
                b.Browser.Click(b.Item(b.Directorios, "a\uFFFD").gameObject);
                b.Settle();
                Assert.Equal(new[] { ".." }, b.Labels(b.Directorios));

                b.Browser.Click(b.Item(b.Directorios, "..").gameObject);
                b.Settle();
                // The folder is opened through its link, yet ".." must lead to the real parent and
                // not to the folder that holds the links.
                Assert.Equal(b.Folder, Keys.LastDir.Read());
                Assert.Single(Directory.GetFileSystemEntries(links));
            }
        }
        finally { rmdir(raw.Append((byte)0).ToArray()); }
    }

    [Fact]
    public void A_name_that_is_not_UTF8_still_lists_when_no_link_can_be_made_for_it()
    {
        byte[] raw = System.Text.Encoding.UTF8.GetBytes(b.Folder + "/caf").Concat(new byte[] { 0xE9 }).Concat(".mp4\0"u8.ToArray()).ToArray();
        // The file stays empty, and its descriptor is closed at once because no stream takes it
        // over.
        Assert.True(creat(raw, Convert.ToUInt32("644", 8)) is int fd && fd >= 0 && close(fd) == 0);
        b.File_("plain.mp4");
        // A file where the links' folder would go: no link can be made.
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "links"), "");
        try
        {
            b.Start(b.Folder);
            // No roots are shown, so the failed link did not turn the whole listing into a failed
            // one.
            Assert.Empty(b.Items(b.Drives));
            // Sorted by the test itself, so the check is about which names are listed and not
            // about their order.
            Assert.Equal(new[] { "caf\uFFFD.mp4", "plain.mp4" }, b.Labels(b.Archivos).Order(StringComparer.Ordinal));
        }
        finally { unlink(raw); }
    }
}
