/*
 * Checks what the engine hands back after an object that something still refers to has been
 * destroyed, by a scene load or by a direct call to Destroy. Both tests register builder callbacks
 * with a headless host, start a scene and step frames before they assert. The builders store their
 * objects in captured locals, so that later assertions can compare against the same instances.
 * xUnit makes a new instance of the class per test, which gives each test its own host, ended by
 * Dispose.
 */
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

/// <summary>A destroyed object compares equal to null: the UI treats references to one as unset.</summary>
public class DestroyedReferenceTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void After_scene_loads_the_current_event_system_is_the_live_one_or_none()
    {
        EventSystem? first = null, second = null;
        host.Scenes.Register("first", () => first = EventSystem());
        host.Scenes.Register("second", () => second = EventSystem());
        host.Scenes.Register("none", () => { });
        host.Start("first");
        host.Step();
        Assert.Same(first, EventSystem.current);

        SceneManager.LoadScene("second");
        host.Step();
        Assert.Same(second, EventSystem.current);
        // The local still holds the C# object after its scene has gone, which is what lets the
        // test ask it for its state.
        Assert.True(first!.IsDestroyed);

        SceneManager.LoadScene("none");
        host.Step();
        Assert.Null(EventSystem.current);
    }

    [Fact]
    public void Destroyed_targets_viewports_and_gaze_cameras_fall_back_to_their_defaults()
    {
        Button button = null!;
        ScrollRect scroll = null!;
        Camera own = null!, other = null!;
        GazePointer dot = null!;
        host.Scenes.Register("ui", () =>
        {
            Canvas canvas = ScreenCanvas();
            button = Button("button", canvas.transform, Vector2.zero, new Vector2(100, 40));
            // The graphic sits on a separate object, so it can be destroyed while the button and
            // the button's own Image live on.
            button.targetGraphic = Rect("elsewhere", canvas.transform, Vector2.zero, new Vector2(10, 10), typeof(Image)).gameObject.GetComponent<Image>();
            scroll = Rect("scroll", canvas.transform, Vector2.zero, new Vector2(100, 100), typeof(ScrollRect)).gameObject.GetComponent<ScrollRect>()!;
            scroll.viewport = Rect("view", canvas.transform, Vector2.zero, new Vector2(50, 50));
            own = new GameObject("own", typeof(Camera)).GetComponent<Camera>()!;
            own.transform.position = new Vector3(5f, 0f, 0f);
            other = new GameObject("other", typeof(Camera)).GetComponent<Camera>()!;
            dot = new GameObject("dot", typeof(GazePointer)).GetComponent<GazePointer>()!;
            dot.transform.SetParent(own.transform, false);
            // The dot is a child of one camera but told to use another. The parent stands at x =
            // 5, so the final position shows which of the two it follows.
            dot.gazeCamera = other;
        });
        host.Start("ui");
        host.Step();

        EngineObject.Destroy(button.targetGraphic!.gameObject);
        EngineObject.Destroy(scroll.viewport!.gameObject);
        EngineObject.Destroy(other.gameObject);
        host.Step(2);

        Assert.Same(button.GetComponent<Image>(), button.targetGraphic);
        Assert.Null(scroll.viewport);
        Near(own.transform.position + own.transform.forward * dot.restDistance, dot.transform.position);
    }
}
