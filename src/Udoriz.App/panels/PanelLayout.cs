using Udoriz.App.Panels.Layout;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// Builds the two panel canvases of a playback scene: "CanvasVR" (world space, drawn by the
/// viewer rig's two canvas cameras) and "Canvas" (screen space), with every object the panels
/// look up, the scene's event system and the viewer's canvas controller. Called by the scene
/// builder after the viewer rig exists. Both canvases are made from the same page builders;
/// each canvas's <see cref="PanelCanvas"/> says how it differs.
/// </summary>
public static partial class PanelLayout
{
    /// <summary>Where the viewer panel stands from the head, and its scene units per canvas unit.</summary>
    public const float ViewerDistance = 0.76f, ViewerScale = 0.002f;

    public const string LeftCanvasCamera = PanelNames.LeftCanvasCamera, RightCanvasCamera = PanelNames.RightCanvasCamera;

    /// <summary>Draws the panels' pictures on a worker, ahead of the first screen that shows them (called as the window opens).</summary>
    public static void Preload() => Shapes.Preload();

    /// <summary>Builds the canvases with every kind's panels, those the scene switches on for <paramref name="playingMode"/> enabled.</summary>
    public static void Build(ViewingMode scene, bool curved, int playingMode)
    {
        Camera? left = GameObject.Find(LeftCanvasCamera)?.GetComponent<Camera>();
        Camera? right = GameObject.Find(RightCanvasCamera)?.GetComponent<Camera>();

        GameObject viewer = BuildCanvas(PanelCanvas.Viewer(scene));
        GameObject flat = BuildCanvas(PanelCanvas.Flat(scene));
        foreach (PlayerKind kind in PlayerKinds.In(scene))
        {
            AddPanel(viewer, kind.ViewerPanel, curved, kind.OnFromTheStart(playingMode));
            AddPanel(flat, kind.FlatPanel, curved, kind.OnFromTheStart(playingMode));
        }

        var events = new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule), typeof(GazeInputModule));
        GazeInputModule gaze = events.GetComponent<GazeInputModule>()!;
        // The right eye first: its pointer is the panel's main one.
        if (right is not null) gaze.cameras.Add(right);
        if (left is not null) gaze.cameras.Add(left);
        gaze.viewerKey = KeyCode.Return;
        gaze.enabled = false;

        if (GameObject.Find(PanelNames.Rig) is { } rig)
        {
            ViewerCanvasController controller = rig.AddComponent<ViewerCanvasController>();
            controller.gazeModule = gaze;
            controller.enabled = false;
        }

        // Made after the canvas, so the dots are drawn over it.
        GazeLook(PanelNames.LeftPointer, left);
        GazeLook(PanelNames.RightPointer, right);
    }

    static void AddPanel(GameObject canvas, Type type, bool curved, bool enabled)
    {
        var panel = (ControlPanel)canvas.AddComponent(type);
        panel.pantallaCurva = curved;
        panel.enabled = enabled;
    }

    static void GazeLook(string path, Camera? eye)
    {
        if (GameObject.Find(path) is not { } pointer) return;
        var dot = new GameObject("Dot") { layer = SceneLayers.UI };
        dot.transform.SetParent(pointer.transform, false);
        GazeDot look = dot.AddComponent<GazeDot>();
        look.eye = eye;
        look.material = new Material(Shader.Find("UI/Default")!) { color = Color.white };
    }

    static GameObject BuildCanvas(PanelCanvas d)
    {
        GameObject go = d.World
            ? new GameObject(d.Root, typeof(RectTransform), typeof(Canvas)) { layer = SceneLayers.UI }
            : new GameObject(d.Root, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        Canvas canvas = go.GetComponent<Canvas>()!;
        var root = (RectTransform)go.transform;
        if (d.World)
        {
            canvas.renderMode = RenderMode.WorldSpace;
            root.sizeDelta = new Vector2(480f, 400f);
            root.position = new Vector3(0f, 0f, ViewerDistance);
            root.rotation = Quaternion.identity;
            root.localScale = Vector3.one * ViewerScale;
        }
        else
        {
            CanvasScaler scaler = go.GetComponent<CanvasScaler>()!;
            scaler.referenceResolution = new Vector2(1280f, 720f);
        }

        MainPage(root, d);
        SettingsPage(root, d);
        SubtitlePage(root, d);
        ResetCounter(root, d);
        BufferingNotice(root, d);
        ResumeNotice(root, d);
        Message(root, d);
        if (d.ViewerControls) PanelToggle(root);
        if (d.ViewerControls) LockBar(root);
        return go;
    }
}

/// <summary>
/// What one panel canvas is: which root, which space, where the transport controls and the file
/// name hang, which objects it has beyond the shared ones, and how its main page is arranged.
/// </summary>
public sealed record PanelCanvas
{
    public required string Root { get; init; }
    public required bool World { get; init; }
    /// <summary>The object under "PanelControles" that holds play, pause, previous and the position slider; none for the page itself.</summary>
    public string? TransportHolder { get; init; }
    public bool NextFileUnderPause { get; init; }
    public bool FileNameUnderPosition { get; init; }
    /// <summary>The panel-mode button and the "VRControl" toggle of the gaze panel.</summary>
    public bool ViewerControls { get; init; }
    /// <summary>The frame-sequential 3D sliders "TimeStep" and "Rayas".</summary>
    public bool EffectSliders { get; init; }
    /// <summary>The photo viewer's projection, turn and sound buttons.</summary>
    public bool PhotoControls { get; init; }
    /// <summary>The flat bar's volume slider and full-screen button in its transport row.</summary>
    public bool BarControls { get; init; }
    /// <summary>The main page as one card in the middle (the viewer panel), else a bar along the bottom with the geometry rows at the top right.</summary>
    public bool CardPage { get; init; }

    public static PanelCanvas Viewer(ViewingMode scene) => new()
    {
        Root = PanelNames.ViewerCanvas,
        World = true,
        FileNameUnderPosition = true,
        ViewerControls = true,
        PhotoControls = scene.Photo,
        CardPage = true,
    };

    public static PanelCanvas Flat(ViewingMode scene) => new()
    {
        Root = PanelNames.FlatCanvas,
        World = false,
        TransportHolder = PanelNames.TransportBar,
        // The photo viewer hides the pause button, not next.
        NextFileUnderPause = !scene.Photo,
        BarControls = true,
        EffectSliders = scene.Effects,
        PhotoControls = scene.Photo,
    };
}
