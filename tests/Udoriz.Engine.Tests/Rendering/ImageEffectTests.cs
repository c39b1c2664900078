using static Udoriz.TestSupport.Pixels;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>Cameras drawing through their own targets: image effects and render textures.</summary>
[Collection("Window")]
public class ImageEffectTests(WindowFixture window)
{
    /// <summary>The lens correction as the eye cameras carry it: the two strengths into "k" and "kcube".</summary>
    sealed class Lens : ImageEffect
    {
        public float k, kcube;
        /// <summary>Says it is a lens correction, so the renderer may bend the scene instead of the picture.</summary>
        public bool bends;
        Material? material;

        public override bool TryGetLensWarp(out float k, out float kcube)
        {
            (k, kcube) = (this.k, this.kcube);
            return bends;
        }

        public override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            material ??= new Material(Shader.Find("Hidden/LensCorrection")!);
            material.SetFloat("k", k);
            material.SetFloat("kcube", kcube);
            Graphics.Blit(source, destination, material);
        }
    }

    static readonly Color32[] Bands = { Red, Green, Blue, White };

    [SkippableTheory]
    [InlineData(0f, 0f, false, false)]
    [InlineData(0.5f, 0.5f, true, false)]
    [InlineData(0f, 0f, false, true)]
    [InlineData(0.5f, 0.5f, true, true)]
    [InlineData(-0.2f, -0.2f, false, true)]   // cannot be bent: drawn as a picture pass all the same
    public void Lens_correction_keeps_the_centre_and_with_strength_pulls_the_edges_in(float k, float kcube, bool cornersBlack, bool bends) => window.Run(scene =>
    {
        // Each eye carries its own effect, in its own half of the window.
        for (int eye = 0; eye < 2; eye++)
        {
            Camera cam = scene.Camera(new Rect(0.5f * eye, 0f, 0.5f, 1f), 1 << (8 + eye));
            Lens lens = cam.gameObject.AddComponent<Lens>();
            lens.k = k;
            lens.kcube = kcube;
            lens.bends = bends;
            scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", TestScene.Columns(Bands)), 8 + eye);
        }

        Shot shot = scene.Shoot();
        for (int eye = 0; eye < 2; eye++)
        {
            float x0 = 0.5f * eye;
            Near(Blue, shot.At(x0 + 0.26f, 0.5f), where: $"eye {eye} centre");
            if (cornersBlack)
                Near(Black, shot.At(x0 + 0.01f, 0.02f), where: $"eye {eye} corner");
            else
                for (int q = 0; q < 4; q++) Near(Bands[q], shot.At(x0 + 0.5f * (0.125f + 0.25f * q), 0.1f), where: $"eye {eye} quarter {q}");
        }
    });

    [SkippableTheory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0f)]
    public void A_lens_correction_drawn_bent_in_one_pass_shows_the_eye_as_the_picture_pass_does(float k, float kcube) => window.Run(scene =>
    {
        // The same scene in both eyes, the left one corrected as a picture, the right one bent;
        // the screen reaches past the view, so the black beyond the picture's edge is seen too.
        Texture2D grid = TestScene.Picture(24, 24, (x, y) => Rgb((byte)(x * 11), (byte)(y * 11), (byte)((x + y) % 2 * 255)));
        for (int eye = 0; eye < 2; eye++)
        {
            Camera cam = scene.Camera(new Rect(0.5f * eye, 0f, 0.5f, 1f), 1 << (8 + eye));
            Lens lens = cam.gameObject.AddComponent<Lens>();
            (lens.k, lens.kcube, lens.bends) = (k, kcube, eye == 1);
            float height = 2.6f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            scene.MeshObject(Meshes.Quad(height * cam.aspect, height), TestScene.Material("Unlit/Texture", grid), new Vector3(0f, 0f, 1f), 8 + eye);
        }

        Shot shot = scene.Shoot();
        int differ = 0, points = 0;
        float px = 1f / shot.Width, py = 1f / shot.Height;
        for (int i = 0; i < 40; i++)
        for (int j = 0; j < 40; j++)
        {
            float fx = (i + 0.5f) / 40f * 0.5f, fy = (j + 0.5f) / 40f;
            Color32 bent = shot.At(fx + 0.5f, fy);
            points++;
            // The picture pass reads its target blended: the two may land a pixel apart.
            bool near = false;
            for (int dx = -1; dx <= 1 && !near; dx++)
            for (int dy = -1; dy <= 1 && !near; dy++)
            {
                Color32 picture = shot.At(fx + dx * px, fy + dy * py);
                near = System.Math.Abs(picture.r - bent.r) <= 24 && System.Math.Abs(picture.g - bent.g) <= 24 && System.Math.Abs(picture.b - bent.b) <= 24;
            }
            if (!near) differ++;
        }
        Assert.True(differ <= points / 200, $"{differ} of {points} points differ");
        Near(Black, shot.At(0.5f + 0.005f, 0.01f), where: "the bent eye's corner, beyond the picture's edge");
    });

    /// <summary>A plain copy, so the camera draws through a target of the renderer's own.</summary>
    sealed class Copy : ImageEffect
    {
        public override void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination);
    }

    [SkippableTheory]
    [InlineData(-1f)]
    [InlineData(1f)]   // drawn before the window's cameras all the same
    public void A_camera_with_a_target_texture_draws_into_it_upright_in_the_first_frame(float depth) => window.Run(scene =>
    {
        var target = new RenderTexture(64, 64);
        Camera offscreen = scene.Camera(new Rect(0f, 0f, 1f, 1f), 1 << 3);
        offscreen.targetTexture = target;
        offscreen.depth = depth;
        scene.ViewFillingQuad(offscreen, TestScene.Material("Unlit/Texture", TestScene.Picture(1, 2, (_, y) => y == 0 ? Red : Blue)), 3);

        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f), 1 << 4);
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", target), 4);

        Shot shot = scene.Shoot(frames: 1);
        Near(Red, shot.At(0.5f, 0.2f), where: "bottom");
        Near(Blue, shot.At(0.5f, 0.8f), where: "top");
    });

    [SkippableFact]
    public void A_render_texture_first_used_inside_a_camera_pass_leaves_the_rest_of_the_pass_in_place() => window.Run(scene =>
    {
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        cam.gameObject.AddComponent<Copy>();
        // Its framebuffer is made when this quad is drawn, halfway through the pass.
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", new RenderTexture(16, 16)));
        Material red = TestScene.Material("Unlit/Color");
        red.color = Color.red;
        scene.MeshObject(Meshes.Quad(0.2f, 0.2f), red, new Vector3(0f, 0f, 0.5f));

        Near(Red, scene.Shoot(frames: 1).At(0.5f, 0.5f), where: "the quad drawn after it");
    });
}

/// <summary>The players' fast path: decoded planes turned into colour on the GPU by a blit, between frames.</summary>
[Collection("Window")]
public class PlaneConversionTests(WindowFixture window)
{
    static Texture2D Plane(int width, int height, params byte[] rowsTopDown)
    {
        var t = new Texture2D(width, height, TextureFormat.Alpha8) { filterMode = FilterMode.Point };
        rowsTopDown.CopyTo(t.GetRawTextureData(), 0);
        t.Apply();
        return t;
    }

    [SkippableFact]
    public void Yuv420_planes_blit_into_an_upright_colour_picture() => window.Run(scene =>
    {
        // Decoders hand rows out top first: a white row over a black one, no colour.
        Texture2D y = Plane(1, 2, 235, 16), u = Plane(1, 1, 128), v = Plane(1, 1, 128);
        var frame = new RenderTexture(8, 8);
        var convert = new Material(Shader.Find("Hidden/YUV420")!)
        {
            // Top-first rows land bottom-up in a texture: the blit turns them over.
            mainTextureScale = new Vector2(1f, -1f),
            mainTextureOffset = new Vector2(0f, 1f),
        };
        convert.SetTexture("_UTex", u);
        convert.SetTexture("_VTex", v);
        Graphics.Blit(y, frame, convert);

        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", frame));
        Shot shot = scene.Shoot();
        Near(White, shot.At(0.5f, 0.8f), where: "top");
        Near(Black, shot.At(0.5f, 0.2f), where: "bottom");

        new byte[] { 81, 81 }.CopyTo(y.GetRawTextureData(), 0);
        u.GetRawTextureData()[0] = 90;
        v.GetRawTextureData()[0] = 240;
        foreach (Texture2D plane in new[] { y, u, v }) plane.Apply();
        Graphics.Blit(y, frame, convert);
        Near(Red, scene.Shoot().At(0.5f, 0.5f), tolerance: 4, where: "red planes");
    });

    [SkippableFact]
    public void Yuv420_planes_blit_into_packed_yuy2_that_reads_back_upright_and_cropped() => window.Run(scene =>
    {
        // A 4 x 4 picture in planes with padding on the right and below (garbage that must not show):
        // top rows black, white, red, red; bottom rows blue, blue, black, white.
        const int pitch = 8, lines = 6;
        byte[] yRows = new byte[pitch * lines];
        Array.Fill(yRows, (byte)200);
        byte[][] visible = { new byte[] { 16, 235, 81, 81 }, new byte[] { 41, 41, 16, 235 } };
        for (int row = 0; row < 4; row++) visible[row / 2].CopyTo(yRows, row * pitch);
        Texture2D y = Plane(pitch, lines, yRows);
        Texture2D u = Plane(pitch / 2, lines / 2, 128, 90, 0, 0, 240, 128, 0, 0, 0, 0, 0, 0);
        Texture2D v = Plane(pitch / 2, lines / 2, 128, 240, 0, 0, 110, 128, 0, 0, 0, 0, 0, 0);
        var packed = new RenderTexture(2, 4);
        var convert = new Material(Shader.Find("Hidden/YUV420ToYUY2")!)
        {
            mainTextureScale = new Vector2(4f / pitch, -4f / lines),
            mainTextureOffset = new Vector2(0f, 4f / lines),
        };
        convert.SetTexture("_UTex", u);
        convert.SetTexture("_VTex", v);
        Graphics.Blit(y, packed, convert);
        Assert.NotEqual(0u, packed.NativeId);

        Texture2D shown = Texture2D.CreateExternalTexture(4, 4, TextureFormat.YUY2, false, false, (IntPtr)packed.NativeId);
        shown.filterMode = FilterMode.Point;
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", shown));
        Shot shot = scene.Shoot();
        Color32 blue = Rgb(0, 0, 255);
        var expected = new[] { (Black, White, Red, Red), (blue, blue, Black, White) };
        for (int half = 0; half < 2; half++)
        {
            float fy = half == 0 ? 0.75f : 0.25f;
            var (a, b, c, d) = expected[half];
            Near(a, shot.At(0.125f, fy), tolerance: 6, where: $"half {half}, column 0");
            Near(b, shot.At(0.375f, fy), tolerance: 6, where: $"half {half}, column 1");
            Near(c, shot.At(0.625f, fy), tolerance: 6, where: $"half {half}, column 2");
            Near(d, shot.At(0.875f, fy), tolerance: 6, where: $"half {half}, column 3");
        }
    });

    [SkippableTheory]
    [InlineData(FilterMode.Point)]
    [InlineData(FilterMode.Bilinear)]
    public void A_picture_waiting_for_its_blit_reads_from_its_planes_as_the_blit_would_without_the_padding(FilterMode filter) => window.Run(scene =>
    {
        // A 4 x 2 picture, black on the left and white on the right, in planes whose padding
        // (black luma, a strong tint) would show at the right edge if a read blended it in.
        const int pitch = 8, lines = 4;
        byte[] yRows = new byte[pitch * lines];
        Array.Fill(yRows, (byte)16);
        for (int row = 0; row < 2; row++) new byte[] { 16, 16, 235, 235 }.CopyTo(yRows, row * pitch);
        Texture2D y = Plane(pitch, lines, yRows);
        Texture2D u = Plane(pitch / 2, lines / 2, 128, 128, 255, 255, 255, 255, 255, 255);
        Texture2D v = Plane(pitch / 2, lines / 2, 128, 128, 0, 0, 0, 0, 0, 0);
        var picture = new RenderTexture(4, 2) { wrapMode = TextureWrapMode.Clamp };
        var convert = new Material(Shader.Find("Hidden/YUV420")!)
        {
            mainTextureScale = new Vector2(4f / pitch, -2f / lines),
            mainTextureOffset = new Vector2(0f, 2f / lines),
        };
        convert.SetTexture("_UTex", u);
        convert.SetTexture("_VTex", v);
        Texture2D shown = Texture2D.CreateExternalTexture(4, 2, TextureFormat.RGBA32, false, false, IntPtr.Zero);
        shown.filterMode = filter;
        shown.wrapMode = TextureWrapMode.Clamp;
        Camera cam = scene.Camera(new Rect(0f, 0f, 1f, 1f));
        scene.ViewFillingQuad(cam, TestScene.Material("Unlit/Texture", shown));

        Graphics.BlitWhenRead(y, picture, convert);
        shown.UpdateExternalTexture((IntPtr)picture.NativeId);
        Shot planes = scene.Shoot();

        // The blit's own pixels, read the same way.
        Graphics.Blit(y, picture, convert);
        Shot blitted = scene.Shoot();

        Near(Black, planes.At(0.05f, 0.5f), tolerance: 4, where: "left edge");
        Near(White, planes.At(0.95f, 0.5f), tolerance: 4, where: "right edge, beside the padding");
        Near(White, planes.At(0.95f, 0.05f), tolerance: 4, where: "bottom right corner, above the padding rows");
        foreach (float fx in new[] { 0.05f, 0.3f, 0.45f, 0.5f, 0.55f, 0.7f, 0.95f })
            Near(blitted.At(fx, 0.5f), planes.At(fx, 0.5f), tolerance: 6, where: $"{filter} at {fx}");
        if (filter == FilterMode.Bilinear)
        {
            Color32 middle = planes.At(0.5f, 0.5f);
            Assert.InRange(middle.r, 60, 200);
        }
    });
}
