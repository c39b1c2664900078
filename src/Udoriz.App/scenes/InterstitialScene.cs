using Udoriz.App.Panels.Layout;
using Udoriz.App.Presentation;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Viewer;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "InterstitialScene" scene, where the notice to put the phone into the viewer leads: the
/// viewer rig as the playback scenes build it, and a cube "AdvrCube" ahead that head tracking
/// turns the view to, with the house card of tips on the face it shows the viewer.
/// Escape goes back to "MainMenu".
/// </summary>
internal static class InterstitialScene
{
    public const float FieldOfView = 80f;
    // Straight ahead: the gyroscope path does not turn to it, and the view starts there anyway.
    public static readonly Vector3 CubePlace = new(0f, 0f, 3f);
    const float CubeSize = 1.8f, CardScale = 0.0025f;

    public static void Build()
    {
        var rig = new GameObject("VR_Camera");
        var head = new GameObject("VRCamera");
        head.transform.SetParent(rig.transform, false);
        Eye(head, "L", new Rect(0f, 0f, 0.5f, 1f));
        Eye(head, "R", new Rect(0.5f, 0f, 0.5f, 1f));
        rig.AddComponent<GyroCameraController>().enabled = false;
        rig.AddComponent<CardboardHead>().trackPosition = false;
        rig.AddComponent<VRCamera>().enabled = false;

        Cube();
        new GameObject("Exit").AddComponent<InterstitialExit>();
    }

    static void Eye(GameObject head, string side, Rect viewport)
    {
        var eye = new GameObject(side + "Camera") { tag = "Camara" + side };
        eye.transform.SetParent(head.transform, false);
        Camera camera = eye.AddComponent<Camera>();
        camera.rect = viewport;
        camera.fieldOfView = FieldOfView;
        camera.backgroundColor = new Color(0.03f, 0.035f, 0.05f);
        // An empty canvas camera, as head tracking prepares one beside each eye.
        var canvasEye = new GameObject(side + "CameraVR");
        canvasEye.transform.SetParent(eye.transform, false);
        Camera canvasCamera = canvasEye.AddComponent<Camera>();
        canvasCamera.cullingMask = 0;
        canvasCamera.rect = viewport;
        canvasCamera.depth = 1f;
        canvasCamera.clearFlags = CameraClearFlags.Depth;
    }

    /// <summary>Six faces of a cube, a shade apart so its edges read without light; its front faces the viewer.</summary>
    static void Cube()
    {
        var cube = new GameObject("AdvrCube");
        cube.transform.position = CubePlace;
        cube.transform.rotation = Quaternion.LookRotation(CubePlace.normalized);
        float h = CubeSize / 2f;
        (string name, Vector3 at, Vector3 turn, float shade)[] faces =
        {
            ("Front", new(0f, 0f, -h), Vector3.zero, 0.20f),
            ("Back", new(0f, 0f, h), new(0f, 180f, 0f), 0.12f),
            ("Left", new(-h, 0f, 0f), new(0f, 90f, 0f), 0.15f),
            ("Right", new(h, 0f, 0f), new(0f, -90f, 0f), 0.15f),
            ("Top", new(0f, h, 0f), new(90f, 0f, 0f), 0.26f),
            ("Bottom", new(0f, -h, 0f), new(-90f, 0f, 0f), 0.09f),
        };
        foreach (var (name, at, turn, shade) in faces)
        {
            var face = new GameObject(name);
            face.transform.SetParent(cube.transform, false);
            face.transform.localPosition = at;
            face.transform.localRotation = Quaternion.Euler(turn);
            face.AddComponent<MeshFilter>().mesh = Meshes.Quad(CubeSize, CubeSize);
            face.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")!)
            {
                color = new Color(shade * 0.8f, shade * 0.9f, shade * 1.2f),
            };
        }
        Card(cube.transform, h);
    }

    /// <summary>The house card as a world canvas just in front of the cube's front face.</summary>
    static void Card(Transform cube, float half)
    {
        var canvasObject = new GameObject("Card", typeof(RectTransform), typeof(Canvas));
        canvasObject.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        var canvas = (RectTransform)canvasObject.transform;
        canvas.SetParent(cube, false);
        canvas.localPosition = new Vector3(0f, 0f, -half - 0.01f);
        canvas.sizeDelta = new Vector2(680f, 680f);
        canvas.localScale = new Vector3(CardScale, CardScale, CardScale);

        HouseCard card = HouseAds.TipsCard;
        Ui.Text(canvas, "Kicker", card.Kicker.ToUpperInvariant(), 22, Theme.AccentText, bold: true)
            .rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(640f, 34f), new Vector2(0.5f, 1f));
        Ui.Text(canvas, "Title", card.Title, 44, Theme.TextColor, bold: true)
            .rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(640f, 60f), new Vector2(0.5f, 1f));
        // The canvas is 680 units square: the first line's middle is 194 below its top.
        ScreenUi.Table(canvas, card.Lines, 20, 18, firstY: 146f, step: 52f, maxWidth: 650f);
        Ui.Text(canvas, "Back", "Escape: back to the menu", 20, Theme.Muted)
            .rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(640f, 30f), new Vector2(0.5f, 0f));
    }
}

/// <summary>Escape, the Back key, leaves the scene for the main menu.</summary>
internal sealed class InterstitialExit : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape)) SceneManager.LoadScene(SceneNames.MainMenu);
    }
}
