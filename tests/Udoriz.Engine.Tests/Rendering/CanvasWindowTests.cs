/*
 * Draws real canvases in the test window and checks the pixels and the layout count. The first
 * test puts an oversized image and a glyph under a mask covering the left half of the window, then
 * samples points inside and outside it. The second records the frame number of each layout on a
 * screen canvas and a world-space canvas while two cameras look at their layer.
 */
using Udoriz.Engine.Tests.UI;
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>Real canvases in the window: glyphs from the font atlas, rect masks as scissors, layout once a frame.</summary>
[Collection("Window")]
public class CanvasWindowTests(WindowFixture window)
{
    /// <summary>A layout group that notes the frame of every layout it takes part in.</summary>
    sealed class LayoutLog : LayoutGroup
    {
        public readonly List<int> frames = new();
        internal override void CalculateAxis(int axis, out float min, out float preferred, out float flexible) => min = preferred = flexible = 0f;
        /// <summary>
        /// A layout handles the axes in separate calls, so noting only axis 0 gives one entry for
        /// each layout.
        /// </summary>
        internal override void SetChildrenAlongAxis(int axis) { if (axis == 0) frames.Add(Time.frameCount); }
    }

    [SkippableFact]
    public void A_screen_canvas_draws_text_from_the_atlas_and_its_mask_clips_what_overflows() => window.Run(scene =>
    {
        scene.Camera(new Rect(0f, 0f, 1f, 1f));
        Canvas canvas = UiKit.ScreenCanvas();
        RectTransform view = UiKit.Stretch("View", canvas.transform, typeof(RectMask2D));
        // The mask ends at half the window's width, so its centre is at x = 0.25 and x = 0.75 lies
        // outside it.
        view.anchorMax = new Vector2(0.5f, 1f);
        RectTransform fill = UiKit.Stretch("Fill", view, typeof(Image));
        fill.sizeDelta = new Vector2(1280f, 720f); // far past the mask on every side
        fill.gameObject.GetComponent<Image>()!.color = Color.red;
        Text label = UiKit.Stretch("Label", view, typeof(Text)).gameObject.GetComponent<Text>()!;
        label.text = "\u25A0"; // a filled square
        label.fontSize = 300;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.green;

        Shot shot = scene.Shoot();
        Near(Green, shot.At(0.25f, 0.5f), where: "the glyph");
        Near(Red, shot.At(0.05f, 0.1f), where: "inside the mask");
        Near(Black, shot.At(0.75f, 0.5f), where: "past the mask");
    });

    [SkippableFact]
    public void Screen_and_world_canvases_are_laid_out_once_a_frame() => window.Run(scene =>
    {
        int ui = LayerMask.NameToLayer("UI");
        scene.Camera(new Rect(0f, 0f, 0.5f, 1f), 1 << ui);
        // Both cameras see the UI layer, so a layout done per camera pass would log the same frame
        // twice.
        scene.Camera(new Rect(0.5f, 0f, 0.5f, 1f), 1 << ui);
        LayoutLog screen = UiKit.ScreenCanvas().gameObject.AddComponent<LayoutLog>();
        var worldGo = new GameObject("CanvasVR", typeof(RectTransform), typeof(Canvas), typeof(LayoutLog)) { layer = ui };
        worldGo.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        worldGo.transform.position = new Vector3(0f, 0f, 2f);
        worldGo.transform.localScale = Vector3.one * 0.002f;
        LayoutLog world = worldGo.GetComponent<LayoutLog>()!;
        UiKit.EventSystem();

        // The first frames take in the layouts caused by creating the objects; the logs are
        // cleared afterwards so that only steady frames count.
        scene.Frames(3);
        screen.frames.Clear();
        world.frames.Clear();
        int from = Time.frameCount;
        scene.Frames(3);

        // The counter still holds the last finished frame when it is read, so the next three are
        // from + 1 to from + 3. A repeated or skipped layout changes the list.
        int[] expected = { from + 1, from + 2, from + 3 };
        Assert.Equal(expected, screen.frames);
        Assert.Equal(expected, world.frames);
    });
}
