/*
 * Runs the gallery over the real source screen, from the request through the search of the home to
 * the answer. Tests put dated files into the harness's home and open the gallery either with Open,
 * which presses the screen's buttons and waits for the search, or by a direct picker call,
 * followed by Scanned where the items matter. They then click, type or scroll and read the result
 * from the scene, the stored Keys or the caller's callback. A request that is given up, replaced
 * or cut off by a scene load is still answered. The last class checks how a thumbnail is drawn.
 */
using Udoriz.App.Browsing.Gallery;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Av;
using Udoriz.Platform.FilePicker;
using FilePickerPlugin = Udoriz.Platform.FilePicker.FilePicker;

namespace Udoriz.App.Tests.Browsing.Gallery;

/// <summary>The gallery over the real source screen: what it lists, a pick, giving up, the keyboard and the input it holds.</summary>
public sealed class GalleryOverlayTests : IDisposable
{
    /// <summary>
    /// Built without a maker, so the thumbnails are the harness's fixed grey picture and nothing is
    /// decoded; the media files can therefore hold plain text.
    /// </summary>
    readonly GalleryHarness g = new();

    public void Dispose() => g.Dispose();

    [Theory]
    [InlineData(true, "Select a video")]
    [InlineData(false, "Select an image")]
    public void It_lists_the_kind_asked_for_newest_first_under_the_request_s_title(bool video, string title)
    {
        // The number is the file's age in minutes. Videos come out as 1, 10, 30 and photos as 2,
        // 5, wherever they lie: one video is among the pictures and one photo in the home itself.
        // notes.txt is the newest and would come first if it were not left out.
        g.Put("Videos/old.mp4", 30);
        g.Put("Videos/Trips/new.mkv", 1);
        g.Put("Pictures/photo.jpg", 5);
        g.Put("Pictures/phone clip.mov", 10);
        g.Put("home photo.PNG", 2);
        g.Put("Videos/notes.txt", 0);

        GalleryView view = g.Open(video);

        Assert.Equal(video ? ["new.mkv", "phone clip.mov", "old.mp4"] : ["home photo.PNG", "photo.jpg"], view.Items.Select(f => f.Name));
        Assert.Equal(title, g.Screen.Component<Text>("GalleryOverlay/Title").text);
        Assert.Equal(video ? "3 videos, newest first" : "2 photos, newest first", g.Screen.Component<Text>("GalleryOverlay/Status").text);
        Assert.Equal("new.mkv", video ? g.Tile(view, 0).File!.Name : "new.mkv");
    }

    [Fact]
    public void A_video_clicked_goes_to_the_mode_screen_as_a_gallery_video()
    {
        string clip = g.Put("Videos/a b #1 100%.mp4");
        GalleryView view = g.Open(video: true);

        g.Screen.Touch(g.Tile(view, 0).button);
        g.Screen.Host.Step();

        Assert.Equal("SelectMode", g.Screen.Scene);
        // The prefix has two slashes and the path brings the third. The file browser stores its
        // videos with one slash more.
        Assert.Equal("file://" + clip, Keys.SelectedFile.Read());
        Assert.Equal("a b #1 100%.mp4", Keys.FileName.Read());
        Assert.Equal("Gallery", Keys.BrowserMode.Read());
        Assert.True(g.World.Log.Contains("Video path: " + clip));
    }

    [Fact]
    public void A_photo_chosen_with_the_keyboard_opens_the_viewer_behind_the_veil()
    {
        g.Put("Pictures/older.jpg", 10);
        string photo = g.Put("Pictures/newer.jpeg", 1);
        g.Open(video: false);

        // Tab selects the first tile, which is the newest photo, and Return picks it.
        g.Screen.Tap(KeyCode.Tab);
        g.Screen.Tap(KeyCode.Return);
        // The veil must be up before the viewer's scene loads, so it is checked ahead of the
        // frames that follow.
        Assert.True(g.Source.loading!.activeSelf);
        g.Screen.Host.RunFor(0.1f);

        Assert.Equal("CameraCardboard", g.Screen.Scene);
        Assert.Equal(photo, Keys.SelectedFile.Read());
        Assert.Equal("Gallery", Keys.BrowserMode.Read());
    }

    /// <summary>
    /// The four pairs of video or photo with Escape or the Cancel button.
    /// </summary>
    public static TheoryData<bool, bool> Ways => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Cancel_or_Escape_gives_up_and_leaves_the_source_screen_as_it_was(bool video, bool escape)
    {
        g.Put("Videos/a.mp4");
        g.Put("Pictures/a.jpg");
        GalleryView view = g.Open(video);

        if (escape) g.Screen.Tap(KeyCode.Escape);
        else g.Screen.Touch(view.cancel!);
        // A few frames more, so that a key press leaking through to the source screen would have
        // time to show.
        g.Screen.Host.Step(3);

        // Escape closed the gallery only: the screen under it did not go back to the menu.
        Assert.Equal("BrowserMode", g.Screen.Scene);
        Assert.Null(g.View);
        // Inactive objects are searched too, so an overlay that was merely hidden would be found.
        Assert.Null(g.World.Find(GalleryOverlay.RootName, includeInactive: true));
        // The source screen logs the path it is answered with, so this line shows that giving up
        // also reached it.
        Assert.True(g.World.Log.Contains(video ? "Video path: " : "Image path: "));
        Assert.Equal("", Keys.SelectedFile.Read());
        Assert.False(g.Source.loading!.activeSelf);

        // The screen has its input back.
        g.Screen.Tap(KeyCode.Escape);
        // The same key now acts on the source screen, which shows that the gallery no longer holds
        // the input.
        Assert.Equal("MainMenu", g.Screen.Scene);
    }

    /// <summary>
    /// A pick leads to the screen for its kind; giving up stays on the source screen for both
    /// kinds.
    /// </summary>
    [Theory]
    [InlineData(true, true, "SelectMode")]
    [InlineData(false, true, "CameraCardboard")]
    [InlineData(true, false, "BrowserMode")]
    [InlineData(false, false, "BrowserMode")]
    public void The_helper_s_own_show_calls_answer_the_source_screen_by_name(bool video, bool pick, string next)
    {
        string clip = g.Put("Videos/v.mp4"), photo = g.Put("Pictures/p.png");
        g.Screen.Start("BrowserMode");
        // These calls take no callback, which is why Picked is null below and the answer has to
        // find the source screen in another way.
        if (video) FilePickerPlugin.ShowVideo(true);
        else FilePickerPlugin.ShowImage(true);
        GalleryView view = g.Scanned();
        Assert.Null(view.Request.Picked);

        if (pick) view.Pick(0);
        else g.Screen.Tap(KeyCode.Escape);
        g.Screen.Host.RunFor(0.1f);

        Assert.Equal(next, g.Screen.Scene);
        // Nothing is stored when the request is given up; otherwise a video has the prefix and a
        // photo is a plain path.
        Assert.Equal(!pick ? "" : video ? "file://" + clip : photo, Keys.SelectedFile.Read());
        Assert.Null(g.View);
    }

    [Fact]
    public void While_it_is_up_the_screen_under_it_gets_no_keys_or_clicks()
    {
        g.Put("Videos/a.mp4");
        GalleryView view = g.Open(video: true);
        UIBrowserMode source = g.Source;

        // The source screen's Back button lies under the gallery's Cancel.
        g.Screen.Touch(source.back!);
        // The touch landed on Cancel, which lies on top: the gallery is gone, but Back did not
        // run, or the menu would be showing.
        Assert.Equal("BrowserMode", g.Screen.Scene);
        Assert.Null(g.View);

        // Opens the gallery again by the steps of Open, but without loading the scene anew, so the
        // source found above stays valid.
        g.Screen.Touch(source.gallery!);
        // The panel slides in, so its buttons are touched once the slide is over, with a small
        // margin.
        g.Screen.Host.RunFor(UIBrowserMode.SlideSeconds + 0.05f);
        g.Screen.Touch(source.video!);
        view = g.Scanned();
        // With a single tile in the list, six presses give the selection several chances to run
        // off the gallery's end.
        for (int i = 0; i < 6; i++)
        {
            g.Screen.Tap(KeyCode.Tab);
            Assert.True(g.Selected!.transform.IsChildOf(view.transform), $"Tab reached {g.Selected.name} outside the gallery");
        }
    }

    [Fact]
    public void A_scene_load_takes_it_down_and_the_caller_hears_nothing_was_picked()
    {
        g.Put("Videos/a.mp4");
        g.Screen.Start("BrowserMode");
        // A list records how often the callback runs as well as what it gets: the check asks for
        // one call, with null.
        var answers = new List<string?>();
        GalleryPicker.PickVideo(answers.Add);
        g.Scanned();

        SceneManager.LoadScene("MainMenu");
        g.Screen.Host.Step(2);

        Assert.Equal([null], answers);
        Assert.Null(g.View);
        // The input must be let go along with the gallery, or the new scene would get neither keys
        // nor clicks.
        Assert.Null(g.World.Input.CaptureRoot);
    }

    [Fact]
    public void A_second_request_replaces_the_first_which_is_answered_as_given_up()
    {
        g.Put("Videos/a.mp4");
        g.Screen.Start("BrowserMode");
        var first = new List<string?>();
        GalleryPicker.PickVideo(first.Add);
        GalleryPicker.PickImage(_ => { });
        g.Screen.Host.Step();

        // The first caller hears of the replacement without any key or click of the user.
        Assert.Equal([null], first);
        Assert.Equal("Select an image", g.View!.Request.Title);
        // Counts the views still waiting for an answer, so the replaced one does not matter even
        // if its object is still there.
        Assert.Single(g.World.FindObjectsOfType<GalleryView>(false), v => !v.Answered);
    }

    [Fact]
    public void A_video_whose_name_is_not_utf8_is_listed_and_picked_as_a_path_that_opens_it()
    {
        Directory.CreateDirectory(g.Videos);
        // 0xE9 followed by a space is not valid UTF-8 and reads as one U+FFFD. The last zero ends
        // the string for libc.
        byte[] raw = [.. System.Text.Encoding.UTF8.GetBytes(g.Videos + "/caf"), 0xE9, .. " clip.mp4"u8, 0];
        // 0x1a4 is 420, the octal mode 644: the owner may read and write, others may read.
        int fd = creat(raw, 0x1a4);
        Assert.True(fd >= 0, "could not make the file");
        close(fd);
        // 7200 seconds are two hours, against one hour for newer.mp4. A link made during the
        // search would be younger than both, so sorting by its time would turn the order round.
        long twoHoursAgo = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 7200;
        Assert.Equal(0, utimes(raw, [twoHoursAgo, 0, twoHoursAgo, 0]));
        try
        {
            g.Put("Videos/newer.mp4", minutesAgo: 60);

            GalleryView view = g.Open(video: true);
            // Put in order by the file's own time, not by its link's.
            Assert.Equal(["newer.mp4", "caf\uFFFD clip.mp4"], view.Items.Select(f => f.Name));
            g.Screen.Touch(g.Tile(view, 1).button);
            g.Screen.Host.Step();

            string opened = Keys.SelectedFile.Read()["file://".Length..];
            Assert.True(File.Exists(opened), opened);
            // The pick is a path under the app's data folder, since the file's own path cannot be
            // written as a .NET string.
            Assert.StartsWith(Application.persistentDataPath, opened);
        }
        finally { unlink(raw); }
    }

    /// <summary>
    /// Paths are raw bytes with a closing zero, because marshalling a string could not produce the
    /// odd byte.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int creat(byte[] path, int mode);
    [System.Runtime.InteropServices.DllImport("libc")] static extern int close(int fd);
    [System.Runtime.InteropServices.DllImport("libc")] static extern int unlink(byte[] path);
    /// <summary>
    /// The array stands for two time values, access then modification, each as seconds and
    /// microseconds, so it needs four longs on a 64-bit system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")] static extern int utimes(byte[] path, long[] times);

    [Fact]
    public void A_file_picker_installed_after_the_gallery_is_answered_and_its_own_home_searched()
    {
        g.Put("Videos/old home.mp4");
        string other = Directory.CreateTempSubdirectory("udoriz-home-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(other, "Videos"));
            File.WriteAllText(Path.Combine(other, "Videos", "new home.mp4"), "x");
            // The harness has installed the gallery by now, so this state comes after it. The
            // gallery has to look up the current one when it is asked, or it would list "old
            // home.mp4".
            PickerState.Install(g.World, new PickerState { Home = other });

            GalleryView view = g.Open(video: true);

            Assert.Equal(["new home.mp4"], view.Items.Select(f => f.Name));
        }
        finally { Directory.Delete(other, recursive: true); }
    }

    [Fact]
    public void Nothing_found_says_so_and_where_to_put_files()
    {
        GalleryView view = g.Open(video: true);

        GameObject empty = g.Screen.Component<Transform>("GalleryOverlay/Empty").gameObject;
        Assert.True(empty.activeSelf);
        Assert.Equal("No videos found", g.Screen.Component<Text>("GalleryOverlay/Empty/Heading").text);
        Assert.Contains("~/Videos", g.Screen.Component<Text>("GalleryOverlay/Empty/Detail").text);
        Assert.Equal("", g.Screen.Component<Text>("GalleryOverlay/Status").text);
        // With no tile to select, the selection rests on Cancel before any key is pressed.
        Assert.Same(view.cancel!.gameObject, g.Selected);
        // The tiles exist even for an empty list; they are switched off, not missing.
        Assert.All(view.tiles, t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void The_keyboard_walks_the_whole_list_and_the_grid_follows()
    {
        // Each clip is a minute older than the one before, so a clip's number equals its index in
        // the list. In rows of five, 42 clips make eight full rows and a last one of two.
        for (int i = 0; i < 42; i++) g.Put($"Videos/clip {i:00}.mp4", minutesAgo: i);
        GalleryView view = g.Open(video: true);
        g.Screen.Tap(KeyCode.Tab);
        Assert.Equal(0, view.SelectedIndex);

        // Each entry is a key and the index it must lead to from the entry before. Down adds a row
        // of five (1 to 6), Right on the last clip stays at 41, and PageUp goes back three rows,
        // 41 - 15 = 26.
        var steps = new (KeyCode key, int index)[]
        {
            (KeyCode.RightArrow, 1), (KeyCode.DownArrow, 6), (KeyCode.DownArrow, 11), (KeyCode.DownArrow, 16),
            (KeyCode.DownArrow, 21), (KeyCode.LeftArrow, 20), (KeyCode.End, 41), (KeyCode.RightArrow, 41),
            (KeyCode.PageUp, 41 - 3 * GalleryView.Columns), (KeyCode.Home, 0),
        };
        foreach ((KeyCode key, int index) in steps)
        {
            g.Screen.Tap(key);
            Assert.Equal(index, view.SelectedIndex);
            // Tile searches the active tiles and fails unless exactly one shows this index, so the
            // grid must have scrolled to it.
            GalleryTile tile = g.Tile(view, index);
            Assert.Same(tile.gameObject, g.Selected);
            Assert.Equal($"clip {index:00}.mp4", tile.File!.Name);
            // Only the selected tile carries the selection's tint.
            Assert.All(view.GetComponentsInChildren<Button>(), b =>
                Assert.True(b == tile.button || b.currentSelectionState != Selectable.SelectionState.Selected, $"{b.name} looks selected"));
        }
        // Home moved the selection to the first clip, and the grid has to follow it back to the
        // top.
        Assert.Equal(0f, view.Offset);

        // Up from the top row goes to Cancel; Return there gives up.
        g.Screen.Tap(KeyCode.UpArrow);
        Assert.Same(view.cancel!.gameObject, g.Selected);
    }

    [Fact]
    public void The_wheel_scrolls_the_grid_and_the_selection_stays_in_view()
    {
        for (int i = 0; i < 60; i++) g.Put($"Videos/clip {i:00}.mp4", minutesAgo: i);
        GalleryView view = g.Open(video: true);
        // Selects the first tile, which the scrolling below then pushes out of view.
        g.Screen.Tap(KeyCode.Tab);

        // Lays the canvas out now, so that the corners read next are up to date.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        // Corners 0 and 2 are opposite ones, so their average is the middle of the grid. The
        // pointer must be there for the wheel to reach it.
        view.viewport!.GetWorldCorners(corners);
        g.Screen.Input.QueuePointerMove(new Vector2((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f));
        g.Screen.Host.Step();
        // One notch in each frame, downwards for a negative value; the offset must add up to eight
        // whole steps.
        for (int i = 0; i < 8; i++)
        {
            g.Screen.Input.QueueScroll(-1f);
            g.Screen.Host.Step();
        }

        Assert.Equal(8 * GalleryView.WheelStep, view.Offset, 0.01f);
        // Rounds up to the first row whose top is not cut off. An offset of 2.5 rows gives row 3,
        // and with five columns the selection is then at index 15, in the column it started from.
        int firstFullRow = (int)Math.Ceiling(view.Offset / GalleryView.RowPitch);
        Assert.Equal(firstFullRow * GalleryView.Columns, view.SelectedIndex);
        Assert.Same(g.Tile(view, view.SelectedIndex).gameObject, g.Selected);

        // Far more notches up than went down, all in one frame: the offset must stop at zero and
        // not go below it.
        for (int i = 0; i < 40; i++) g.Screen.Input.QueueScroll(1f);
        g.Screen.Host.Step();
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void Twenty_thousand_files_come_in_over_frames_and_draw_through_the_same_few_tiles()
    {
        string folder = Path.Combine(g.Videos, "Many");
        Directory.CreateDirectory(folder);
        // Empty files will do, since the list needs no content. Their times follow no set order,
        // so the test counts the items and does not compare names.
        for (int i = 0; i < 20_000; i++) File.WriteAllBytes(Path.Combine(folder, $"v{i:00000}.mp4"), []);

        GalleryView view = g.Open(video: true);

        Assert.Equal(20_000, view.Items.Count);
        int tiles = view.tiles.Length;
        // The number of tiles depends on the grid's height and not on the files: at least one row
        // and at most ten.
        Assert.InRange(tiles, GalleryView.Columns, 10 * GalleryView.Columns);
        // Inactive tiles are counted as well, so any tile made beyond the fixed set would show up.
        Assert.Equal(tiles, view.GetComponentsInChildren<GalleryTile>(includeInactive: true).Length);
        g.Screen.Tap(KeyCode.Tab);
        g.Screen.Tap(KeyCode.End);
        Assert.Equal(19_999, view.SelectedIndex);
        // The last file is shown by one of the same tiles, given a new index, and that tile holds
        // the selection.
        Assert.Same(g.Tile(view, 19_999).gameObject, g.Selected);
    }

    [Fact]
    public void A_window_taller_than_the_layout_gets_enough_tiles_to_fill_the_grid()
    {
        for (int i = 0; i < 60; i++) g.Put($"Videos/clip {i:00}.mp4", minutesAgo: i);
        g.Screen.Start("BrowserMode");
        // This is the engine's static Screen, not the harness. The size is set before the request,
        // so the gallery is built in the tall window.
        Screen.SetResolution(960, 960, false);
        g.Screen.Host.Step(2);
        GalleryPicker.PickVideo(_ => { });
        GalleryView view = g.Scanned();

        Canvas.ForceUpdateCanvases();
        float gridHeight = view.viewport!.rect.height;
        // Guards the test itself: if the grid were not really taller than 720, the row count below
        // would prove nothing.
        Assert.True(gridHeight > 720f, $"the grid is {gridHeight} tall");
        // Whole-number division turns an index into its row, so the tiles of one row count once.
        int rowsShown = view.GetComponentsInChildren<GalleryTile>().Select(t => t.Index / GalleryView.Columns).Distinct().Count();
        Assert.True(rowsShown * GalleryView.RowPitch >= gridHeight, $"{rowsShown} rows for {gridHeight}");
    }
}

/// <summary>What a tile shows of a picture.</summary>
public sealed class GalleryTilePictureTests : IDisposable
{
    /// <summary>
    /// One pixel by 300 at four bytes each makes the 1200 bytes, all set to 200.
    /// </summary>
    readonly GalleryHarness g = new(_ => new ThumbnailPicture(1, 300, Enumerable.Repeat((byte)200, 1200).ToArray()));

    public void Dispose() => g.Dispose();

    [Fact]
    public void A_picture_one_pixel_wide_still_shows_as_a_line()
    {
        g.Put("Pictures/thin.png");
        GalleryView view = g.Open(video: false);
        GalleryTile tile = g.Tile(view, 0);
        // Thumbnails arrive some time after the tile is shown, so frames are stepped until the
        // picture is active or 20 real seconds have passed.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 20 && !tile.picture.gameObject.activeSelf)
        {
            Thread.Sleep(1);
            g.Screen.Host.Step();
        }

        Assert.True(tile.picture.gameObject.activeSelf, "the picture never came");
        // Scaled in proportion, the width is a 300th of the height: 150 units high would be half a
        // unit wide and hard to see. The width must therefore be held at 2 or more without growing
        // past 4.
        Assert.InRange(tile.picture.rectTransform.sizeDelta.x, 2f, 4f);
    }
}
