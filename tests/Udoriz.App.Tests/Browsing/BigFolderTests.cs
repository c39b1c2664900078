/*
 * Tests the file browser against a real temporary folder with 20,000 empty videos, checking that
 * the listing is spread over frames, that few rows exist at a time, and that touch and keyboard
 * work on it. The BigFolder fixture is built once and shared, so a test must leave the disk
 * unchanged, while the BrowserHarness is new for each test. The tests call Open and then step the
 * frames themselves, either acting while the listing runs or waiting for it with Settle.
 */
using Udoriz.App.Browsing;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Browsing;

/// <summary>A folder of 20,000 videos and a few folders, made once for these tests.</summary>
public sealed class BigFolder : IDisposable
{
    public const int Videos = 20_000;
    public readonly string Path = Directory.CreateTempSubdirectory("udoriz-big-").FullName;

    public BigFolder()
    {
        // Five digits with leading zeros make text order equal number order. Create returns an
        // open stream, so it is disposed at once to free the handle.
        for (int i = 0; i < Videos; i++) File.Create(System.IO.Path.Combine(Path, $"clip {i:D5}.mp4")).Dispose();
        foreach (string d in new[] { "one", "two", "three" }) Directory.CreateDirectory(System.IO.Path.Combine(Path, d));
        // Gives "two" a single known video, so a listing of it cannot be confused with one of the
        // big folder.
        File.Create(System.IO.Path.Combine(Path, "two", "only.mkv")).Dispose();
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>
/// xUnit creates this class anew for each test and passes in the same BigFolder, so browser state
/// does not carry over but the files do.
/// </summary>
public sealed class BigFolderTests : IClassFixture<BigFolder>, IDisposable
{
    readonly BrowserHarness b = new();
    readonly BigFolder big;

    public BigFolderTests(BigFolder big) => this.big = big;

    public void Dispose() => b.Dispose();

    int Taken => b.Browser.ListedFolders.Count + b.Browser.ListedFiles.Count;

    /// <summary>
    /// Points the stored last folder at the big one, which is where the browser starts listing.
    /// </summary>
    void Open() => b.Screen.Start("Browser", () => Keys.LastDir.Write(big.Path));

    [Fact]
    public void Twenty_thousand_files_come_a_page_per_frame_with_a_progress_line_and_only_the_rows_in_view_exist()
    {
        Open();
        int pageSize = b.Browser.pageSize, before = 0, frames = 0;
        var lines = new List<string>();
        // The frame limit turns a listing that never ends into a failed assertion below instead of
        // a hang.
        while (b.Browser.Listing && frames++ < 20_000)
        {
            Thread.Sleep(1);
            int now = Taken;
            // Taken is read once per step, so the difference is what one frame added; it may be 0
            // but not more than a page.
            Assert.InRange(now - before, 0, pageSize);
            before = now;
            if (b.Progress.gameObject.activeSelf) lines.Add(b.Progress.text);
            b.Screen.Host.Step();
        }
        b.Screen.Host.Step();

        Assert.False(b.Browser.Listing);
        Assert.Equal(BigFolder.Videos, b.Browser.ListedFiles.Count);
        Assert.Equal(new[] { "..", "one", "two", "three" }.Order(), b.Listed(files: false).Order());
        // The total counts folder rows too: 20,000 videos plus "..", "one", "two" and "three" make
        // 20,004.
        Assert.Contains(lines, l => l.StartsWith("Listing… ") && l.EndsWith($" of {BigFolder.Videos + 4:N0}"));
        Assert.False(b.Progress.gameObject.activeSelf);
        float cell = global::Udoriz.App.Scenes.BrowserScene.RowHeight;
        // The content is as tall as all 20,004 rows although few exist, so the scroll range is
        // right from the start.
        Assert.Equal(cell * BigFolder.Videos + cell * 4, b.Content.sizeDelta.y, 1);
        // Rows for what the view shows and a few more, in order, under the folders.
        List<fileClass> rows = b.Items(b.Archivos);
        Assert.InRange(rows.Count, 1, 40);
        Assert.Equal(b.Browser.ListedFiles.Take(rows.Count).Select(e => e.Path), rows.Select(r => r.path));

        // Four folder rows come before the files, so this offset puts file 9,996 at the top and
        // file 10,000 four rows lower, still in view.
        b.Content.anchoredPosition = new Vector2(0f, cell * 10_000);
        b.Screen.Host.Step(2);
        rows = b.Items(b.Archivos);
        Assert.InRange(rows.Count, 1, 40);
        Assert.Contains(rows, r => r.path == b.Browser.ListedFiles[10_000].Path);
    }

    [Fact]
    public void A_video_clicked_while_the_rest_is_still_coming_opens()
    {
        Open();
        b.StepUntil(() => b.Items(b.Archivos).Any(f => f.gameObject.activeInHierarchy), "the first files");
        // Proves that the touch below really happens in the middle of the listing.
        Assert.True(b.Browser.ItemsPending > 0);
        fileClass first = b.Items(b.Archivos).First(f => f.gameObject.activeInHierarchy);

        b.Screen.Touch(first.button!);
        b.Screen.Host.Step();

        Assert.Equal("SelectMode", b.Screen.Scene);
        Assert.Equal("file:///" + first.path, Keys.SelectedFile.Read());
    }

    [Fact]
    public void A_new_listing_stops_the_one_under_way()
    {
        Open();
        b.StepUntil(() => b.Items(b.Directorios).Count > 0, "the first folders");
        // Without this the test could pass on a listing that had already finished.
        Assert.True(b.Browser.Listing);

        b.Screen.Touch(b.Item(b.Directorios, "two").button!);
        b.Settle();

        Assert.Equal(Path.Combine(big.Path, "two"), Keys.LastDir.Read());
        // Exact lists, so a row left over from the big folder or added late by the stopped listing
        // fails the test.
        Assert.Equal(new[] { "only.mkv" }, b.Labels(b.Archivos));
        Assert.Equal(new[] { ".." }, b.Labels(b.Directorios));
    }

    [Fact]
    public void The_keyboard_walks_down_the_list_and_the_view_follows()
    {
        Open();
        b.Settle();
        b.Item(b.Directorios, "..").button!.Select();
        for (int i = 0; i < 30; i++) b.Screen.Tap(KeyCode.DownArrow);
        b.Screen.Host.Step();

        GameObject selected = EventSystem.current!.currentSelectedGameObject!;
        fileClass row = selected.GetComponent<fileClass>()!;
        // The selection has crossed from the folder rows into the file rows, which have a
        // different parent.
        Assert.Same(b.Archivos, selected.transform.parent);
        Assert.Equal(b.Browser.ListedFiles[26].Path, row.path);   // 30 steps: "..", three folders, then files
        Assert.True(b.Content.anchoredPosition.y > 0f);
        Assert.True(selected.activeInHierarchy);

        b.Screen.Tap(KeyCode.Return);
        b.Screen.Host.Step();
        Assert.Equal("file:///" + row.path, Keys.SelectedFile.Read());
    }

    [Fact]
    public void End_Home_and_the_page_keys_jump_through_the_list_and_select_a_row_where_they_land()
    {
        Open();
        b.Settle();
        // Each call steps two frames before it reads the selection, so call it once per key press
        // and keep the result.
        fileClass Selected()
        {
            b.Screen.Host.Step();   // the rows where the view landed are made, then one is selected
            b.Screen.Host.Step();
            GameObject go = EventSystem.current!.currentSelectedGameObject!;
            Assert.True(go.activeInHierarchy);
            return go.GetComponent<fileClass>()!;
        }

        b.Screen.Tap(KeyCode.End);
        Assert.Equal(b.Browser.ListedFiles[^1].Path, Selected().path);
        Assert.Equal(EventSystem.current!.currentSelectedGameObject!.transform, b.Screen.Component<FocusRing>("Canvas").Around);
        // Kept to show that PageUp scrolls back from here.
        float end = b.Content.anchoredPosition.y;
        Assert.True(end > 0f);

        b.Screen.Tap(KeyCode.PageUp);
        fileClass up = Selected();
        Assert.True(b.Content.anchoredPosition.y < end);
        Assert.NotEqual(b.Browser.ListedFiles[^1].Path, up.path);
        // One page up from the end of 20,000 files is still far below the folders, so the row must
        // be a file.
        Assert.Same(b.Archivos, up.transform.parent);

        b.Screen.Tap(KeyCode.Home);
        Assert.Equal("..", Selected().label!.text);
        Assert.Equal(0f, b.Content.anchoredPosition.y);

        b.Screen.Tap(KeyCode.PageDown);
        Assert.True(b.Content.anchoredPosition.y > 0f);
        b.Screen.Tap(KeyCode.Return);
        b.Screen.Host.Step();
        // Only the folder is checked, because the row PageDown lands on depends on the height of
        // the view.
        Assert.StartsWith("file:///" + big.Path, Keys.SelectedFile.Read());
    }
}
