/*
 * Checks that a menu which stays on screen adds no managed allocations to a frame. The test builds
 * the same menu under a screen canvas or a world canvas, points at a button by mouse or by gaze,
 * and steps a headless host whose renderer is PaintingBackend. After a warm-up it makes sure that
 * painting and hit-testing really happen, then compares the bytes of fifty frames with those of an
 * empty world. The backend must not allocate itself, or its own bytes would be blamed on the UI.
 */
using Udoriz.TestSupport;
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

/// <summary>A menu left on screen is laid out, hit-tested and painted every frame: that must not feed the garbage collector.</summary>
public class SteadyUiFrameTests : IDisposable
{
    /// <summary>Paints every canvas as the window's renderer does, into a painter that keeps nothing.</summary>
    sealed class PaintingBackend : IRenderBackend, IUIPainter
    {
        /// <summary>
        /// Set by the first quad and not reset. The test reads it because a menu that is not
        /// painted would pass the count without proving anything.
        /// </summary>
        public bool painted;

        public void RenderFrame(World world)
        {
            IReadOnlyList<GameObject> objects = world.Objects;
            // Indexed loops on purpose: foreach over an IReadOnlyList can allocate an enumerator,
            // which would count against the UI.
            for (int i = 0; i < objects.Count; i++)
            {
                IReadOnlyList<Component> components = objects[i].Components;
                for (int j = 0; j < components.Count; j++)
                {
                    if (components[j] is IOverlayDrawable { Visible: true } overlay) overlay.DrawOverlay(this);
                    // A world drawable is painted once per enabled camera that sees its layer, so
                    // twice with the two eyes of the gaze case.
                    if (components[j] is ICameraPassDrawable { Visible: true } inWorld)
                        for (int k = 0; k < objects.Count; k++)
                            if (objects[k].GetComponent<Camera>() is { isActiveAndEnabled: true } cam && cam.Sees(inWorld.Layer)) inWorld.DrawForCamera(cam, this);
                }
            }
        }

        public void Blit(Texture source, RenderTexture destination, Material? material) { }
        public void DrawQuad(in Vector3 bl, in Vector3 tl, in Vector3 tr, in Vector3 br, Texture? texture, Rect uv, Color color) => painted = true;
        public void SetClip(Rect? pixels) { }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the host and its world are not
    /// shared between pointers.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly PaintingBackend backend = new();
    public void Dispose() => host.Dispose();

    /// <summary>Pictures, labels, buttons in a faded group, a slider, a toggle and a scroll view of laid-out items.</summary>
    static void Menu(RectTransform root)
    {
        var picture = new Texture2D(4, 4);
        Rect("Background", root, Vector2.zero, new Vector2(600, 500), typeof(Image)).gameObject.GetComponent<Image>()!.sprite = picture;
        RectTransform panel = Rect("Panel", root, new Vector2(-150, 0), new Vector2(200, 480), typeof(CanvasGroup));
        panel.gameObject.GetComponent<CanvasGroup>()!.alpha = 0.8f;
        for (int i = 0; i < 10; i++)
        {
            // Ten buttons, 40 high and 45 apart, from y 200 down to -205. The pointer positions in
            // the test depend on these numbers.
            Button b = Button($"Button{i}", panel, new Vector2(0, 200 - 45 * i), new Vector2(180, 40));
            Text label = Stretch("Label", b.transform, typeof(Text)).gameObject.GetComponent<Text>()!;
            label.text = $"<b>Option</b> {i}";
            label.alignment = TextAnchor.MiddleCenter;
        }
        Rect("Slider", root, new Vector2(150, 200), new Vector2(200, 20), typeof(Image), typeof(Slider));
        Toggle toggle = Rect("Toggle", root, new Vector2(150, 160), new Vector2(30, 30), typeof(Image), typeof(Toggle)).gameObject.GetComponent<Toggle>()!;
        toggle.graphic = Rect("Check", toggle.transform, Vector2.zero, new Vector2(20, 20), typeof(Image)).gameObject.GetComponent<Image>();

        RectTransform view = Rect("Scroll", root, new Vector2(150, -60), new Vector2(200, 300), typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        RectTransform content = Rect("Content", view, Vector2.zero, new Vector2(0, 0), typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        // Anchored along the view's top edge with the pivot at the top, so the content takes the
        // view's width and grows downwards as the fitter sets its height.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.gameObject.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        content.gameObject.GetComponent<VerticalLayoutGroup>()!.childForceExpandHeight = false;
        for (int i = 0; i < 8; i++)
        {
            // Sized zero here because the layout group places the items; their height comes from
            // the LayoutElement below. Eight of 60 make at least 480, more than the 300 of the
            // view, so there is something to scroll and to mask.
            RectTransform item = Rect($"Item{i}", content, Vector2.zero, Vector2.zero, typeof(Image), typeof(Button));
            Text t = Stretch("Title", item, typeof(Text)).gameObject.GetComponent<Text>()!;
            t.text = $"A title long enough to wrap onto a second line, number {i}";
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
        }
        view.gameObject.GetComponent<ScrollRect>()!.content = content;
    }

    // "captured": the mouse menu under an overlay that holds the input, with a key held across the capture.
    public static TheoryData<string> Pointers => new() { "mouse", "gaze", "captured" };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void Steady_frames_of_a_menu_allocate_nothing(string pointer)
    {
        host.Scenes.Register("menu", () =>
        {
            if (pointer is "mouse" or "captured")
            {
                Menu(ScreenCanvas().rectTransform);
                EventSystem();
                return;
            }
            // The canvas's layer and the eyes' culling mask both come from this number; if they
            // differed, the eyes would not see the menu.
            int ui = LayerMask.NameToLayer("UI");
            var canvasGo = new GameObject("CanvasVR", typeof(RectTransform), typeof(Canvas)) { layer = ui };
            var canvas = (RectTransform)canvasGo.transform;
            canvasGo.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
            canvas.sizeDelta = new Vector2(800, 600);
            canvas.position = new Vector3(0, 0, 2);
            // 800 by 600 at this scale is 1.6 by 1.2 units, two units in front of the eyes.
            canvas.localScale = Vector3.one * 0.002f;
            Menu(canvas);
            var es = new GameObject("EventSystem", typeof(EventSystem), typeof(GazeInputModule)).GetComponent<GazeInputModule>()!;
            foreach (float x in new[] { -0.03f, 0.03f })
            {
                Camera eye = new GameObject("Eye", typeof(Camera)).GetComponent<Camera>()!;
                eye.transform.position = new Vector3(x, 0, 0);
                // At the canvas, two units away, the ray has moved by (-0.3, 0.2). From an eye at
                // x -0.03 that is (-0.33, 0.2), or (-165, 100) in canvas units. The panel is
                // centred on x -150 and Button2 spans y 90 to 130, so the gaze rests on it.
                eye.transform.rotation = Quaternion.LookRotation(new Vector3(-0.3f, 0.2f, 2f)); // onto a button
                eye.cullingMask = 1 << ui;
                eye.rect = new Rect(x < 0 ? 0f : 0.5f, 0f, 0.5f, 1f);
                new GameObject("Dot", typeof(GazePointer)).transform.SetParent(eye.transform, false);
                es.cameras.Add(eye);
            }
        });
        host.Start("menu");
        host.World.Renderer = backend;
        // The screen's middle plus the panel's x offset and the first button's y offset: (490,
        // 560).
        host.World.Input.QueuePointerMove(new Vector2(640 - 150, 360 + 200)); // over the first button
        if (pointer == "captured")
        {
            // The key goes down in a frame of its own before the capture and no release is queued,
            // so it is still held when the overlay takes the input.
            host.World.Input.QueueKey(KeyCode.Space, true);
            host.Step();
            host.World.Input.Capture(new GameObject("Overlay"));
        }
        // Warm-up, so that what is built once, such as the first layout, is not counted.
        host.Step(100);
        Assert.True(backend.painted, "the menu is painted");
        Assert.True(EventSystem.current!.IsPointerOverGameObject(), "the pointer rests on a control");

        // Against the frames of an empty world, so only what the UI adds counts.
        long empty;
        // The bare host gets the same warm-up and the same number of frames, so the two counts
        // differ by the menu alone.
        using (var bare = new HeadlessHost())
        {
            bare.Scenes.Register("empty", () => { });
            bare.Start("empty");
            bare.Step(100);
            empty = BytesOfFrames(bare, 50);
        }
        Assert.Equal(empty, BytesOfFrames(host, 50));
    }

    static long BytesOfFrames(HeadlessHost h, int frames)
    {
        return Allocations.LeastOf(() => h.Step(frames));
    }
}
