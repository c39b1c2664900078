using System.Globalization;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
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
    public Text fovText = null!, distanceText = null!, distanceVerticalText = null!, lensCorrectionText = null!, rectSizeText = null!;
    public Text timeCurrent = null!, timeLeft = null!, fileName = null!, rateButtonText = null!;
    public Text volumenText = null!, brilloText = null!, saturacionText = null!, contrasteText = null!, resolutionText = null!;
    public Text audioTrackText = null!, audioTrackDescription = null!, subtitleTrackText = null!, subtitleTrackDescription = null!;
    public Text scaleText = null!, invertScaleText = null!, loopText = null!, subtitleSizeText = null!, subtitlePositionText = null!;
    /// <summary>The main page's fade group.</summary>
    public CanvasGroup controles = null!;
    public GameObject panelAjustes = null!, panelSubtitulos = null!, resetCounter = null!, buffering = null!;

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
    /// <summary>The per-frame step waits for <c>Init</c>: before it the panel has no player and no ranges.</summary>
    protected bool initialised;
    /// <summary>Init has found everything the panel needs; until then nothing may call into it.</summary>
    public bool Initialised => initialised;

    /// <summary>The canvas the panel's objects lie under ("CanvasVR", "Canvas").</summary>
    protected abstract string Root { get; }

    /// <summary>Paths of the transport controls under the root; the flat canvas nests them deeper.</summary>
    protected virtual IReadOnlyDictionary<string, string> TransportPaths => ViewerTransport;

    static readonly IReadOnlyDictionary<string, string> ViewerTransport = Transport(PanelCanvas.Viewer(""));

    /// <summary>Where the layout puts the transport controls of a canvas, so the panel finds them where they were built.</summary>
    private protected static IReadOnlyDictionary<string, string> Transport(PanelCanvas canvas)
    {
        string p = canvas.TransportHolder is { } holder ? "PanelControles/" + holder + "/" : "PanelControles/";
        return new Dictionary<string, string>
        {
            ["play"] = p + "Play",
            ["pause"] = p + "Pausa",
            ["previousFile"] = p + "PreviousFile",
            ["nextFile"] = p + (canvas.NextFileUnderPause ? "Pausa/NextFile" : "NextFile"),
            ["menos10s"] = p + "PreviousFile/-10s",
            ["mas10s"] = p + "Pausa/+10s",
            ["rateButton"] = p + "Pausa/RateButton",
            ["rateButtonText"] = p + "Pausa/RateButton/RateButtonText",
            ["posicion"] = p + "Posicion",
            ["timeCurrent"] = p + "Posicion/TimeCurrent",
            ["timeLeft"] = p + "Posicion/TimeLeft",
            ["fileName"] = p + (canvas.FileNameUnderPosition ? "Posicion/FileName" : "FileName"),
        };
    }

    const string Handle = "/Handle Slide Area/Handle/";

    // Every object the panel uses is looked up once, when it is created.
    protected override void Awake()
    {
        pantallaL = GameObject.FindWithTag("PantallaL")!;
        pantallaR = GameObject.FindWithTag("PantallaR")!;
        cameraL = GameObject.FindWithTag("CamaraL")?.GetComponent<Camera>()!;
        cameraR = GameObject.FindWithTag("CamaraR")?.GetComponent<Camera>()!;
        FindObjects();
    }

    protected virtual void FindObjects()
    {
        IReadOnlyDictionary<string, string> t = TransportPaths;
        switchView = Find<Button>("PanelControles/SwitchView");
        reset = Find<Button>("PanelControles/Reset");
        play = Find<Button>(t["play"]);
        pause = Find<Button>(t["pause"]);
        settings = Find<Button>("PanelControles/Settings");
        settingsOk = Find<Button>("PanelAjustes/SettingsOk");
        audioTrack = Find<Button>("PanelAjustes/AudioTrack");
        subtitleTrack = Find<Button>("PanelAjustes/SubtitleTrack");
        scale = Find<Button>("PanelAjustes/Scale");
        invertScale = Find<Button>("PanelAjustes/InvertScale");
        previousFile = Find<Button>(t["previousFile"]);
        nextFile = Find<Button>(t["nextFile"]);
        loop = Find<Button>("PanelAjustes/Loop");
        subtitleConfig = Find<Button>("PanelAjustes/SubtitleConfig");
        distanceReset = Find<Button>("PanelControles/Distance/DistanceReset");
        distanceVerticalReset = Find<Button>("PanelControles/DistanceVertical/DistanceVerticalReset");
        lensDistortionReset = Find<Button>("PanelControles/LensCorrection/LensCorrectionReset");
        menos10s = Find<Button>(t["menos10s"]);
        mas10s = Find<Button>(t["mas10s"]);
        rateButton = Find<Button>(t["rateButton"]);
        rectSizeReset = Find<Button>("PanelControles/RectSize/RectSizeReset");

        fov = Find<Slider>("PanelControles/FOV");
        lensCorrection = Find<Slider>("PanelControles/LensCorrection");
        distance = Find<Slider>("PanelControles/Distance");
        distanceVertical = Find<Slider>("PanelControles/DistanceVertical");
        posicion = Find<Slider>(t["posicion"]);
        rectSize = Find<Slider>("PanelControles/RectSize");
        volumen = Find<Slider>("PanelAjustes/Volumen");
        brillo = Find<Slider>("PanelAjustes/Brillo");
        saturacion = Find<Slider>("PanelAjustes/Saturacion");
        contraste = Find<Slider>("PanelAjustes/Contraste");
        resolution = Find<Slider>("PanelAjustes/Resolution");

        fovText = Find<Text>("PanelControles/FOV" + Handle + "FOVValue");
        distanceText = Find<Text>("PanelControles/Distance" + Handle + "DistanceValue");
        distanceVerticalText = Find<Text>("PanelControles/DistanceVertical" + Handle + "DistanceValue");
        lensCorrectionText = Find<Text>("PanelControles/LensCorrection" + Handle + "LensCorrectionValue");
        rectSizeText = Find<Text>("PanelControles/RectSize" + Handle + "RectSizeValue");
        timeCurrent = Find<Text>(t["timeCurrent"]);
        timeLeft = Find<Text>(t["timeLeft"]);
        fileName = Find<Text>(t["fileName"]);
        rateButtonText = Find<Text>(t["rateButtonText"]);
        volumenText = Find<Text>("PanelAjustes/Volumen" + Handle + "VolumenValue");
        brilloText = Find<Text>("PanelAjustes/Brillo" + Handle + "BrilloValue");
        saturacionText = Find<Text>("PanelAjustes/Saturacion" + Handle + "SaturacionValue");
        contrasteText = Find<Text>("PanelAjustes/Contraste" + Handle + "ContrasteValue");
        resolutionText = Find<Text>("PanelAjustes/Resolution" + Handle + "ResolutionValue");
        audioTrackText = Find<Text>("PanelAjustes/AudioTrack/AudioTrackText");
        audioTrackDescription = Find<Text>("PanelAjustes/AudioTrack/AudioTrackText/AudioTrackDescription");
        subtitleTrackText = Find<Text>("PanelAjustes/SubtitleTrack/SubtitleTrackText");
        subtitleTrackDescription = Find<Text>("PanelAjustes/SubtitleTrack/SubtitleTrackText/SubtitleTrackDescription");
        scaleText = Find<Text>("PanelAjustes/Scale/ScaleText");
        invertScaleText = Find<Text>("PanelAjustes/InvertScale/InvertScaleText");
        loopText = Find<Text>("PanelAjustes/Loop/LoopText");

        controles = Find<CanvasGroup>("PanelControles");
        panelAjustes = Find<GameObject>("PanelAjustes");
        panelSubtitulos = Find<GameObject>("PanelSubtitulos");
        resetCounter = Find<GameObject>("ResetViewCounter");
        buffering = Find<GameObject>("Buffering");
        FindSubtitlePage();
    }

    /// <summary>The subtitle page's controls; a panel for a player without subtitles has none.</summary>
    protected virtual void FindSubtitlePage()
    {
        subtitleConfigOk = Find<Button>("PanelSubtitulos/SubtitleConfigOk");
        subtitleSize = Find<Slider>("PanelSubtitulos/SubtitleSize");
        subtitlePosition = Find<Slider>("PanelSubtitulos/SubtitlePosition");
        subtitleSizeText = Find<Text>("PanelSubtitulos/SubtitleSize" + Handle + "SubtitleSizeText");
        subtitlePositionText = Find<Text>("PanelSubtitulos/SubtitlePosition" + Handle + "SubtitlePositionText");
    }

    /// <summary>The component at a path under the root (a hidden object is found too); a missing one is logged.</summary>
    protected T Find<T>(string path) where T : class => FindInScene<T>(Root + "/" + path);

    /// <summary>The component (or the object) at a path from a scene root, hidden or not; a missing one is logged.</summary>
    protected T FindInScene<T>(string path) where T : class
    {
        GameObject? found = World.Current.Find(path, includeInactive: true);
        T? result = found is null ? null : typeof(T) == typeof(GameObject) ? found as T : found.GetComponent<T>();
        if (result is null) Debug.LogError($"{GetType().Name}: no {typeof(T).Name} at \"{path}\"");
        return result!;
    }

    /// <summary>Set-up, once, right after the mode selector enabled the panel. Always true.</summary>
    public bool Init()
    {
        sceneName = SceneManager.GetActiveScene().name;
        player = FindPlayer();
        ChooseSubtitleObjects();
        player?.Listen(VideoReady, VideoError, ShowTracks);
        panelAjustes.SetActive(false);
        resetCounter.SetActive(false);
        panelSubtitulos.SetActive(false);
        HideAtInit();
        // The desktop keys below are the panel's own; the event system must not also act on
        // Space, Return or the arrows through whichever control was pressed last.
        if (EventSystem.current is { } events) events.sendNavigationEvents = false;
        currentOrientation = ScreenOrientation.LandscapeLeft;
        if (Keys.LensDistortion.Read() == 0)
        {
            EnableLens(false);
            lensCorrection.gameObject.SetActive(false);
        }
        HideForScene();
        if (sceneName.Contains("Normal")) switchView.gameObject.SetActive(false);
        if (pantallaCurva)
        {
            distanceVertical.gameObject.SetActive(false);
            ((RectTransform)distance.transform).sizeDelta = new Vector2(160f, 20f);
        }
        AfterSceneSetUp();
        pantallaLPos = pantallaL.transform.localPosition;
        pantallaRPos = pantallaR.transform.localPosition;
        SetSliders();
        SetImageSliders();
        posicion.value = 0f;
        fovText.text = Default(fov.value);
        lensCorrectionText.text = Default(lensCorrection.value);
        AttachListeners();
        AfterListeners();
        loopText.text = LoopText(Keys.LoopMode.Read());
        rectSizeText.text = Number(rectSize.value, "0.00");
        ScalePanel();
        initialised = true;
        return true;
    }

    // The player is still disabled here: the mode selector enables it after this set-up.
    protected virtual PanelPlayer? FindPlayer() =>
        World.Current.FindObjectOfType<QuibVideoPlayer>(includeInactive: true) is { } full ? new FullPanelPlayer(full) : null;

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
        lensDistortionReset, menos10s, mas10s, rateButton, rectSizeReset,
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
        rectSize.onValueChanged.AddListener(CambiarRectSize);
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
