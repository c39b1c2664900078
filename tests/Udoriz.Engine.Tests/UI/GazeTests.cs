/*
 * Drives a gaze input module from a head with two eye cameras and checks hovering, clicking,
 * slider dragging, hits per eye and timed aiming. The constructor builds the scene and runs one
 * frame, so the shared camera, module and control fields are set before a test body starts. Tests
 * then mix LookAt, which turns the head, with ViewerButton, which queues a press or a release.
 * Both step a frame, so assertions after them see the result. Names of clicked buttons gather in
 * clicks.
 */
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

/// <summary>
/// A world canvas 2 m ahead of the viewer, 0.002 m per canvas unit, on the UI layer, gazed at
/// by eye cameras that draw only that layer.
/// </summary>
public class GazeTests : IDisposable
{
    const float Unit = 0.002f, Distance = 2f;
    static readonly int UILayer = LayerMask.NameToLayer("UI");
    readonly HeadlessHost host = new();
    readonly List<string> clicks = new();
    Camera left = null!, right = null!;
    GazeInputModule gaze = null!;
    Button button = null!;
    Slider slider = null!;

    public GazeTests()
    {
        host.Scenes.Register("vr", () =>
        {
            var head = new GameObject("Head");
            left = Eye("LCameraVR", head, -0.03f, new Rect(0, 0, 0.5f, 1));
            // The eyes stand 0.06 m apart, which is 30 canvas units, and each draws to one half of
            // the window's width.
            right = Eye("RCameraVR", head, 0.03f, new Rect(0.5f, 0, 0.5f, 1));

            var canvasGo = new GameObject("CanvasVR", typeof(RectTransform), typeof(Canvas)) { layer = UILayer };
            var canvasRect = (RectTransform)canvasGo.transform;
            canvasGo.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
            // At 0.002 m per unit this makes 1.6 × 1.2 m, with the upper edge 300 units above the
            // centre.
            canvasRect.sizeDelta = new Vector2(800, 600);
            canvasRect.position = new Vector3(0, 0, Distance);
            canvasRect.localScale = Vector3.one * Unit;

            button = Button("Play", canvasRect, Vector2.zero, new Vector2(100, 50), clicks);
            RectTransform s = Rect("Posicion", canvasRect, new Vector2(0, -200), new Vector2(300, 20), typeof(Image), typeof(Slider));
            slider = s.gameObject.GetComponent<Slider>()!;
            slider.handleRect = Rect("Handle", Stretch("Handle Slide Area", s), Vector2.zero, new Vector2(10, 0), typeof(Image));

            var es = new GameObject("EventSystem", typeof(EventSystem), typeof(GazeInputModule));
            gaze = es.GetComponent<GazeInputModule>()!;
            // The right eye comes first in the list and is the one LookAt aims. The slider values
            // follow it: with the right eye at x = -75 the left one looks at about -105, which
            // would give 0.15 instead of the expected 0.25.
            gaze.cameras.Add(right);
            gaze.cameras.Add(left);
        });
        host.Start("vr");
        host.Step();
    }

    static Camera Eye(string name, GameObject head, float x, Rect viewport)
    {
        var go = new GameObject(name, typeof(Camera));
        go.transform.SetParent(head.transform, false);
        go.transform.localPosition = new Vector3(x, 0, 0);
        Camera cam = go.GetComponent<Camera>()!;
        cam.cullingMask = 1 << UILayer;
        cam.rect = viewport;
        return cam;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Turns the head so the right eye looks at a point of the canvas (canvas units from its centre).</summary>
    void LookAt(float x, float y)
    {
        Vector3 target = new(x * Unit, y * Unit, Distance);
        Transform head = right.transform.parent!;
        // The direction is taken from the eye's position before this turn. The eye sits 0.03 m
        // beside the head's axis, so turning the head moves it slightly and the gaze lands near
        // the target, not exactly on it. Assertions on hits and slider values therefore need a
        // tolerance.
        head.rotation = Quaternion.LookRotation(target - right.transform.position);
        host.Step();
    }

    /// <summary>
    /// Sends one press or one release and runs the frame that handles it, so a full click takes two
    /// calls. Mouse0 goes through the pointer queue and other keys through the key queue.
    /// </summary>
    void ViewerButton(bool pressed, KeyCode key = KeyCode.Mouse0)
    {
        if (key == KeyCode.Mouse0) host.World.Input.QueuePointerButton(0, pressed, new Vector2(17, 23)); // where the mouse is does not matter
        else host.World.Input.QueueKey(key, pressed);
        host.Step();
    }

    [Fact]
    public void The_gaze_hovers_what_the_head_turns_to_and_the_viewer_button_clicks_it()
    {
        LookAt(0, 0);
        Assert.Equal("Play", gaze.gazedObject?.name);
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);

        LookAt(0, 300 + 20); // just above the canvas
        Assert.Null(gaze.gazedObject);
        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);

        // The button reaches 50 units sideways and 25 up from the centre, so (40, 20) is near its
        // corner but still on it.
        LookAt(40, 20);
        ViewerButton(true);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        ViewerButton(false);
        ViewerButton(true, KeyCode.Return);
        ViewerButton(false, KeyCode.Return);
        ViewerButton(true);
        LookAt(300, 100);  // looked away before letting go: no click
        ViewerButton(false);

        Assert.Equal("Play,Play", string.Join(",", clicks));
    }

    [Fact]
    public void Holding_the_viewer_button_on_a_slider_drags_it_as_the_head_turns()
    {
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The slider spans x from -150 to 150, so -75 gives (-75 + 150) / 300 = 0.25 and 75 gives
        // 0.75. Its lower edge is at y = -210, which puts the later look at y = -260 well off it.
        LookAt(-75, -200);  // a quarter along
        ViewerButton(true);
        Near(0.25f, slider.value, 0.01f);
        LookAt(75, -260);   // three quarters, and below the slider: the drag holds
        Near(0.75f, slider.value, 0.01f);
        ViewerButton(false);
        LookAt(75, -200);

        Near(0.75f, slider.value, 0.01f);
        // Exactly two notifications are expected, one for the press and one for the turn. The
        // release and the look back at the slider must add none.
        Assert.Collection(values, v => Near(0.25f, v, 0.01f), v => Near(0.75f, v, 0.01f));
        Assert.Equal("Handle", gaze.gazedObject?.name);
        // The handle's parent is the slide area and that one's parent is the slider, hence the two
        // steps up.
        Assert.Equal(slider.transform, gaze.gazedObject!.transform.parent!.parent);
    }

    [Fact]
    public void Each_eye_keeps_its_own_hit_for_its_pointer_dot()
    {
        var dotR = new GameObject("Pointer1", typeof(GazePointer));
        dotR.transform.SetParent(right.transform, false);
        var dotL = new GameObject("Pointer2", typeof(GazePointer));
        dotL.transform.SetParent(left.transform, false);

        LookAt(0, 0);

        Assert.True(gaze.TryGetHit(left, out RaycastResult l));
        Assert.True(gaze.TryGetHit(right, out RaycastResult r));
        Assert.Equal(left, l.camera);
        Near(new Vector3(0, 0, Distance), r.worldPosition, 1e-3f);
        // The eyes sit at -0.03 and 0.03 on the head's own x axis, so the left hit lies 0.06 m
        // from the right one along that axis.
        Near(r.worldPosition - right.transform.right * 0.06f, l.worldPosition, 2e-3f); // the eyes look in parallel
        Near(Distance, dotR.transform.position.z, 0.01f);
        Assert.True(dotR.transform.position.z < Distance, "the dot stands in front of the canvas");
        Near(l.worldPosition.x, dotL.transform.position.x, 1e-3f);

        // Facing backwards leaves the canvas behind the viewer, so the eye has no hit and its dot
        // rests 2 m ahead of it.
        right.transform.parent!.rotation = Quaternion.LookRotation(Vector3.back);
        host.Step(2);
        Assert.False(gaze.TryGetHit(right, out _));
        Near(right.transform.position + right.transform.forward * 2f, dotR.transform.position);
    }

    [Fact]
    public void An_aimed_gaze_clicks_what_it_aims_at_without_turning_the_head_and_then_looks_ahead_again()
    {
        LookAt(300, 100); // off every control
        Quaternion head = right.transform.parent!.rotation;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // Two frames of aim cover one press and one release, as each ViewerButton call steps one
        // frame. The extra step after the second pair lets that aim run out, and the gaze returns
        // to the head's direction at (300, 100), where there is no control.
        gaze.AimAt(new Vector3(0, 0, Distance), frames: 2);
        ViewerButton(true);
        ViewerButton(false);
        gaze.AimAt(new Vector3(75 * Unit, -200 * Unit, Distance), frames: 2);
        ViewerButton(true);
        ViewerButton(false);
        host.Step();

        Assert.Equal("Play", string.Join(",", clicks));
        Assert.Collection(values, v => Near(0.75f, v, 0.01f));
        Assert.Equal(head, right.transform.parent!.rotation);
        Assert.Null(gaze.gazedObject);
    }
}
