using System.Globalization;
using Udoriz.App.Memory;
using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.FilePicker;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Shell;

/// <summary>
/// The settings screen: toggles, sliders and selectors that store their value the moment it
/// changes, the window-size step, and a reset that erases every stored preference. The scene
/// sets the controls; the selector texts are looked up by name when the screen starts.
/// </summary>
public sealed class UISettings : Behaviour
{
    /// <summary>One entry of a choice table: the text shown, its description and the value stored for it.</summary>
    public readonly record struct Choice(string Entry, string Description, int Code);

    public static readonly IReadOnlyList<Choice> VideoModes =
    [
        new("FORMAT:YUV", "Best performance", 0),
        new("FORMAT:RGB16", "The usual choice: good quality, quick", 1),
        new("FORMAT:RGB24", "Full colour", 2),
        new("FORMAT:RGBA32", "Best quality", 3),
    ];

    public static readonly IReadOnlyList<Choice> PlayingModes =
    [
        new("MODE:LITE", "Max performance, no codecs, no subtitles", 0),
        new("MODE:FULL", "All options", 1),
        new("MODE:NORMAL", "libVLC, subtitles from SRT files only", 2),
    ];

    public const int SensorAuto = 0, SensorGyro = 1, SensorCompass = 2, SensorAccel = 3;

    public static readonly IReadOnlyList<Choice> Sensors =
    [
        new("SENSOR:AUTO", "Autodetect sensors for head tracking", SensorAuto),
        new("SENSOR:GYRO", "Use the gyroscope", SensorGyro),
        new("SENSOR:COMPASS", "Use the compass", SensorCompass),
        new("SENSOR:ACCEL", "Use the accelerometer", SensorAccel),
    ];

    public const float VRControlSizeUnit = 0.002f;

    // Toggles.
    public Toggle vrControl = null!, imageSettings = null!, lensDistortion = null!, hardwareAcceleration = null!, resampleAudio = null!, antiDrift = null!;

    // Sliders and the texts that show their values.
    public Slider networkCaching = null!, gyroSmoothness = null!, vrControlSize = null!, touchControlSize = null!, staticLockSensor = null!;
    public Text? networkCachingText, gyroSmoothnessText, vrControlSizeText, touchControlSizeText, staticLockSensorText;

    // Buttons.
    public Button previousVideoMode = null!, nextVideoMode = null!, previousPlayingMode = null!, nextPlayingMode = null!;
    public Button previousSensor = null!, nextSensor = null!, previousAspectRatio = null!, nextAspectRatio = null!;
    public Button privateFilesButton = null!, reset = null!, resetYes = null!, resetNo = null!, backSettings = null!;
    /// <summary>"Forget files" and its confirmation: the memory of every file opened is erased.</summary>
    public Button? forgetFiles, forgetYes, forgetNo;

    public GameObject settingsPanel = null!, resetPanel = null!;
    public GameObject? forgetPanel;
    /// <summary>The notice faded in and out while the device has no gyroscope.</summary>
    public CanvasGroup? giroscopio;
    public Text? resolutionText;
    /// <summary>A line under the cards for what a button did where nothing else shows it; it clears itself.</summary>
    public Text? note;

    // Screen state.
    public int vm = 1, pm = 1, sensor;
    /// <summary>Width in pixels the resolution step starts from, and width over height of the sizes it asks for.</summary>
    public int ar = 1280;
    public float aspectRatio = 16f / 9f;

    readonly List<Choice> offeredSensors = new();
    Text? currentSensor, currentSensorDescription, currentVideoMode, currentVideoModeDescription, currentPlayingMode, currentPlayingModeDescription;
    Text? imageSettingsDescription, lensDistortionDescription, hwDescription, antiDriftDescription;
    int shownWidth = -1, shownHeight = -1;

    /// <summary>The sensor entries this device is offered, in table order.</summary>
    public IReadOnlyList<Choice> OfferedSensors => offeredSensors;

    /// <summary>The code of the sensor entry shown.</summary>
    public int SelectedSensorCode => offeredSensors.Count == 0 ? SensorAuto : offeredSensors[sensor].Code;

    protected override void Start()
    {
        Keys.SelectedSubtitle.Write(null);
        FindTexts();

        offeredSensors.Clear();
        offeredSensors.AddRange(Sensors);
        if (!SystemInfo.supportsGyroscope)
        {
            if (giroscopio is not null) StartCoroutine(NoGyroscopeNotice.Cycle(giroscopio));
            offeredSensors.RemoveAll(c => c.Code == SensorGyro);
        }
        if (!Launcher.HasCompass()) offeredSensors.RemoveAll(c => c.Code == SensorCompass);
        // A stored sensor this device no longer has is shown as automatic; nothing is stored
        // until the user picks one, so the choice comes back if the sensor does.
        sensor = Math.Max(0, offeredSensors.FindIndex(c => c.Code == Keys.Sensor.Read()));
        ShowSensor();

        WireButtons();
        WireToggles();

        vm = Keys.VideoMode.Read();
        pm = Keys.PlayingMode.Read();
        // Values outside the tables (an edited store) show the default entry until a button picks one.
        if (vm < 0 || vm >= VideoModes.Count) vm = Keys.VideoMode.Default;
        if (pm < 0 || pm >= PlayingModes.Count) pm = Keys.PlayingMode.Default;
        ShowVideoMode();
        ShowPlayingMode();

        WireSliders();
        ShowResolution();
    }

    void FindTexts()
    {
        static Text? Find(string name) => GameObject.Find(name)?.GetComponent<Text>();
        currentSensor = Find("CurrentSensor");
        currentSensorDescription = Find("CurrentSensorDescription");
        currentVideoMode = Find("CurrentVideoMode");
        currentVideoModeDescription = Find("CurrentVideoModeDescription");
        currentPlayingMode = Find("CurrentPlayingMode");
        currentPlayingModeDescription = Find("CurrentPlayingModeDescription");
        imageSettingsDescription = Find("ImageSettingsDescription");
        lensDistortionDescription = Find("LensDistortionDescription");
        hwDescription = Find("HWDescription");
        antiDriftDescription = Find("AntiDriftDescription");
    }

    void WireButtons()
    {
        foreach (Button? b in new[]
        {
            previousVideoMode, nextVideoMode, previousPlayingMode, nextPlayingMode, previousSensor, nextSensor,
            previousAspectRatio, nextAspectRatio, privateFilesButton, reset, resetYes, resetNo, backSettings,
            forgetFiles, forgetYes, forgetNo,
        })
        {
            if (b is null) continue;
            GameObject go = b.gameObject;
            b.onClick.AddListener(() => Click(go));
        }
    }

    void WireToggles()
    {
        void Wire(Toggle? toggle, ToggleSetting setting, Text? description, Action handler)
        {
            setting.Show(toggle, description);
            toggle?.onValueChanged.AddListener(_ => handler());
        }
        Wire(vrControl, ToggleSetting.VRControl, null, ChangeVRControl);
        Wire(imageSettings, ToggleSetting.ImageSettings, imageSettingsDescription, ChangeImageSettings);
        Wire(lensDistortion, ToggleSetting.LensDistortion, lensDistortionDescription, ChangeLensDistortion);
        Wire(hardwareAcceleration, ToggleSetting.HardwareAcceleration, hwDescription, ChangeHardwareAcceleration);
        Wire(resampleAudio, ToggleSetting.ResampleAudio, null, ChangeResampleAudio);
        Wire(antiDrift, ToggleSetting.AntiDrift, antiDriftDescription, ChangeAntiDrift);
    }

    void WireSliders()
    {
        // Each label shows the stored value, even one beyond the slider's range, so it never misstates what the players use.
        void Wire(Slider? slider, FloatKey key, Text? label, Func<float, string> format, Action<float> handler)
        {
            if (slider is null) return;
            float stored = key.Read();
            slider.SetValueWithoutNotify(stored);
            if (label is not null) label.text = format(stored);
            slider.onValueChanged.AddListener(handler);
        }
        Wire(networkCaching, Keys.NetworkCaching, networkCachingText, CachingText, ChangeNetworkCaching);
        Wire(gyroSmoothness, Keys.GyroSmoothness, gyroSmoothnessText, SmoothnessText, ChangeGyroSmoothness);
        Wire(vrControlSize, Keys.VRControlSize, vrControlSizeText, VRControlSizeText, ChangeVRControlSize);
        Wire(touchControlSize, Keys.TouchControlSize, touchControlSizeText, PercentText, ChangeTouchControlSize);
        Wire(staticLockSensor, Keys.StaticLockSensor, staticLockSensorText, PercentText, ChangeStaticLockSensor);
    }

    /// <summary>What "Allow access to all files" answers on a computer, where there is nothing to ask for.</summary>
    public const string AllFilesNote = "Nothing to allow here: on this computer the player reads every file your account can read.";
    const float NoteSeconds = 6f;
    float noteUntil = float.NegativeInfinity;

    void Say(string text)
    {
        if (note is null) return;
        note.text = text;
        noteUntil = Time.unscaledTime + NoteSeconds;
    }

    protected override void Update()
    {
        if (note is not null && note.text.Length > 0 && Time.unscaledTime > noteUntil) note.text = "";
        // A size asked for is given a moment later, or refused (a window never outgrows its
        // monitor): then the next step starts from the width the window has.
        if (resolutionAsked && Time.unscaledTime - resolutionAskedAt > ResolutionSettleSeconds)
        {
            resolutionAsked = false;
            ar = Screen.width;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
            SceneManager.LoadScene(IsPhoto(Keys.SelectedFile.Read()) ? SceneNames.BrowserMode : SceneNames.SelectMode);
    }

    protected override void LateUpdate()
    {
        int code = SelectedSensorCode;
        if (gyroSmoothness is not null)
            gyroSmoothness.interactable = (code != SensorAuto || SystemInfo.supportsGyroscope) && code != SensorCompass && code != SensorAccel;
        // A window changes size a frame after it is asked to, and when the user drags its edge.
        if (Screen.width != shownWidth || Screen.height != shownHeight) ShowResolution();
    }

    static bool IsPhoto(string file) =>
        file.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>Carries out the action of the button <paramref name="go"/>.</summary>
    public void Click(GameObject go)
    {
        if (Is(go, previousVideoMode)) StepVideoMode(-1);
        else if (Is(go, nextVideoMode)) StepVideoMode(1);
        else if (Is(go, previousPlayingMode)) StepPlayingMode(-1);
        else if (Is(go, nextPlayingMode)) StepPlayingMode(1);
        else if (Is(go, previousSensor)) StepSensor(-1);
        else if (Is(go, nextSensor)) StepSensor(1);
        else if (Is(go, previousAspectRatio)) StepResolution(-50);
        else if (Is(go, nextAspectRatio)) StepResolution(50);
        else if (Is(go, privateFilesButton))
        {
            FilePicker.PermisoTodosLosArchivos();
            Say(AllFilesNote);
        }
        else if (Is(go, reset))
        {
            settingsPanel.SetActive(false);
            resetPanel.SetActive(true);
            // The keyboard lands on the answer that keeps everything.
            Select(resetNo);
        }
        else if (Is(go, resetYes))
        {
            resetPanel.SetActive(false);
            PlayerPrefs.DeleteAll();
            SceneManager.LoadScene(SceneNames.Settings);
        }
        else if (Is(go, resetNo))
        {
            resetPanel.SetActive(false);
            settingsPanel.SetActive(true);
            Select(reset);
        }
        else if (Is(go, forgetFiles))
        {
            settingsPanel.SetActive(false);
            forgetPanel?.SetActive(true);
            Select(forgetNo);
        }
        else if (Is(go, forgetYes) || Is(go, forgetNo))
        {
            if (Is(go, forgetYes))
            {
                FileMemory memory = FileMemory.Current;
                memory.ForgetAll();
                memory.Save();
                Debug.Log("Settings: every file forgotten");
            }
            forgetPanel?.SetActive(false);
            settingsPanel.SetActive(true);
            Select(forgetFiles);
        }
        else if (Is(go, backSettings))
            SceneManager.LoadScene(Keys.SettingsBack.Read() != 0 ? SceneNames.SelectMode : SceneNames.BrowserMode);
    }

    static bool Is(GameObject go, Component? button) => button is not null && go == button.gameObject;

    static void Select(Selectable? control)
    {
        if (control is not null && EventSystem.current is { } es) es.SetSelectedGameObject(control.gameObject);
    }

    void StepVideoMode(int step)
    {
        vm += step;
        if (vm < 0) vm = VideoModes.Count - 1;
        if (vm > VideoModes.Count - 1) vm = 0;
        Keys.VideoMode.Write(vm);
        Keys.TextureFormat.Write(VideoModes[vm].Entry);
        ShowVideoMode();
    }

    /// <summary>Through the table's entries, wrapping at either end.</summary>
    void StepPlayingMode(int step)
    {
        pm = ((pm + step) % PlayingModes.Count + PlayingModes.Count) % PlayingModes.Count;
        Keys.PlayingMode.Write(pm);
        ShowPlayingMode();
    }

    void StepSensor(int step)
    {
        int count = offeredSensors.Count;
        sensor = ((sensor + step) % count + count) % count;
        ShowSensor();
        Keys.Sensor.Write(offeredSensors[sensor].Code);
    }

    /// <summary>
    /// Steps the width by 50 pixels (never below 50, never above 3000) and asks for a window of
    /// that width at the screen's aspect ratio; on the desktop a window, not the whole monitor.
    /// </summary>
    void StepResolution(int step)
    {
        ar += step;
        if (step < 0 && ar <= 0) ar = 50;
        if (ar > 3000) ar = 3000;
        Screen.SetResolution(ar, (int)(ar / aspectRatio), false);
        resolutionAsked = World.Current.Host?.HasWindow == true;
        resolutionAskedAt = Time.unscaledTime;
        ShowResolution();
    }

    const float ResolutionSettleSeconds = 0.5f;
    bool resolutionAsked;
    float resolutionAskedAt;

    void ShowVideoMode() => Show(VideoModes[vm], currentVideoMode, currentVideoModeDescription);

    void ShowPlayingMode() => Show(PlayingModes[pm], currentPlayingMode, currentPlayingModeDescription);

    void ShowSensor() => Show(offeredSensors[sensor], currentSensor, currentSensorDescription);

    static void Show(Choice choice, Text? entry, Text? description)
    {
        if (entry is not null) entry.text = choice.Entry;
        if (description is not null) description.text = choice.Description;
    }

    void ShowResolution()
    {
        shownWidth = Screen.width;
        shownHeight = Screen.height;
        if (resolutionText is not null)
            resolutionText.text = ResolutionText(shownWidth, shownHeight);
    }

    /// <summary>"1280x720": a window's size is said width first, as the desktop says it.</summary>
    public static string ResolutionText(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);

    // ---- toggle handlers: the stored value decides, the toggle is set to match ----

    public void ChangeVRControl() => ToggleSetting.VRControl.Flip(vrControl, null);
    public void ChangeImageSettings() => ToggleSetting.ImageSettings.Flip(imageSettings, imageSettingsDescription);
    public void ChangeLensDistortion() => ToggleSetting.LensDistortion.Flip(lensDistortion, lensDistortionDescription);
    public void ChangeHardwareAcceleration() => ToggleSetting.HardwareAcceleration.Flip(hardwareAcceleration, hwDescription);
    public void ChangeResampleAudio() => ToggleSetting.ResampleAudio.Flip(resampleAudio, null);
    public void ChangeAntiDrift() => ToggleSetting.AntiDrift.Flip(antiDrift, antiDriftDescription);
    /// <summary>Flips "TrueColor"; no control of the screen calls it.</summary>
    public void ChangeTrueColor() => ToggleSetting.TrueColor.Flip(null, null);

    // ---- slider handlers: store the value and show it ----

    public void ChangeNetworkCaching(float value) => Store(Keys.NetworkCaching, value, networkCachingText, CachingText);
    public void ChangeGyroSmoothness(float value) => Store(Keys.GyroSmoothness, value, gyroSmoothnessText, SmoothnessText);
    public void ChangeVRControlSize(float value) => Store(Keys.VRControlSize, value, vrControlSizeText, VRControlSizeText);
    public void ChangeTouchControlSize(float value) => Store(Keys.TouchControlSize, value, touchControlSizeText, PercentText);
    public void ChangeStaticLockSensor(float value) => Store(Keys.StaticLockSensor, value, staticLockSensorText, PercentText);

    static void Store(FloatKey key, float value, Text? label, Func<float, string> format)
    {
        key.Write(value);
        if (label is not null) label.text = format(value);
    }

    public static string CachingText(float seconds) => seconds.ToString(CultureInfo.InvariantCulture) + "s";

    public static string SmoothnessText(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    public static string VRControlSizeText(float value) => Percent(value / VRControlSizeUnit * 100f);

    public static string PercentText(float value) => Percent(value * 100f);

    static string Percent(float hundredths) => MathF.Round(hundredths).ToString("0", CultureInfo.InvariantCulture) + "%";
}
