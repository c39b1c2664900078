/*
 * Builds the game objects that the UI tests need and drives them through the host's input queue.
 * Stretch and Button go through Rect, so parenting and placement are decided in one place. The
 * gestures queue an input event and then step the host, so that a frame has handled the event by
 * the time they return. PixelRect and Near serve to compare the results.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.UI;

/// <summary>Small builders for UI trees and pointer gestures in headless scenes.</summary>
static class UiKit
{
    public static Canvas ScreenCanvas(string name = "Canvas")
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        return go.GetComponent<Canvas>()!;
    }

    /// <summary>A rect centred on its parent's centre (anchors and pivot in the middle) unless moved.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, params Type[] components)
    {
        // RectTransform comes first so that the object has it as its transform before the other
        // components are added; the cast below relies on it.
        var go = new GameObject(name, new[] { typeof(RectTransform) }.Concat(components).ToArray());
        var rt = (RectTransform)go.transform;
        // Passing false keeps the local values instead of the world position, so a scaled parent
        // scales the child.
        rt.SetParent(parent, false);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rect filling its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent, params Type[] components)
    {
        RectTransform rt = Rect(name, parent, Vector2.zero, Vector2.zero, components);
        // Anchors in the parent's corners with a size delta of zero give exactly the parent's
        // size.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        return rt;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        Button b = Rect(name, parent, position, size, typeof(Image), typeof(Button)).gameObject.GetComponent<Button>()!;
        if (clicks is not null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public static EventSystem EventSystem() => new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule)).GetComponent<EventSystem>()!;

    public static void Press(HeadlessHost host, Vector2 at) { host.World.Input.QueuePointerButton(0, true, at); host.Step(); }
    public static void Move(HeadlessHost host, Vector2 to) { host.World.Input.QueuePointerMove(to); host.Step(); }
    public static void Release(HeadlessHost host, Vector2 at) { host.World.Input.QueuePointerButton(0, false, at); host.Step(); }
    public static void Click(HeadlessHost host, Vector2 at) { Press(host, at); Release(host, at); }

    /// <summary>
    /// The step between the two events gives the key a frame of being down.
    /// </summary>
    public static void Key(HeadlessHost host, KeyCode key)
    {
        host.World.Input.QueueKey(key, true);
        host.Step();
        host.World.Input.QueueKey(key, false);
        host.Step();
    }

    /// <summary>The window-pixel rectangle a rect covers on a screen canvas.</summary>
    public static Rect PixelRect(RectTransform rt)
    {
        // Corners run clockwise from the bottom left, so 0 and 2 are opposite and suffice for the
        // rectangle.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].x, c[0].y, c[2].x - c[0].x, c[2].y - c[0].y);
    }

    /// <summary>
    /// A NaN fails here as well, since it is not less than or equal to the tolerance.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// Compares the distance between the points, not each axis by itself.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
