using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.Engine;
using Udoriz.Platform.Viewer;

namespace Udoriz.App.Scenes;

/// <summary>
/// The scene data of a playback scene, one builder for all fifteen: the "Player" object, the
/// viewer rig with its eye and canvas cameras, the two eye screens, the subtitle holders and
/// the panel canvases. The scene's name is its viewing mode and decides the screens' shape
/// and which part of the frame each eye sees.
/// </summary>
public static class PlaybackScene
{
    /// <summary>How far a flat screen stands in front of the head.</summary>
    public const float ScreenDistance = 0.895f;
    public const float FieldOfView = 80f;
    /// <summary>The window the screens are sized for; an eye has half of it.</summary>
    public const float WindowAspect = 1280f / 720f;
    /// <summary>A flat screen's height to width before the player knows the video's size.</summary>
    public const float StartRatio = 9f / 16f;

    // The effects scene's stripe sliders: the time step in milliseconds, the stripe count across a screen.
    public const float TimeStepMin = 16f, TimeStepMax = 1000f, TimeStepStart = 240f;
    public const float RayasMin = 2f, RayasMax = 640f, RayasStart = 320f;

    public static void Build(string scene)
    {
        ViewingMode mode = ViewingMode.Of(scene);
        ScreenLayout layout = ScreenLayout.For(mode);
        int playingMode = Keys.PlayingMode.Read();
        bool noViewer = mode.NoVR;

        var player = new GameObject("Player") { layer = SceneLayers.Hidden };
        player.AddComponent<MeshFilter>().mesh = Meshes.Quad();
        var renderer = player.AddComponent<MeshRenderer>();
        // Until the first frame the screens stay dark rather than glaring white in the viewer.
        renderer.sharedMaterial = new Material(Shader.Find("Cardboard/UnlitTexture")!) { mainTexture = Black() };
        renderer.enabled = false;
        player.AddComponent<SubtitlePlayer>();
        foreach (PlayerKind kind in PlayerKinds.In(mode))
            if (kind.Player is { } type) ((Behaviour)player.AddComponent(type)).enabled = kind.OnFromTheStart(playingMode);
        player.AddComponent<ModeSelector>();

        (Camera left, Camera right) = ViewerRig();
        if (noViewer) SingleView(left, right);

        // A flat screen fills its view across; without a viewer the view is the whole window.
        float width = ScreenMeshes.FittingWidth(ScreenDistance, FieldOfView, noViewer ? WindowAspect : WindowAspect / 2f);
        GameObject screenL = Screen("L", SceneLayers.LeftEye, left, renderer.sharedMaterial, layout, width, ScreenDistance);
        // With one view drawing both eye layers, the right screen lies a little nearer so the
        // view shows it whenever it is shown; scaled down by as much, it looks the same size.
        float rightDistance = mode.Effects ? ScreenDistance - 0.004f : ScreenDistance;
        GameObject screenR = Screen("R", SceneLayers.RightEye, right, renderer.sharedMaterial, layout, width * rightDistance / ScreenDistance, rightDistance);

        // Drawn over the screens: on a panorama the quad's corners lie beyond the sphere.
        var subtitles = new Material(Shader.Find("UI/Overlay")!);
        // How much taller each eye's picture is than the whole frame, for the same width.
        float eyeShape = MathF.Abs(layout.Left.height / layout.Left.width);
        float viewScale = SubtitleHolders.ViewScale(mode);
        SubtitleHolder("I", "L", SceneLayers.LeftEye, subtitles, eyeShape, viewScale);
        SubtitleHolder("D", "R", SceneLayers.RightEye, subtitles, eyeShape, viewScale);
        // The normal mode's SRT track; in the other modes it is not there at all.
        new GameObject("Subtitulos").AddComponent<Subtitulos>().gameObject.SetActive(playingMode == PlayerKinds.Normal.PlayingMode);

        PanelLayout.Build(mode, layout.Curved, playingMode);

        if (mode.Effects) Effects(screenL, screenR);
    }

    /// <summary>The viewer rig: the head that carries both eye cameras (each with its canvas camera and gaze pointer) and the head tracking.</summary>
    internal static (Camera left, Camera right) ViewerRig()
    {
        var rig = new GameObject("VR_Camera");
        var head = new GameObject("VRCamera");
        head.transform.SetParent(rig.transform, false);
        Camera left = EyeCamera(head, "L", SceneLayers.LeftEyeMask, new Rect(0f, 0f, 0.5f, 1f));
        Camera right = EyeCamera(head, "R", SceneLayers.RightEyeMask, new Rect(0.5f, 0f, 0.5f, 1f));
        HeadTracking(rig);
        return (left, right);
    }

    /// <summary>
    /// Both tracking components on the rig, which chooses one of them when it is made; the kit's
    /// gyro controller first, so the head reads each frame's attitude. The head turns in place:
    /// the screens and panoramas are built around where it stands.
    /// </summary>
    static void HeadTracking(GameObject rig)
    {
        rig.AddComponent<GyroCameraController>().enabled = false;
        rig.AddComponent<CardboardHead>().trackPosition = false;
        rig.AddComponent<VRCamera>().enabled = false;
    }

    static Camera EyeCamera(GameObject head, string side, int mask, Rect viewport)
    {
        var eye = new GameObject(side + "Camera") { tag = "Camara" + side };
        eye.transform.SetParent(head.transform, false);
        Camera camera = eye.AddComponent<Camera>();
        camera.cullingMask = mask;
        camera.rect = viewport;
        camera.fieldOfView = FieldOfView;
        camera.backgroundColor = new Color(0f, 0f, 0f, 1f);
        LensCorrection lens = eye.AddComponent<LensCorrection>();
        lens.LensCorrectionShader = Shader.Find("Hidden/LensCorrection");

        var canvasEye = new GameObject(side + "CameraVR");
        canvasEye.transform.SetParent(eye.transform, false);
        Camera canvasCamera = canvasEye.AddComponent<Camera>();
        canvasCamera.cullingMask = SceneLayers.UIMask;
        canvasCamera.rect = viewport;
        canvasCamera.fieldOfView = FieldOfView;
        canvasCamera.depth = 1f;
        canvasCamera.clearFlags = CameraClearFlags.Depth;

        var pointer = new GameObject(side == "L" ? "Pointer2" : "Pointer1") { layer = SceneLayers.UI };
        pointer.transform.SetParent(canvasEye.transform, false);
        pointer.AddComponent<GazePointer>().gazeCamera = canvasCamera;
        return camera;
    }

    /// <summary>
    /// Without a viewer there is one view over the whole window: the left eye camera draws both
    /// eye layers, so whatever switches the right screen still shows; the right eye camera and
    /// the viewer canvas's cameras are off. The objects stay, for the panels and head tracking.
    /// </summary>
    static void SingleView(Camera left, Camera right)
    {
        left.rect = new Rect(0f, 0f, 1f, 1f);
        left.cullingMask = SceneLayers.LeftEyeMask | SceneLayers.RightEyeMask;
        right.enabled = false;
        foreach (Camera eye in new[] { left, right })
            if (eye.transform.Find(eye.name + "VR")?.GetComponent<Camera>() is { } canvasCamera) canvasCamera.enabled = false;
    }

    static GameObject Screen(string side, int layer, Camera eye, Material shared, ScreenLayout layout, float width, float distance)
    {
        bool left = side == "L";
        float turn = left ? layout.LeftTurn : layout.RightTurn;
        var screen = new GameObject("Pantalla" + side) { tag = "Pantalla" + side, layer = layer };
        screen.AddComponent<MeshFilter>().mesh = ScreenMeshes.For(layout.Shape, left ? layout.Left : layout.Right, turn);
        screen.AddComponent<MeshRenderer>().sharedMaterial = shared;
        if (layout.Curved)
        {
            // A panorama surrounds the eye; the eye-distance slider moves it from there.
            screen.transform.rotation = Quaternion.Euler(0f, turn, 0f);
        }
        else
        {
            screen.transform.position = new Vector3(0f, 0f, distance);
            screen.transform.localScale = new Vector3(width, width * StartRatio, 1f);
        }
        Pantalla surface = screen.AddComponent<Pantalla>();
        surface.camara = eye.gameObject;
        surface.pantallaCurva = layout.Curved;
        return screen;
    }

    // Canvas units of the text subtitles: the font sizes of the subtitle page (10 to 30) read as in the panels.
    const float TextCanvasScale = 0.002f, TextAreaWidth = 650f, TextAreaHeight = 140f;
    /// <summary>The subtitle picture's edge over its font size (4 pixels at its largest, 76).</summary>
    const float SubtitleOutlineEm = 0.06f;

    /// <summary>How much wider one view's flat screen is than an eye's: what sits on it grows alike.</summary>
    public static float OneViewScale =>
        ScreenMeshes.FittingWidth(ScreenDistance, FieldOfView, WindowAspect) / ScreenMeshes.FittingWidth(ScreenDistance, FieldOfView, WindowAspect / 2f);

    /// <param name="scale">How much larger the screen is than an eye's (one view over the whole window).</param>
    static void SubtitleHolder(string eye, string side, int layer, Material shared, float eyeShape, float scale)
    {
        // Tagged so a player without subtitles hides them all.
        var holder = new GameObject("Subtitulos" + eye) { layer = layer, tag = "Subtitulos" };
        var text = new GameObject("CS" + eye, typeof(RectTransform), typeof(Canvas)) { layer = layer };
        text.transform.SetParent(holder.transform, false);
        text.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        // A canvas as wide as the screen hanging from the holder's place, its text at the bottom,
        // so at the default height the lines sit low on the picture as the track subtitles do.
        var area = (RectTransform)text.transform;
        area.sizeDelta = new Vector2(TextAreaWidth, TextAreaHeight);
        area.pivot = new Vector2(0.5f, 1f);
        area.localScale = Vector3.one * (TextCanvasScale * scale);
        var label = new GameObject("Text", typeof(RectTransform), typeof(Text)) { tag = "Subtitulo" + side, layer = layer };
        label.transform.SetParent(text.transform, false);
        var fill = (RectTransform)label.transform;
        fill.anchorMin = Vector2.zero;
        fill.anchorMax = Vector2.one;
        fill.sizeDelta = Vector2.zero;
        Text words = label.GetComponent<Text>()!;
        words.alignment = TextAnchor.LowerCenter;
        words.verticalOverflow = VerticalWrapMode.Overflow;
        words.fontSize = 19;
        // The edge the track and sidecar subtitles get from the plug-in's picture, so a chosen
        // file's lines read on a white picture as on a black one.
        words.outlineEm = SubtitleOutlineEm;
        var quad = new GameObject("PantallaSub" + eye) { layer = layer };
        quad.transform.SetParent(holder.transform, false);
        quad.AddComponent<MeshFilter>().mesh = SubtitleBand(eyeShape, scale);
        // Both eyes' quads show the one subtitle picture the player puts on the left one's
        // material; it is transparent where there is no text.
        quad.AddComponent<MeshRenderer>().sharedMaterial = shared;
    }

    /// <summary>
    /// The subtitle quad: a band 0.1 across and 0.05 high. The panels scale it by the size
    /// slider and the whole frame's height over width, so at the default size it is the lower
    /// half of a copy of the video frame about as wide as the screen, the subtitle picture drawn
    /// to its bottom edge. Where each eye sees half the frame, the band is moved so its bottom
    /// edge lies where the bottom of a frame shaped like the eye's picture would: lower for two
    /// pictures side by side, higher for two above each other.
    /// </summary>
    static Mesh SubtitleBand(float eyeShape, float scale)
    {
        Mesh band = Meshes.Quad(0.1f, 0.05f);
        float middle = 0.025f - 0.05f * eyeShape;
        band.vertices = band.vertices.Select(v => new Vector3(v.x, v.y + middle, v.z) * scale).ToArray();
        return band;
    }

    /// <summary>
    /// The experimental 3D effects: <see cref="Modo3D"/> with a stripe overlay just in front of
    /// each screen, a child of it on its eye's layer. The right overlay blinks with the right
    /// screen and the left one lies behind that screen, so the view shows one screen at a time
    /// with its own stripes, the right eye's filling the left eye's gaps.
    /// </summary>
    static void Effects(GameObject screenL, GameObject screenR)
    {
        Texture2D stripes = Stripes();
        GameObject rayasL = Overlay("RayasL", screenL, stripes, 0f);
        GameObject rayasR = Overlay("RayasR", screenR, stripes, 0.5f);

        WholeRange(Modo3D.TimeStepPath, TimeStepMin, TimeStepMax, TimeStepStart);
        WholeRange(Modo3D.RayasPath, RayasMin, RayasMax, RayasStart);

        Modo3D modo = new GameObject("Modo3D").AddComponent<Modo3D>();
        modo.pantallaL = screenL;
        modo.pantallaR = screenR;
        modo.rayasL = rayasL;
        modo.rayasR = rayasR;
    }

    static void WholeRange(string sliderPath, float min, float max, float start)
    {
        if (GameObject.Find(sliderPath)?.GetComponent<Slider>() is not { } slider) return;
        slider.wholeNumbers = true;
        slider.minValue = min;
        slider.maxValue = max;
        slider.value = start;
    }

    static GameObject Overlay(string name, GameObject screen, Texture2D stripes, float offset)
    {
        var overlay = new GameObject(name) { layer = screen.layer };
        overlay.transform.SetParent(screen.transform, false);
        overlay.transform.localPosition = new Vector3(0f, 0f, -0.002f);
        overlay.AddComponent<MeshFilter>().mesh = Meshes.Quad();
        overlay.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("UI/Default")!)
        {
            mainTexture = stripes,
            mainTextureScale = new Vector2(RayasStart, 1f),
            // The right eye's stripes fill the left eye's gaps.
            mainTextureOffset = new Vector2(offset, 0f),
        };
        return overlay;
    }

    static Texture2D Black()
    {
        var texture = new Texture2D(1, 1) { name = "NoFrameYet" };
        texture.SetPixels32(new[] { new Color32(0, 0, 0, 255) });
        texture.Apply();
        return texture;
    }

    /// <summary>One stripe period: a black column and a clear one, repeated by the material's scale.</summary>
    static Texture2D Stripes()
    {
        var texture = new Texture2D(2, 1) { name = "Rayas", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
        texture.SetPixels32(new[] { new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 0) });
        texture.Apply();
        return texture;
    }
}
