/*
 * Checks the quads that canvases emit, by calling their draw methods directly with a painter that
 * records each quad's corners, texture rectangle, colour and clip. The constructor starts an empty
 * scene, and each test builds its canvas afterwards and draws it without stepping a frame. Screen
 * canvases are read in window pixels, where the centre is (640, 360), and the world canvas in
 * world coordinates. Host and painter are new for every test, so the quad counts cover one draw
 * call.
 */
using Udoriz.Engine;
using static Udoriz.Engine.Tests.UI.UiKit;

namespace Udoriz.Engine.Tests.UI;

/// <summary>What canvases hand to the painter.</summary>
public class PaintTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly RecordingPainter painter = new();

    public PaintTests()
    {
        host.Scenes.Register("ui", () => { });
        host.Start("ui");
    }
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_screen_canvas_draws_in_pixels_with_group_alpha_and_mask_clips()
    {
        Canvas canvas = ScreenCanvas();
        RectTransform faded = Rect("faded", canvas.transform, new Vector2(-100, 0), new Vector2(50, 20), typeof(Image), typeof(CanvasGroup));
        faded.gameObject.GetComponent<Image>()!.color = new Color(1, 0, 0, 0.8f);
        faded.gameObject.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        RectTransform view = Rect("view", canvas.transform, new Vector2(200, 0), new Vector2(100, 100), typeof(RectMask2D));
        // This spans y from 380 to 420 while the mask ends at 410. On a screen canvas the quad
        // keeps its full size and carries the mask as its clip.
        Rect("inside", view, new Vector2(0, 40), new Vector2(100, 40), typeof(Image));
        // At y from 640 to 680 this lies wholly outside the mask, so no quad is expected for it,
        // just as for the fully transparent image below.
        Rect("outside", view, new Vector2(0, 300), new Vector2(100, 40), typeof(Image));
        Rect("invisible", canvas.transform, Vector2.zero, new Vector2(10, 10), typeof(Image)).gameObject.GetComponent<Image>()!.color = Color.clear;

        canvas.DrawOverlay(painter);

        Assert.Collection(painter.quads,
            q =>
            {
                Near(new Vector3(640 - 125, 350, 0), q.bl);
                Near(new Vector3(640 - 75, 370, 0), q.tr);
                // The image's own alpha of 0.8 is multiplied by the group's 0.5.
                Near(0.4f, q.color.a);
                Assert.Null(q.clip);
            },
            q =>
            {
                Near(new Vector3(790, 380, 0), q.bl);
                Assert.Equal(new Rect(790, 310, 100, 100), q.clip);
            });
        // A screen canvas takes part in the overlay pass and not in the camera pass.
        Assert.True(((IOverlayDrawable)canvas).Visible);
        Assert.False(((ICameraPassDrawable)canvas).Visible);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 150f)]
    public void A_filled_image_shows_its_fill_from_the_chosen_side(int origin, float left)
    {
        Canvas canvas = ScreenCanvas();
        Image bar = Rect("LockView", canvas.transform, Vector2.zero, new Vector2(200, 10), typeof(Image)).gameObject.GetComponent<Image>()!;
        bar.type = Image.Type.Filled;
        bar.fillOrigin = origin;
        bar.fillAmount = 0.25f;

        canvas.DrawOverlay(painter);

        var q = Assert.Single(painter.quads);
        // The bar runs from x = 540 to 740 and a quarter of it is 50 wide. Origin 0 shows 540 to
        // 590, origin 1 shows 690 to 740, where the texture rectangle starts at 150 / 200 = 0.75.
        // The picture is thus cut, not squeezed.
        Near(540 + left, q.bl.x);
        Near(540 + left + 50, q.tr.x);
        Assert.Equal(new Rect(left / 200f, 0, 0.25f, 1), q.uv);
    }

    [Theory]
    [InlineData(200f, 60f, 1f, 10f, 10f)]   // corners keep their 10 units, the middle stretches
    [InlineData(200f, 60f, 2f, 5f, 5f)]     // a picture drawn at twice the size: corners of 5 units
    [InlineData(12f, 60f, 1f, 6f, 10f)]     // narrower than both borders: the two shrink alike
    public void A_sliced_image_keeps_its_borders_and_stretches_its_middle(float width, float height, float pixelsPerUnit, float cornerWidth, float cornerHeight)
    {
        Canvas canvas = ScreenCanvas();
        Image panel = Rect("Card", canvas.transform, Vector2.zero, new Vector2(width, height), typeof(Image)).gameObject.GetComponent<Image>()!;
        panel.sprite = new Texture2D(40, 40);
        panel.type = Image.Type.Sliced;
        // 10 of the texture's 40 pixels on every side, so a corner covers a quarter of the texture
        // in both directions whatever size it is drawn at.
        panel.border = new Vector4(10, 10, 10, 10);
        panel.pixelsPerUnit = pixelsPerUnit;

        canvas.DrawOverlay(painter);

        // At a width of 12 the two corners of 6 use it all up. The middle column then has no width
        // and its three quads are left out, which leaves 6 of 9. The height of 60 has room for a
        // middle row in every case.
        bool middleColumn = width > 2 * cornerWidth;
        Assert.Equal(middleColumn ? 9 : 6, painter.quads.Count);
        var (bl, tr, uv, _, _) = painter.quads[0];   // the bottom-left corner
        Near(640 - width / 2, bl.x);
        Near(cornerWidth, tr.x - bl.x);
        Near(cornerHeight, tr.y - bl.y);
        Assert.Equal(new Rect(0, 0, 0.25f, 0.25f), uv);
        // Quads come row by row from the bottom left, so the last one is the top right corner and,
        // of nine, index 4 is the centre.
        var topRight = painter.quads[^1];
        Near(640 + width / 2, topRight.tr.x);
        Near(360 + height / 2, topRight.tr.y);
        Assert.Equal(new Rect(0.75f, 0.75f, 0.25f, 0.25f), topRight.uv);
        if (middleColumn)
        {
            var middle = painter.quads[4];
            Near(width - 2 * cornerWidth, middle.tr.x - middle.bl.x);
            Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), middle.uv);
        }
    }

    [Fact]
    public void A_world_canvas_cuts_quads_to_its_masks_and_turns_with_its_object()
    {
        var go = new GameObject("CanvasVR", typeof(RectTransform), typeof(Canvas));
        Canvas canvas = go.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.WorldSpace;
        var root = (RectTransform)go.transform;
        root.sizeDelta = new Vector2(400, 400);
        root.position = new Vector3(0, 0, 2);
        root.rotation = Quaternion.Euler(0, 90, 0);
        root.localScale = Vector3.one * 0.01f;
        RectTransform view = Rect("view", root, Vector2.zero, new Vector2(100, 100), typeof(RectMask2D));
        Rect("half out", view, new Vector2(50, 0), new Vector2(100, 20), typeof(Image)); // spans x 0..100 of a view ending at 50
        Rect("all out", view, new Vector2(0, 200), new Vector2(100, 20), typeof(Image));

        // No camera is given: the expected corners depend on the canvas's own transform alone.
        canvas.DrawForCamera(null!, painter);

        var q = Assert.Single(painter.quads);
        Near(root.TransformPoint(new Vector3(0, -10, 0)), q.bl);
        // The mask ends at x = 50, so the image from 0 to 100 loses its right half. Unlike on a
        // screen canvas, the quad itself becomes smaller, and its texture rectangle shrinks to
        // half the width to match.
        Near(root.TransformPoint(new Vector3(50, 10, 0)), q.tr);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), q.uv);
        Assert.True(((ICameraPassDrawable)canvas).Visible);
    }
}
