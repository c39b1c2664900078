/*
 * Checks the quads drawn through IUIPainter by reading colours back from a rendered window. Two
 * small behaviours play the part of the UI: one paints a rectangle in window pixels, the other a
 * square in world space for the camera it is given. A test body runs inside window.Run, sets up
 * cameras and drawables, and calls Shoot last, since the drawables are painted there. The shot is
 * then probed at points given as fractions of the window from the bottom left.
 */
using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>The UI's way in: quads painted in camera passes (world space) and over the window (pixels).</summary>
[Collection("Window")]
public class PainterTests(WindowFixture window)
{
    static readonly Rect WholeTexture = new(0f, 0f, 1f, 1f);

    sealed class OverlayRect : Behaviour, IOverlayDrawable
    {
        public Rect pixels;
        public Rect? clip;
        public Texture? texture;
        public Color color = Color.white;
        public int SortOrder { get; set; }
        public bool Visible => true;

        public void DrawOverlay(IUIPainter painter)
        {
            // Only a clipped one sets the clip, so unclipped ones share draws as a panel's quads do.
            if (clip is not null) painter.SetClip(clip);
            // Corners go bottom left, top left, top right, bottom right, so the texture rectangle
            // meets them the right way up.
            painter.DrawQuad(new Vector3(pixels.xMin, pixels.yMin), new Vector3(pixels.xMin, pixels.yMax),
                new Vector3(pixels.xMax, pixels.yMax), new Vector3(pixels.xMax, pixels.yMin), texture, WholeTexture, color);
            // Without this the clip would stay in force for the overlays painted next, which set
            // none of their own.
            if (clip is not null) painter.SetClip(null);
        }
    }

    sealed class WorldPanel : Behaviour, ICameraPassDrawable
    {
        /// <summary>
        /// A layer number, not a mask: layer 5 is seen by a camera whose mask has the bit 1
        /// &lt;&lt; 5.
        /// </summary>
        public int Layer { get; set; }
        public bool Visible => true;
        public Texture? texture;

        // One unit in front of the origin, half a unit square.
        public void DrawForCamera(Camera camera, IUIPainter painter) =>
            painter.DrawQuad(new Vector3(-0.25f, -0.25f, 1f), new Vector3(-0.25f, 0.25f, 1f),
                new Vector3(0.25f, 0.25f, 1f), new Vector3(0.25f, -0.25f, 1f), texture, WholeTexture, Color.white);
    }

    static OverlayRect Overlay(Rect pixels, Color color, int sortOrder = 0, Rect? clip = null, Texture? texture = null)
    {
        OverlayRect o = new GameObject("Canvas").AddComponent<OverlayRect>();
        o.pixels = pixels;
        o.texture = texture;
        o.color = color;
        o.SortOrder = sortOrder;
        o.clip = clip;
        return o;
    }

    [SkippableFact]
    public void Overlays_are_placed_from_the_bottom_left_in_sort_order_and_clipped() => window.Run(scene =>
    {
        const int W = WindowFixture.Width, H = WindowFixture.Height;
        scene.Camera(new Rect(0f, 0f, 1f, 1f));
        // Made in the opposite order to the one they are drawn in.
        Overlay(new Rect(0f, 0f, W / 2f, H / 2f), Color.green, sortOrder: 2);
        // Red fills the window but its clip keeps the left half; green, drawn later, then covers
        // the lower part of that, which leaves red at the top left.
        Overlay(new Rect(0f, 0f, W, H), Color.red, sortOrder: 1, clip: new Rect(0f, 0f, W / 2f, H));
        // Half-transparent blue over the black background gives about 0.5 * 255 = 128.
        Overlay(new Rect(W * 0.75f, H * 0.75f, W * 0.25f, H * 0.25f), new Color(0f, 0f, 1f, 0.5f), sortOrder: 3);

        Shot shot = scene.Shoot();
        Near(Green, shot.At(0.25f, 0.25f), where: "bottom-left quarter");
        Near(Red, shot.At(0.25f, 0.75f), where: "top-left quarter");
        // 0.6 is right of the clip's edge at 0.5 and left of the blue corner, which starts at
        // 0.75.
        Near(Black, shot.At(0.6f, 0.5f), where: "clipped away");
        Near(Rgb(0, 0, 128), shot.At(0.9f, 0.9f), tolerance: 4, where: "half-transparent corner");
    });

    [SkippableFact]
    public void Overlay_quads_of_one_texture_drawn_together_still_blend_over_what_came_between() => window.Run(scene =>
    {
        const int W = WindowFixture.Width, H = WindowFixture.Height;
        scene.Camera(new Rect(0f, 0f, 1f, 1f));
        // White leaves the quad's colour as it is, yet makes its texture differ from the null one
        // of the blue and white quads.
        Texture2D white = TestScene.Picture(1, 1, (_, _) => White);
        Overlay(new Rect(0f, 0f, W, H), Color.red, sortOrder: 1, texture: white);
        Overlay(new Rect(W * 0.25f, H * 0.25f, W * 0.5f, H * 0.5f), Color.blue, sortOrder: 2);
        // Over the blue one: drawn after it, though the red one has its texture.
        Overlay(new Rect(W * 0.375f, H * 0.375f, W * 0.25f, H * 0.25f), new Color(0f, 1f, 0f, 0.5f), sortOrder: 3, texture: white);
        // Clear of the blue one, and touching its edge only.
        Overlay(new Rect(0f, 0f, W * 0.25f, H * 0.25f), Color.green, sortOrder: 4, texture: white);
        // Over the half-transparent green one's corner, so it cannot join the blue one's draw.
        Overlay(new Rect(W * 0.3f, H * 0.3f, W * 0.1f, H * 0.1f), Color.white, sortOrder: 5);

        Shot shot = scene.Shoot();
        // Half green over opaque blue leaves about 128 of both. Had the green quad moved forward
        // into the red one's draw, blue would hide it.
        Near(Rgb(0, 128, 128), shot.At(0.5f, 0.5f), tolerance: 4, where: "half-transparent green over blue");
        Near(Green, shot.At(0.125f, 0.125f), where: "the corner clear of the blue one");
        Near(Red, shot.At(0.9f, 0.9f), where: "the red one under nothing");
        // 0.39 lies in the white square (0.3 to 0.4) and in the green one (0.375 to 0.625).
        Near(White, shot.At(0.39f, 0.39f), where: "white drawn after the green one over it");
        // 0.32 is short of the green square's edge at 0.375, so white lies straight on blue here.
        Near(White, shot.At(0.32f, 0.32f), where: "white over blue");
    });

    [SkippableFact]
    public void World_space_quads_are_drawn_only_by_cameras_that_see_their_layer_and_show_the_texture_upright() => window.Run(scene =>
    {
        scene.Camera(new Rect(0f, 0f, 0.5f, 1f), 1 << 5);
        scene.Camera(new Rect(0.5f, 0f, 0.5f, 1f), 1 << 6);
        WorldPanel panel = new GameObject("CanvasVR").AddComponent<WorldPanel>();
        panel.Layer = 5;
        // Four different colours, with y 0 as the bottom row, so a picture flipped or mirrored
        // fails at one of the points below.
        panel.texture = TestScene.Picture(2, 2, (x, y) => y == 0 ? (x == 0 ? Red : Green) : (x == 0 ? Blue : White));

        Shot shot = scene.Shoot();
        Near(Red, shot.At(0.22f, 0.45f), where: "bottom left of the panel");
        Near(Green, shot.At(0.28f, 0.45f), where: "bottom right of the panel");
        Near(Blue, shot.At(0.22f, 0.55f), where: "top left of the panel");
        // The middle of the right-hand view, where the panel would show if layers were ignored.
        Near(Black, shot.At(0.75f, 0.5f), where: "the camera without the layer");
    });
}
