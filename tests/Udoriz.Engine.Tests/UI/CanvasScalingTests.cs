/*
 * Checks how rects get their place: first a screen canvas that scales with the window, from
 * reference units to pixels to a click, then the arithmetic of anchors, pivot and offsets on a
 * rect whose parent is a plain RectTransform. Expected values are in pixels where PixelRect is
 * used and in parent or world units elsewhere.
 */
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

public class CanvasScalingTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The reference size is 1280 × 720. For 2560 × 720 the base-2 logarithms of the ratios are 1
    /// and 0; their mean 0.5 gives 2^0.5 ≈ 1.41421.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.41421f)] // twice as wide, as high: halfway on the log scale
    public void The_screen_canvas_is_the_window_in_reference_units(int width, int height, float scale)
    {
        // Filled in by the scene's callback, which runs during host.Start, so they are not usable
        // before it.
        Canvas canvas = null!;
        RectTransform corner = null!, centred = null!;
        var clicks = new List<string>();
        host.Scenes.Register("ui", () =>
        {
            canvas = ScreenCanvas();
            EventSystem();
            corner = Button("corner", canvas.transform, Vector2.zero, new Vector2(100, 50), clicks).GetComponent<RectTransform>()!;
            // Anchors and pivot all at the top right, so the button's corner stays on the window's
            // corner at any size.
            corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.one;
            centred = Rect("centred", canvas.transform, new Vector2(10, 0), new Vector2(40, 40));
        });
        host.Start("ui");
        // The size changes after the scene is built, and the values below are read without a step
        // in between, so they must already follow the new window.
        Screen.SetResolution(width, height, false);

        Near(scale, canvas.scaleFactor, 1e-4f);
        Near(width / scale, canvas.rectTransform.rect.width, 0.01f);
        Near(height / scale, canvas.rectTransform.rect.height, 0.01f);
        Rect c = PixelRect(corner);
        Near(width, c.xMax, 0.01f);
        Near(height, c.yMax, 0.01f);
        Near(100 * scale, c.width, 0.01f);
        Near(width / 2f + 10 * scale, PixelRect(centred).center.x, 0.01f);

        host.Step();
        // 40 units in and 20 down from the corner, inside the 100 × 50 button at any scale.
        Click(host, new Vector2(width - 40 * scale, height - 20 * scale));
        Assert.Equal("corner", string.Join(",", clicks));
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_a_rect_in_its_parent()
    {
        host.Scenes.Register("ui", () => { });
        host.Start("ui");
        var parent = new GameObject("parent", typeof(RectTransform));
        var p = (RectTransform)parent.transform;
        p.sizeDelta = new Vector2(400, 200);
        // Puts the parent's local origin at its lower left corner, so its area runs from (0, 0) to
        // (400, 200).
        p.pivot = Vector2.zero;
        RectTransform r = Rect("r", p, Vector2.zero, Vector2.zero);

        // Stretched over the right half, inset by 10 on every side.
        r.anchorMin = new Vector2(0.5f, 0f);
        r.anchorMax = Vector2.one;
        r.offsetMin = new Vector2(10, 10);
        r.offsetMax = new Vector2(-10, -10);
        // The anchors span x 200 to 400 and y 0 to 200; inset by 10 that is 210 to 390 and 10 to
        // 190. The rect is 180 on each side, measured from its central pivot, which sits at (300,
        // 100).
        Assert.Equal(new Rect(-90, -90, 180, 180), r.rect);
        Near(new Vector3(300, 100, 0), r.localPosition);

        // Turned and scaled with its parent, the corners follow in the world.
        parent.transform.localRotation = Quaternion.Euler(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, named before the turn.
        Near(parent.transform.TransformPoint(new Vector3(210, 10, 0)), corners[0]);
        Near(parent.transform.TransformPoint(new Vector3(390, 190, 0)), corners[2]);

        // Moving the rect through its local position keeps the anchors and shifts the anchored position.
        r.localPosition = new Vector3(250, 100, 0);
        // The local x went from 300 to 250 while the anchors stood still, so the anchored position
        // goes from 0 to −50.
        Near(-50f, r.anchoredPosition.x);
        // The anchors stay stretched over 200 units, so a width of 100 has to be reached by making
        // the size delta −100.
        r.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Near(100f, r.rect.width);
    }
}
