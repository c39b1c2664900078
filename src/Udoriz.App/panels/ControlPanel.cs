using System.Globalization;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// What every playback control panel shares: its state, the slider table, the one <c>Click</c>
/// dispatcher, the ready and error handling, the aspect presets, rates and loop modes, the image
/// and subtitle settings, the view reset, the per-frame step, the Back key and the desktop keys.
/// A panel names its canvas root and where its transport controls lie, and overrides the steps
/// it does differently.
/// </summary>
public abstract partial class ControlPanel : Behaviour
{
    /// <summary>Set per scene in the scene data: the screen is curved (the panoramas).</summary>
    public bool pantallaCurva;

    public GameObject pantallaL = null!, pantallaR = null!;
    public Camera cameraL = null!, cameraR = null!;
    public Button switchView = null!, reset = null!, play = null!, pause = null!, settings = null!, settingsOk = null!;
    public Button audioTrack = null!, subtitleTrack = null!, scale = null!, invertScale = null!;
    public Button previousFile = null!, nextFile = null!, loop = null!, subtitleConfig = null!, subtitleConfigOk = null!;
    public Button distanceReset = null!, distanceVerticalReset = null!, lensDistortionReset = null!, rectSizeReset = null!;
    public Button menos10s = null!, mas10s = null!, rateButton = null!;
    public Slider fov = null!, lensCorrection = null!, distance = null!, distanceVertical = null!, posicion = null!, rectSize = null!;
    public Slider volumen = null!, brillo = null!, saturacion = null!, contraste = null!, resolution = null!;
    public Slider subtitleSize = null!, subtitlePosition = null!;
    /// <summary>How far in front of the screen the subtitles sit, in degrees each eye's picture turns in; none for a player without subtitles.</summary>
    public Slider? subtitleDepth;
    public Text? subtitleDepthText;
    public Text fovText = null!, distanceText = null!, distanceVerticalText = null!, lensCorrectionText = null!, rectSizeText = null!;
    public Text timeCurrent = null!, timeLeft = null!, fileName = null!, rateButtonText = null!;
    public Text volumenText = null!, brilloText = null!, saturacionText = null!, contrasteText = null!, resolutionText = null!;
    public Text audioTrackText = null!, audioTrackDescription = null!, subtitleTrackText = null!, subtitleTrackDescription = null!;
    public Text scaleText = null!, invertScaleText = null!, loopText = null!, subtitleSizeText = null!, subtitlePositionText = null!;
    /// <summary>The main page's fade group.</summary>
    public CanvasGroup controles = null!;
    public GameObject panelAjustes = null!, panelSubtitulos = null!, resetCounter = null!, buffering = null!;
    /// <summary>The line over the picture that names what a key changed, and the pause mark.</summary>
    public OnScreenMessage message = null!;
    /// <summary>The flat bar's volume slider, one with the settings page's, and its full-screen button; none on the viewer card.</summary>
    public Slider? barVolume;
    public Button? fullScreen;

    public PanelPlayer? player;
    public GameObject? subtitulosL, subtitulosR;
    /// <summary>World scale of the left subtitle object at <c>Init</c>, kept so rescaled screens leave subtitles undistorted.</summary>
    public Vector3 subtitulosLocalScale;
    /// <summary>The user is on the position slider: only then does its value seek.</summary>
    public bool touchPosicion;
    /// <summary>The playback position last shown, in milliseconds.</summary>
    public int tiempoActual;
    public bool switchViewStatus;
    /// <summary>Indexes into the player's track lists (0 is the "off" entry); they carry over from file to file.</summary>
    public int currentAudioTrack = 1, currentSubtitleTrack = 1;
    public Vector3 pantallaLPos, pantallaRPos;
    public string[] scaleList = { "1:1", "4:3", "16:9", "16:10", "1.43:1", "2.35:1", "2.39:1", "NO" };
    public float[] scaleNumbers = new float[8];
    public int currentScale;
    public bool invertedScale;
    public readonly float[] rates = { 0.5f, 1f, 2f, 4f };
    public int currentRate = 1;
    public readonly string[] loopModes = { "NEXT", "ON", "OFF" };
    public ScreenOrientation currentOrientation = ScreenOrientation.LandscapeLeft;

    /// <summary>"SelectedSubtitle" was empty at <c>Init</c>: the subtitles are the video's own tracks, not text from a file.</summary>
    protected bool trackSubtitles = true;
    protected string sceneName = "";
    /// <summary>How the scene shows the video, as its name says.</summary>
    protected ViewingMode mode;
    /// <summary>The per-frame step waits for <c>Init</c>: before it the panel has no player and no ranges.</summary>
    protected bool initialised;
    /// <summary>Init has found everything the panel needs; until then nothing may call into it.</summary>
    public bool Initialised => initialised;

    /// <summary>What the panel's canvas is (its root, where its transport controls hang, what it has beyond the shared objects).</summary>
    protected abstract PanelCanvas Canvas(ViewingMode mode);

    /// <summary>Where each of the panel's objects lies, from <see cref="Canvas"/>.</summary>
    protected PanelPaths paths = null!;

    /// <summary>The canvas the panel's objects lie under ("CanvasVR", "Canvas").</summary>
    protected string Root => paths.Root;

    /// <summary>What <see cref="Awake"/> did not find, by path; <see cref="Init"/> reports it and refuses to start.</summary>
    readonly List<string> missing = new();

    // Every object the panel uses is looked up once, when it is created.
    protected override void Awake()
    {
        paths = new PanelPaths(Canvas(ViewingMode.Current));
        pantallaL = Tagged<GameObject>("PantallaL");
        pantallaR = Tagged<GameObject>("PantallaR");
        cameraL = Tagged<Camera>("CamaraL");
        cameraR = Tagged<Camera>("CamaraR");
        FindObjects();
    }

    protected virtual void FindObjects()
    {
        PanelPaths p = paths;
        switchView = Find(p.SwitchView);
        reset = Find(p.Reset);
        play = Find(p.Play);
        pause = Find(p.Pause);
        settings = Find(p.Settings);
        settingsOk = Find(p.SettingsOk);
        audioTrack = Find(p.AudioTrack);
        subtitleTrack = Find(p.SubtitleTrack);
        scale = Find(p.Scale);
        invertScale = Find(p.InvertScale);
        previousFile = Find(p.PreviousFile);
        nextFile = Find(p.NextFile);
        loop = Find(p.Loop);
        subtitleConfig = Find(p.SubtitleConfig);
        distanceReset = Find(p.DistanceReset);
        distanceVerticalReset = Find(p.DistanceVerticalReset);
        lensDistortionReset = Find(p.LensDistortionReset);
        menos10s = Find(p.Back10s);
        mas10s = Find(p.Forward10s);
        rateButton = Find(p.RateButton);
        rectSizeReset = Find(p.RectSizeReset);

        fov = Find(p.Fov);
        lensCorrection = Find(p.LensCorrection);
        distance = Find(p.Distance);
        distanceVertical = Find(p.DistanceVertical);
        posicion = Find(p.Position);
        rectSize = Find(p.RectSize);
        volumen = Find(p.Volumen);
        brillo = Find(p.Brillo);
        saturacion = Find(p.Saturacion);
        contraste = Find(p.Contraste);
        resolution = Find(p.Resolution);

        fovText = Find(p.FovText);
        distanceText = Find(p.DistanceText);
        distanceVerticalText = Find(p.DistanceVerticalText);
        lensCorrectionText = Find(p.LensCorrectionText);
        rectSizeText = Find(p.RectSizeText);
        timeCurrent = Find(p.TimeCurrent);
        timeLeft = Find(p.TimeLeft);
        fileName = Find(p.FileName);
        rateButtonText = Find(p.RateButtonText);
        volumenText = Find(p.VolumenText);
        brilloText = Find(p.BrilloText);
        saturacionText = Find(p.SaturacionText);
        contrasteText = Find(p.ContrasteText);
        resolutionText = Find(p.ResolutionText);
        audioTrackText = Find(p.AudioTrackText);
        audioTrackDescription = Find(p.AudioTrackDescription);
        subtitleTrackText = Find(p.SubtitleTrackText);
        subtitleTrackDescription = Find(p.SubtitleTrackDescription);
        scaleText = Find(p.ScaleText);
        invertScaleText = Find(p.InvertScaleText);
        loopText = Find(p.LoopText);

        controles = Find(p.MainPage);
        panelAjustes = Find(p.SettingsPage)?.gameObject!;
        panelSubtitulos = Find(p.SubtitlePage);
        resetCounter = Find(p.ResetCounter);
        buffering = Find(p.Buffering);
        resumeNotice = Find(p.ResumeNotice);
        message = Find(p.Message);
        if (p.BarVolume is { } bar) barVolume = Find(bar);
        if (p.FullScreen is { } full) fullScreen = Find(full);
        FindSubtitlePage();
        FindPhotoControls();
    }

    /// <summary>The subtitle page's controls; a panel for a player without subtitles has none.</summary>
    protected virtual void FindSubtitlePage()
    {
        if (Lite) return;
        subtitleConfigOk = Find(paths.SubtitleConfigOk);
        subtitleSize = Find(paths.SubtitleSize);
        subtitlePosition = Find(paths.SubtitlePosition);
        subtitleSizeText = Find(paths.SubtitleSizeText);
        subtitlePositionText = Find(paths.SubtitlePositionText);
        subtitleDepth = Find(paths.SubtitleDepth);
        subtitleDepthText = Find(paths.SubtitleDepthText);
    }

    /// <summary>The component (or the object) of the table's entry, hidden or not; a missing one is noted for <see cref="Init"/>.</summary>
    protected T Find<T>(PanelObject<T> o) where T : class => FindInScene<T>(paths.FullPath(o));

    /// <summary>The component (or the object) at a path from a scene root, hidden or not; a missing one is noted for <see cref="Init"/>.</summary>
    protected T FindInScene<T>(string path) where T : class
    {
        GameObject? found = World.Current.Find(path, includeInactive: true);
        return Found(found is null ? null : typeof(T) == typeof(GameObject) ? found as T : found.GetComponent<T>(), $"\"{path}\"");
    }

    T Tagged<T>(string tag) where T : class
    {
        GameObject? found = GameObject.FindWithTag(tag);
        return Found(found is null ? null : typeof(T) == typeof(GameObject) ? found as T : found.GetComponent<T>(), $"tag \"{tag}\"");
    }

    T Found<T>(T? result, string where) where T : class
    {
        if (result is null) missing.Add($"{typeof(T).Name} at {where}");
        return result!;
    }

    /// <summary>
    /// Set-up, once, right after the mode selector enabled the panel; false (and nothing set up)
    /// when an object the panel needs is missing, and then the mode selector starts no player.
    /// A panel subclass changes the set-up through these hooks, called in this order:
    /// <see cref="FindPlayer"/>, <see cref="ChooseSubtitleObjects"/>, <see cref="HideAtInit"/>
    /// (the pages are closed by then), <see cref="HideForScene"/> (after the lens step),
    /// <see cref="AfterSceneSetUp"/>, then the sliders' ranges (<c>SetSliders</c>,
    /// <c>SetImageSliders</c>), <see cref="AttachListeners"/>, <see cref="AfterListeners"/> and
    /// <see cref="ScalePanel"/>. The objects themselves are found at creation
    /// (<see cref="FindObjects"/>, <see cref="FindSubtitlePage"/>) from <see cref="paths"/>.
    /// </summary>
    public bool Init()
    {
        if (missing.Count > 0)
        {
            Debug.LogError($"{GetType().Name}: no {string.Join(", no ", missing)}; the panel does not start");
            return false;
        }
        sceneName = SceneManager.GetActiveScene().name;
        mode = ViewingMode.Of(sceneName);
        cameraCardboard = Lite && mode.Photo;
        player = FindPlayer();
        ChooseSubtitleObjects();
        ListenToPlayer();
        panelAjustes.SetActive(false);
        resetCounter.SetActive(false);
        panelSubtitulos.SetActive(false);
        resumeNotice?.gameObject.SetActive(false);
        HideAtInit();
        // The desktop keys below are the panel's own; the event system must not also act on
        // Space, Return or the arrows through whichever control was pressed last.
        if (EventSystem.current is { } events) events.sendNavigationEvents = false;
        currentOrientation = ScreenOrientation.LandscapeLeft;
        // The photo viewer always offers its lens correction.
        if (Keys.LensDistortion.Read() == 0 && !cameraCardboard)
        {
            EnableLens(false);
            lensCorrection.gameObject.SetActive(false);
        }
        HideForScene();
        if (mode.Normal) switchView.gameObject.SetActive(false);
        if (pantallaCurva)
        {
            distanceVertical.gameObject.SetActive(false);
            ((RectTransform)distance.transform).sizeDelta = new Vector2(160f, 20f);
        }
        if (Lite) HideLiteRows();
        if (cameraCardboard) HideForPhotos();
        AfterSceneSetUp();
        pantallaLPos = pantallaL.transform.localPosition;
        pantallaRPos = pantallaR.transform.localPosition;
        SetSliders();
        SetImageSliders();
        posicion.value = 0f;
        fovText.text = Default(fov.value);
        lensCorrectionText.text = Default(lensCorrection.value);
        AttachListeners();
        AttachBarVolume();
        AfterListeners();
        loopText.text = LoopText(Keys.LoopMode.Read());
        rectSizeText.text = Number(rectSize.value, "0.00");
        ScalePanel();
        initialised = true;
        return true;
    }

    /// <summary>Adds the panel's handlers to the player's ready and error events, and to tracks that come after the ready.</summary>
    protected virtual void ListenToPlayer()
    {
        player?.Listen(VideoReady, VideoError);
        player?.ListenForTracks(ShowTracks);
    }

    // The player is still disabled here: the mode selector enables it after this set-up.
    protected virtual PanelPlayer? FindPlayer() =>
        PlayerKinds.OfPanel(GetType()) is { Adapter: { } adapter } kind && kind.FindPlayer() is { } player ? adapter(player) : null;

    /// <summary>Track subtitles are the plug-in's picture on two quads; text subtitles from a file are the timed player's labels.</summary>
    protected virtual void ChooseSubtitleObjects()
    {
        trackSubtitles = Keys.SelectedSubtitle.Read() == "";
        subtitulosL = trackSubtitles ? player?.subTrackI : player?.subTextoI;
        subtitulosR = trackSubtitles ? player?.subTrackD : player?.subTextoD;
        if (subtitulosL is not null) subtitulosLocalScale = subtitulosL.transform.lossyScale;
    }

    /// <summary>Hides whatever this canvas does not use (the pages are already closed).</summary>
    protected abstract void HideAtInit();

    /// <summary>Hides what the scene does not offer (after the lens step).</summary>
    protected virtual void HideForScene() { }

    protected virtual void AfterSceneSetUp() { }

    protected virtual void AfterListeners() { }

    /// <summary>Scales the panel by its stored size.</summary>
    protected abstract void ScalePanel();

    /// <summary>Every button of the panel; each click goes to <see cref="Click"/> with that button.</summary>
    protected virtual IEnumerable<Button?> Buttons() => new[]
    {
        switchView, reset, play, pause, settings, settingsOk, audioTrack, subtitleTrack, scale, invertScale,
        previousFile, nextFile, loop, subtitleConfig, subtitleConfigOk, distanceReset, distanceVerticalReset,
        lensDistortionReset, menos10s, mas10s, rateButton, rectSizeReset, resumeNotice, fullScreen, projection, rotateScreen, sound,
    };

    protected virtual void AttachListeners()
    {
        fov.onValueChanged.AddListener(CambiarFOV);
        lensCorrection.onValueChanged.AddListener(CambiarLensCorrection);
        distance.onValueChanged.AddListener(CambiarDistancia);
        distanceVertical.onValueChanged.AddListener(CambiarDistanciaVertical);
        posicion.onValueChanged.AddListener(CambiarPosicion);
        volumen.onValueChanged.AddListener(CambiarVolumen);
        resolution.onValueChanged.AddListener(CambiarResolucion);
        subtitleSize?.onValueChanged.AddListener(CambiarSubtitulosSize);
        subtitlePosition?.onValueChanged.AddListener(CambiarSubtitulosPosition);
        subtitleDepth?.onValueChanged.AddListener(CambiarSubtitulosDepth);
        rectSize.onValueChanged.AddListener(CambiarRectSize);
        AttachButtons();
    }

    /// <summary>The bar's volume slider and the settings page's move together; the page's applies and stores.</summary>
    void AttachBarVolume()
    {
        if (barVolume is not { } bar) return;
        bar.minValue = volumen.minValue;
        bar.maxValue = volumen.maxValue;
        bar.value = volumen.value;
        bar.onValueChanged.AddListener(v => { if (volumen.value != v) volumen.value = v; });
        volumen.onValueChanged.AddListener(v => { if (bar.value != v) bar.value = v; });
    }

    /// <summary>A click listener on each of <see cref="Buttons"/> that calls <see cref="Click"/> with that button.</summary>
    protected void AttachButtons()
    {
        foreach (Button? button in Buttons())
        {
            if (button is null) continue;
            GameObject go = button.gameObject;
            button.onClick.AddListener(() => Click(go));
        }
    }

    // Shared small helpers.

    protected static void Show(Component? c, bool shown) => c?.gameObject.SetActive(shown);

    protected static bool Shown(Component? c) => c is not null && c.gameObject.activeSelf;

    /// <summary>A text by its object's name: an active one, else one on a closed page of this panel, so it still gets its state.</summary>
    protected Text? NamedText(string name)
    {
        GameObject? go = GameObject.Find(name);
        if (go is null && World.Current.Find(Root, includeInactive: true) is { } root)
            go = root.GetComponentsInChildren<Transform>(includeInactive: true).FirstOrDefault(t => t.name == name)?.gameObject;
        return go?.GetComponent<Text>();
    }

    protected string LoopText(int mode) => mode >= 0 && mode < loopModes.Length ? loopModes[mode] : "";

    protected static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The value in the default number format.</summary>
    protected static string Default(float value) => value.ToString(Invariant);

    /// <summary>The value in a number format, never as a negative zero ("-0%" for a hair below zero).</summary>
    protected static string Number(float value, string format)
    {
        string s = value.ToString(format, Invariant);
        return s.Length > 1 && s[0] == '-' && s.AsSpan(1).TrimStart("0.").IsEmpty ? s[1..] : s;
    }

    /// <summary>"×100 %": the value times 100 as a whole number, then "%".</summary>
    protected static string Percent(float value) => Number(value * 100f, "0") + "%";

    /// <summary>
    /// Hours, minutes and seconds of a span, each as two digits (only the hours component: a
    /// day and an hour reads 01:00:00). A span below zero, as between a seek below the start
    /// and the player's next position, reads 00:00:00.
    /// </summary>
    protected static string Clock(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        return string.Format(Invariant, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }
}
