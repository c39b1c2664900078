using Udoriz.App.Panels;
using Udoriz.App.Panels.Layout;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The photo viewer's scene: "Player" with the viewer and the mode selector (no video player),
/// the viewer rig of the playback scenes, four pairs of eye screens on two shared materials
/// (the flat one, the flat side-by-side one, the panorama spheres and the side-by-side 360°
/// spheres), the panoramas' border bars, the lite panels on both canvases, and on each canvas a
/// loading indicator and the photo screen's message.
/// </summary>
public static class CameraCardboardScene
{
    /// <summary>The spheres' scale: a radius of 0.5, where the border bars' heights (1.5 / the photo's width over height) meet a panorama's band.</summary>
    public const float SphereScale = 0.5f;
    /// <summary>Side of a border bar: wider than the panorama sphere at any height.</summary>
    public const float BarSize = 3f;

    public const string Notice = "PhotoNotice", NoticeBack = "Back", Loading = "Loading";

    static readonly Rect Whole = new(0f, 0f, 1f, 1f), LeftHalf = new(0f, 0f, 0.5f, 1f), RightHalf = new(0.5f, 0f, 0.5f, 1f);
    // The right eye's 360° window runs u from 0 down to −0.5; its material's mirrored window brings it to 0.5..1.
    static readonly Rect MirroredHalf = new(0f, 0f, -0.5f, 1f);

    public static void Build()
    {
        ViewingMode mode = ViewingMode.Of(SceneNames.CameraCardboard);
        var player = new GameObject("Player") { layer = SceneLayers.Hidden };
        CameraCardboard viewer = player.AddComponent<CameraCardboard>();
        player.AddComponent<ExtractXMP>();
        player.AddComponent<ModeSelector>();
        new GameObject("Audio").AddComponent<PhotoSound>();

        (Camera left, Camera right) = PlaybackScene.ViewerRig();
        viewer.materialL = EyeMaterial("PhotoL");
        viewer.materialR = EyeMaterial("PhotoR");

        float width = ScreenMeshes.FittingWidth(PlaybackScene.ScreenDistance, PlaybackScene.FieldOfView, PlaybackScene.WindowAspect / 2f);
        viewer.pantallaL2D = Flat("Pantalla2DL", left, viewer.materialL, Whole, width);
        viewer.pantallaR2D = Flat("Pantalla2DR", right, viewer.materialR, Whole, width);
        viewer.pantallaL3D = Flat("Pantalla3DL", left, viewer.materialL, LeftHalf, width);
        viewer.pantallaR3D = Flat("Pantalla3DR", right, viewer.materialR, RightHalf, width);
        // The pair the viewer starts on carries the tags the panels look the screens up by.
        viewer.pantallaL3603D = Sphere("Pantalla360L", left, viewer.materialL, Whole, "PantallaL");
        viewer.pantallaR3603D = Sphere("Pantalla360R", right, viewer.materialR, Whole, "PantallaR");
        viewer.pantallaSBSCurvaL = Sphere("PantallaSBSCurvaL", left, viewer.materialL, LeftHalf);
        viewer.pantallaSBSCurvaR = Sphere("PantallaSBSCurvaR", right, viewer.materialR, MirroredHalf);
        viewer.pantallasL = [viewer.pantallaL2D, viewer.pantallaL3D, viewer.pantallaL3603D, viewer.pantallaSBSCurvaL];
        viewer.pantallasR = [viewer.pantallaR2D, viewer.pantallaR3D, viewer.pantallaR3603D, viewer.pantallaSBSCurvaR];
        // Only the projection's pair shows; the viewer switches them.
        foreach (GameObject screen in viewer.pantallasL.Concat(viewer.pantallasR))
            if (screen != viewer.pantallaL3603D && screen != viewer.pantallaR3603D) screen.SetActive(false);

        var black = new Material(Shader.Find("Unlit/Color")!) { color = Color.black };
        viewer.bordeArribaL = Bar("BordeArribaL", SceneLayers.LeftEye, black, top: true);
        viewer.bordeAbajoL = Bar("BordeAbajoL", SceneLayers.LeftEye, black, top: false);
        viewer.bordeArribaR = Bar("BordeArribaR", SceneLayers.RightEye, black, top: true);
        viewer.bordeAbajoR = Bar("BordeAbajoR", SceneLayers.RightEye, black, top: false);

        PanelLayout.Build(mode, curved: true, Keys.PlayingMode.Read());
        if (GameObject.Find(PanelNames.FlatCanvas)?.transform is RectTransform flat)
        {
            viewer.loading = LoadingIndicator.Build(flat, Loading);
            viewer.notice = PhotoNotice(flat, viewer, Vector2.zero, new Vector2(760f, 84f));
        }
        if (GameObject.Find(PanelNames.ViewerCanvas)?.transform is RectTransform world)
        {
            viewer.loading3D = LoadingIndicator.Build(world, Loading);
            viewer.notice3D = PhotoNotice(world, viewer, new Vector2(0f, 245f), new Vector2(440f, 100f));
        }
    }

    static Material EyeMaterial(string name)
    {
        // Dark until the photo comes, never the glare of an empty white texture.
        var none = new Texture2D(1, 1) { name = "NoPhotoYet" };
        none.SetPixels32([new Color32(0, 0, 0, 255)]);
        none.Apply();
        return new Material(Shader.Find("Unlit/HSBCImagenes")!) { name = name, mainTexture = none };
    }

    static GameObject Flat(string name, Camera eye, Material material, Rect window, float width)
    {
        GameObject screen = Screen(name, eye, material, ScreenMeshes.For(ScreenShape.Flat, window), curved: false);
        screen.transform.position = new Vector3(0f, 0f, PlaybackScene.ScreenDistance);
        screen.transform.localScale = new Vector3(width, width * PlaybackScene.StartRatio, 1f);
        return screen;
    }

    static GameObject Sphere(string name, Camera eye, Material material, Rect window, string? tag = null)
    {
        GameObject screen = Screen(name, eye, material, ScreenMeshes.For(ScreenShape.Sphere, window), curved: true);
        if (tag is not null) screen.tag = tag;
        screen.transform.localScale = Vector3.one * SphereScale;
        return screen;
    }

    static GameObject Screen(string name, Camera eye, Material material, Mesh mesh, bool curved)
    {
        bool left = eye.name == "LCamera";
        var screen = new GameObject(name) { layer = left ? SceneLayers.LeftEye : SceneLayers.RightEye };
        screen.AddComponent<MeshFilter>().mesh = mesh;
        screen.AddComponent<MeshRenderer>().sharedMaterial = material;
        Pantalla surface = screen.AddComponent<Pantalla>();
        surface.camara = eye.gameObject;
        surface.pantallaCurva = curved;
        return screen;
    }

    /// <summary>A black square lying flat, its face toward the eye at the middle: above it for a top bar, below for a bottom one.</summary>
    static GameObject Bar(string name, int layer, Material material, bool top)
    {
        var bar = new GameObject(name) { layer = layer };
        bar.AddComponent<MeshFilter>().mesh = Meshes.Quad();
        bar.AddComponent<MeshRenderer>().sharedMaterial = material;
        bar.transform.rotation = Quaternion.Euler(top ? -90f : 90f, 0f, 0f);
        bar.transform.localScale = new Vector3(BarSize, BarSize, 1f);
        bar.SetActive(false);
        return bar;
    }

    /// <summary>The photo screen's message: why the photo cannot be shown, and a button back to the browser.</summary>
    static GameObject PhotoNotice(RectTransform canvas, CameraCardboard viewer, Vector2 position, Vector2 size)
    {
        GameObject notice = ScreenUi.Notice(canvas, Notice, "", position, size);
        ((RectTransform)notice.transform.Find("Text")!).Fill(left: 66f, right: 140f);
        var button = new Vector2(116f, 48f);
        Button back = ScreenUi.Wide(notice.transform, NoticeBack, Shapes.ChevronLeft, "Back", Vector2.zero, button, fontSize: 17);
        ((RectTransform)back.transform).At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), button, new Vector2(1f, 0.5f));
        back.onClick.AddListener(viewer.Back);
        notice.SetActive(false);
        return notice;
    }
}
