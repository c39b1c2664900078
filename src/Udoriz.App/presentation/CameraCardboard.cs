using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Presentation;

/// <summary>
/// The photo viewer of the scene "CameraCardboard": loads the photo named by "SelectedFile",
/// shows it to both eyes in one of six projections on one of its four screen pairs, steps
/// through the photos of its folder and goes back to the browser it came from on Escape. The
/// lite panel of the scene cycles the projection and steps; the projections are in
/// CameraCardboard.Projection.cs, the loading in CameraCardboard.Loader.cs.
/// </summary>
public partial class CameraCardboard : Behaviour
{
    public const string Gallery = "Gallery";

    // Scene data.
    public GameObject pantallaL2D = null!, pantallaR2D = null!;
    /// <summary>Flat pair of a side-by-side picture: each eye's mesh carries its half.</summary>
    public GameObject pantallaL3D = null!, pantallaR3D = null!;
    /// <summary>The panorama pair (projections 0, 1 and 3).</summary>
    public GameObject pantallaL3603D = null!, pantallaR3603D = null!;
    /// <summary>The curved pair of a side-by-side 360° picture (projection 2).</summary>
    public GameObject pantallaSBSCurvaL = null!, pantallaSBSCurvaR = null!;
    public GameObject[] pantallasL = [], pantallasR = [];
    public GameObject bordeArribaL = null!, bordeAbajoL = null!, bordeArribaR = null!, bordeAbajoR = null!;
    /// <summary>The loading indicators of the flat canvas and of the viewer canvas.</summary>
    public GameObject? loading, loading3D;
    /// <summary>The photo screen's message (why a photo cannot be shown) on each canvas.</summary>
    public GameObject? notice, notice3D;
    /// <summary>The materials every left-eye and every right-eye screen shares.</summary>
    public Material materialL = null!, materialR = null!;

    // Run-time state.
    public GameObject pantallaL = null!, pantallaR = null!;
    public int projection;
    public bool is3D;
    public Texture2D? texturaNo3D, textura3D;
    /// <summary>Width over height of the photo, set by the panorama and 360° projections.</summary>
    public float escala = 1f;
    /// <summary>The factor the flat projections give a screen's height over its width (also the shape the detection measured).</summary>
    public float ratio;
    public string pathDirectory = "";
    public List<string> pathFiles = new();
    public int currentIndex = -1;
    public readonly string[] projectionStatus = { "3D\nPANORAMA", "2D\nPANORAMA", "3D\n360º", "2D\n360º", "3D\nFLAT", "2D\nFLAT" };
    public Text? projectionText;
    public GameObject? loadingText, noticeInUse;
    public bool vrControl;
    public GameObject? canvas, canvasVR;

    /// <summary>The largest side a picture is given (the GPU's limit); a larger photo is scaled down on load.</summary>
    public int maxTextureSide;
    /// <summary>The shown photo's own size, before any scaling down to <see cref="maxTextureSide"/>.</summary>
    public int imageWidth, imageHeight;
    /// <summary>The shown stereo photo carries a sound, extracted into "audio.mp4".</summary>
    public bool hasSound;
    /// <summary>Why the last photo could not be shown, as the photo screen says it; null when it was.</summary>
    public string? problem;
    /// <summary>How many photos the loader has put on the screens.</summary>
    public int photosShown;

    protected override void Awake()
    {
        maxTextureSide = SystemInfo.maxTextureSize;
        vrControl = Keys.VRControl.Read() == 1;
        PanelPaths paths = vrControl ? PanelPaths.Viewer(ViewingMode.Current) : PanelPaths.Flat(ViewingMode.Current);
        projectionText = World.Current.Find(paths.FullPath(paths.ProjectionStatus), includeInactive: true)?.GetComponent<Text>();
        loadingText = vrControl ? loading3D : loading;
        noticeInUse = vrControl ? notice3D : notice;
        if (vrControl) canvasVR = GameObject.Find(PanelNames.ViewerCanvas);
        else canvas = GameObject.Find(PanelNames.FlatCanvas);
        if (Panel() is { } panel)
        {
            panel.pantallaL = pantallaL3603D;
            panel.pantallaR = pantallaR3603D;
        }
        // The decoding begins while the rest of the scene starts; Init takes it over.
        string p = Keys.SelectedFile.Read();
        if (p.Length > 0) early = (p, Begin(p, IsStereo(p)));
    }

    /// <summary>The lite panel in use: the viewer panel on "CanvasVR" with "VRControl" 1, else the flat one on "Canvas".</summary>
    public ControlPanel? Panel() => vrControl
        ? canvasVR?.GetComponents<ControlPanel>().FirstOrDefault(p => p.GetType() == typeof(UIVRLite))
        : canvas?.GetComponents<ControlPanel>().FirstOrDefault(p => p.GetType() == typeof(UILite));

    protected override void Start()
    {
        pantallaL = pantallaL3603D;
        pantallaR = pantallaR3603D;
        Init();
    }

    /// <summary>(Re)loads the photo named by "SelectedFile" and lists its folder.</summary>
    public void Init()
    {
        Show(loadingText, true);
        ShowProblem(null);
        string p = Keys.SelectedFile.Read();
        shownIs3D = is3D;
        is3D = IsStereo(p);
        StartCoroutine(Loader(p, is3D, WorkFor(p, is3D)));
        ListFolder(p);
        Panel()?.PhotoChanged();
    }

    /// <summary>A panorama camera's stereo photo, its right eye in its XMP.</summary>
    public static bool IsStereo(string path) => path.EndsWith("vr.jpg", StringComparison.OrdinalIgnoreCase);

    public static readonly string[] PhotoExtensions = { ".png", ".jpeg", ".jpg" };

    public static bool IsPhoto(string name) => PhotoExtensions.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The folder's photos in name order, as the players walk a folder's videos and a file
    /// manager shows them (the order the disk lists them in is no order a user can follow), and
    /// the photo's place among them. A folder that cannot be listed leaves the walk empty.
    /// </summary>
    void ListFolder(string p)
    {
        pathDirectory = Path.GetDirectoryName(p) ?? "";
        pathFiles = new List<string>();
        currentIndex = -1;
        try
        {
            string folder = pathDirectory.Length == 0 ? "." : pathDirectory;
            pathFiles = Directory.GetFiles(folder, "*", SearchOption.TopDirectoryOnly)
                .Where(IsPhoto)
                .OrderBy(n => Path.GetFileName(n), NameOrder.Instance)
                .ToList();
            string wanted = Path.GetFullPath(p);
            currentIndex = pathFiles.FindIndex(n => Path.GetFullPath(n) == wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"CameraCardboard: the folder {pathDirectory} cannot be listed ({e.Message}); next and previous stay on this photo");
            // Why the photo itself cannot be shown, when it cannot, says more.
            if (problem is null) ShowProblem($"The folder {Path.GetFileName(pathDirectory)} cannot be listed: next and previous stay on this photo");
        }
    }

    public void NextFile() => StepTo(PlayList.Next(currentIndex, pathFiles.Count));

    public void PreviousFile() => StepTo(PlayList.Previous(currentIndex, pathFiles.Count));

    void StepTo(int index)
    {
        if (pathFiles.Count == 0) return;
        currentIndex = index;
        // The list holds plain paths, as the browsers store them: nothing in them is escaped.
        Keys.SelectedFile.Write(pathFiles[currentIndex]);
        StopAllCoroutines();
        DropInFlight();
        StopSound();
        Init();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
        UploadFullSize();
    }

    /// <summary>Back to the browser the photo came from: the source screen for the gallery and other apps, else the own file browser.</summary>
    public void Back()
    {
        StopSound();
        SceneManager.LoadScene(Keys.BrowserMode.Read() == Gallery ? SceneNames.BrowserMode : SceneNames.Browser);
    }

    /// <summary>The scene's "Audio" object's sound, looked up once.</summary>
    PhotoSound? Sound => sound ??= GameObject.Find("Audio")?.GetComponent<PhotoSound>();
    PhotoSound? sound;

    /// <summary>Plays "audio.mp4" from the data folder on the scene's "Audio" object, through the full player's engine.</summary>
    public void LoadAudio() => Sound?.Play(Path.Combine(Application.persistentDataPath, ExtractXMP.AudioFile));

    public void StopSound() => Sound?.Stop();

    /// <summary>Whether the sound of the photo is playing.</summary>
    public bool SoundPlaying => Sound?.Playing == true;

    /// <summary>The photo screen's message, or none.</summary>
    void ShowProblem(string? text)
    {
        problem = text;
        if (noticeInUse is null) return;
        noticeInUse.SetActive(text is not null);
        if (text is not null && noticeInUse.transform.Find("Text")?.GetComponent<Text>() is { } label) label.text = text;
    }

    static void Show(GameObject? go, bool shown) => go?.SetActive(shown);
}
