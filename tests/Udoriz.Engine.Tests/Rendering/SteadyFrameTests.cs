/*
 * Renders a scene like a video player's and demands that a run of frames allocates no managed
 * memory. The scene has two half-window cameras with an image effect, two textures applied again
 * before every frame, hand-made panels and real canvases. Frames first runs long enough for things
 * made on first use to exist, and the same function is then measured.
 */
using Udoriz.TestSupport;
using Udoriz.Engine.Tests.UI;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>A playing video redraws every frame, menus and all: the renderer must not feed the garbage collector while it does.</summary>
[Collection("Window")]
public class SteadyFrameTests(WindowFixture window)
{
    sealed class Lens : ImageEffect
    {
        /// <summary>
        /// Kept between frames, so the material is made in the first frame and not counted in the
        /// measured ones.
        /// </summary>
        Material? material;
        public override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            material ??= new Material(Shader.Find("Hidden/LensCorrection")!);
            material.SetFloat("k", 0.1f);
            Graphics.Blit(source, destination, material);
        }
    }

    sealed class Panel : Behaviour, ICameraPassDrawable, IOverlayDrawable
    {
        /// <summary>
        /// Matches the 1 &lt;&lt; 8 mask of both cameras and the layer of the world canvas, so the
        /// eyes draw it.
        /// </summary>
        public int Layer => 8;
        public int SortOrder => 0;
        public bool Visible => true;
        public void DrawForCamera(Camera camera, IUIPainter painter) =>
            painter.DrawQuad(new Vector3(0f, 0f, 1f), new Vector3(0f, 0.1f, 1f), new Vector3(0.1f, 0.1f, 1f), new Vector3(0.1f, 0f, 1f), null, new Rect(0f, 0f, 1f, 1f), Color.white);
        public void DrawOverlay(IUIPainter painter)
        {
            // Setting and clearing the clip makes clip changes part of what is measured.
            painter.SetClip(new Rect(0f, 0f, 100f, 100f));
            painter.DrawQuad(new Vector3(0f, 0f), new Vector3(0f, 50f), new Vector3(50f, 50f), new Vector3(50f, 0f), null, new Rect(0f, 0f, 1f, 1f), Color.white);
            painter.SetClip(null);
        }
    }

    /// <summary>A screen canvas and a world canvas on the eyes' layer: pictures, masked labels from the font atlas, faded groups.</summary>
    static void RealCanvases()
    {
        Canvas screen = UiKit.ScreenCanvas();
        var world = new GameObject("CanvasVR", typeof(RectTransform), typeof(Canvas)) { layer = 8 };
        world.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        world.transform.position = new Vector3(0f, 0f, 2f);
        world.transform.localScale = Vector3.one * 0.002f;
        foreach (Transform root in new[] { screen.transform, world.transform })
        {
            RectTransform view = UiKit.Rect("View", root, Vector2.zero, new Vector2(300, 200), typeof(Image), typeof(RectMask2D), typeof(CanvasGroup));
            view.gameObject.GetComponent<CanvasGroup>()!.alpha = 0.7f;
            view.gameObject.GetComponent<Image>()!.sprite = new Texture2D(8, 8);
            for (int i = 0; i < 5; i++)
            {
                // The offsets run 90, 30, -30, -90, -150 in a view 200 high, so the fourth label
                // is cut by the mask's edge at -100 and the fifth lies wholly below it.
                Text label = UiKit.Rect($"Label{i}", view, new Vector2(0, 90 - 60 * i), new Vector2(280, 50), typeof(Text)).gameObject.GetComponent<Text>()!;
                label.text = $"<b>Line</b> {i} of a list that runs past the mask";
                label.fontSize = 24;
            }
        }
    }

    [SkippableFact]
    public void Steady_frames_of_streamed_textures_effects_and_panels_allocate_nothing() => window.Run(scene =>
    {
        var rgba = new Texture2D(64, 32);
        var yuy2 = new Texture2D(64, 32, TextureFormat.YUY2);
        for (int eye = 0; eye < 2; eye++)
        {
            Camera cam = scene.Camera(new Rect(0.5f * eye, 0f, 0.5f, 1f), 1 << 8);
            cam.gameObject.AddComponent<Lens>();
            // One eye shows the RGBA texture and the other the YUY2 one, so both formats are drawn
            // in the same frame.
            Material m = TestScene.Material("Unlit/HSBC", eye == 0 ? rgba : yuy2);
            m.SetVector("_HSBC", new Vector4(0f, 0.5f, 0.5f, 0.6f));
            scene.MeshObject(Meshes.CurvedScreen(), m, Vector3.zero, 8);
            scene.MeshObject(Meshes.Quad(), TestScene.Material("UI/Default"), new Vector3(0f, 0f, 2f), 8);
        }
        new GameObject("Canvas").AddComponent<Panel>();
        RealCanvases();

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Applied before each render, as a video delivers a new picture, so the cost of
                // streaming is counted too.
                rgba.Apply();
                yuy2.Apply();
                scene.Renderer.RenderFrame(scene.World);
            }
        }

        // Warm-up: the effect's material and whatever else is made on first use must exist before
        // counting starts.
        Frames(200);
        // Fifty frames are counted together, so even one small object per frame shows up.
        Assert.Equal(0L, Allocations.LeastOf(() => Frames(50)));
    });
}
