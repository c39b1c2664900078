/*
 * Drives the mode, source and settings screens through a harness and checks what they do with what
 * is known of a file. A test first writes its preferences and memory records in the callback given
 * to Start, so that they are in place when the scene comes up, then waits for the screen's results
 * and presses its controls. What a screen hands on is read from the scene name and from Keys,
 * chiefly SelectedFile and ResumeAt, which the next screen or the player takes up. Media files are
 * copied into a temporary folder under names chosen to carry, or not to carry, a layout tag.
 */
using Udoriz.App.Memory;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Memory;

/// <summary>
/// The screens that know the file: the mode screen's detected and last used modes, its resume
/// button and the detected-mode setting; the source screen's recent files and its address field.
/// </summary>
public sealed class KnownFileScreensTests : IDisposable
{
    readonly ScreenHarness h = new();
    readonly string media = Directory.CreateTempSubdirectory("udoriz-known-").FullName;

    public void Dispose()
    {
        // The harness ends first, so that no screen is still running when its media files go.
        h.Dispose();
        Directory.Delete(media, recursive: true);
    }

    /// <summary>
    /// Looked up at each use, since starting a scene again builds a new component and a kept
    /// reference would point at the old one.
    /// </summary>
    UISelectMode ModeScreen => h.Component<UISelectMode>("Canvas");

    /// <summary>
    /// The copy's name matters as much as its content, because tags such as "_LR_180" in a name are
    /// clues to the layout too.
    /// </summary>
    string Copy(string clip, string name)
    {
        string path = Path.Combine(media, name);
        File.Copy(clip, path, overwrite: true);
        return path;
    }

    /// <summary>
    /// Starts the mode screen for a local file and returns once the file has been examined. The
    /// file is selected before the test's own preferences are written, so those may add to that
    /// choice or overwrite it.
    /// </summary>
    void StartModeScreen(string file, Action? prefs = null)
    {
        h.Start(SceneNames.SelectMode, () =>
        {
            Keys.SelectedFile.Write("file://" + file);
            prefs?.Invoke();
        });
        // The facts arrive some time after the start, so this waits in real time. The scene is
        // tested first because a skipped screen is already gone: ModeScreen must not be looked up
        // in another scene.
        Assert.True(h.RunUntilReal(() => h.Scene != SceneNames.SelectMode || ModeScreen.Facts is not null), "the facts never came");
        // One more frame lets the screen act on the facts before a test looks at it.
        h.Host.Step();
    }

    /// <summary>
    /// Gives null both for a button without a badge and for one whose badge is hidden, so
    /// Assert.Null covers either.
    /// </summary>
    static string? Badge(Button button) =>
        button.transform.Find("Badge") is { } badge && badge.gameObject.activeSelf ? badge.Find("Text")!.GetComponent<Text>()!.text : null;

    [Fact]
    public void The_detected_mode_is_marked_and_selected_and_the_card_says_what_was_found()
    {
        // "dive.mp4" has no tag in its name, so the side by side 180° result can come only from
        // the metadata in the clip.
        StartModeScreen(Copy(MediaClips.SphericalV2Mp4(MediaClips.St3dLeftRight, left: 0x4000_0000, right: 0x4000_0000), "dive.mp4"));

        Assert.Equal("Detected: side by side 180°", ModeScreen.detected!.text);
        Assert.True(ModeScreen.detected.gameObject.activeSelf);
        Assert.Equal("Detected", Badge(ModeScreen.vrVertical180!));
        Assert.Null(Badge(ModeScreen.vrVertical!));
        Assert.Equal(ModeScreen.vrVertical180!.gameObject, EventSystem.current!.currentSelectedGameObject);
        // The memory holds no record of this file, so there is no place to resume.
        Assert.False(ModeScreen.resume!.gameObject.activeSelf);
        Assert.Equal(SceneNames.SelectMode, h.Scene);
    }

    [Fact]
    public void A_file_watched_before_offers_its_place_in_its_last_mode_which_takes_the_selection()
    {
        string file = Copy(MediaClips.StereoModeMkv("top_bottom"), "concert_TB.mkv");
        string srt = Path.Combine(media, "concert.srt");
        File.WriteAllText(srt, "1\n00:00:01,000 --> 00:00:02,000\nHi\n");
        StartModeScreen(file, () => FileMemory.Current.Opened("file://" + file, r => r with
        {
            Mode = "VRHorizontal360", PositionMs = 754_000, DurationMs = 3_600_000, SubtitleFile = srt, Encoding = "windows-1251",
        }));
        // The subtitle file chosen for it before comes back with its character set.
        Assert.Equal((srt, "windows-1251"), (Keys.SelectedSubtitle.Read(), Keys.SelectedEncoding.Read()));

        // Metadata and name both say top and bottom, so the flat mode is marked as detected, yet
        // the mode used last takes the selection. The place is offered because 754 000 lies
        // between the margins of an hour, 180 000 and 3 420 000.
        Assert.Equal("Detected", Badge(ModeScreen.vrHorizontal!));
        Assert.Equal("Last used", Badge(ModeScreen.vrHorizontal360!));
        Assert.Equal(ModeScreen.vrHorizontal360!.gameObject, EventSystem.current!.currentSelectedGameObject);
        Assert.True(ModeScreen.resume!.gameObject.activeSelf);
        Assert.Equal("Resume at 12:34", ModeScreen.resumeText!.text);

        // Resume opens the last used mode, not the detected one, and leaves the place in ResumeAt
        // for the player to seek to.
        ModeScreen.Click(ModeScreen.resume);
        h.Host.Step();
        Assert.Equal("VRHorizontal360", h.Scene);
        Assert.Equal(754_000, Keys.ResumeAt.Read());
    }

    [Fact]
    public void A_mode_pressed_starts_from_the_top_and_a_place_near_the_end_is_not_offered()
    {
        string file = Copy(MediaClips.PlainMp4(), "talk.mp4");
        StartModeScreen(file, () =>
        {
            // A place left over from an earlier choice. Pressing a mode must set it back to 0, or
            // the film would start five seconds in.
            Keys.ResumeAt.Write(5_000);
            // 3 590 000 is past 3 420 000, the last place offered in an hour, so the resume button
            // stays hidden while the mode still gets its badge.
            FileMemory.Current.Opened("file://" + file, r => r with { Mode = "Normal", PositionMs = 3_590_000, DurationMs = 3_600_000 });
        });
        Assert.False(ModeScreen.resume!.gameObject.activeSelf);
        // A plain clip tells no layout, so the line is expected to be hidden; if it shows, its
        // text appears in the failure.
        Assert.Null(ModeScreen.detected!.gameObject.activeSelf ? ModeScreen.detected.text : null);
        Assert.Equal("Last used", Badge(ModeScreen.normal!));

        ModeScreen.Click(ModeScreen.vrVertical!);
        h.Host.Step();
        Assert.Equal(("VRVertical", 0), (h.Scene, Keys.ResumeAt.Read()));
    }

    [Theory]
    // The setting, the file's name and metadata, then whether the screen goes straight on.
    [InlineData(1, "left_right", "film.mkv", true)]
    [InlineData(0, "left_right", "film.mkv", false)]
    // A name's tag alone does not skip the screen.
    [InlineData(1, null, "film_LR_180.mkv", false)]
    public void With_the_setting_on_a_file_whose_metadata_tells_its_layout_skips_the_screen_once(int setting, string? stereo, string name, bool skips)
    {
        string clip = stereo is null ? MediaClips.PlainMp4() : MediaClips.StereoModeMkv(stereo);
        string file = Copy(clip, name);
        StartModeScreen(file, () => Keys.OpenDetected.Write(setting));

        // StartModeScreen has returned for either outcome: left_right metadata with the setting on
        // has led to VRVertical, and the other cases are still on the mode screen.
        Assert.Equal(skips ? "VRVertical" : SceneNames.SelectMode, h.Scene);
        if (!skips) return;
        // Back from the player: the screen stays to choose.
        h.Start(SceneNames.SelectMode);
        // This time only the facts end the wait, because the screen must not move on. Skipping
        // again would trap the user, as each step back from the player would lead straight into it
        // again.
        Assert.True(h.RunUntilReal(() => ModeScreen.Facts is not null));
        // Two further frames give an unwanted second skip the time to happen before the scene is
        // checked.
        h.Host.Step(2);
        Assert.Equal(SceneNames.SelectMode, h.Scene);
    }

    [Fact]
    public void The_setting_is_a_toggle_on_the_mode_screen_and_is_stored()
    {
        StartModeScreen(Copy(MediaClips.PlainMp4(), "x.mp4"));
        // Nothing has been stored yet, so this is the default: off.
        Assert.False(ModeScreen.openDetected!.isOn);
        h.Touch(ModeScreen.openDetected);
        Assert.Equal(1, Keys.OpenDetected.Read());
        Assert.True(ModeScreen.openDetected.isOn);
    }

    RecentFiles Recent => h.Component<RecentFiles>("Canvas");

    /// <summary>
    /// Needs at least one record written by the callback, because it waits for a row to be listed.
    /// A test of the empty list must call Start itself.
    /// </summary>
    void StartSourceScreen(Action prefs)
    {
        h.Start(SceneNames.BrowserMode, prefs);
        Assert.True(h.RunUntilReal(() => Recent.Listed.Count > 0));
        h.Host.Step();
    }

    [Fact]
    public void Recent_files_open_straight_into_their_mode_at_their_place_and_a_vanished_one_is_greyed_and_removable()
    {
        string kept = Copy(MediaClips.PlainMp4(), "kept.mp4"), gone = Copy(MediaClips.PlainMp4(), "gone.mp4");
        StartSourceScreen(() =>
        {
            FileMemory memory = FileMemory.Current;
            memory.Opened("file://" + kept, r => r with { Mode = "VRVertical180", PositionMs = 600_000, DurationMs = 3_600_000 });
            memory.Opened("file://" + gone, r => r with { Mode = "Normal" });
            memory.Opened("http://host/v/stream%201.mp4", r => r with { Mode = "Normal360" });
            // Deleted only after Opened, which needs the file there to record its state. The
            // record then outlives its file.
            File.Delete(gone);
        });

        Button[] rows = Recent.rows;
        Text Line(int row, string name) => rows[row].transform.Find(name)!.GetComponent<Text>()!;
        // The last one opened comes first. The stream's name is the last part of its address,
        // unescaped: "stream%201.mp4" reads "stream 1.mp4".
        Assert.Equal(["stream 1.mp4", "gone.mp4", "kept.mp4"], Enumerable.Range(0, 3).Select(i => Line(i, "Name").text));
        // 600 000 ms is shown as "at 10:00". The stream's record has no position, so its line ends
        // with the mode.
        Assert.Equal(["2D · 360°", RecentFiles.MissingText, "Side by side · 180° · at 10:00"], Enumerable.Range(0, 3).Select(i => Line(i, "Mode").text));
        // Three records fill rows 0 to 2; the rows are fixed objects, and a spare one is hidden.
        Assert.False(rows[3].gameObject.activeSelf);
        Assert.False(rows[1].interactable);
        Assert.True(rows[1].GetComponent<CanvasGroup>()!.alpha < 1f);

        // The vanished one opens nothing; its "×" takes it from the list and from the memory.
        h.Touch(rows[1]);
        Assert.Equal(SceneNames.BrowserMode, h.Scene);
        h.Touch(rows[1].transform.Find("Remove")!.GetComponent<Button>()!);
        // The list is rebuilt some time after the press, so the new count is awaited before any
        // row is read again.
        Assert.True(h.RunUntilReal(() => Recent.Listed.Count == 2));
        h.Host.Step();
        Assert.Null(FileMemory.Current.Recent(12).FirstOrDefault(r => r.Location.EndsWith("gone.mp4", StringComparison.Ordinal)));
        // The row below has moved up, so index 1 now stands for kept.mp4 and the next touch opens
        // that.
        Assert.Equal("kept.mp4", Line(1, "Name").text);

        h.Touch(rows[1]);
        // The recent list goes past the mode screen, so it has to set the scene, the file and the
        // place itself.
        Assert.Equal(("VRVertical180", "file://" + kept, 600_000), (h.Scene, Keys.SelectedFile.Read(), Keys.ResumeAt.Read()));
    }

    [Fact]
    public void A_fresh_memory_shows_the_empty_line()
    {
        h.Start(SceneNames.BrowserMode);
        // Waits for the empty line itself, since there is no row whose arrival could end the wait.
        Assert.True(h.RunUntilReal(() => Recent.empty!.activeSelf, 5));
        Assert.All(Recent.rows, r => Assert.False(r.gameObject.activeSelf));
    }

    AddressField Address => h.Component<AddressField>("Canvas");

    [Theory]
    [InlineData("http://example.org/a.mp4", true)]
    [InlineData("HTTPS://example.org/v/clip%201.mkv?x=1", true)]
    [InlineData("smb://nas/share/film.mkv", true)]
    [InlineData("ftp://example.org/a.mp4", false)]
    [InlineData("/home/me/a.mp4", false)]
    [InlineData("http://", false)]
    [InlineData("http://example.org/a b.mp4", false)]
    [InlineData("", false)]
    public void Only_http_https_and_smb_addresses_with_a_host_open(string address, bool openable) =>
        Assert.Equal(openable, AddressField.Openable(address, out _));

    [Fact]
    public void A_copied_address_is_offered_and_one_typed_replaces_it_and_opens_on_return()
    {
        // The clipboard is filled before the scene comes up, so the offer is there from the start.
        // Only its first line is taken.
        h.Start(SceneNames.BrowserMode, () => GUIUtility.systemCopyBuffer = "https://example.org/copied.mp4\nsecond line");
        Assert.Equal("https://example.org/copied.mp4", Address.offered);
        Assert.Equal(AddressField.OfferedPrefix + "https://example.org/copied.mp4", Address.shown!.text);

        h.Touch(Address.box!);
        h.Input.QueueText("http://exampel.org");
        h.Host.Step();
        h.Tap(KeyCode.Backspace);
        h.Tap(KeyCode.Backspace);
        h.Input.QueueText("rg/typed%20one.mp4");
        h.Host.Step();
        Assert.Equal("http://exampel.org/typed%20one.mp4", Address.text);
        h.Tap(KeyCode.Return);
        h.Host.Step();
        // What was typed wins over the copied offer, and it is passed on as typed, with "%20"
        // still escaped.
        Assert.Equal((SceneNames.SelectMode, "http://exampel.org/typed%20one.mp4"), (h.Scene, Keys.SelectedFile.Read()));
    }

    [Fact]
    public void Open_takes_the_offer_when_nothing_is_typed_and_a_bad_address_stays_with_a_line_saying_why()
    {
        // Text that is no openable address makes no offer, so the field shows its placeholder.
        h.Start(SceneNames.BrowserMode, () => GUIUtility.systemCopyBuffer = "not an address");
        Assert.Null(Address.offered);
        Assert.Equal(AddressField.Placeholder, Address.shown!.text);
        h.Touch(Address.box!);
        h.Input.QueueText("ftp://x/y.mp4");
        h.Host.Step();
        h.Touch(Address.open!);
        // The ftp address is refused: the scene stays, and the problem line appears.
        Assert.Equal(SceneNames.BrowserMode, h.Scene);
        Assert.True(Address.problem!.gameObject.activeSelf);

        GUIUtility.systemCopyBuffer = "smb://nas/share/film.mkv";
        // A new start takes in the new clipboard and an empty field, so pressing Open has only the
        // offer to use.
        h.Start(SceneNames.BrowserMode);
        h.Touch(Address.open!);
        h.Host.Step();
        Assert.Equal((SceneNames.SelectMode, "smb://nas/share/film.mkv"), (h.Scene, Keys.SelectedFile.Read()));
    }

    [Fact]
    public void Forget_files_in_the_settings_erases_the_memory_after_its_confirmation()
    {
        h.Start(SceneNames.Settings, () =>
        {
            FileMemory.Current.Opened("http://host/a.mp4", r => r with { Mode = "Normal" });
            // Saved so that the record is on disk before the test begins; the final check can then
            // tell whether the store itself was emptied.
            FileMemory.Current.Save();
        });
        UISettings settings = h.Component<UISettings>("Canvas");
        h.Touch(settings.forgetFiles!);
        Assert.True(settings.forgetPanel!.activeSelf);
        // Refusing must leave the record alone, which is why the count is checked before the panel
        // is opened again.
        h.Touch(settings.forgetNo!);
        Assert.Equal(1, FileMemory.Current.Count);

        h.Touch(settings.forgetFiles!);
        h.Touch(settings.forgetYes!);
        Assert.False(settings.forgetPanel.activeSelf);
        // Read through a new memory on the same path, since clearing only the running one would
        // bring the files back at the next launch.
        Assert.Equal(0, new FileMemory(FileMemory.Current.FilePath).Count);
    }
}
