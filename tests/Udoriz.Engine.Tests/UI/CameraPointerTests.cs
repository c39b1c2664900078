/*
 * Sets up a scene with two eye cameras side by side, an off-screen camera and a world canvas with
 * one button, then sends pointer positions in window pixels through it. The constructor starts the
 * scene and steps once, so each test begins with a running event system. The tests check which
 * camera a position belongs to, that a click arrives, and that the viewports meet without a gap.
 */
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

/// <summary>
/// The mouse on a world canvas through side-by-side eye cameras (a 1280 × 720 window), with an
/// off-screen camera of higher depth looking at the same canvas.
/// </summary>
public class CameraPointerTests : IDisposable
{
    /// <summary>
    /// World units per canvas unit: the 1400 × 600 canvas measures 2.8 × 1.2 in the world.
    /// </summary>
    const float Unit = 0.002f;
    static readonly int UILayer = LayerMask.NameToLayer("UI");
    readonly HeadlessHost host = new();
    readonly List<string> clicks = new();

    public CameraPointerTests()
    {
        host.Scenes.Register("vr", () =>
        {
            Eye("L", -0.03f, new Rect(0f, 0f, 0.5f, 1f));
            Eye("R", 0.03f, new Rect(0.5f, 0f, 0.5f, 1f));
            Camera offscreen = Eye("Offscreen", 0f, new Rect(0f, 0f, 1f, 1f));
            // Rendering to a texture is what must keep this camera away from the mouse: its full
            // viewport and higher depth would otherwise win everywhere.
            offscreen.targetTexture = new RenderTexture(1280, 720);
            offscreen.depth = 5f;

            // Wide enough that each eye's inner edge still looks at it.
            var canvasGo = new GameObject("CanvasVR", typeof(RectTransform), typeof(Canvas), typeof(Image)) { layer = UILayer };
            var canvasRect = (RectTransform)canvasGo.transform;
            canvasGo.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
            canvasRect.sizeDelta = new Vector2(1400, 600);
            canvasRect.position = new Vector3(0f, 0f, 2f);
            canvasRect.localScale = Vector3.one * Unit;
            Button("Play", canvasRect, Vector2.zero, new Vector2(100, 50), clicks);
            EventSystem();
        });
        host.Start("vr");
        host.Step();
    }

    static Camera Eye(string name, float x, Rect viewport)
    {
        Camera cam = new GameObject(name, typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(x, 0f, 0f);
        cam.cullingMask = 1 << UILayer;
        cam.rect = viewport;
        return cam;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The left viewport covers x from 0 up to but not including 640, the right one from 640 to
    /// 1280.
    /// </summary>
    [Theory]
    [InlineData(639f, "L")]
    [InlineData(640f, "R")]   // the column both viewports border belongs to the right one only
    [InlineData(960f, "R")]
    public void The_pointer_casts_only_through_the_window_camera_under_it(float x, string camera)
    {
        var results = new List<RaycastResult>();
        EventSystem es = EventSystem.current!;
        es.RaycastAll(new PointerEventData(es) { position = new Vector2(x, 360f) }, results);

        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(results);
        Assert.All(results, r => Assert.Equal(camera, r.camera?.name));
    }

    [Fact]
    public void A_click_through_an_eye_camera_reaches_the_world_canvas_button()
    {
        // The middle of the right viewport. That camera stands at x = 0.03, so it looks 0.03 /
        // 0.002 = 15 canvas units right of the button's centre, well within its half width of 50.
        Click(host, new Vector2(960f, 360f));
        Assert.Equal("Play", string.Join(",", clicks));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1281, 721)]
    [InlineData(1279, 3)]
    public void Eye_viewports_are_whole_pixels_that_tile_the_window(int width, int height)
    {
        // An odd width has no whole half: 1281 / 2 = 640.5. Both eyes must round the shared edge
        // to the same pixel, or a column would be left out or drawn twice.
        host.World.Screen.SetSize(width, height);
        Rect l = GameObject.Find("L")!.GetComponent<Camera>()!.pixelRect, r = GameObject.Find("R")!.GetComponent<Camera>()!.pixelRect;
        Assert.Equal(l.xMax, r.xMin);
        Assert.Equal((0f, (float)width, (float)height), (l.xMin, r.xMax, r.height));
        // With the outer edges at 0 and the window's width, a whole left width makes the right one
        // whole too.
        Assert.Equal(MathF.Round(l.width), l.width);
    }
}
