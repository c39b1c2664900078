using System.Collections;
using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;
using FilePickerPlugin = Udoriz.Platform.FilePicker.FilePicker;

namespace Udoriz.App.Shell;

/// <summary>
/// The source screen: the gallery (a video or a photo) or the app's own file browser, the
/// settings, and the storage permission. The file picker's gallery answers by calling
/// <see cref="OnVideoSelected"/>, <see cref="OnImageSelected"/> and <see cref="ChangePickMethod"/> by name.
/// </summary>
public sealed class UIBrowserMode : Behaviour
{
    public Button? gallery, browse, video, image, back, backPicker, settings, permiso;
    /// <summary>Opens the set-up's sample clip (<see cref="samplePath"/>) as a gallery video would be.</summary>
    public Button? sample;
    public string? samplePath;
    /// <summary>The first choice (gallery or own browser) and the gallery's (video or photo).</summary>
    public GameObject? panelSelectMode, panelPicker;
    public GameObject? loading;
    /// <summary>The notice shown, fading in and out, while the device has no gyroscope.</summary>
    public CanvasGroup? giroscopio;
    /// <summary>A permission-notice animation is running.</summary>
    public bool corutinaNopermiso;
    /// <summary>The line that says no gallery is installed yet, shown when one is asked for.</summary>
    public GameObject? noGallery;

    // Quick settings: the handlers act only on controls a scene binds to them.
    public Toggle? vrControl, trueColor, imageSettings, lensDistortion, hardwareAcceleration;
    public Text? imageSettingsDescription, lensDistortionDescription, hwDescription;
    public Slider? networkCaching;
    public Text? networkCachingText;

    /// <summary>A panel's local place off the screen and on it: left of the middle, the recent files on its right.</summary>
    public static readonly Vector3 Out = new(1000f, 0f, 0f), In = new(-250f, 0f, 0f);
    public const float SlideSeconds = 0.5f;

    /// <summary>Hardware acceleration as the settings screen shows it, but with its own text once off.</summary>
    static readonly ToggleSetting QuickHardwareAcceleration =
        ToggleSetting.HardwareAcceleration with { DescriptionOff = "Enable to increase performance" };

    readonly Dictionary<GameObject, Coroutine> slides = new();
    bool focusLost;

    protected override void Start()
    {
        Keys.SelectedSubtitle.Write(null);
        loading?.SetActive(false);
        // The own browser always works (a gallery may be missing): Return opens it from the start.
        browse?.Select();
        if (!SystemInfo.supportsGyroscope && giroscopio is not null) StartCoroutine(NoGyroscopeNotice.Cycle(giroscopio));
        foreach (Button? button in new[] { gallery, browse, video, image, back, backPicker, settings, permiso, sample })
        {
            if (button is null) continue;
            Button pressed = button;
            button.onClick.AddListener(() => Click(pressed));
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void Click(Button button)
    {
        if (button == gallery)
        {
            Slide(panelSelectMode, Out);
            Slide(panelPicker, In);
        }
        if (button == browse)
        {
            if (FilePickerPlugin.CheckPermission()) SceneManager.LoadScene(SceneNames.Browser);
            else MissingPermission();
        }
        if (button == video)
        {
            if (FilePickerPlugin.CheckPermission()) Picked(GalleryPicker.PickVideo(VideoPath));
            else MissingPermission();
        }
        if (button == image)
        {
            if (FilePickerPlugin.CheckPermission()) Picked(GalleryPicker.PickImage(ImagePath));
            else MissingPermission();
        }
        if (button == back) SceneManager.LoadScene(SceneNames.MainMenu);
        if (button == backPicker)
        {
            Slide(panelPicker, Out);
            Slide(panelSelectMode, In);
        }
        if (button == settings)
        {
            Keys.SettingsBack.Write(0);
            SceneManager.LoadScene(SceneNames.Settings);
        }
        if (button == permiso) FilePickerPlugin.ShowPermissions();
        if (button == sample && samplePath is not null) OnVideoSelected(samplePath);
    }

    void Picked(GalleryPermission permission)
    {
        Debug.Log("Permission result: " + permission);
        if (!GalleryPicker.IsAvailable) noGallery?.SetActive(true);
    }

    // ---- what the gallery hands back ----

    void VideoPath(string? path)
    {
        Debug.Log("Video path: " + path);
        OnVideoSelected(path);
    }

    void ImagePath(string? path)
    {
        Debug.Log("Image path: " + path);
        OnImageSelected(path);
    }

    /// <summary>A video chosen in the gallery: the mode screen comes next. Nothing chosen changes nothing.</summary>
    public void OnVideoSelected(string? path)
    {
        // The gallery may answer after the screen has gone.
        if (IsDestroyed || string.IsNullOrEmpty(path)) return;
        Selection.Choose("file://" + path);
        Keys.FileName.Write(LaunchHandOver.LastElement(path));
        Keys.BrowserMode.Write("Gallery");
        SceneManager.LoadScene(SceneNames.SelectMode);
    }

    /// <summary>A photo chosen in the gallery: the photo viewer comes next, behind the loading veil.</summary>
    public void OnImageSelected(string? path)
    {
        if (IsDestroyed || string.IsNullOrEmpty(path)) return;
        loading?.SetActive(true);
        Selection.Choose(path);
        Keys.BrowserMode.Write("Gallery");
        StartCoroutine(LoadPhoto());
    }

    static IEnumerator LoadPhoto()
    {
        // A frame of the veil is drawn before the viewer's load stalls the screen.
        yield return new WaitForSeconds(0.05f);
        SceneManager.LoadScene(SceneNames.CameraCardboard);
    }

    public void ChangePickMethod(string? isVideo)
    {
        Keys.PickMethod.Write("true");
        if (isVideo == "true") FilePickerPlugin.ShowVideo(true);
        else FilePickerPlugin.ShowImage(true);
    }

    // ---- the storage permission ----

    void MissingPermission()
    {
        if (FilePickerPlugin.shouldShowRequestPermissionRationale())
        {
            StartCoroutine(NoPermission());
            return;
        }
        FilePickerPlugin.PedirPermisos();
        StartCoroutine(AnsweredInPlace());
    }

    /// <summary>
    /// The system's request takes the focus and its answer comes back as the focus returns; a
    /// request that showed nothing (the desktop has none to show) is checked on the next frame instead.
    /// </summary>
    IEnumerator AnsweredInPlace()
    {
        focusLost = false;
        yield return null;
        if (!focusLost) FocusRegained();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) FocusRegained();
        else focusLost = true;
    }

    void FocusRegained()
    {
        if (permiso is null) return;
        if (FilePickerPlugin.CheckPermission())
        {
            if (Notice(permiso) is { } group) group.alpha = 0f;
            permiso.interactable = false;
            permiso.gameObject.SetActive(false);
        }
        else StartCoroutine(NoPermission());
    }

    /// <summary>Blinks the permission notice three times and leaves it shown; one at a time.</summary>
    IEnumerator NoPermission()
    {
        if (corutinaNopermiso || permiso is null) yield break;
        corutinaNopermiso = true;
        permiso.gameObject.SetActive(true);
        permiso.interactable = true;
        CanvasGroup? group = Notice(permiso);
        for (int i = 0; i < 3; i++)
        {
            float alpha = 1f;
            while (alpha > 0f)
            {
                alpha -= Time.deltaTime;
                if (group is not null) group.alpha = alpha;
                yield return null;
            }
            while (alpha < 1f)
            {
                alpha += Time.deltaTime;
                if (group is not null) group.alpha = alpha;
                yield return null;
            }
            yield return new WaitForSeconds(1f);
        }
        if (group is not null) group.alpha = 1f;
        corutinaNopermiso = false;
    }

    static CanvasGroup? Notice(Button notice) => notice.GetComponent<CanvasGroup>();

    // ---- the panels ----

    /// <summary>
    /// Moves a panel toward its place over half a second, then puts it there. A panel on its way
    /// out stops taking the pointer and the keyboard at once; a new slide of a panel replaces the
    /// one it was on, so the last choice always wins.
    /// </summary>
    void Slide(GameObject? panel, Vector3 target)
    {
        if (panel is null) return;
        if (slides.Remove(panel, out Coroutine? running)) StopCoroutine(running);
        bool coming = target == In;
        if (panel.GetComponent<CanvasGroup>() is { } group) group.interactable = group.blocksRaycasts = coming;
        if (coming) noGallery?.SetActive(false);
        slides[panel] = StartCoroutine(SlideTo(panel.transform, target));
        if (coming) MoveSelectionInto(panel);
    }

    static IEnumerator SlideTo(Transform panel, Vector3 target)
    {
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            if (t >= SlideSeconds) break;
            panel.localPosition = Vector3.Lerp(panel.localPosition, target, Mathf.Clamp01(t));
            yield return null;
        }
        panel.localPosition = target;
    }

    /// <summary>The keyboard's place follows the choice: from the panel leaving to the first button of the one coming.</summary>
    static void MoveSelectionInto(GameObject panel)
    {
        if (EventSystem.current is not { } es || es.currentSelectedGameObject is not { } selected) return;
        if (selected.transform.IsChildOf(panel.transform)) return;
        if (panel.GetComponentInChildren<Button>() is { } first) first.Select();
    }

    // ---- quick settings ----

    public void VRControl() => ToggleSetting.VRControl.Flip(vrControl, null);
    public void TrueColor() => ToggleSetting.TrueColor.Flip(trueColor, null);
    public void ImageSettings() => ToggleSetting.ImageSettings.Flip(imageSettings, imageSettingsDescription);
    public void LensDistortion() => ToggleSetting.LensDistortion.Flip(lensDistortion, lensDistortionDescription);
    public void HardwareAcceleration() => QuickHardwareAcceleration.Flip(hardwareAcceleration, hwDescription);

    public void NetworkCaching(float value)
    {
        Keys.NetworkCaching.Write(value);
        if (networkCachingText is not null) networkCachingText.text = UISettings.CachingText(value);
    }
}
