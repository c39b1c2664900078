/*
 * Opens the mode screen on a chosen file, then reads its labels and button states and works it by
 * touch and keys. Start writes the file and any further keys in the callback it gives the harness,
 * and the Screen property then finds the component on the canvas. The tests follow the screen's
 * job in turn: naming the file, resolving a "content:" address, refusing to play without a file,
 * going back, and opening a mode, the subtitles or the settings. Those that leave the screen go on
 * to check the scene name and stored keys, not the component.
 */
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Tests.Shell;

/// <summary>The mode screen: the chosen video's name, its "content:" address resolved, the way back and the modes.</summary>
public sealed class ModeScreenTests : IDisposable
{
    readonly ScreenHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looked up again at each use, so it follows a reload of the scene, but it can be read only
    /// while the mode screen is the one showing.
    /// </summary>
    UISelectMode Screen => h.Component<UISelectMode>("Canvas");

    /// <summary>
    /// The extra keys are written after the file, so a test may override it. The writes name no
    /// store and go to the current world's.
    /// </summary>
    void Start(string selectedFile, Action? prefs = null) => h.Start("SelectMode", () =>
    {
        Keys.SelectedFile.Write(selectedFile);
        prefs?.Invoke();
    });

    [Theory]
    [InlineData("file:///x/a%20b.mp4", "a b.mp4")]
    [InlineData("file:///sdcard/DCIM/a b.mp4", "a b.mp4")]
    [InlineData("http://host/videos/clip%231%20%C3%A9t%C3%A9.mkv", "clip#1 été.mkv")]
    [InlineData("file:///films/100%.mp4", "100%.mp4")]
    // A path handed over on the command line, as the first scene stores it: no fragment, no escapes.
    [InlineData("file:///videos/my clip #1 100%.mp4", "my clip #1 100%.mp4")]
    [InlineData("smb://nas/share/Film%20One.avi", "Film One.avi")]
    public void The_name_shown_is_the_last_element_percent_decoded(string selected, string shown)
    {
        Start(selected);
        // Escapes are read as UTF-8, so "%C3%A9" gives "é", while a "%" that begins no escape
        // stays, as in "100%.mp4". This is for display only: network addresses are decoded here
        // too, though the stored ones keep their escapes.
        Assert.Equal(shown, Screen.fileName!.text);
        Assert.False(Screen.problem!.gameObject.activeSelf);
        Assert.True(Screen.normal!.interactable);
    }

    [Theory]
    [InlineData("http://srv/v/x.mp4", "http://srv/v/x.mp4", "x.mp4")]
    [InlineData("https://srv/v/x.mp4", "https://srv/v/x.mp4", "x.mp4")]
    [InlineData("/storage/x.mp4", "file:///storage/x.mp4", "x.mp4")]
    [InlineData("/storage/a%20b.mp4", "file:///storage/a%20b.mp4", "a b.mp4")]
    public void A_content_address_becomes_the_file_or_address_it_stands_for(string target, string stored, string shown)
    {
        const string content = "content://media/external/video/42";
        // The address is made known in lower case and the screen is opened with "CONTENT:", so the
        // match must not depend on the case of the scheme.
        LaunchState.Current.KnowContent(content, target);
        LaunchState.Current.HandOver(content);
        Start("CONTENT://media/external/video/42");
        Assert.Equal((stored, stored, shown), (Keys.SelectedFile.Read(), Screen.path, Screen.fileName!.text));
        Assert.True(Screen.normal!.interactable);
    }

    [Theory]
    [InlineData("content://media/external/video/7", UISelectMode.CannotResolve)]
    [InlineData("", UISelectMode.NothingChosen)]
    public void Without_a_file_to_play_the_screen_says_why_and_only_the_way_back_and_settings_act(string selected, string why)
    {
        Start(selected, () => Keys.BrowserMode.Write("Gallery"));
        // An address that cannot be resolved stays in the key as it was, neither cleared nor
        // replaced.
        Assert.Equal(selected, Keys.SelectedFile.Read());
        Assert.True(Screen.problem!.gameObject.activeSelf);
        Assert.Equal(why, Screen.problem.text);
        // A mode must be both disabled and visibly dimmed, so each pair checks the two together.
        Assert.All(new[] { Screen.normal, Screen.vrHorizontal360, Screen.threeD, Screen.fx }, b =>
            Assert.Equal((false, true), (b!.interactable, b.GetComponent<CanvasGroup>()!.alpha < 0.5f)));

        // A touch on a disabled mode must leave the scene alone, while the back button right after
        // it still works.
        h.Touch(Screen.vrVertical!);
        Assert.Equal("SelectMode", h.Scene);
        h.Touch(Screen.back!);
        Assert.Equal("BrowserMode", h.Scene);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_subtitles_button_shows_only_with_the_full_player_and_the_normal_mode(int playingMode, bool shown)
    {
        // 3 lies outside the 0..2 that the key accepts as text, but a direct write stores it all
        // the same; the button must then stay hidden, as it does for 0.
        Start("file:///v/a.mp4", () => Keys.PlayingMode.Write(playingMode));
        Assert.Equal(shown, Screen.subtitles!.gameObject.activeInHierarchy);
    }

    // The chosen file's name on the Subtitles button, and its "×" lets go of it.
    [Fact]
    public void A_chosen_subtitle_file_is_named_and_can_be_cleared()
    {
        Start("file:///v/a.mp4", () => Keys.SelectedSubtitle.Write("/v/subs/a.en.srt"));
        // Only the folders are dropped; the language part and the extension stay in the label.
        Assert.Equal("a.en.srt", Screen.subtitleFile!.text);
        Assert.True(Screen.clearSubtitles!.gameObject.activeInHierarchy);

        h.Touch(Screen.clearSubtitles);
        // Clearing stores an empty string, and the label and the "×" follow at once without a
        // reload of the screen.
        Assert.Equal("", Keys.SelectedSubtitle.Read());
        Assert.Equal("", Screen.subtitleFile.text);
        Assert.False(Screen.clearSubtitles.gameObject.activeInHierarchy);
        Assert.Equal("SelectMode", h.Scene);
    }

    [Theory]
    [InlineData("Gallery", "key", "BrowserMode")]
    [InlineData("Browser", "key", "Browser")]
    [InlineData("", "key", "Browser")]
    [InlineData("Gallery", "button", "BrowserMode")]
    [InlineData("Browser", "button", "Browser")]
    public void The_back_key_on_its_release_and_the_back_button_return_where_the_file_came_from(string browserMode, string how, string scene)
    {
        // Only "Gallery" leads to the BrowserMode scene; "Browser" and an empty value both lead to
        // Browser.
        Start("file:///v/a.mp4", () => Keys.BrowserMode.Write(browserMode));
        if (how == "key")
        {
            h.Key(KeyCode.Escape, true);
            // The press alone must not leave; the scene changes on the release.
            Assert.Equal("SelectMode", h.Scene);
            h.Key(KeyCode.Escape, false);
        }
        else h.Touch(Screen.back!);
        Assert.Equal(scene, h.Scene);
    }

    [Fact]
    public void The_release_of_a_back_press_that_brought_the_screen_here_does_not_take_it_away()
    {
        Start("file:///v/a.mp4", () => Keys.BrowserMode.Write("Gallery"));
        // The key goes down on a screen that leaves on the press (as the settings screen does).
        h.Key(KeyCode.Escape, true);
        // Loads the screen anew while the key is held, so the new screen gets a release whose
        // press it never saw.
        h.World.RequestLoad("SelectMode");
        h.Host.Step(2);
        h.Key(KeyCode.Escape, false);
        Assert.Equal("SelectMode", h.Scene);
        // A full press and release on this screen does go back, so the stray release has not
        // blocked the key.
        h.Tap(KeyCode.Escape);
        Assert.Equal("BrowserMode", h.Scene);
    }

    public static TheoryData<string> Modes => new(SceneNames.Playback);

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_button_opens_the_scene_of_its_mode_and_stores_nothing(string scene)
    {
        Start("file:///v/a.mp4");
        // A snapshot of every listed key as text, so a write to any of them on the way into the
        // mode shows up as a difference.
        string before = string.Join(",", Keys.All.Select(k => k.ReadText()));
        // The mode buttons carry the names of their scenes, so the scene name is also the path to
        // the button.
        h.Touch(h.Component<Button>("Canvas/Modes/" + scene));
        Assert.Equal(scene, h.Scene);
        Assert.Equal(before, string.Join(",", Keys.All.Select(k => k.ReadText())));
    }

    [Fact]
    public void The_fifteen_mode_fields_are_the_buttons_of_their_scenes()
    {
        Start("file:///v/a.mp4");
        UISelectMode s = Screen;
        var fields = new Dictionary<string, Button?>
        {
            ["Normal"] = s.normal, ["Normal180"] = s.normal180, ["Normal360"] = s.normal360, ["NormalStatic"] = s.normalStatic,
            ["NormalNoVR"] = s.normalNoVr, ["NormalNoVREffects"] = s.fx,
            ["VRVertical"] = s.vrVertical, ["VRVertical180"] = s.vrVertical180, ["VRVertical360"] = s.vrVertical360,
            ["VRVerticalStatic"] = s.vrVerticalStatic, ["VRVertical3D"] = s.threeD,
            ["VRHorizontal"] = s.vrHorizontal, ["VRHorizontal180"] = s.vrHorizontal180, ["VRHorizontal360"] = s.vrHorizontal360,
            ["VRHorizontalStatic"] = s.vrHorizontalStatic,
        };
        // Sorted on both sides because only membership counts: a playback scene added without a
        // field here, or the reverse, fails.
        Assert.Equal(SceneNames.Playback.OrderBy(n => n), fields.Keys.OrderBy(n => n));
        // Compares the name of the object behind each field, which catches two fields wired to
        // each other's buttons.
        foreach ((string scene, Button? button) in fields) Assert.Equal(scene, button!.name);
    }

    [Theory]
    [InlineData("Subtitles", "BrowserSubtitles", 0)]
    [InlineData("Settings", "Settings", 1)]
    public void Subtitles_and_settings_open_their_screens(string button, string scene, int settingsBack)
    {
        Start("file:///v/a.mp4");
        h.Touch(button == "Settings" ? Screen.settings! : Screen.subtitles!);
        // Settings records 1 in SettingsBack when opened from here; opening the subtitles browser
        // leaves it at 0.
        Assert.Equal((scene, settingsBack), (h.Scene, Keys.SettingsBack.Read()));
    }

    [Fact]
    public void The_keyboard_reaches_a_mode_with_Tab_and_opens_it_with_Return()
    {
        Start("file:///v/a.mp4");
        // Back, settings, subtitles, then the modes row by row.
        for (int i = 0; i < 5; i++) h.Tap(KeyCode.Tab);
        // Five Tabs pass back, settings, subtitles and Normal and end on Normal180. The subtitles
        // button is among the stops because PlayingMode is left at its default of 1, which shows
        // it.
        Assert.Equal(Screen.normal180!.gameObject, EventSystem.current!.currentSelectedGameObject);
        // Return opens the mode on the press; no release is needed, unlike the back key.
        h.Key(KeyCode.Return, true);
        Assert.Equal("Normal180", h.Scene);
    }
}
