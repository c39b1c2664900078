/*
 * Loads the app's own scenes on a headless host and measures the outcome: positions and sizes of
 * rectangles, preferred text widths, panel alphas and the control the focus ring is around. Each
 * test drives a ScreenHarness, whose Start stores preferences, loads the scene and runs one frame,
 * and whose Tap and Touch then play the user with one frame for the press and one for the release.
 * Where a layout depends on something just changed, the test steps a frame or forces a canvas
 * update before it reads a rectangle. xUnit builds a new instance for each case, so no world is
 * shared between tests.
 */
using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using Udoriz.Platform.Ads;

namespace Udoriz.App.Tests.Shell;

/// <summary>How the screens lay out what they show: the focus ring, long names, rows that lose a button, the tips table.</summary>
public sealed class ScreenLookTests : IDisposable
{
    readonly ScreenHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looked up again on each use, in the scene loaded at that moment, so it can be read only
    /// after Start.
    /// </summary>
    static FocusRing Ring => GameObject.Find("Canvas")!.GetComponent<FocusRing>()!;

    [Fact]
    public void The_keyboard_brings_a_ring_round_the_selected_control_and_the_mouse_takes_it_away()
    {
        h.Start(SceneNames.MainMenu);
        Assert.False(Ring.IsShown);
        h.Tap(KeyCode.Tab);
        GameObject selected = EventSystem.current!.currentSelectedGameObject!;
        Assert.True(Ring.IsShown);
        Assert.Same(selected.transform, Ring.Around);

        h.Tap(KeyCode.Tab);
        // The second Tab has to move both the selection and the ring: the ring follows the new
        // selection and has left the control kept from the first Tab.
        Assert.Same(EventSystem.current!.currentSelectedGameObject!.transform, Ring.Around);
        Assert.NotSame(selected.transform, Ring.Around);

        h.Touch(h.Component<Button>("Canvas/Share"));
        Assert.False(Ring.IsShown);
    }

    [Fact]
    public void A_selected_slider_is_ringed_with_its_whole_row()
    {
        h.Start(SceneNames.Settings);
        // Tab is pressed until the selection lands on the slider, so its place in the tab order
        // does not matter; if Tab could not reach it, the loop would not end.
        Slider caching = h.Component<UISettings>("Canvas").networkCaching!;
        while (EventSystem.current!.currentSelectedGameObject != caching.gameObject) h.Tap(KeyCode.Tab);
        Assert.Equal("NetworkCachingRow", Ring.Around!.name);
    }

    /// <summary>
    /// Each {0} becomes the phrase below written twice, 136 characters, so the third row's name
    /// runs to 408 characters before its extension. The first row has no placeholder and passes
    /// through Format unchanged.
    /// </summary>
    [Theory]
    [InlineData("file:///v/short%20name.mp4", false)]
    [InlineData("file:///v/{0}.mp4", true)]
    [InlineData("file:///v/{0}{0}{0}.mkv", true)]
    public void A_long_file_name_is_cut_in_the_middle_and_keeps_its_start_and_extension(string selected, bool cut)
    {
        const string words = "Very long holiday video from the mountains with friends and the dog ";
        string file = string.Format(selected, words + words);
        h.Start(SceneNames.SelectMode, () => Keys.SelectedFile.Write(file));
        h.Host.Step();
        UISelectMode screen = h.Component<UISelectMode>("Canvas");
        // The expected name is the part after the last slash with its escapes undone:
        // "short%20name.mp4" becomes "short name.mp4".
        string whole = Uri.UnescapeDataString(file[(file.LastIndexOf('/') + 1)..]);
        Text shown = h.Component<Text>("Canvas/File/FileNameShown");

        // The full name stays in the screen's fileName text; the shortening is done in the
        // separate FileNameShown text.
        Assert.Equal(whole, screen.fileName!.text);
        Assert.Equal(cut, shown.text.Contains(ShortenedLine.Ellipsis));
        Assert.True(shown.preferredWidth <= shown.rectTransform.rect.width);
        // A cut name splits into its start and its end. An uncut one gives a single piece, so the
        // first and last piece are both the whole name and the same checks hold.
        string[] halves = shown.text.Split(ShortenedLine.Ellipsis);
        Assert.StartsWith(halves[0], whole);
        Assert.EndsWith(halves[^1], whole);
        Assert.EndsWith(Path.GetExtension(whole), shown.text);
    }

    [Fact]
    public void Privacy_options_take_the_whole_row_once_reset_privacy_is_hidden()
    {
        h.Start(SceneNames.Settings);
        RectTransform privacy = h.Component<RectTransform>("Canvas/SettingsPanel/PrivacyCard/Privacy");
        // The row under it is shared by two halves; the whole row runs from the first's left to the second's right.
        RectTransform files = h.Component<RectTransform>("Canvas/SettingsPanel/PrivacyCard/PrivateFiles");
        RectTransform forget = h.Component<RectTransform>("Canvas/SettingsPanel/PrivacyCard/ForgetFiles");
        // Right edge of the second half less left edge of the first, so the gap between them
        // counts too. With halves 100 wide at 20 and 130, the row is 130 + 100 - 20 = 210.
        float row = forget.anchoredPosition.x + forget.rect.width - files.anchoredPosition.x;
        Assert.True(privacy.rect.width < row / 2f + 1f);
        // Hiding the neighbour changes the layout on a later frame, hence the step before the
        // width is read again.
        h.Component<RectTransform>("Canvas/SettingsPanel/PrivacyCard/ResetPrivacy").gameObject.SetActive(false);
        h.Host.Step();
        Assert.Equal(row, privacy.rect.width, 0.01f);
        Assert.Equal(files.anchoredPosition.x, privacy.anchoredPosition.x, 0.01f);
    }

    // Every entry has a line that says what it is for (the default colour format had none), and
    // the entry sits above it in its row.
    [Fact]
    public void A_selector_entry_sits_above_its_description()
    {
        h.Start(SceneNames.Settings);
        h.Host.Step();
        RectTransform entry = h.Component<RectTransform>("Canvas/SettingsPanel/Playback/CurrentVideoModeRow/CurrentVideoMode");
        RectTransform row = (RectTransform)entry.parent!;
        // The names only set the number of passes. They stand in the order in which the previous
        // button goes from the default: RGB16, YUV, RGBA32, RGB24.
        foreach (string _ in new[] { "FORMAT:RGB16", "FORMAT:YUV", "FORMAT:RGBA32", "FORMAT:RGB24" })
        {
            Assert.NotEqual("", h.Component<Text>("Canvas/SettingsPanel/Playback/CurrentVideoModeRow/CurrentVideoModeDescription").text);
            Assert.True(entry.anchoredPosition.y < 0f && entry.rect.height < row.rect.height / 2f);
            h.Touch(h.Component<UISettings>("Canvas").previousVideoMode!);
            h.Host.Step();
        }
    }

    [Fact]
    public void A_stored_size_far_past_its_sliders_range_still_shows_on_one_line_in_its_box()
    {
        // The text is the size over 0.002, as a percentage: 0.5 / 0.002 = 250, shown as 25000%.
        h.Start(SceneNames.Settings, () => Keys.VRControlSize.Write(0.5f));
        Text value = h.Component<UISettings>("Canvas").vrControlSizeText!;
        Assert.Equal("25000%", value.text);
        Assert.Single(value.Lines);
        Assert.True(value.preferredWidth <= value.rectTransform.rect.width);
    }

    /// <summary>
    /// True when all four corners lie inside the window, with half a pixel allowed for rounding.
    /// Corners are compared with pixels directly, so the canvases must be up to date before the
    /// call.
    /// </summary>
    static bool OnScreen(Component control)
    {
        var corners = new Vector3[4];
        ((RectTransform)control.transform).GetWorldCorners(corners);
        return corners.All(c => c.x >= -0.5f && c.x <= Screen.width + 0.5f && c.y >= -0.5f && c.y <= Screen.height + 0.5f);
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, "Canvas/Play", "Canvas/Quit")]
    [InlineData(SceneNames.SelectMode, "Canvas/Modes/TwoD", "Canvas/Modes/NormalNoVREffects")]
    [InlineData(SceneNames.SelectMode, "Canvas/Modes/ThreeD", "Canvas/Settings")]
    [InlineData(SceneNames.BrowserMode, "Canvas/Back", "Canvas/Giroscopio")]
    [InlineData(SceneNames.Browser, "Canvas/Back", "Canvas/Scroll")]
    [InlineData(SceneNames.BrowserSubtitles, "Canvas/Folder", "Canvas/Scroll")]
    public void A_window_of_another_shape_shows_the_whole_screen(string scene, string first, string last)
    {
        // One window much wider than 16:9 and two narrower (5:4 and 4:3), so that both a loss at
        // the sides and one at the top or bottom would show.
        foreach ((int width, int height) in new[] { (2560, 1080), (1280, 1024), (800, 600) })
        {
            // The scene is loaded again for each shape, with the window sized before the load, so
            // the layout starts out in that shape.
            h.Start(scene, () =>
            {
                Screen.SetResolution(width, height, false);
                Keys.SelectedFile.Write("file:///v/a.mp4");
            });
            h.Host.Step();
            Canvas.ForceUpdateCanvases();
            Assert.True(OnScreen(h.Component<RectTransform>(first)), $"{first} off a {width}x{height} window");
            Assert.True(OnScreen(h.Component<RectTransform>(last)), $"{last} off a {width}x{height} window");
        }
    }

    [Fact]
    public void A_source_panel_slid_out_is_not_seen_at_the_edge_of_a_wide_window()
    {
        h.Start(SceneNames.BrowserMode, () => Screen.SetResolution(2560, 1080, false));
        CanvasGroup choice = h.Component<CanvasGroup>("Canvas/PanelSelectMode");
        CanvasGroup picker = h.Component<CanvasGroup>("Canvas/PanelPicker");
        // The panel that is out of view is checked by its alpha, not its position: even where part
        // of it would reach into a wide window, zero alpha keeps it unseen.
        Assert.Equal((1f, 0f), (choice.alpha, picker.alpha));
        h.Touch(h.Component<Button>("Canvas/PanelSelectMode/Gallery"));
        // One second gives the change of panels time to finish, since exact alphas are compared
        // next.
        h.Host.RunFor(1f);
        Assert.Equal((0f, 1f), (choice.alpha, picker.alpha));
    }

    [Fact]
    public void The_house_cards_tips_table_is_centred_on_the_page()
    {
        h.Start(SceneNames.MainMenu);
        var overlay = new AdsOverlay();
        Assert.True(overlay.ShowCard(HouseAds.TipsCard, () => { }, () => { }));
        Canvas.ForceUpdateCanvases();
        // Extents of the visible text over the rows, not of the boxes; they start at the opposite
        // extremes so that the first row replaces both.
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < HouseAds.TipsCard.Lines.Count; i++)
        {
            var keys = h.Component<Text>($"{AdsOverlay.RootName}/HouseCard/Keys{i}");
            var what = h.Component<Text>($"{AdsOverlay.RootName}/HouseCard/What{i}");
            Rect k = keys.rectTransform.rect, w = what.rectTransform.rect;
            // Keys are right-aligned, so their ink starts at the box's right edge less the text
            // width: a box at -200, 150 wide, with text 60 wide starts at -110. Descriptions are
            // left-aligned and end at their position plus the text width.
            left = Math.Min(left, keys.rectTransform.anchoredPosition.x + k.width - keys.preferredWidth);
            right = Math.Max(right, what.rectTransform.anchoredPosition.x + what.preferredWidth);
            // The keys end where the descriptions begin, less the gap between the columns.
            Assert.True(keys.rectTransform.anchoredPosition.x + k.width < what.rectTransform.anchoredPosition.x);
            Assert.True(what.preferredWidth <= w.width);
        }
        // Positions count from the middle of the page, so a centred table has its midpoint at 0,
        // here within 2 units.
        Assert.Equal(0f, (left + right) / 2f, 2f);
    }
}
