/*
 * Checks that input captured by an overlay stays hidden from everything outside it, and that a key
 * involved in the capture stays hidden until it is released. Tests queue input, step a frame to
 * apply it, and then read it through views: ViewFor picks the view by an object's place in the
 * hierarchy, Outside is what a reader beyond the capture root gets, and the input state itself is
 * raw. The static Input class reads as an outsider here.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Input;

public class InputCaptureTests
{
    /// <summary>
    /// Puts three flags into words: "down held" is a fresh press, "held" a later frame, "up" the
    /// release, and an empty text means nothing is seen.
    /// </summary>
    static string Seen(InputView v, KeyCode k) =>
        $"{(v.GetKeyDown(k) ? "down " : "")}{(v.GetKey(k) ? "held " : "")}{(v.GetKeyUp(k) ? "up" : "")}".Trim();

    [Fact]
    public void The_key_that_closes_an_overlay_never_reaches_the_scene_even_after_the_overlay_let_go()
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        InputState input = host.World.Input;
        var overlay = new GameObject("Overlay");
        var button = new GameObject("Button");
        // Being a child of the captured root, the button shows that a capture covers descendants
        // as well.
        button.transform.SetParent(overlay.transform, false);
        var scene = new GameObject("Scene");
        InputCapture capture = input.Capture(overlay);
        var outside = new List<string>();
        var inside = new List<string>();
        void Frame(Action? queue = null)
        {
            queue?.Invoke();
            host.Step();
            // Joins two outside readers, so a bare "|" means that neither saw the key.
            outside.Add(Seen(input.ViewFor(scene), KeyCode.Escape) + "|" + Seen(input.Outside, KeyCode.Escape));
            inside.Add(Seen(input.ViewFor(button), KeyCode.Escape));
        }
        Frame(() => input.QueueKey(KeyCode.Escape, true));
        capture.Dispose();             // the overlay closes on the press, in the same frame
        Frame();
        Frame(() => input.QueueKey(KeyCode.Escape, false));
        Frame();
        Frame(() => input.QueueKey(KeyCode.Escape, true));
        // The four empty frames are the press under capture, the key still held, its release, and
        // an idle frame. Only the new press in the fifth frame gets through.
        Assert.Equal(new[] { "|", "|", "|", "|", "down held|down held" }, outside);
        // The overlay saw its own press while it held the input; afterwards it is outside like any other reader.
        Assert.Equal("down held", inside[0]);
    }

    [Fact]
    public void A_key_held_when_the_capture_starts_is_hidden_until_released_and_other_keys_come_back_at_once()
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        InputState input = host.World.Input;
        var overlay = new GameObject("Overlay");
        input.QueueKey(KeyCode.Space, true);
        host.Step();
        // Even a capture that ends at once hides the keys held at that moment. Space stays hidden
        // while it is down, whereas A is pressed afterwards and shows.
        input.Capture(overlay).Dispose();
        input.QueueKey(KeyCode.A, true);
        host.Step();
        Assert.False(input.Outside.GetKey(KeyCode.Space));
        Assert.Equal("down held", Seen(input.Outside, KeyCode.A));
        Assert.True(input.Outside.anyKeyDown);
        Assert.True(input.GetKey(KeyCode.Space));  // the raw state is unchanged
    }

    [Fact]
    public void A_fresh_press_in_the_frame_right_after_the_hidden_release_reaches_the_scene()
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        InputState input = host.World.Input;
        var overlay = new GameObject("Overlay");
        InputCapture capture = input.Capture(overlay);
        input.QueueKey(KeyCode.Return, true);
        host.Step();
        capture.Dispose();
        input.QueueKey(KeyCode.Return, false);
        host.Step();
        // The release is hidden too, and the hiding ends with it, so a press in the very next
        // frame counts as new.
        Assert.Equal("", Seen(input.Outside, KeyCode.Return));
        input.QueueKey(KeyCode.Return, true);
        host.Step();
        Assert.Equal("down held", Seen(input.Outside, KeyCode.Return));
        Assert.True(input.Outside.anyKeyDown);
    }

    [Fact]
    public void Buttons_scroll_and_any_key_are_hidden_outside_and_a_destroyed_root_ends_the_capture()
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        InputState input = host.World.Input;
        var overlay = new GameObject("Overlay");
        // The handle is not kept, because this capture is ended by destroying its root.
        input.Capture(overlay);
        input.QueuePointerButton(0, true, new Vector2(5f, 5f));
        input.QueueScroll(2f);
        host.Step();
        // The full name is needed because plain "Input" would mean this test's own namespace.
        Assert.False(Udoriz.Engine.Input.GetMouseButtonDown(0) || Udoriz.Engine.Input.anyKeyDown);
        Assert.Equal(0f, Udoriz.Engine.Input.mouseScrollDelta);
        Assert.Equal(2f, input.ViewFor(overlay).mouseScrollDelta);
        // The pointer's position is not hidden, unlike its buttons and scrolling.
        Assert.Equal(new Vector3(5f, 5f, 0f), Udoriz.Engine.Input.mousePosition);
        EngineObject.DestroyImmediate(overlay);
        input.QueuePointerButton(0, false, new Vector2(5f, 5f));
        host.Step();
        Assert.Null(input.CaptureRoot);
        Assert.False(Udoriz.Engine.Input.GetMouseButtonUp(0));   // its release still belongs to the overlay
        input.QueueKey(KeyCode.B, true);
        host.Step();
        Assert.True(Udoriz.Engine.Input.GetKeyDown(KeyCode.B));
    }
}
