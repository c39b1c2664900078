using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Subtitles;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The scene data of a playback scene, one builder for all fifteen: the "Player" object, the
/// viewer rig with its eye and canvas cameras, the two eye screens, the subtitle holders and
/// the panel canvases. The scene's name is its viewing mode and decides the screens' shape.
/// </summary>
public static class PlaybackScene
{
    /// <summary>How far a flat screen stands in front of the head.</summary>
    public const float ScreenDistance = 0.895f;

    public static void Build(string scene)
    {
        bool curved = scene.Contains("180") || scene.Contains("360");

        var player = new GameObject("Player") { layer = SceneLayers.Hidden };
        player.AddComponent<MeshFilter>().mesh = Meshes.Quad();
        var renderer = player.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Cardboard/UnlitTexture")!);
        renderer.enabled = false;
        player.AddComponent<SubtitlePlayer>();
        player.AddComponent<QuibVideoPlayer>().enabled = false;
        player.AddComponent<ModeSelector>();

        var rig = new GameObject("VR_Camera");
        var head = new GameObject("VRCamera");
        head.transform.SetParent(rig.transform, false);
        Camera left = EyeCamera(head, "L", SceneLayers.LeftEyeMask, new Rect(0f, 0f, 0.5f, 1f));
        Camera right = EyeCamera(head, "R", SceneLayers.RightEyeMask, new Rect(0.5f, 0f, 0.5f, 1f));

        Screen(scene, "L", SceneLayers.LeftEye, left, renderer.sharedMaterial, curved);
        Screen(scene, "R", SceneLayers.RightEye, right, renderer.sharedMaterial, curved);
        SubtitleHolder("I", "L", SceneLayers.LeftEye);
        SubtitleHolder("D", "R", SceneLayers.RightEye);

        PanelLayout.Build(scene, curved);
    }

    static Camera EyeCamera(GameObject head, string side, int mask, Rect viewport)
    {
        var eye = new GameObject(side + "Camera") { tag = "Camara" + side };
        eye.transform.SetParent(head.transform, false);
        Camera camera = eye.AddComponent<Camera>();
        camera.cullingMask = mask;
        camera.rect = viewport;
        camera.fieldOfView = 80f;
        camera.backgroundColor = new Color(0f, 0f, 0f, 1f);

        var canvasEye = new GameObject(side + "CameraVR");
        canvasEye.transform.SetParent(eye.transform, false);
        Camera canvasCamera = canvasEye.AddComponent<Camera>();
        canvasCamera.cullingMask = SceneLayers.UIMask;
        canvasCamera.rect = viewport;
        canvasCamera.fieldOfView = 80f;
        canvasCamera.depth = 1f;
        canvasCamera.clearFlags = CameraClearFlags.Depth;

        var pointer = new GameObject(side == "L" ? "Pointer2" : "Pointer1") { layer = SceneLayers.UI };
        pointer.transform.SetParent(canvasEye.transform, false);
        pointer.AddComponent<GazePointer>().gazeCamera = canvasCamera;
        return camera;
    }

    static void Screen(string scene, string side, int layer, Camera eye, Material shared, bool curved)
    {
        var screen = new GameObject("Pantalla" + side) { tag = "Pantalla" + side, layer = layer };
        screen.AddComponent<MeshFilter>().mesh = Meshes.Quad();
        screen.AddComponent<MeshRenderer>().sharedMaterial = shared;
        screen.transform.position = new Vector3(0f, 0f, ScreenDistance);
        Pantalla surface = screen.AddComponent<Pantalla>();
        surface.camara = eye.gameObject;
        surface.pantallaCurva = curved;
    }

    static void SubtitleHolder(string eye, string side, int layer)
    {
        var holder = new GameObject("Subtitulos" + eye) { layer = layer };
        var text = new GameObject("CS" + eye, typeof(RectTransform), typeof(Canvas)) { layer = layer };
        text.transform.SetParent(holder.transform, false);
        text.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        var label = new GameObject("Text", typeof(RectTransform), typeof(Text)) { tag = "Subtitulo" + side, layer = layer };
        label.transform.SetParent(text.transform, false);
        var quad = new GameObject("PantallaSub" + eye) { layer = layer };
        quad.transform.SetParent(holder.transform, false);
        quad.AddComponent<MeshFilter>().mesh = Meshes.Quad();
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")!);
    }
}
