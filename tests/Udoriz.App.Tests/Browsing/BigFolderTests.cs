using Udoriz.App.Browsing;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Browsing;

/// <summary>A folder of 20,000 videos and a few folders, made once for these tests.</summary>
public sealed class BigFolder : IDisposable
{
    public const int Videos = 20_000;
    public readonly string Path = Directory.CreateTempSubdirectory("udoriz-big-").FullName;

    public BigFolder()
    {
        for (int i = 0; i < Videos; i++) File.Create(System.IO.Path.Combine(Path, $"clip {i:D5}.mp4")).Dispose();
        foreach (string d in new[] { "one", "two", "three" }) Directory.CreateDirectory(System.IO.Path.Combine(Path, d));
        File.Create(System.IO.Path.Combine(Path, "two", "only.mkv")).Dispose();
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

public sealed class BigFolderTests : IClassFixture<BigFolder>, IDisposable
{
    readonly BrowserHarness b = new();
    readonly BigFolder big;

    public BigFolderTests(BigFolder big) => this.big = big;

    public void Dispose() => b.Dispose();

    int Made => b.Items(b.Directorios).Count + b.Items(b.Archivos).Count;

    void Open() => b.Screen.Start("Browser", () => Keys.LastDir.Write(big.Path));

    [Fact]
    public void Twenty_thousand_files_come_a_page_per_frame_with_a_progress_line_and_all_in_the_end()
    {
        Open();
        int pageSize = b.Browser.pageSize, before = 0, frames = 0;
        var lines = new List<string>();
        while (b.Browser.Listing && frames++ < 20_000)
        {
            Thread.Sleep(1);
            int now = Made;
            Assert.InRange(now - before, 0, pageSize);
            before = now;
            if (b.Progress.gameObject.activeSelf) lines.Add(b.Progress.text);
            b.Screen.Host.Step();
        }
        b.Screen.Host.Step();

        Assert.False(b.Browser.Listing);
        Assert.Equal(BigFolder.Videos, b.Items(b.Archivos).Count);
        Assert.Equal(new[] { "..", "one", "two", "three" }.Order(), b.Labels(b.Directorios).Order());
        Assert.Contains(lines, l => l.StartsWith("Listing… ") && l.EndsWith($" of {BigFolder.Videos + 4:N0}"));
        Assert.False(b.Progress.gameObject.activeSelf);
        float cell = global::Udoriz.App.Scenes.BrowserScene.RowHeight;
        Assert.Equal(cell * BigFolder.Videos + cell * 4, b.Content.sizeDelta.y, 1);
        // Every item is there, but only those near the view are live.
        Assert.InRange(b.Items(b.Archivos).Count(f => f.gameObject.activeSelf), 1, 40);
    }

    [Fact]
    public void A_video_clicked_while_the_rest_is_still_coming_opens()
    {
        Open();
        b.StepUntil(() => b.Items(b.Archivos).Any(f => f.gameObject.activeInHierarchy), "the first files");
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
        Assert.True(b.Browser.Listing);

        b.Screen.Touch(b.Item(b.Directorios, "two").button!);
        b.Settle();

        Assert.Equal(Path.Combine(big.Path, "two"), Keys.LastDir.Read());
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
        Assert.Same(b.Archivos, selected.transform.parent);
        Assert.Equal(26, b.Items(b.Archivos).IndexOf(row));   // 30 steps: "..", three folders, then files
        Assert.True(b.Content.anchoredPosition.y > 0f);
        Assert.True(selected.activeInHierarchy);

        b.Screen.Tap(KeyCode.Return);
        b.Screen.Host.Step();
        Assert.Equal("file:///" + row.path, Keys.SelectedFile.Read());
    }
}
