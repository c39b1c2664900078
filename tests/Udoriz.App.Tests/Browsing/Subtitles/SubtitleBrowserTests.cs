using System.Text;
using Udoriz.App.Browsing;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.App.Tests.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Browsing.Subtitles;

/// <summary>The "BrowserSubtitles" screen: the SRT files of a folder, then the character set of the one chosen.</summary>
public sealed class SubtitleBrowserTests : IDisposable
{
    readonly ScreenHarness h = new();
    readonly string folder;

    public SubtitleBrowserTests()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        folder = Directory.CreateDirectory(Path.Combine(h.Home, "Subs")).FullName;
    }

    public void Dispose() => h.Dispose();

    FileBrowserSubtitles Browser => h.Component<FileBrowserSubtitles>("Canvas");

    string Write(string name, string text, string encoding = "utf-8")
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, Encoding.GetEncoding(encoding).GetBytes(text));
        return path;
    }

    void Open(Action? prefs = null)
    {
        h.Start("BrowserSubtitles", () =>
        {
            Keys.LastDir.Write(folder);
            prefs?.Invoke();
        });
        // The listing runs on a worker: its time is the machine's, not a count of frames.
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); Browser.Listing && clock.Elapsed.TotalSeconds < 20;) h.Host.Step();
        Assert.False(Browser.Listing);
    }

    string[] Listed(Transform list) =>
        Enumerable.Range(0, list.childCount).Select(i => list.GetChild(i).gameObject.GetComponent<fileClass>()).OfType<fileClass>()
            .Select(f => f.label!.text).ToArray();

    void Choose(string name)
    {
        fileClass item = Enumerable.Range(0, Browser.archivos!.childCount).Select(i => Browser.archivos.GetChild(i).gameObject.GetComponent<fileClass>())
            .Single(f => f?.label?.text == name)!;
        h.Touch(item.button!);
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); Browser.Detecting && clock.Elapsed.TotalSeconds < 20;) h.Host.Step();
        Assert.False(Browser.Detecting, "the detection never finished");
        h.Host.Step();   // the list settles in its scroll view
    }

    Toggle[] Toggles => Enumerable.Range(0, Browser.encodings!.childCount).Select(i => Browser.encodings.GetChild(i))
        .Where(t => !t.gameObject.IsDestroyed).Select(t => t.gameObject.GetComponent<Toggle>()!).ToArray();

    static Encoding Of(Toggle t) => t.gameObject.GetComponent<encodingClass>()!.encoding!;

    /// <summary>How far the row's top edge is under the view's, and its bottom edge over the view's (both 0 or more: in view).</summary>
    (float belowTop, float aboveBottom) Place(Toggle t)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        var view = (RectTransform)Browser.encodings!.parent!.parent!;
        view.GetWorldCorners(corners);
        (float top, float bottom) = (corners[1].y, corners[0].y);
        ((RectTransform)t.transform).GetWorldCorners(corners);
        return (top - corners[1].y, corners[0].y - bottom);
    }

    float BelowTop(Toggle t) => Place(t).belowTop;

    [Fact]
    public void A_long_chosen_name_is_shown_on_one_line_cut_in_the_middle_with_its_extension()
    {
        const string words = "Very long holiday video from the mountains with friends and the dog ";
        string name = words + words + ".srt";
        Write(name, "1\n00:00:01,000 --> 00:00:02,000\nx\n");
        Open();
        Choose(name);

        Text shown = h.Component<Text>("Canvas/PanelEncodings/File/FileNameShown");
        Assert.Equal(name, Browser.chosenFile!.text);
        Assert.Contains(ShortenedLine.Ellipsis, shown.text);
        Assert.True(shown.preferredWidth <= shown.rectTransform.rect.width);
        Assert.EndsWith(".srt", shown.text);
    }

    [Fact]
    public void Only_srt_files_are_listed_whatever_the_case_of_their_suffix()
    {
        Write("a.SRT", "x");
        Write("b.srt", "x");
        Write("c.txt", "x");
        Write("film #2 100%.srt", "x");
        var asked = new System.Collections.Concurrent.ConcurrentBag<string>();
        var thumbnails = new Thumbnails(Path.Combine(h.Home, "thumbs"), path =>
        {
            asked.Add(path);
            return new Udoriz.Platform.Av.ThumbnailPicture(1, 1, [0, 0, 0, 255]);
        });
        h.World.Services.Set(thumbnails);
        Open();
        for (int i = 0; i < 30; i++) h.Host.Step();
        Assert.True(thumbnails.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Empty(asked);   // a subtitle file has no picture to ask the decoder for
        Assert.Equal(new[] { "a.SRT", "b.srt", "c.txt" }.Where(n => n != "c.txt").Append("film #2 100%.srt").Order(),
            Listed(Browser.archivos!).Order());
        Assert.True(Browser.panelSubtitulos!.activeSelf);
        Assert.False(Browser.panelEncodings!.activeSelf);
    }

    [Theory]
    [InlineData("utf-8", SubtitleCharsetTests.Spanish, 65001, "utf-8")]
    [InlineData("windows-1251", SubtitleCharsetTests.Russian, 1251, "windows-1251")]
    public void The_detected_character_set_is_chosen_badged_and_scrolled_to_the_top_and_back_keeps_it(
        string writtenIn, string text, int codePage, string stored)
    {
        string path = Write("sub title.srt", text, writtenIn);
        Open(() => Keys.SelectedEncoding.Write("ibm437"));
        Choose("sub title.srt");

        Assert.Equal((path, stored), (Keys.SelectedSubtitle.Read(), Keys.SelectedEncoding.Read()));
        Assert.Equal((false, true), (Browser.panelSubtitulos!.activeSelf, Browser.panelEncodings!.activeSelf));
        Assert.Equal(FileBrowserSubtitles.SelectEncoding, Browser.directorioActual!.text);
        Assert.False(Browser.notdetected!.activeSelf);

        Toggle[] toggles = Toggles;
        Assert.Equal(Encoding.GetEncodings().Length, toggles.Length);
        Toggle on = Assert.Single(toggles, t => t.isOn);
        Assert.Equal(codePage, Of(on).CodePage);
        Assert.Equal(Of(on).EncodingName, on.transform.GetChild(1).gameObject.GetComponent<Text>()!.text);
        Assert.Single(toggles, t => t.transform.Find("Autodetected") is not null);
        Assert.NotNull(on.transform.Find("Autodetected"));
        // At the top of the view, or as near it as the end of the list lets it come.
        (float belowTop, float aboveBottom) = Place(on);
        Assert.True(belowTop >= -0.5f && aboveBottom >= -0.5f, $"the chosen row is out of view ({belowTop}, {aboveBottom})");
        int at = Array.IndexOf(toggles, on);
        float step = BrowserSubtitlesScene.EncodingRowHeight + BrowserSubtitlesScene.EncodingGap;
        if ((toggles.Length - at) * step >= ((RectTransform)Browser.encodings!.parent!.parent!).rect.height)
            Assert.InRange(belowTop, -0.5f, BrowserSubtitlesScene.EncodingGap + 0.5f);
        else Assert.InRange(aboveBottom, -0.5f, step);

        h.Touch(Browser.back!);
        Assert.Equal(("SelectMode", stored), (h.Scene, Keys.SelectedEncoding.Read()));
    }

    [Fact]
    public void Another_character_set_picked_is_stored_by_back_but_not_by_the_back_key()
    {
        Write("a.srt", SubtitleCharsetTests.Spanish);
        Open();
        Choose("a.srt");
        Toggle[] toggles = Toggles;
        int at = Array.FindIndex(toggles, t => t.isOn);
        int next = at == toggles.Length - 1 ? at - 1 : at + 1;
        Toggle other = toggles[next];
        h.Touch(other);
        Assert.Equal((false, true), (toggles[at].isOn, other.isOn));
        // Clicking the chosen one again keeps it chosen.
        h.Touch(other);
        Assert.True(other.isOn);

        string name = Of(other).WebName;
        h.Touch(Browser.back!);
        Assert.Equal(("SelectMode", name), (h.Scene, Keys.SelectedEncoding.Read()));

        Open();
        Choose("a.srt");
        h.Touch(Toggles[next]);
        h.Tap(KeyCode.Escape);
        Assert.Equal(("SelectMode", "utf-8"), (h.Scene, Keys.SelectedEncoding.Read()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_or_vanished_file_blinks_the_notice_chooses_nothing_and_stores_utf8(bool vanish)
    {
        string path = Write("empty.srt", "");
        Open();
        if (vanish) File.Delete(path);
        Choose("empty.srt");

        Assert.True(Browser.notDetected);
        Assert.Equal((path, "utf-8"), (Keys.SelectedSubtitle.Read(), Keys.SelectedEncoding.Read()));
        Assert.True(Browser.panelEncodings!.activeSelf);
        Assert.DoesNotContain(Toggles, t => t.isOn || t.transform.Find("Autodetected") is not null);

        // Rises, holds a second at full, falls, and starts again.
        CanvasGroup notice = Browser.notdetected!.GetComponent<CanvasGroup>()!;
        Assert.True(Browser.notdetected.activeInHierarchy);
        var seen = new List<float>();
        for (int i = 0; i < 4 * 60; i++)
        {
            h.Host.Step();
            seen.Add(notice.alpha);
        }
        int full = seen.FindIndex(a => a >= 1f);
        Assert.InRange(full, 50, 70);
        Assert.All(seen.Skip(full).Take(55), a => Assert.Equal(1f, a));
        int clear = seen.FindIndex(full, a => a <= 0f);
        Assert.InRange(clear - full, 110, 130);
        Assert.Contains(seen.Skip(clear + 1), a => a > 0.5f);

        // A toggle switched on is the one back stores; the group keeps one on from then.
        Toggle picked = Toggles.First(t => t.gameObject.activeInHierarchy && BelowTop(t) >= 0f);
        picked.isOn = true;
        picked.isOn = false;
        Assert.True(picked.isOn);
        string name = Of(picked).WebName;
        h.Touch(Browser.back!);
        Assert.Equal(name, Keys.SelectedEncoding.Read());
    }

    // The detected set first, then those of the user's language, then the rest by name; the
    // preview shows the file's first lines in the set switched on, and the keyboard starts there.
    [Fact]
    public void The_detected_set_leads_the_users_usual_ones_and_the_preview_follows_the_choice()
    {
        Write("ru.srt", SubtitleCharsetTests.Russian, "windows-1251");
        Open();
        Browser.language = "ru";
        Choose("ru.srt");
        Toggle[] toggles = Toggles;
        Assert.Equal(new[] { "windows-1251", "utf-8", "koi8-r", "koi8-u", "iso-8859-5", "cp866" }, toggles.Take(6).Select(t => Of(t).WebName));
        string[] rest = toggles.Skip(6).Select(t => Of(t).EncodingName).ToArray();
        Assert.Equal(rest.Order(StringComparer.OrdinalIgnoreCase), rest);
        Assert.True(toggles[0].isOn);
        Assert.Equal(toggles[0].gameObject, EventSystem.current!.currentSelectedGameObject);
        string firstLine = SubtitleCharsetTests.Russian.Split('\n').First(l => l.Length > 0 && !l.Contains("-->") && !l.All(char.IsAsciiDigit)).Trim();
        Assert.StartsWith(firstLine, Browser.preview!.text);

        h.Tap(KeyCode.DownArrow);
        h.Tap(KeyCode.DownArrow);
        h.Tap(KeyCode.Return);
        Assert.True(toggles[2].isOn);
        Assert.Equal(toggles[2].gameObject, EventSystem.current!.currentSelectedGameObject);
        (float belowTop, float aboveBottom) = Place(toggles[2]);
        Assert.True(belowTop >= 0f && aboveBottom >= 0f, $"the selected row is out of view ({belowTop}, {aboveBottom})");
        // Read as KOI8-R, the same bytes are other letters.
        Assert.DoesNotContain(firstLine, Browser.preview!.text);
    }

    [Fact]
    public void Back_before_a_file_is_chosen_changes_neither_key()
    {
        Write("a.srt", SubtitleCharsetTests.Spanish);
        Open(() =>
        {
            Keys.SelectedSubtitle.Write("/old/a.srt");
            Keys.SelectedEncoding.Write("iso-8859-7");
        });
        h.Touch(Browser.back!);
        Assert.Equal(("SelectMode", "/old/a.srt", "iso-8859-7"), (h.Scene, Keys.SelectedSubtitle.Read(), Keys.SelectedEncoding.Read()));
    }

    [Fact]
    public void The_back_key_acts_on_a_release_whose_press_the_screen_saw()
    {
        Open();
        h.Input.QueueKey(KeyCode.Escape, true);
        h.Host.Step();
        h.Start("BrowserSubtitles");
        h.Key(KeyCode.Escape, false);
        Assert.Equal("BrowserSubtitles", h.Scene);
        h.Tap(KeyCode.Escape);
        Assert.Equal("SelectMode", h.Scene);
    }
}
