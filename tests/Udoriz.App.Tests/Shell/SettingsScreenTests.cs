/*
 * Drives the Settings scene as a user would and checks three things against each other: the texts
 * and controls shown, the values stored under Keys, and the scene that follows.
 * SettingsHarness.Open makes its world current, sets the sensors, stores the test's preferences,
 * loads the scene and runs the first frame, so whatever the screen reads at its start has to go in
 * through Open's arguments. Click and Tap then take two frames each, press and release. TextOf and
 * the Keys are static and work on the current world, so they are used after Open, or inside its
 * prefs callback.
 */
using System.Globalization;
using Udoriz.App.Shell;
using Udoriz.Engine;
using static Udoriz.App.Tests.Shell.SettingsHarness;

namespace Udoriz.App.Tests.Shell;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each fact and each theory row, so every case
    /// gets its own host and stored values do not carry over.
    /// </summary>
    readonly SettingsHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_fresh_install_shows_the_defaults_and_stores_nothing_but_the_cleared_subtitle()
    {
        // Stands for a subtitle left from an earlier video; opening the screen has to clear it.
        h.Open(prefs: () => Keys.SelectedSubtitle.Write("/media/old.srt"));

        Assert.Equal("FORMAT:RGB16", TextOf("CurrentVideoMode"));
        // Every choice says in a line what it is for (the default's was empty).
        Assert.Equal("The usual choice: good quality, quick", TextOf("CurrentVideoModeDescription"));
        Assert.Equal("MODE:FULL", TextOf("CurrentPlayingMode"));
        Assert.Equal("All options", TextOf("CurrentPlayingModeDescription"));
        Assert.Equal("SENSOR:AUTO", TextOf("CurrentSensor"));
        Assert.Equal("Autodetect sensors for head tracking", TextOf("CurrentSensorDescription"));
        Assert.Equal("3s", TextOf("NetworkCachingValue"));
        Assert.Equal("0.50", TextOf("GyroSmoothnessValue"));
        Assert.Equal("100%", TextOf("VRControlSizeValue"));
        Assert.Equal("100%", TextOf("TouchControlSizeValue"));
        Assert.Equal("100%", TextOf("StaticLockSensorValue"));
        Assert.Equal("Disable to increase performance", TextOf("ImageSettingsDescription"));
        Assert.Equal("Disable to increase performance", TextOf("LensDistortionDescription"));
        Assert.Equal("Disable if there is pixelation or artifacts", TextOf("HWDescription"));
        Assert.Equal("Enable to remove drifting", TextOf("AntiDriftDescription"));
        UISettings s = h.Screen;
        // The two arrays pair up by position: the VR control and anti-drift start off, the other
        // four on.
        Assert.Equal(new[] { false, true, true, true, true, false },
            new[] { s.vrControl, s.imageSettings, s.lensDistortion, s.hardwareAcceleration, s.resampleAudio, s.antiDrift }.Select(t => t.isOn));
        // Defaults are shown without being written. The subtitle is cleared by storing an empty
        // text, not by removing its key, so that key is the one entry in the store.
        Assert.Equal(new[] { "SelectedSubtitle" }, h.World.Prefs.Snapshot().Select(e => e.Key));
        Assert.Equal("", Keys.SelectedSubtitle.Read());
    }

    [Fact]
    public void Every_slider_range_holds_its_default_and_the_privacy_buttons_are_there_for_the_consent_controller()
    {
        UISettings s = h.Open();
        foreach (var (slider, key) in new[]
        {
            (s.networkCaching, Keys.NetworkCaching), (s.gyroSmoothness, Keys.GyroSmoothness), (s.vrControlSize, Keys.VRControlSize),
            (s.touchControlSize, Keys.TouchControlSize), (s.staticLockSensor, Keys.StaticLockSensor),
        })
        {
            // A default outside its slider's range could not be shown by the handle, so the range
            // is checked first and then the value, to five decimals.
            Assert.InRange(key.Default, slider.minValue, slider.maxValue);
            Assert.Equal(key.Default, slider.value, 5);
        }
        Assert.NotNull(GameObject.Find("Privacy")?.GetComponent<Button>());
        Assert.NotNull(GameObject.Find("ResetPrivacy")?.GetComponent<Button>());
    }

    /// <summary>
    /// The codes are 0 YUV, 1 RGB16 (the default), 2 RGB24 and 3 RGBA32. Next from 3 wraps to 0 and
    /// previous from 0 wraps to 3; the unknown 9 counts as 1, so next gives 2.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0, "FORMAT:YUV", "Best performance")]
    [InlineData(0, false, 3, "FORMAT:RGBA32", "Best quality")]
    [InlineData(1, true, 2, "FORMAT:RGB24", "Full colour")]
    [InlineData(1, false, 0, "FORMAT:YUV", "Best performance")]
    // A value no table entry has (an edited store) shows the default and steps from it.
    [InlineData(9, true, 2, "FORMAT:RGB24", "Full colour")]
    public void Video_mode_steps_wrap_round_the_four_formats(int stored, bool next, int expected, string entry, string description)
    {
        UISettings s = h.Open(prefs: () => Keys.VideoMode.Write(stored));

        h.Click(next ? s.nextVideoMode : s.previousVideoMode);

        Assert.Equal(expected, Keys.VideoMode.Read());
        // A step stores the choice twice, as a number under VideoMode and as the entry's name
        // under TextureFormat, and the two have to agree.
        Assert.Equal(entry, Keys.TextureFormat.Read());
        Assert.Equal(entry, TextOf("CurrentVideoMode"));
        Assert.Equal(description, TextOf("CurrentVideoModeDescription"));
    }

    // Three entries, each button stepping its way and wrapping at the ends.
    [Theory]
    [InlineData(0, true, 1, "MODE:FULL", "All options")]
    [InlineData(1, true, 2, "MODE:NORMAL", "libVLC, subtitles from SRT files only")]
    [InlineData(2, true, 0, "MODE:LITE", "Max performance, no codecs, no subtitles")]
    [InlineData(0, false, 2, "MODE:NORMAL", "libVLC, subtitles from SRT files only")]
    [InlineData(2, false, 1, "MODE:FULL", "All options")]
    [InlineData(1, false, 0, "MODE:LITE", "Max performance, no codecs, no subtitles")]
    public void The_playing_mode_buttons_step_through_lite_full_and_normal_and_wrap(int stored, bool next, int expected, string entry, string description)
    {
        UISettings s = h.Open(prefs: () => Keys.PlayingMode.Write(stored));

        h.Click(next ? s.nextPlayingMode : s.previousPlayingMode);

        // Here the codes are 0 LITE, 1 FULL (the default) and 2 NORMAL, so a step down from 0 has
        // to land on 2.
        Assert.Equal(expected, Keys.PlayingMode.Read());
        Assert.Equal(entry, TextOf("CurrentPlayingMode"));
        Assert.Equal(description, TextOf("CurrentPlayingModeDescription"));
    }

    /// <summary>
    /// AUTO and ACCEL are offered whatever the device has; the gyroscope and the compass each add
    /// their own entry between them.
    /// </summary>
    [Theory]
    [InlineData(true, true, "SENSOR:AUTO SENSOR:GYRO SENSOR:COMPASS SENSOR:ACCEL")]
    [InlineData(false, true, "SENSOR:AUTO SENSOR:COMPASS SENSOR:ACCEL")]
    [InlineData(true, false, "SENSOR:AUTO SENSOR:GYRO SENSOR:ACCEL")]
    [InlineData(false, false, "SENSOR:AUTO SENSOR:ACCEL")]
    public void The_sensor_table_offers_only_what_the_device_has(bool gyro, bool compass, string offered)
    {
        UISettings s = h.Open(gyro, compass);

        Assert.Equal(offered, string.Join(' ', s.OfferedSensors.Select(c => c.Entry)));
    }

    /// <summary>
    /// What is stored is the sensor's code (0 AUTO, 1 GYRO, 2 COMPASS, 3 ACCEL), not its place in
    /// the offered table. Without a gyroscope the table is AUTO, COMPASS, ACCEL: stored 2 is at
    /// place 1, next goes to place 2, and the code written is 3. With no compass, next from GYRO
    /// skips code 2 in the same way.
    /// </summary>
    [Theory]
    [InlineData(false, true, 2, true, "SENSOR:ACCEL", "Use the accelerometer", 3)]
    [InlineData(false, true, 2, false, "SENSOR:AUTO", "Autodetect sensors for head tracking", 0)]
    [InlineData(false, true, 0, false, "SENSOR:ACCEL", "Use the accelerometer", 3)]
    [InlineData(true, true, 3, true, "SENSOR:AUTO", "Autodetect sensors for head tracking", 0)]
    [InlineData(true, true, 0, true, "SENSOR:GYRO", "Use the gyroscope", 1)]
    [InlineData(true, false, 1, true, "SENSOR:ACCEL", "Use the accelerometer", 3)]
    [InlineData(false, false, 3, true, "SENSOR:AUTO", "Autodetect sensors for head tracking", 0)]
    public void Sensor_steps_go_round_the_offered_table_and_store_the_code_shown(
        bool gyro, bool compass, int stored, bool next, string entry, string description, int expected)
    {
        UISettings s = h.Open(gyro, compass, () => Keys.Sensor.Write(stored));

        h.Click(next ? s.nextSensor : s.previousSensor);

        Assert.Equal(entry, TextOf("CurrentSensor"));
        Assert.Equal(description, TextOf("CurrentSensorDescription"));
        Assert.Equal(expected, Keys.Sensor.Read());
    }

    // A sensor the device no longer has (or a code no table knows) shows AUTO, and the stored
    // choice stays until the user picks another, so it comes back with the sensor.
    [Theory]
    [InlineData(false, true, 1, "SENSOR:COMPASS", 2)]
    [InlineData(true, false, 2, "SENSOR:GYRO", 1)]
    [InlineData(true, true, 7, "SENSOR:GYRO", 1)]
    public void A_stored_sensor_missing_from_the_table_shows_auto_and_is_kept_until_changed(bool gyro, bool compass, int stored, string nextEntry, int nextCode)
    {
        UISettings s = h.Open(gyro, compass, () => Keys.Sensor.Write(stored));
        // Several frames pass without input, to show that no per-frame update writes the AUTO on
        // display over the stored code.
        h.Host.Step(5);

        Assert.Equal("SENSOR:AUTO", TextOf("CurrentSensor"));
        Assert.Equal("Autodetect sensors for head tracking", TextOf("CurrentSensorDescription"));
        Assert.Equal(stored, Keys.Sensor.Read());

        // The step counts from AUTO, the entry shown, so it lands on the first sensor after it:
        // COMPASS (2) without a gyroscope, GYRO (1) with one. This is the moment the old code is
        // replaced.
        h.Click(s.nextSensor);

        Assert.Equal(nextEntry, TextOf("CurrentSensor"));
        Assert.Equal(nextCode, Keys.Sensor.Read());
    }

    /// <summary>
    /// The gyroscope is in use when it is chosen (1) or when AUTO (0) finds one. The compass and
    /// the accelerometer leave the slider locked, and so does AUTO on a device with no gyroscope.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, false)]
    [InlineData(true, 3, false)]
    [InlineData(false, 0, false)]
    [InlineData(false, 3, false)]
    public void The_smoothing_slider_takes_input_only_while_the_gyroscope_is_in_use(bool gyro, int sensor, bool usable)
    {
        UISettings s = h.Open(gyro, prefs: () => Keys.Sensor.Write(sensor));

        Assert.Equal(usable, s.gyroSmoothness.IsInteractable());
    }

    [Fact]
    public void Stepping_the_sensor_locks_and_frees_the_smoothing_slider_within_the_frame()
    {
        UISettings s = h.Open(prefs: () => Keys.Sensor.Write(1));

        // From GYRO, next goes to COMPASS, since Open gives the device both sensors. The slider is
        // checked straight after the click's own frames, with no further step.
        h.Click(s.nextSensor);
        Assert.False(s.gyroSmoothness.IsInteractable());

        h.Click(s.previousSensor);
        Assert.True(s.gyroSmoothness.IsInteractable());
    }

    /// <summary>
    /// A step is 50 wide and the height is width * 9 / 16 with the fraction dropped: 1230 + 50 =
    /// 1280 gives 720, and 10 gives 5 from 5.625. The result stops at 3000 at the top (2980 + 50
    /// would be 3030). Downwards, 60 goes to 10, but 50, which would reach 0, stays at 50.
    /// </summary>
    [Theory]
    [InlineData(60, false, 10, 5)]
    [InlineData(50, false, 50, 28)]
    [InlineData(100, false, 50, 28)]
    [InlineData(2980, true, 3000, 1687)]
    [InlineData(3000, true, 3000, 1687)]
    [InlineData(1230, true, 1280, 720)]
    public void Resolution_steps_ask_for_a_window_of_the_width_at_the_screen_shape(int ar, bool next, int width, int height)
    {
        // The width is set after the scene has loaded and before its first frame, so it is in
        // place when the component starts.
        UISettings s = h.Open(beforeStart: settings => settings.ar = ar);

        h.Click(next ? s.nextAspectRatio : s.previousAspectRatio);

        Assert.Equal(width, s.ar);
        Assert.Equal((width, height), (Engine.Screen.width, Engine.Screen.height));
        Assert.False(Engine.Screen.fullScreen);
        Assert.Equal($"{width}x{height}", TextOf("CurrentResolution"));
    }

    // The step starts from the window as it is, not from a width the scene was made with.
    [Fact]
    public void The_first_resolution_step_starts_from_the_window_width()
    {
        // The prefs callback serves here to size the window, because it runs before the scene
        // loads. The step then gives 1000 + 50 = 1050, and 1050 * 9 / 16 = 590.6 becomes 590.
        UISettings s = h.Open(prefs: () => Engine.Screen.SetResolution(1000, 562, false));
        Assert.Equal("1000x562", TextOf("CurrentResolution"));
        h.Click(s.nextAspectRatio);
        Assert.Equal((1050, 590), (Engine.Screen.width, Engine.Screen.height));
        Assert.Equal("1050x590", TextOf("CurrentResolution"));
    }

    [Fact]
    public void Reset_asks_first_and_no_keeps_everything()
    {
        UISettings s = h.Open(prefs: () => Keys.VideoMode.Write(3));

        // Asking swaps the panels and puts the selection on No, so Return pressed without moving
        // cancels. Tab then goes between No and Yes alone and does not reach the hidden settings
        // behind them.
        h.Click(s.reset);
        Assert.False(s.settingsPanel.activeSelf);
        Assert.True(s.resetPanel.activeSelf);
        Assert.Same(s.resetNo.gameObject, h.Selected);
        h.Tap(KeyCode.Tab);
        Assert.Same(s.resetYes.gameObject, h.Selected);
        h.Tap(KeyCode.Tab);
        Assert.Same(s.resetNo.gameObject, h.Selected);

        h.Click(s.resetNo);
        Assert.True(s.settingsPanel.activeSelf);
        Assert.False(s.resetPanel.activeSelf);
        // Neither the store nor the screen has moved: code 3 is still there and is shown as
        // RGBA32.
        Assert.Equal(3, Keys.VideoMode.Read());
        Assert.Equal("FORMAT:RGBA32", TextOf("CurrentVideoMode"));
    }

    [Fact]
    public void Reset_yes_erases_every_preference_and_reloads_the_screen_on_its_defaults()
    {
        // Values that differ from the defaults, both for settings on this screen and for keys that
        // other screens use, so that a reset of this screen's own settings alone would not pass.
        UISettings s = h.Open(prefs: () =>
        {
            Keys.Cookies.Write(1);
            Keys.InitTimes.Write(7);
            Keys.LastDir.Write("/media/films");
            Keys.SettingsBack.Write(1);
            Keys.FOV.Write(120f);
            Keys.VideoMode.Write(0);
            Keys.AntiDrift.Write(1);
            Keys.NetworkCaching.Write(8f);
        });

        h.Click(s.reset);
        h.Click(s.resetYes);
        h.Host.Step();

        Assert.Equal("Settings", h.Scene);
        // The scene was loaded again, so s belongs to the screen that is gone; from here on the
        // new one is read through h.Screen.
        Assert.NotSame(s, h.Screen);
        // The subtitle key is back because the reloaded screen clears the subtitle at its start,
        // as it does on a fresh install.
        Assert.Equal(new[] { "SelectedSubtitle" }, h.World.Prefs.Snapshot().Select(e => e.Key));
        Assert.Equal("FORMAT:RGB16", TextOf("CurrentVideoMode"));
        Assert.Equal("3s", TextOf("NetworkCachingValue"));
        Assert.False(h.Screen.antiDrift.isOn);

        // "SettingsBack" is gone too, so the back button leads to the source screen.
        h.Click(h.Screen.backSettings);
        Assert.Equal("BrowserMode", h.Scene);
    }

    /// <summary>
    /// The button looks at SettingsBack alone: 1 leads to the mode screen and 0 to the source
    /// screen, whatever the file. The key looks at the file alone: .jpg and .png in either case
    /// lead to the source screen, and anything else, .jpeg and no file included, to the mode
    /// screen. So with SettingsBack 1 and Photo.JPG the button and the key part ways.
    /// </summary>
    [Theory]
    [InlineData(1, "/media/a.mp4", false, "SelectMode")]
    [InlineData(1, "/media/photo.jpg", false, "SelectMode")]
    [InlineData(0, "/media/a.mp4", false, "BrowserMode")]
    [InlineData(1, "/media/Photo.JPG", true, "BrowserMode")]
    [InlineData(0, "/media/shot.png", true, "BrowserMode")]
    [InlineData(0, "file:///media/a.mp4", true, "SelectMode")]
    [InlineData(0, "/media/photo.jpeg", true, "SelectMode")]
    [InlineData(0, "", true, "SelectMode")]
    public void The_back_button_follows_where_the_screen_was_opened_and_the_back_key_the_chosen_file(
        int settingsBack, string file, bool key, string expected)
    {
        UISettings s = h.Open(prefs: () =>
        {
            Keys.SettingsBack.Write(settingsBack);
            Keys.SelectedFile.Write(file);
        });

        if (key)
        {
            // The press is enough, as the screen leaves on key down; no release is sent to the
            // scene that follows.
            h.World.Input.QueueKey(KeyCode.Escape, true);
            h.Host.Step();
        }
        else h.Click(s.backSettings);

        Assert.Equal(expected, h.Scene);
    }

    /// <summary>
    /// The stored number decides, not the tick on display. A stored 5 shows as off, yet the click
    /// stores 0 and the toggle stays off; the next click would store 1.
    /// </summary>
    [Theory]
    [InlineData("HardwareAcceleration", 1, 0, "Better performance if your device supports the codec")]
    [InlineData("HardwareAcceleration", 0, 1, "Disable if there is pixelation or artifacts")]
    [InlineData("ImageSettings", 1, 0, "Brightness, Color and Contrast settings")]
    [InlineData("LensDistortion", 0, 1, "Disable to increase performance")]
    [InlineData("AntiDrift", 0, 1, "Disable if head tracking doesn't work properly")]
    [InlineData("ResampleAudio", 1, 0, null)]
    [InlineData("VRControl", 0, 1, null)]
    // Any stored value but 0 counts as set and becomes 0; only 1 shows as on.
    [InlineData("VRControl", 5, 0, null)]
    public void A_toggle_stores_the_opposite_of_the_stored_value_and_shows_it(string name, int stored, int expected, string? description)
    {
        // Each toggle is named after the key it stores.
        var key = (IntKey)Keys.Find(name)!;
        h.Open(prefs: () => key.Write(stored));
        Toggle toggle = GameObject.Find(name)!.GetComponent<Toggle>()!;
        Assert.Equal(stored == 1, toggle.isOn);

        h.Click(toggle);

        Assert.Equal(expected, key.Read());
        Assert.Equal(expected == 1, toggle.isOn);
        // The description is the last text under the toggle. It is checked after the click, so it
        // has to be the line for the new state; rows with null leave it unchecked.
        if (description is not null)
            Assert.Equal(description, toggle.transform.GetComponentsInChildren<Text>().Select(t => t.text).Last());
    }

    [Fact]
    public void Sliders_store_what_the_user_sets_and_show_it_in_the_invariant_culture()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a text formed in the current culture would read
        // "0,25". The culture is set before Open so that the texts made at the start are covered
        // too, and it is put back in the finally block because it outlives the test on this
        // thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            UISettings s = h.Open(prefs: () => Keys.GyroSmoothness.Write(0.25f));
            Assert.Equal("0.25", TextOf("GyroSmoothnessValue"));

            h.Click(s.networkCaching, along: 0.95f);
            // The press at 95% of the width sets some value near the top. Its exact size does not
            // matter here, so the slider's own value is what the store and the text are compared
            // with.
            Assert.Equal(s.networkCaching.value, Keys.NetworkCaching.Read());
            Assert.Equal(s.networkCaching.value.ToString(CultureInfo.InvariantCulture) + "s", TextOf("NetworkCachingValue"));

            // The arrows step a selected slider by a tenth of its range.
            s.vrControlSize.Select();
            h.Tap(KeyCode.RightArrow);
            // From the default 0.002, a tenth of the range adds 0.0002; 0.0022 / 0.002 is the 110%
            // shown.
            Assert.Equal(0.0022f, Keys.VRControlSize.Read(), 6);
            Assert.Equal("110%", TextOf("VRControlSizeValue"));

            s.gyroSmoothness.Select();
            h.Tap(KeyCode.LeftArrow);
            // The range is 0.9 wide, so one step down from 0.25 takes off 0.09 and leaves 0.16.
            Assert.Equal(0.16f, Keys.GyroSmoothness.Read(), 5);
            Assert.Equal("0.16", TextOf("GyroSmoothnessValue"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// Sizes are shown as a rounded percentage of 0.002: 0.0031 gives 155%, and 0.002014 gives
    /// 100.7, shown as 101%.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2.5s")]
    [InlineData(0.0031f, "155%")]
    [InlineData(0.002014f, "101%")]
    public void Value_texts_follow_the_stored_value_even_beyond_the_slider(float value, string text)
    {
        // The expected text picks the setting: one that ends in "s" is the caching time in
        // seconds, the others are the control size.
        bool caching = text.EndsWith('s');
        h.Open(prefs: () => (caching ? Keys.NetworkCaching : Keys.VRControlSize).Write(value));

        Assert.Equal(text, TextOf(caching ? "NetworkCachingValue" : "VRControlSizeValue"));
        // Opening the screen must not write the slider's idea of the value back, so the stored
        // number has to read as it was set.
        Assert.Equal(value, (caching ? Keys.NetworkCaching : Keys.VRControlSize).Read());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_no_gyroscope_notice_fades_in_only_on_a_device_without_one(bool gyro, bool shown)
    {
        UISettings s = h.Open(gyro);

        h.Host.RunFor(0.5f);

        // After half a second the fade need not be complete, so the test asks for a clearly
        // visible alpha and not for a full one.
        Assert.Equal(shown, s.giroscopio!.alpha > 0.3f);
    }

    [Fact]
    public void Tab_reaches_every_control_of_the_screen_and_return_works_the_selected_one()
    {
        UISettings s = h.Open();
        var reached = new HashSet<GameObject>();
        // Forty presses are more than the 22 controls listed below, which leaves room for others
        // in the tab order. Going round twice does no harm, as the set keeps each control once.
        for (int i = 0; i < 40; i++)
        {
            h.Tap(KeyCode.Tab);
            if (h.Selected is { } go) reached.Add(go);
        }
        // The smoothing slider can be in this list because Open gives the device a gyroscope by
        // default; locked, it would take no input.
        Component[] controls =
        [
            s.backSettings, s.previousVideoMode, s.nextVideoMode, s.previousPlayingMode, s.nextPlayingMode, s.hardwareAcceleration,
            s.resampleAudio, s.networkCaching, s.previousSensor, s.nextSensor, s.gyroSmoothness, s.antiDrift, s.staticLockSensor,
            s.vrControl, s.imageSettings, s.lensDistortion, s.vrControlSize, s.touchControlSize, s.previousAspectRatio,
            s.nextAspectRatio, s.privateFilesButton, s.reset,
        ];
        Assert.All(controls, c => Assert.Contains(c.gameObject, reached));

        // Return does what a click does on three kinds of control: the toggle goes from its
        // default 0 to 1, the format from 1 to 2, and the files button calls the picker, which
        // leaves an entry in the world's log.
        s.antiDrift.Select();
        h.Tap(KeyCode.Return);
        Assert.Equal(1, Keys.AntiDrift.Read());
        s.nextVideoMode.Select();
        h.Tap(KeyCode.Return);
        Assert.Equal(2, Keys.VideoMode.Read());
        s.privateFilesButton.Select();
        h.Tap(KeyCode.Return);
        Assert.True(h.World.Log.Contains("FilePicker.PermisoTodosLosArchivos"));
        // There is nothing to ask for on a computer, and the screen says so for a while.
        Assert.Equal(UISettings.AllFilesNote, s.note!.text);
        // The note takes itself away; seven seconds are enough for it to be empty again.
        h.Host.RunFor(7f);
        Assert.Equal("", s.note.text);
    }

    [Fact]
    public void Settings_survive_a_restart_and_the_reset_erases_them()
    {
        string root = Directory.CreateTempSubdirectory("udoriz-settings-").FullName;
        // The three hosts share these paths, so what one leaves on disk is what the next one
        // starts from.
        var options = new WorldOptions { PrefsPath = Path.Combine(root, "prefs.json"), DataPath = Path.Combine(root, "data") };
        try
        {
            // Each host is disposed before the next opens, as a closed app would be. The first
            // leaves two changes behind: the format goes from 1 to 2, RGB24, and lens distortion
            // from on to off.
            using (var first = new SettingsHarness(options))
            {
                UISettings s = first.Open();
                first.Click(s.nextVideoMode);
                first.Click(s.lensDistortion);
            }
            using (var second = new SettingsHarness(options))
            {
                UISettings s = second.Open();
                Assert.Equal("FORMAT:RGB24", TextOf("CurrentVideoMode"));
                Assert.False(s.lensDistortion.isOn);
                // The reset is made in one run and checked in the next, which shows that the
                // erasure reached the file and not just the values in memory.
                second.Click(s.reset);
                second.Click(s.resetYes);
            }
            using (var third = new SettingsHarness(options))
            {
                UISettings s = third.Open();
                Assert.Equal("FORMAT:RGB16", TextOf("CurrentVideoMode"));
                Assert.True(s.lensDistortion.isOn);
                Assert.Equal(new[] { "SelectedSubtitle" }, third.World.Prefs.Snapshot().Select(e => e.Key));
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
