using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Tests.Shell;

/// <summary>The source screen: where a file comes from, the storage permission and the notices.</summary>
public sealed class SourceScreenTests : IDisposable
{
    readonly ScreenHarness h = new();
    /// <summary>
    /// Filled only after Start was called with gallery set; otherwise it stays empty because
    /// nothing listens.
    /// </summary>
    readonly List<GalleryRequest> asked = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Looked up at each use, so it finds the component only while this screen's scene is loaded.
    /// Tests that leave the screen read what they need before that. The name also hides the
    /// engine's own Screen type inside this class.
    /// </summary>
    UIBrowserMode Screen => h.Component<UIBrowserMode>("Canvas");
    CanvasGroup PermissionNotice => Screen.permiso!.GetComponent<CanvasGroup>()!;

    void Start(bool gallery = false, Action? prefs = null)
    {
        // A listener on this event is what counts as an installed gallery. It is added before the
        // scene starts, so the screen has a gallery from its first frame.
        if (gallery) PickerState.Current.GalleryRequested += asked.Add;
        h.Start("BrowserMode", prefs);
    }

    /// <summary>To the gallery's panel and past its slide.</summary>
    void OpenPicker()
    {
        h.Touch(Screen.gallery!);
        // The extra 0.05 seconds carries the run past the end of the slide, so the buttons are at
        // rest when they are touched.
        h.Host.RunFor(UIBrowserMode.SlideSeconds + 0.05f);
    }

    [Fact]
    public void At_start_no_subtitle_is_chosen_the_loading_veil_is_hidden_and_Return_opens_the_own_browser()
    {
        Start(prefs: () => Keys.SelectedSubtitle.Write("/subs/a.srt"));
        Assert.Equal("", Keys.SelectedSubtitle.Read());
        Assert.False(Screen.loading!.activeSelf);
        Assert.Same(Screen.browse!.gameObject, EventSystem.current?.currentSelectedGameObject);
        h.Tap(KeyCode.Return);
        h.Host.RunFor(0.2f);
        Assert.Equal("Browser", h.Scene);
    }

    /// <summary>
    /// Only the Settings button writes the return mark, changing 5 to 0, the value with which the
    /// settings screen's back button returns here. The other two must leave the 5 alone.
    /// </summary>
    public static TheoryData<string, string, int> Leaving => new()
    {
        { "Canvas/Back", "MainMenu", 5 },
        { "Canvas/Settings", "Settings", 0 },
        { "Canvas/PanelSelectMode/Browse", "Browser", 5 },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Buttons_that_leave_load_their_scene(string button, string scene, int settingsBack)
    {
        Start(prefs: () => Keys.SettingsBack.Write(5));
        h.Touch(h.Component<Button>(button));
        Assert.Equal((scene, settingsBack), (h.Scene, Keys.SettingsBack.Read()));
    }

    [Fact]
    public void The_sample_button_opens_the_sample_as_a_gallery_video()
    {
        Start();
        string clip = Path.Combine(h.Home, "udoriz sample.mp4");
        // The path and the button's visibility are set by hand, so the test does not depend on a
        // sample being present. The clip itself is not created: the screen only hands the path on,
        // with its space unescaped.
        Screen.samplePath = clip;
        Screen.sample!.gameObject.SetActive(true);
        h.Touch(Screen.sample);
        Assert.Equal(("SelectMode", "file://" + clip, "udoriz sample.mp4", "Gallery"),
            (h.Scene, Keys.SelectedFile.Read(), Keys.FileName.Read(), Keys.BrowserMode.Read()));
    }

    [Fact]
    public void The_back_key_goes_to_the_main_menu_as_soon_as_it_is_pressed()
    {
        Start();
        // The press alone is sent; the scene must change without the release.
        h.Key(KeyCode.Escape, true);
        Assert.Equal("MainMenu", h.Scene);
    }

    [Fact]
    public void The_panels_take_turns_in_the_middle_and_the_one_out_is_off_the_screen_and_out_of_the_keyboards_reach()
    {
        Start();
        GameObject choice = Screen.panelSelectMode!, picker = Screen.panelPicker!;
        Assert.Equal((UIBrowserMode.In, UIBrowserMode.Out), (choice.transform.localPosition, picker.transform.localPosition));
        Assert.True(OffScreen(picker));

        h.Touch(Screen.gallery!);
        h.Host.RunFor(0.2f);
        float x = picker.transform.localPosition.x;
        Assert.InRange(x, UIBrowserMode.In.x + 1f, UIBrowserMode.Out.x - 1f);   // on its way
        h.Host.RunFor(UIBrowserMode.SlideSeconds - 0.2f + 0.05f);
        Assert.Equal((UIBrowserMode.Out, UIBrowserMode.In), (choice.transform.localPosition, picker.transform.localPosition));
        Assert.True(OffScreen(choice));
        // The keyboard's place moved to the panel that came; Tab goes round it and the title bar only.
        Assert.Equal(Screen.video!.gameObject, EventSystem.current!.currentSelectedGameObject);
        var reached = new HashSet<GameObject>();
        for (int i = 0; i < 8; i++)
        {
            h.Tap(KeyCode.Tab);
            reached.Add(EventSystem.current!.currentSelectedGameObject!);
        }
        Assert.DoesNotContain(Screen.gallery!.gameObject, reached);
        Assert.DoesNotContain(Screen.browse!.gameObject, reached);
        Assert.Contains(Screen.backPicker!.gameObject, reached);

        h.Touch(Screen.backPicker!);
        h.Host.RunFor(UIBrowserMode.SlideSeconds + 0.05f);
        Assert.Equal((UIBrowserMode.In, UIBrowserMode.Out), (choice.transform.localPosition, picker.transform.localPosition));
    }

    [Fact]
    public void Going_back_during_a_slide_ends_with_the_last_choice()
    {
        Start();
        // Click hands the button straight to the screen without a pointer, so the way back can be
        // chosen while the picker is still moving. The slide out must replace the slide in, not
        // compete with it.
        Screen.Click(Screen.gallery!);
        h.Host.Step(3);
        Screen.Click(Screen.backPicker!);
        h.Host.RunFor(1f);
        Assert.Equal((UIBrowserMode.In, UIBrowserMode.Out), (Screen.panelSelectMode!.transform.localPosition, Screen.panelPicker!.transform.localPosition));
    }

    static bool OffScreen(GameObject panel)
    {
        // Brings the layout up to date first, so that the corners are not those of an earlier
        // frame.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)panel.transform).GetWorldCorners(corners);
        // The left edge is tested against the screen's width, so only a panel wholly past the
        // right side counts as off the screen. The full name is needed because the Screen property
        // hides the type.
        return corners[0].x >= Udoriz.Engine.Screen.width;
    }

    public static TheoryData<string, string?, string, string, string> Picks => new()
    {
        // button, picked path, SelectedFile, FileName, scene
        { "Video", "/sdcard/DCIM/a b.mp4", "file:///sdcard/DCIM/a b.mp4", "a b.mp4", "SelectMode" },
        { "Image", "/sdcard/DCIM/p.jpg", "/sdcard/DCIM/p.jpg", "", "CameraCardboard" },
        { "Video", null, "earlier", "", "BrowserMode" },
        { "Image", null, "earlier", "", "BrowserMode" },
        { "Video", "", "earlier", "", "BrowserMode" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void What_the_gallery_picks_is_handed_on_and_nothing_picked_changes_nothing(string button, string? path, string file, string name,
        string scene)
    {
        Start(gallery: true, () => Keys.SelectedFile.Write("earlier"));
        OpenPicker();
        h.Touch(h.Component<Button>("Canvas/PanelPicker/" + button));
        GalleryRequest request = Assert.Single(asked);
        Assert.Equal(button == "Video", request.Video);

        Keys.SelectedSubtitle.Write("/earlier.srt");
        request.Picked!(path);
        h.Host.RunFor(0.1f);
        Assert.Equal((file, name, scene), (Keys.SelectedFile.Read(), Keys.FileName.Read(), h.Scene));
        // A file picked is another file: the subtitle file chosen for the earlier one goes.
        Assert.Equal(scene == "BrowserMode" ? "/earlier.srt" : "", Keys.SelectedSubtitle.Read());
        if (scene != "BrowserMode") Assert.Equal("Gallery", Keys.BrowserMode.Read());
        Assert.True(h.World.Log.Contains("Permission result: Granted"));
        Assert.True(h.World.Log.Contains((button == "Video" ? "Video path: " : "Image path: ") + path));
    }

    [Fact]
    public void A_photo_waits_behind_the_loading_veil_before_the_viewer_loads()
    {
        Start();
        Screen.OnImageSelected("/pics/a.jpg");
        // After one frame the veil is up and the old scene is still there, so the user gets to see
        // it before the load begins.
        h.Host.Step();
        Assert.True(Screen.loading!.activeSelf);
        Assert.Equal("BrowserMode", h.Scene);
        h.Host.RunFor(0.06f);
        Assert.Equal("CameraCardboard", h.Scene);
    }

    [Fact]
    public void A_gallery_answer_after_the_screen_has_gone_is_dropped()
    {
        Start(gallery: true);
        OpenPicker();
        h.Touch(Screen.video!);
        // The screen is left while its request is still open, so the callback below belongs to a
        // screen that is gone. It must neither store the path nor change the scene.
        h.Touch(Screen.back!);
        Assert.Equal("MainMenu", h.Scene);
        asked[0].Picked!("/v/late.mp4");
        h.Host.Step();
        Assert.Equal(("", "MainMenu"), (Keys.SelectedFile.Read(), h.Scene));
    }

    [Fact]
    public void Without_a_gallery_the_screen_says_so_and_points_to_the_own_browser()
    {
        // Started without a gallery listener, which is the case of a device with none installed.
        Start();
        OpenPicker();
        Assert.False(Screen.noGallery!.activeSelf);
        h.Touch(Screen.image!);
        // Checked in the hierarchy, since a notice switched on under a hidden parent would not be
        // seen.
        Assert.True(Screen.noGallery.activeInHierarchy);
        Assert.Contains("Browse files", Screen.noGallery.GetComponentInChildren<Text>()!.text);
        Assert.True(h.World.Log.Contains("GalleryPicker.PickImage: no gallery is installed"));
        Assert.Equal("BrowserMode", h.Scene);
    }

    /// <summary>
    /// Only the exact lower-case "true" means video, so "TRUE" opens the image gallery.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("TRUE", false)]
    public void Changing_the_pick_method_stores_it_and_opens_the_matching_gallery(string isVideo, bool video)
    {
        Start(gallery: true);
        Screen.ChangePickMethod(isVideo);
        // The stored mark is "true" for images as well: it records that the method was changed,
        // not which kind was picked.
        Assert.Equal("true", Keys.PickMethod.Read());
        Assert.Equal(new GalleryRequest(video, PickMethod: true), Assert.Single(asked));
    }

    [Theory]
    [InlineData("Canvas/PanelSelectMode/Browse")]
    [InlineData("Canvas/PanelPicker/Video")]
    [InlineData("Canvas/PanelPicker/Image")]
    public void Without_the_permission_nothing_opens_and_the_notice_blinks_until_it_stays(string button)
    {
        h.Permission(false);
        Start(gallery: true);
        // The Browse button is on the first panel and can be touched at once; the other two need
        // the slide first.
        if (!button.Contains("SelectMode")) OpenPicker();
        Assert.False(Screen.permiso!.gameObject.activeSelf);

        h.Touch(h.Component<Button>(button));
        h.Host.Step();
        Assert.Equal("BrowserMode", h.Scene);
        // The refusal must come before the gallery is asked, so no request may have been recorded.
        Assert.Empty(asked);
        Assert.True(h.World.Log.Contains("FilePicker.PedirPermisos"));
        Assert.True(Screen.corutinaNopermiso);
        Assert.True(Screen.permiso.gameObject.activeSelf && Screen.permiso.interactable);

        // Three times: down for a second, up for a second, held a second.
        h.Host.RunFor(0.5f);
        // Halfway through the first one-second fade the alpha is about 0.5.
        Assert.InRange(PermissionNotice.alpha, 0.35f, 0.65f);
        // Three rounds of three seconds take 9 seconds. With the half second already run this
        // makes 9.5, just past the end, when the notice stays lit and the running flag is cleared.
        h.Host.RunFor(9f);
        Assert.Equal(1f, PermissionNotice.alpha);
        Assert.False(Screen.corutinaNopermiso);

        h.Touch(Screen.permiso);
        Assert.True(h.World.Log.Contains("FilePicker.ShowPermissions"));
    }

    [Fact]
    public void A_second_request_while_the_notice_blinks_starts_no_second_animation()
    {
        h.Permission(false);
        Start();
        Screen.Click(Screen.browse!);
        // At 0.6 seconds the first fade is still on its way down, so a second one would show as a
        // jump up or a faster fall.
        h.Host.RunFor(0.6f);
        float before = PermissionNotice.alpha;
        Screen.Click(Screen.browse!);
        h.Host.Step(2);
        // One fade only: still going down from where it was, not restarted at full.
        Assert.InRange(PermissionNotice.alpha, before - 0.1f, before);
        h.Host.Step(6);
        // The upper limit lies below the starting alpha, so a fade that had stopped fails as well
        // as one that started over.
        Assert.InRange(PermissionNotice.alpha, before - 0.2f, before - 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coming_back_to_the_app_hides_the_notice_once_permitted_and_shows_it_otherwise(bool granted)
    {
        h.Permission(false);
        Start();
        Screen.Click(Screen.browse!);
        // Past the nine seconds of blinking, so the notice is steady and the later change can only
        // come from the return to the app.
        h.Host.RunFor(9.5f);
        Assert.True(Screen.permiso!.gameObject.activeSelf);

        h.Permission(granted);
        // Losing and regaining the focus is how a return from the system's permission page looks
        // to the app. A frame runs after each change so that the screen can act on it.
        h.World.SetFocus(false);
        h.Host.Step();
        h.World.SetFocus(true);
        h.Host.Step();
        Assert.Equal(!granted, Screen.permiso.gameObject.activeSelf);
        // A refusal sets the blinking going again, so the flag that had been cleared is true once
        // more.
        Assert.Equal(!granted, Screen.corutinaNopermiso);
        if (granted) Assert.Equal((0f, false), (PermissionNotice.alpha, Screen.permiso.interactable));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_no_gyroscope_notice_fades_in_and_out_only_on_a_device_without_one(bool gyroscope)
    {
        h.World.Input.Sensors.HasGyroscope = gyroscope;
        Start();
        CanvasGroup notice = Screen.giroscopio!;
        var seen = new List<float>();
        // Sample i is taken at (i + 1) * 0.25 seconds. Index 1 is 0.5 s on the way up, 5 is 1.5 s
        // while held, 9 is 2.5 s on the way down, and 12 is 3.25 s, a quarter into the next rise.
        for (int i = 0; i < 14; i++)
        {
            h.Host.RunFor(0.25f);
            seen.Add(notice.alpha);
        }
        if (gyroscope) Assert.All(seen, a => Assert.Equal(0f, a));
        else
        {
            Assert.InRange(seen[1], 0.4f, 0.6f);           // half way up after half a second
            Assert.Equal(1f, seen[5]);                     // held
            Assert.InRange(seen[9], 0.4f, 0.6f);           // half way down
            Assert.InRange(seen[12], 0.05f, 0.45f);        // and up again
        }
    }

    [Fact]
    public void Quick_settings_store_as_the_settings_screen_does_with_their_own_text_for_acceleration_off()
    {
        Start();
        UIBrowserMode screen = Screen;
        // Bound to nothing at start: the handlers still store.
        Assert.Null(screen.hardwareAcceleration);
        // The controls are made here because the scene binds none; once assigned, the handler
        // updates them as well as the store.
        var hw = new GameObject("HW", typeof(RectTransform), typeof(Toggle));
        var text = new GameObject("HWDescription", typeof(RectTransform), typeof(Text));
        screen.hardwareAcceleration = hw.GetComponent<Toggle>();
        screen.hwDescription = text.GetComponent<Text>();

        screen.HardwareAcceleration();
        // The first call turns the default 1 into 0. The text for off differs from the settings
        // screen's, while the text for on is the same.
        Assert.Equal((0, false, "Enable to increase performance"), (Keys.HardwareAcceleration.Read(), screen.hardwareAcceleration!.isOn, screen.hwDescription!.text));
        screen.HardwareAcceleration();
        Assert.Equal((1, true, "Disable if there is pixelation or artifacts"), (Keys.HardwareAcceleration.Read(), screen.hardwareAcceleration.isOn, screen.hwDescription.text));

        // These run with no control bound and must still store: each switch flips its default, and
        // the cache takes the number it is given.
        screen.ImageSettings();
        screen.LensDistortion();
        screen.VRControl();
        screen.TrueColor();
        screen.NetworkCaching(5.5f);
        Assert.Equal((0, 0, 1, 0, 5.5f), (Keys.ImageSettings.Read(), Keys.LensDistortion.Read(), Keys.VRControl.Read(), Keys.TrueColor.Read(), Keys.NetworkCaching.Read()));
    }
}
