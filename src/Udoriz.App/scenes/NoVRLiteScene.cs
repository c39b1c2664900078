using Udoriz.App.Panels;
using Udoriz.App.Panels.Layout;
using Udoriz.App.Playback;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// "VRVerticalNoVR": a side-by-side video for two eyes without a viewer or head tracking, on the
/// lite player, worked by <see cref="UINoVR"/>. Each eye camera draws its half of the window and
/// sees its half of the frame; the panel's buttons are 3D objects on the panel layer, drawn and
/// hit through a camera of their own over the whole window; the three sliders lie on a touch bar
/// that fades. The right screen hangs from a holder turned half round, so the panel's turn slider
/// at its start value (180°) faces it to its eye, and the shift slider's start value (0.2) puts it
/// straight ahead.
/// </summary>
internal static class NoVRLiteScene
{
    public const string Name = SceneNames.NoVRLite;
    /// <summary>Where the 3D buttons stand from their camera, and their scene units per canvas unit.</summary>
    const float ButtonDistance = 2f, ButtonScale = 0.0024f;
    static readonly Vector2 ButtonSize = new(150f, 64f);

    public static void Build()
    {
        ViewingMode mode = ViewingMode.Of(Name);
        ScreenLayout layout = ScreenLayout.For(mode);

        var playerObject = new GameObject("Player") { layer = SceneLayers.Hidden };
        playerObject.AddComponent<MeshFilter>().mesh = Meshes.Quad();
        var renderer = playerObject.AddComponent<MeshRenderer>();
        var black = new Texture2D(1, 1) { name = "NoFrameYet" };
        black.SetPixels32(new[] { new Color32(0, 0, 0, 255) });
        black.Apply();
        renderer.sharedMaterial = new Material(Shader.Find("Cardboard/UnlitTexture")!) { mainTexture = black };
        renderer.enabled = false;
        MediaPlayerCtrl player = playerObject.AddComponent<MediaPlayerCtrl>();
        player.enabled = false;
        playerObject.AddComponent<StartsPlayer>();

        Camera left = Eye("LCamera", "CamaraL", SceneLayers.LeftEyeMask, new Rect(0f, 0f, 0.5f, 1f));
        Camera right = Eye("RCamera", "CamaraR", SceneLayers.RightEyeMask, new Rect(0.5f, 0f, 0.5f, 1f));
        var buttonsCamera = new GameObject("ButtonsCamera").AddComponent<Camera>();
        buttonsCamera.cullingMask = SceneLayers.UIMask;
        buttonsCamera.depth = 1f;
        buttonsCamera.clearFlags = CameraClearFlags.Depth;
        buttonsCamera.fieldOfView = 60f;

        float width = ScreenMeshes.FittingWidth(PlaybackScene.ScreenDistance, PlaybackScene.FieldOfView, PlaybackScene.WindowAspect / 2f);
        GameObject screenL = Screen("PantallaL", SceneLayers.LeftEye, layout.Left, renderer.sharedMaterial, width);
        screenL.transform.position = new Vector3(0f, 0f, PlaybackScene.ScreenDistance);
        var holder = new GameObject("PantallaRHolder");
        holder.transform.position = new Vector3(0.2f, 0f, PlaybackScene.ScreenDistance);
        holder.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        GameObject screenR = Screen("PantallaR", SceneLayers.RightEye, layout.Right, renderer.sharedMaterial, width);
        screenR.transform.SetParent(holder.transform, false);
        screenR.transform.localPosition = new Vector3(0.2f, 0f, 0f);
        screenR.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);

        _ = new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));
        var canvasObject = new GameObject(PanelNames.FlatCanvas, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var canvas = (RectTransform)canvasObject.transform;
        RectTransform bar = ScreenUi.Card(canvas, PanelNames.MainPage, Vector2.zero, new Vector2(980f, 150f));
        bar.At(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(980f, 150f), new Vector2(0.5f, 0.5f));
        CanvasGroup controles = bar.gameObject.AddComponent<CanvasGroup>();
        Slider turn = LabelledSlider(bar, "FOV", "Right screen turn", 46f);
        Slider shift = LabelledSlider(bar, "Distance", "Right screen shift", 0f);
        Slider position = LabelledSlider(bar, PanelNames.Position, "Position", -46f);

        var buttons = new GameObject("Buttons", typeof(RectTransform), typeof(Canvas)) { layer = SceneLayers.UI };
        buttons.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        var buttonsRect = (RectTransform)buttons.transform;
        buttonsRect.sizeDelta = new Vector2(1100f, 90f);
        buttonsRect.position = new Vector3(0f, 0.9f, ButtonDistance);
        buttonsRect.localScale = Vector3.one * ButtonScale;
        (string name, Texture2D? icon, string caption)[] faces =
        {
            ("Up", null, "FOV +"), ("Down", null, "FOV -"), ("Left", null, "Eyes in"), ("Right", null, "Eyes out"),
            ("Pausa", Shapes.Pause, "Pause"), ("Play", Shapes.Play, "Play"),
        };
        for (int i = 0; i < faces.Length; i++)
            ColliderButton(buttonsRect, faces[i].name, faces[i].icon, faces[i].caption, new Vector2((i - 2.5f) * (ButtonSize.x + 20f), 0f));

        UINoVR panel = new GameObject("UINoVR").AddComponent<UINoVR>();
        panel.camera = buttonsCamera;
        panel.layerUI = SceneLayers.UIMask;
        panel.cameraL = left;
        panel.cameraR = right;
        panel.player = player;
        panel.fov = turn;
        panel.distance = shift;
        panel.posicion = position;
        panel.pantallaL = screenL;
        panel.pantallaR = screenR;
        panel.controles = controles;
        panel.message = PanelLayout.Message(canvas, new Vector2(0f, 250f));
    }

    static Camera Eye(string name, string tag, int mask, Rect viewport)
    {
        Camera camera = new GameObject(name) { tag = tag }.AddComponent<Camera>();
        camera.cullingMask = mask;
        camera.rect = viewport;
        camera.fieldOfView = PlaybackScene.FieldOfView;
        camera.backgroundColor = new Color(0f, 0f, 0f, 1f);
        return camera;
    }

    static GameObject Screen(string name, int layer, Rect window, Material shared, float width)
    {
        var screen = new GameObject(name) { tag = name, layer = layer };
        screen.AddComponent<MeshFilter>().mesh = ScreenMeshes.For(ScreenShape.Flat, window);
        screen.AddComponent<MeshRenderer>().sharedMaterial = shared;
        screen.transform.localScale = new Vector3(width, width * PlaybackScene.StartRatio, 1f);
        return screen;
    }

    static Slider LabelledSlider(RectTransform bar, string name, string caption, float y)
    {
        ScreenUi.Label(bar, name + "Label", caption, 18, new Vector2(-340f, y), new Vector2(220f, 30f), Theme.Muted, TextAnchor.MiddleLeft);
        Slider slider = Ui.Slider(bar, name, Theme.Bar(28f, 28f), new Vector2(660f, 36f));
        ((RectTransform)slider.transform).At(new Vector2(0.5f, 0.5f), new Vector2(110f, y), new Vector2(660f, 36f));
        return slider;
    }

    /// <summary>A button of the shared look that only the panel's own ray cast reaches, through its box collider.</summary>
    static void ColliderButton(Transform parent, string name, Texture2D? icon, string caption, Vector2 position)
    {
        Button button = ScreenUi.Wide(parent, name, icon, caption, position, ButtonSize);
        button.gameObject.layer = SceneLayers.UI;
        foreach (Graphic g in button.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        BoxCollider box = button.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(ButtonSize.x, ButtonSize.y, 10f);
    }

    /// <summary>This scene has no mode selector: its lite player opens "SelectedFile" at once.</summary>
    internal sealed class StartsPlayer : Behaviour
    {
        protected override void Start()
        {
            if (GetComponent<MediaPlayerCtrl>() is not { } player) return;
            player.Init();
            player.enabled = true;
        }
    }
}
